using System.Numerics;
using Skylark.Content;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Tests.World;

/// <summary>The hangar round the garage's stand, whose shell carries its light in its vertex colours.</summary>
[Collection("game")]
public sealed class GarageHangarTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    private static (Runtime Rt, SceneObject Root) Hangar()
    {
        GameStatics.Reset();
        var rt = new Runtime();
        SceneObject? root = null;
        rt.Scenes.Register("Hangar", _ => root = GarageHangar.Build(SceneObject.Create("Site", new Vector3(6000f, 400f, 6000f))));
        rt.Scenes.Load("Hangar");
        rt.Tick(1f / 60);
        return (rt, root!);
    }

    private static MeshRenderer[] Shell(SceneObject root) =>
        root.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name.StartsWith("GarageHangarShell")).ToArray();

    /// <summary>Brightness of the floor's top face at the baked vertex nearest (x, z).</summary>
    private static float FloorBrightness(SceneObject root, float x, float z)
    {
        float best = float.MaxValue, brightness = -1f;
        foreach (var r in Shell(root))
        {
            var m = r.Mesh!;
            for (int i = 0; i < m.VertexCount; i++)
            {
                var v = m.Vertices[i];
                if (MathF.Abs(v.Y - GarageHangar.FloorY) > 0.001f || m.Normals[i].Y < 0.99f) continue;
                float d = (v.X - x) * (v.X - x) + (v.Z - z) * (v.Z - z);
                if (d >= best) continue;
                var c = m.Colors![i];
                best = d;
                brightness = (c.R + c.G + c.B) / 3f;
            }
        }
        Assert.True(brightness >= 0, $"no floor vertex near ({x}, {z})");
        return brightness;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_floor_under_each_lamp_is_baked_brighter_than_a_far_corner(int lamp)
    {
        // The lamps are baked in the hangar's own frame: taken in the world's (far out over the
        // sea) they would light nothing and the floor would shade the same everywhere.
        var (rt, root) = Hangar();
        using var _ = rt;
        var at = GarageHangar.LampPositions[lamp];
        float under = FloorBrightness(root, at.X, at.Z);
        float corner = FloorBrightness(root, -GarageHangar.HalfSize + 1f, -GarageHangar.HalfSize + 1f);
        Assert.True(under > corner + 0.1f, $"under lamp {lamp}: {under}, far corner: {corner}");
    }

    [Fact]
    public void The_shell_is_drawn_unlit_with_its_light_in_every_vertex_and_the_live_lamps_match_the_baked_ones()
    {
        var (rt, root) = Hangar();
        using var _ = rt;
        var shell = Shell(root);
        Assert.NotEmpty(shell);
        foreach (var r in shell)
        {
            Assert.True(r.Material!.Unlit);
            Assert.Equal(r.Mesh!.VertexCount, r.Mesh.Colors!.Length);
            Assert.All(r.Mesh.Colors, c => Assert.True(float.IsFinite(c.R + c.G + c.B) && c.R >= 0 && c.G >= 0 && c.B >= 0));
        }
        // The plane on the stand is lit live by the same two lamps the shell was baked with.
        var lamps = root.GetComponentsInChildren<Light>().Where(l => l.Type == LightType.Point).ToArray();
        Assert.Equal(GarageHangar.LampPositions.Length, lamps.Length);
        foreach (var l in lamps)
        {
            Assert.Contains(GarageHangar.LampPositions, p => Vector3.Distance(p, l.Transform.LocalPosition) < 1e-4f);
            Assert.Equal(GarageHangar.LampRange, l.Range);
            Assert.Equal(GarageHangar.LampIntensity, l.Intensity);
        }
    }

    [Fact]
    public void A_vertex_with_no_normal_bakes_to_a_finite_colour()
    {
        var mesh = new Mesh("Sliver", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2],
            normals: [Vector3.Zero, Vector3.UnitY, Vector3.UnitY], colors: [Color.White, Color.White, Color.White]);
        var baked = GarageHangar.Bake(mesh);
        Assert.All(baked.Colors!, c => Assert.True(float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B)));
        Assert.Equal(mesh.Indices, baked.Indices);
    }
}
