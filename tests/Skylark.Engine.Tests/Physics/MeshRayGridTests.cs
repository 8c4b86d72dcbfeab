using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

/// <summary>
/// Mesh ray casts go through a grid of cells; these compare every answer with testing each
/// triangle in turn, on a bumpy mesh where rays run down shared edges, through shared vertices,
/// graze slopes, start outside the grid and come from below.
/// </summary>
public class MeshRayGridTests
{
    /// <summary>Heights in halves of a metre, so vertices and edge midpoints are exact.</summary>
    private static float Bump(float x, float z) => ((int)MathF.Abs(x * 3 + z * 5) % 5) * 0.5f - 1f;

    private readonly record struct Answer(bool Hit, float Distance, Vector3 Point, Vector3 Normal);

    /// <summary>Every triangle in index order, the nearest kept (the lowest index on a tie).</summary>
    private static Answer BruteForce(MeshCollider mc, Vector3 origin, Vector3 direction, float maxDistance)
    {
        var dir = direction / direction.Length(); // as the world normalises it
        var grid = mc.RayGrid!;
        double best = double.PositiveInfinity;
        Vector3 normal = default;
        for (int i = 0; i < grid.TriangleCount; i++)
        {
            grid.GetWorldTriangle(i, out var a, out var b, out var c);
            if (!RayTriangle.Intersect(origin, dir, a, b, c, maxDistance, out double t, out double nx, out double ny, out double nz) || !(t < best)) continue;
            best = t;
            normal = new Vector3((float)nx, (float)ny, (float)nz);
        }
        if (double.IsPositiveInfinity(best)) return default;
        float d = (float)best;
        return new Answer(true, d, origin + dir * d, normal);
    }

    /// <summary>Rays at every vertex and edge of the mesh from several sides, plus grazing, distant and bounded ones.</summary>
    private static IEnumerable<(Vector3 Origin, Vector3 Direction, float Max)> Rays(MeshCollider mc)
    {
        var grid = mc.RayGrid!;
        var rnd = new Random(7);
        for (int i = 0; i < grid.TriangleCount; i++)
        {
            grid.GetWorldTriangle(i, out var ja, out var jb, out var jc);
            Vector3 a = new(ja.X, ja.Y, ja.Z), b = new(jb.X, jb.Y, jb.Z), c = new(jc.X, jc.Y, jc.Z);
            foreach (var target in new[] { a, (a + b) / 2, (b + c) / 2, (a + c) / 2, (a + b + c) / 3, a + (b - a) * 0.25f })
            {
                yield return (target + new Vector3(0, 12.5f, 0), -Vector3.UnitY, float.PositiveInfinity);
                var from = target + new Vector3(rnd.Next(-9, 10), rnd.Next(1, 9), rnd.Next(-9, 10));
                yield return (from, target - from, float.PositiveInfinity);
                // Bounded exactly at the target: excluded there, so only a nearer triangle counts.
                yield return (from, target - from, Vector3.Distance(from, target));
                // From below, where only back faces are met.
                yield return (target - new Vector3(0, 6, 0), Vector3.UnitY, float.PositiveInfinity);
            }
        }
        // Nearly level rays skimming the bumps from outside the mesh, and long ones from far off.
        for (int k = 0; k < 40; k++)
        {
            var from = new Vector3(-30 + k, (float)rnd.NextDouble() * 2 - 0.5f, -25 + (float)rnd.NextDouble() * 50);
            yield return (from, new Vector3(1, -0.02f * (k % 5), 0.3f * (float)(rnd.NextDouble() - 0.5)), float.PositiveInfinity);
            yield return (new Vector3(-400 + 20 * k, 300, 350 - 10 * k), new Vector3(400 - 20 * k, -300, -350 + 10 * k) + new Vector3(k % 7, 0, k % 3), float.PositiveInfinity);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]       // at the origin, unturned: the terrain's case
    [InlineData(37.5f, 4f, -120f, 0f, 0f)] // placed off the origin
    [InlineData(6f, -3f, 9f, 30f, 0f)]     // turned about the vertical
    [InlineData(-2f, 1f, 5f, 115f, 25f)]   // turned and tilted
    public void Grid_answers_match_testing_every_triangle(float px, float py, float pz, float yaw, float tilt)
    {
        using var s = new PhysicsScene();
        var o = s.Object("Bumps", new Vector3(px, py, pz));
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, tilt * MathF.PI / 180, 0);
        var mc = o.AddComponent<MeshCollider>();
        var (v, i) = PhysicsScene.Grid(8, 2, Bump);
        mc.SetTriangles(v, i);
        s.Steps(1);

        Check(s, mc);
        // Moved after it was built: the grid follows the body without a rebuild.
        int rebuilds = s.World.RebuildCount;
        o.Transform.Position += new Vector3(3.25f, -1, 0.5f);
        s.Steps(1);
        Assert.Equal(rebuilds, s.World.RebuildCount);
        Check(s, mc);
    }

    private static void Check(PhysicsScene s, MeshCollider mc)
    {
        int hits = 0, count = 0;
        foreach (var (origin, direction, max) in Rays(mc))
        {
            count++;
            var expected = BruteForce(mc, origin, direction, max);
            bool hit = s.World.Raycast(origin, direction, out var got, max);
            Assert.True(expected.Hit == hit, $"ray {count} from {origin} along {direction} (max {max}): expected hit {expected.Hit}");
            if (!hit) continue;
            hits++;
            Assert.Same(mc, got.Collider);
            Assert.True(expected.Distance == got.Distance && expected.Normal == got.Normal && expected.Point == got.Point,
                $"ray {count} from {origin} along {direction}: expected {expected.Distance} {expected.Normal}, got {got.Distance} {got.Normal}");
        }
        Assert.True(hits > count / 3, $"only {hits} of {count} rays hit: the table lost its point");
    }

    [Fact]
    public void A_flat_mesh_and_a_box_on_it_the_nearer_wins()
    {
        using var s = new PhysicsScene();
        var floor = s.MeshFloor(y: 0, cells: 10, cell: 2);
        var o = s.Object("Crate", new Vector3(1, 0.5f, 1));
        o.AddComponent<BoxCollider>();
        Assert.True(s.World.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.SceneObject!.Name);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.True(s.World.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, out hit));
        Assert.Same(floor, hit.Collider);
        // A box sunk into the ground with its top exactly at ground level: the mesh, met at the same distance, wins.
        var sunk = s.Object("Sunk", new Vector3(-5, -0.5f, -5));
        sunk.AddComponent<BoxCollider>();
        Assert.True(s.World.Raycast(new Vector3(-5, 10, -5), -Vector3.UnitY, out hit));
        Assert.Same(floor, hit.Collider);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(80)] // past the listed-shape limit, where Jitter's tree is walked instead
    public void The_nearest_accepted_box_is_hit_however_many_there_are(int boxes)
    {
        using var s = new PhysicsScene();
        s.MeshFloor(y: -5, cells: 10, cell: 2);
        for (int k = 0; k < boxes; k++)
        {
            var o = s.Object("Box" + k, new Vector3(0, 0, 4 + 3 * k), layer: k == 0 ? Layers.IgnoreRaycast : 0);
            o.AddComponent<BoxCollider>();
        }
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Box1", hit.SceneObject!.Name);
        Assert.Equal(6.5f, hit.Distance, 4);
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 6.5f));
        Assert.True(s.World.Raycast(new Vector3(0, 0, 5), -Vector3.UnitY, out hit));
        Assert.Equal("Terrain", hit.SceneObject!.Name);
    }
}
