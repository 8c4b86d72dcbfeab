/*
 * Runs ray casts, sphere casts and overlap queries against small scenes and checks what they
 * report. Many tests place boxes with Block on the +Z axis, cast from the origin and read the hit.
 * Several query straight after placing the colliders, with no step between; others call Steps
 * after a change before they cast again. The last test uses CastAll to build one scene twice, with
 * and without distant extra boxes, and compares the two lists of answers ray by ray.
 */
using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

public class RaycastTests
{
    private const int Water = 4; // a layer the game names; any free number does

    /// <summary>
    /// The box keeps its default size, 1 m on a side as the distances below show, and has no
    /// RigidBody, so it stays where it is put.
    /// </summary>
    private static SceneObject Block(PhysicsScene s, string name, Vector3 at, int layer = 0, bool trigger = false)
    {
        var o = s.Object(name, at, layer: layer);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The mask holds one bit per layer. 1 &lt;&lt; 4 is 16 and lets only layer 4 through, so a
    /// target on layer 0 is missed; ~(1 &lt;&lt; 9) clears bit 9 alone, so a target on layer 9 is
    /// missed.
    /// </summary>
    [Theory]
    [InlineData(0, Layers.DefaultRaycastLayers, true)]
    [InlineData(Water, Layers.DefaultRaycastLayers, true)]
    [InlineData(Layers.IgnoreRaycast, Layers.DefaultRaycastLayers, false)]
    [InlineData(Layers.IgnoreRaycast, ~0, false)] // the ignore-rays layer is never hit, whatever the mask
    [InlineData(Water, 1 << Water, true)]
    [InlineData(0, 1 << Water, false)]
    [InlineData(9, ~(1 << 9), false)]
    public void The_layer_mask_tests_the_collider_object_layer(int layer, int mask, bool hits)
    {
        using var s = new PhysicsScene();
        Block(s, "Target", new Vector3(0, 0, 5), layer);
        Assert.Equal(hits, s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100, mask));
        if (hits) Assert.Equal("Target", hit.SceneObject!.Name);
    }

    [Fact]
    public void A_masked_out_collider_lets_the_ray_through_to_the_next()
    {
        using var s = new PhysicsScene();
        Block(s, "Glass", new Vector3(0, 0, 3), Layers.IgnoreRaycast);
        Block(s, "Wall", new Vector3(0, 0, 6));
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.SceneObject!.Name);
        // The wall's near face is half a box before its centre: 6 - 0.5 = 5.5. Its normal points
        // back along the ray.
        Assert.Equal(5.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked()
    {
        using var s = new PhysicsScene();
        Block(s, "Zone", new Vector3(0, 0, 3), trigger: true);
        Block(s, "Wall", new Vector3(0, 0, 6));
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.SceneObject!.Name);
        // Only the flag differs from the cast above, so the zone at 3 m now hides the wall at 6 m.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.SceneObject!.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_turned_trigger_or_back_is_hit_as_it_now_is(bool onABody)
    {
        using var s = new PhysicsScene();
        var zone = Block(s, "Zone", new Vector3(0, 0, 3));
        // Gravity does not pull a kinematic body down, so the zone is still in the ray's path
        // after the steps below.
        if (onABody) zone.AddComponent<RigidBody>().IsKinematic = true;
        Block(s, "Wall", new Vector3(0, 0, 6));
        var box = zone.GetComponent<BoxCollider>()!;
        // The first value is the state the box already has; the rest switch it to a trigger, back
        // to solid and to a trigger again, so anything left over from an earlier state would show
        // as a wrong name.
        foreach (bool trigger in new[] { false, true, false, true })
        {
            box.IsTrigger = trigger;
            s.Steps(1);
            Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
            Assert.Equal(trigger ? "Wall" : "Zone", hit.SceneObject!.Name);
            Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, hitTriggers: true));
            Assert.Equal("Zone", hit.SceneObject!.Name);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.001f)]
    [InlineData(250f)] // direction length does not scale distances
    public void Distances_are_metres_and_the_maximum_is_exclusive(float dirLength)
    {
        using var s = new PhysicsScene();
        s.MeshFloor(y: 0);
        var down = new Vector3(0, -dirLength, 0);
        var from = new Vector3(0.5f, 10, 0.5f);
        // The floor is exactly 10 m below the start, so a maximum of 10 misses and 10.001 hits.
        // The distance stays 10 for each direction length, so the maximum is in metres, not in
        // multiples of the direction.
        Assert.False(s.World.Raycast(from, down, out _, 10f));
        Assert.True(s.World.Raycast(from, down, out var hit, 10.001f));
        Assert.Equal(10f, hit.Distance);
        Assert.False(s.World.Raycast(from, down, out _, 9.99f));
        Assert.True(s.World.Raycast(from, down, out hit));
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), hit.Point);
    }

    /// <summary>
    /// A 2 m grid: cell corners at even coordinates, each cell split along its diagonal.
    /// Rays go straight down at interiors, along shared diagonals and cell edges, through shared
    /// vertices and along the outer border.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]   // inside a triangle
    [InlineData(1f, 1f)]       // on a cell diagonal (shared by the cell's two triangles)
    [InlineData(1.25f, 0.75f)] // on a cell diagonal
    [InlineData(2f, 1f)]       // on a shared cell edge
    [InlineData(-3f, 4f)]      // on a shared cell edge
    [InlineData(2f, 2f)]       // a vertex shared by six triangles
    [InlineData(0f, 0f)]       // the mesh centre vertex
    [InlineData(-4f, -2f)]     // another shared vertex
    [InlineData(10f, 3f)]      // the outer border edge
    [InlineData(10f, 10f)]     // the outer corner
    public void Rays_hit_a_flat_mesh_at_the_exact_height_even_on_shared_edges_and_vertices(float x, float z)
    {
        using var s = new PhysicsScene();
        // Ten cells of 2 m centred on the origin span -10 to 10, which puts the rows with x = 10
        // right on the border.
        var floor = s.MeshFloor(y: 0, cells: 10, cell: 2);
        // Floats hold all three heights exactly, so the distance can be compared below without a
        // tolerance.
        foreach (float height in new[] { 10f, 37.25f, 0.5f })
        {
            Assert.True(s.World.Raycast(new Vector3(x, height, z), -Vector3.UnitY, out var hit), $"missed at ({x}, {z}) from {height}");
            Assert.Equal(height, hit.Distance);
            Assert.Equal(new Vector3(x, 0, z), hit.Point);
            Assert.Equal(Vector3.UnitY, hit.Normal);
            Assert.Same(floor, hit.Collider);
        }
    }

    [Fact]
    public void A_raised_mesh_at_a_shared_vertex_from_a_slant()
    {
        using var s = new PhysicsScene();
        s.MeshFloor(y: 3, cells: 10, cell: 2);
        var from = new Vector3(-6, 11, 2);
        var target = new Vector3(2, 3, -6); // a grid vertex
        // The direction goes in unnormalised as (8, -8, -8). Its length, 8 times the square root
        // of 3 or about 13.856, is the expected distance, and since that root is not exact these
        // checks allow a small error.
        Assert.True(s.World.Raycast(from, target - from, out var hit));
        Assert.Equal(Vector3.Distance(from, target), hit.Distance, 4);
        Assert.True(Vector3.Distance(target, hit.Point) < 1e-4f);
    }

    [Fact]
    public void Mesh_back_faces_are_not_hit()
    {
        using var s = new PhysicsScene();
        s.MeshFloor(y: 0);
        // The ray climbs 5 m to the underside of the floor, whose triangles face up, and goes
        // through.
        Assert.False(s.World.Raycast(new Vector3(0.5f, -5, 0.5f), Vector3.UnitY, out _));
        Block(s, "Cave", new Vector3(0.5f, -10, 0.5f));
        // From below the ground, looking down, the cave is found through the terrain.
        Assert.True(s.World.Raycast(new Vector3(0.5f, -1, 0.5f), -Vector3.UnitY, out var hit));
        Assert.Equal("Cave", hit.SceneObject!.Name);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_hit_it()
    {
        using var s = new PhysicsScene();
        // The box reaches from z = -2 to 2, so the ray leaves through the face at z = 2. Leaving
        // does not count as a hit, and the first answer is the box beyond.
        Block(s, "Around", Vector3.Zero).GetComponent<BoxCollider>()!.Size = new Vector3(4);
        Block(s, "Beyond", new Vector3(0, 0, 10));
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Beyond", hit.SceneObject!.Name);
    }

    [Fact]
    public void Rays_see_colliders_added_and_moved_since_the_last_step()
    {
        using var s = new PhysicsScene();
        var wall = Block(s, "Wall", new Vector3(0, 0, 5));
        // No step has run since the box was added, yet the ray must find it, at 5 - 0.5 = 4.5.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        wall.Transform.Position = new Vector3(0, 0, 8);
        // The move is followed by a step before the next cast, which then finds the face at 8 -
        // 0.5 = 7.5. Switching the object off below is seen without a step.
        s.Steps(1);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.Distance, 4);
        wall.SetActive(false);
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Degenerate_rays_hit_nothing()
    {
        using var s = new PhysicsScene();
        Block(s, "Wall", new Vector3(0, 0, 5));
        // A wall stands 4.5 m ahead, so each miss comes from the ray itself: no direction, a NaN
        // in it, a zero range or a negative one. Such input returns false and does not throw.
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(s.World.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 1), out _));
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 0));
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -3));
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_first_touches()
    {
        using var s = new PhysicsScene();
        s.MeshFloor(y: 0);
        Block(s, "Post", new Vector3(3, 0.5f, 0));
        // The distance is how far the sphere's centre travels, not how far away the surface is:
        // from height 5 down to 0.5 makes 4.5.
        Assert.True(s.World.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        // With its centre at 0.6 the sphere clears the floor by 0.1 m, so only the post can stop
        // it. The post's face is at x = 2.5 and the centre stops a radius short of it, at 2, which
        // the 1.5 m limit in the last cast does not reach.
        Assert.True(s.World.SphereCast(new Vector3(0, 0.6f, 0), 0.5f, Vector3.UnitX, out hit, 10));
        Assert.Equal("Post", hit.SceneObject!.Name);
        Assert.Equal(2f, hit.Distance, 3);
        Assert.False(s.World.SphereCast(new Vector3(0, 0.6f, 0), 0.5f, Vector3.UnitX, out _, 1.5f));
    }

    [Fact]
    public void OverlapSphere_lists_what_touches_a_sphere()
    {
        using var s = new PhysicsScene();
        Block(s, "Near", new Vector3(1, 0, 0));
        Block(s, "Far", new Vector3(5, 0, 0));
        Block(s, "Zone", new Vector3(-1, 0, 0), trigger: true);
        var found = new List<Collider>();
        // Near begins at x = 0.5, inside the 0.7 m radius, and Far only at 4.5. Zone reaches to x
        // = -0.5 and so touches too, but it is a trigger and counts only in the second call.
        Assert.Equal(1, s.World.OverlapSphere(Vector3.Zero, 0.7f, found));
        Assert.Equal("Near", found[0].SceneObject.Name);
        Assert.Equal(2, s.World.OverlapSphere(Vector3.Zero, 0.7f, found, hitTriggers: true));
    }

    /// <summary>
    /// With few convex colliders the world tests each in turn (after a quick box check round the
    /// ray); with many it walks Jitter's tree. Both must give the same answer for every ray:
    /// short and long, grazing faces and edges, ending on a face, starting inside a box.
    /// </summary>
    [Fact]
    public void Few_and_many_convex_colliders_answer_every_ray_alike()
    {
        var few = CastAll(farBoxes: 0);
        var many = CastAll(farBoxes: 80); // out of every ray's way, enough of them to send rays through the tree
        Assert.Equal(few.Count, many.Count);
        int hits = 0;
        for (int k = 0; k < few.Count; k++)
        {
            Assert.True(few[k] == many[k], $"ray {k}: {few[k]} with few, {many[k]} with many");
            if (few[k].Length > 0) hits++;
        }
        // Two lists of nothing but misses would agree as well, so this makes sure the comparison
        // covers real hits.
        Assert.True(hits > 500, $"only {hits} rays hit anything");
    }

    /// <summary>
    /// Returns one string for each ray, empty for a miss. The random draws depend on the fixed seed
    /// and on k, not on farBoxes or on what was hit, so ray k is the same ray in both runs. A draw
    /// made in only one run would shift all the rays after it.
    /// </summary>
    private static List<string> CastAll(int farBoxes)
    {
        using var s = new PhysicsScene();
        s.MeshFloor(y: -2, cells: 10, cell: 2);
        for (int i = 0; i < 12; i++)
        {
            // Four columns and three rows, with the depth scattered by i * 7 % 5. Box 5 is in
            // column 1 and row 1 with depth index 0, so it sits at (-0.75, 0.1, -2.6).
            var o = s.Object("Box" + i, new Vector3(i % 4 * 1.5f - 2.25f, i / 4 * 1.1f - 1f, (i * 7 % 5) * 1.3f - 2.6f));
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, (i % 3) * 0.3f, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 0.8f + i % 3 * 0.2f, 1.2f);
        }
        for (int i = 0; i < farBoxes; i++) Block(s, "Far" + i, new Vector3(500 + i * 3, 0, 500));
        s.Steps(1);

        var rng = new Random(19);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var axes = new[] { Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX };
        var results = new List<string>();
        for (int k = 0; k < 3000; k++)
        {
            var from = new Vector3(R(-5, 5), R(-1.5f, 4), R(-5, 5));
            // Axis-aligned now and then: rays along faces and edges.
            var dir = k % 5 == 0 ? axes[k / 5 % 4] : new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
            // Every third ray is unlimited and every fifth follows an axis, so the cases mix: ray
            // 15 is an unlimited one along -X.
            float max = k % 3 == 0 ? float.PositiveInfinity : R(0.05f, 4f);
            // A direction too short to use still adds an entry, which keeps the index in the list
            // equal to k.
            if (dir.LengthSquared() < 1e-4f) { results.Add(""); continue; }
            // The R format writes the distance so that it reads back exactly, so even a difference
            // in the last bit makes the strings differ.
            results.Add(s.World.Raycast(from, dir, out var hit, max)
                ? $"{hit.SceneObject!.Name} at {hit.Distance:R}, normal {hit.Normal}" : "");
        }
        return results;
    }
}
