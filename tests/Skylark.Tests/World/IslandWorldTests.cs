/*
 * Builds the island into a scene and checks what comes out: its named objects and colliders, the
 * ground mesh shared between loads, the rain, and what a weather or quality option writes. The
 * tests get their world from Island(), which loads and ticks a one-scene runtime and hands back
 * the parts that IslandWorld.Build returned. The test of the kept ground registers its own scenes
 * instead, because it has to load and leave the island twice in one runtime. Statics are reset
 * before each build and again in Dispose, and each test disposes the runtime it was given.
 */
using System.Numerics;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;

namespace Skylark.Tests.World;

/// <summary>The island as a scene gets it from <see cref="IslandWorld.Build"/>, and the weather and quality switches on it.</summary>
[Collection("game")]
public sealed class IslandWorldTests : IDisposable
{
    // Each test builds the island on freshly reset statics; they are reset again after it, passed or failed.
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The scene callback stores the built parts in a captured local, so the return is only
    /// non-null once the callback has run, at the latest during the tick. The caller owns the
    /// runtime and must dispose it.
    /// </summary>
    private static (Runtime, IslandWorldParts) Island(IslandWorldOptions? options = null)
    {
        GameStatics.Reset();
        var rt = new Runtime();
        IslandWorldParts? parts = null;
        rt.Scenes.Register("Island", _ =>
        {
            parts = IslandWorld.Build(options: options);
            var cam = new SceneObject("Main Camera");
            cam.AddComponent<Camera>();
            // The rain test looks this camera up by name and moves it, so its name and starting
            // place matter there.
            cam.Transform.Position = new Vector3(100, 300, -400);
        });
        rt.Scenes.Load("Island");
        rt.Tick(1f / 60);
        return (rt, parts!);
    }

    [Fact]
    public void The_island_comes_with_its_named_parts_and_the_weather_effects_switched_off()
    {
        var (rt, world) = Island();
        // Here the underscore is a real local, not a discard: it disposes the runtime when the
        // test ends, also when an assertion throws.
        using var _ = rt;
        Assert.Same(world.Root, rt.Find(IslandWorld.RootName));
        Assert.NotNull(world.Ground.GetComponent<MeshCollider>());
        Assert.Equal("Water", world.Sea.Tag);
        Assert.Same(world.WaterMaterial, world.Sea.GetComponent<MeshRenderer>()!.Material);
        // A runway is two objects: the one under its own name, which the parts also list, and a
        // "Surface" one that carries the box collider.
        foreach (var r in WorldSites.Runways)
        {
            Assert.Same(world.Runways[r.Name], rt.Find(r.Name));
            Assert.NotNull(rt.Find(r.Name + "Surface")!.GetComponent<BoxCollider>());
        }
        Assert.Equal("Rain", world.Rain!.Name);
        Assert.Equal("SnowFall", world.SnowFall!.Name);
        Assert.False(world.Rain.ActiveSelf);
        Assert.False(world.SnowFall.ActiveSelf);
        Assert.NotNull(rt.Find("Terminal")!.GetComponent<BoxCollider>());
        Assert.True(world.Points.ContainsKey("HomeWindsock"));
    }

    /// <summary>
    /// Follows one ground mesh through its whole round: made ahead, taken by the first island,
    /// handed back when that level is left, then taken by the second.
    /// </summary>
    [Fact]
    public void The_ground_built_ahead_and_the_ground_of_a_level_left_behind_are_taken_over_by_the_next_island()
    {
        GameStatics.Reset();
        using var rt = new Runtime();
        rt.Scenes.Register("Island", _ =>
        {
            IslandWorld.Build();
            new SceneObject("Main Camera").AddComponent<Camera>();
        });
        rt.Scenes.Register("Empty", _ => new SceneObject("Nothing"));
        // As the window does from the menus: the ground's triangles made and added ahead.
        IslandCache.KeepColliderAhead(rt);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The mesh is not ready at once, so the loop keeps ticking and sleeping for up to 60
        // seconds of real time. The assertion after it tells a timeout from success.
        while (!rt.Physics.HasKeptMesh && DateTime.UtcNow < deadline) { rt.Tick(1f / 60); Thread.Sleep(1); }
        Assert.True(rt.Physics.HasKeptMesh);

        // The first pass takes the mesh made ahead; the second takes the one the first island left
        // behind.
        for (int entry = 0; entry < 2; entry++)
        {
            rt.Scenes.Load("Island");
            rt.Tick(1f / 60);
            var ground = rt.Find("Terrain")!.GetComponent<MeshCollider>()!;
            // Taken over where the level puts its ground, not built again beside it.
            Assert.False(rt.Physics.HasKeptMesh);
            Assert.True(ground.TriangleCount > 60_000);
            // A ground left in the physics world beside the level's own would make this count one
            // higher than what the scenes hold.
            Assert.Equal(CountStatics(rt), rt.Physics.StaticColliderCount);
            // Counting right is not enough: a ray from 200 m above the windsock must hit this very
            // collider, so the ground taken over really answers queries.
            var over = IslandCache.Points["HomeWindsock"] + new Vector3(0, 200, 0);
            Assert.True(rt.Physics.Raycast(over, -Vector3.UnitY, out var hit, 1000f));
            Assert.Same(ground, hit.Collider);
            // Leaving the island must give the mesh back, or the next pass would have nothing to
            // take over.
            rt.Scenes.Load("Empty");
            rt.Tick(1f / 60);
            Assert.True(rt.Physics.HasKeptMesh);
        }
    }

    /// <summary>The static colliders the open scenes hold, ground included.</summary>
    private static int CountStatics(Runtime rt)
    {
        // Counts what physics should hold as static: colliders that belong to no rigid body and
        // are active and enabled.
        int n = 0;
        foreach (var scene in rt.Scenes.OpenScenes)
            foreach (var root in scene.Roots)
                n += root.GetComponentsInChildren<Collider>().Count(c => c.AttachedRigidBody == null && c.IsActiveAndEnabled);
        return n;
    }

    /// <summary>
    /// The second build resets the statics while the first runtime is still open, yet both grounds
    /// use one mesh, so the cached geometry must outlive a reset. The water material must differ,
    /// because a weather writes its colour into it and would otherwise tint both islands.
    /// </summary>
    [Fact]
    public void Loading_the_island_twice_shares_its_geometry()
    {
        var (rt1, a) = Island();
        var (rt2, b) = Island();
        using (rt1) using (rt2)
        {
            Assert.Same(a.Ground.GetComponent<MeshCollider>()!.Mesh, b.Ground.GetComponent<MeshCollider>()!.Mesh);
            Assert.NotSame(a.WaterMaterial, b.WaterMaterial);
        }
    }

    [Fact]
    public void Rain_falls_round_the_camera_wherever_it_flies()
    {
        var (rt, world) = Island();
        using var _ = rt;
        world.Rain!.SetActive(true);
        var cam = rt.Find("Main Camera")!.Transform;
        // Sixty ticks of 1/60 s give the emitter one second to fill the air.
        for (int i = 0; i < 60; i++) rt.Tick(1f / 60);
        var ps = world.Rain.GetComponent<ParticleSystem>()!;
        Assert.True(ps.AliveCount > 100, $"{ps.AliveCount} drops");
        Assert.InRange(world.Rain.Transform.Position.Y - cam.Position.Y, 10f, 60f);
        // The jump is 1600 m along both X and Z, about 2260 m in all, so rain that stayed behind
        // would miss the 5 m limit by far. Two ticks are allowed for it to catch up.
        cam.Position = new Vector3(-1500, 500, 1200);
        rt.Tick(1f / 60);
        rt.Tick(1f / 60);
        Assert.True(Vector2.Distance(new(world.Rain.Transform.Position.X, world.Rain.Transform.Position.Z), new(cam.Position.X, cam.Position.Z)) < 5f);
    }

    /// <summary>
    /// These are indices into WeatherLook.All; a look added there is only applied by the test once
    /// its index is added here.
    /// </summary>
    public static TheoryData<int> Weathers() => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Weathers))]
    public void A_weather_sets_its_sky_fog_and_water_colour(int index)
    {
        var (rt, world) = Island();
        using var _ = rt;
        var look = WeatherLook.All[index];
        // Apply writes to three targets, the renderer, the sun's light and the water material, and
        // each is read back below.
        look.Apply(rt.Render, world.Sun!.GetComponent<Light>(), world.WaterMaterial);
        Assert.Same(look.Sky, rt.Render.Sky);
        Assert.Equal(look.FogColor, rt.Render.FogColor);
        Assert.Equal(look.WaterColor, world.WaterMaterial.GetColor(Material.ColorProperty));
        Assert.Equal(look.SunIntensity, world.Sun.GetComponent<Light>()!.Intensity);
        // Each weather is its own look.
        foreach (var other in WeatherLook.All.Where(o => o != look))
        {
            Assert.NotEqual(other.Sky, look.Sky);
            Assert.NotEqual(other.FogColor, look.FogColor);
            Assert.NotEqual(other.WaterColor, look.WaterColor);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_quality_option_sets_the_renderer_preset_and_the_terrain_detail(int index)
    {
        // The island starts at another quality than the one applied, 0 from 1, 1 from 2 and 2 from
        // 0, so the values can't match merely because they were built that way.
        var (rt, world) = Island(new IslandWorldOptions { Quality = (index + 1) % 3 });
        using var _ = rt;
        var q = WorldQuality.For(index);
        q.Apply(rt);
        Assert.Equal(q.RenderLevel, rt.Render.QualityLevel);
        Assert.Equal(q.TerrainPixelTolerance, world.Detail.PixelTolerance);
        Assert.Equal(q.PrecipitationRate, world.Rain!.GetComponent<Precipitation>()!.Rate);
    }

    public static TheoryData<string> Runways()
    {
        var d = new TheoryData<string>();
        foreach (var r in WorldSites.Runways) d.Add(r.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Runways))]
    public void A_plane_set_on_a_runway_rests_on_its_wheels_at_the_strip_height(string name)
    {
        var (rt, _) = Island(new IslandWorldOptions { Forests = false, Precipitation = false });
        using var _ = rt;
        var r = WorldSites.Runways.Single(x => x.Name == name);
        var plane = Skylark.Content.Planes.PlaneBuilder.Build(0, player: false);
        var tuning = plane.GetComponent<Skylark.Content.Planes.PlaneModel>()!.Tuning;
        Skylark.Content.FlightSandbox.FlightSandboxScene.PlaceOnRunway(plane, tuning, r, r.Length / 2f);
        // The height is noted before any physics step. A plane placed too high would drop and one
        // placed too low would be pushed up, and over the two seconds of ticks either shows as a
        // change of more than 0.3 m.
        var start = plane.Transform.Position;
        for (int i = 0; i < 120; i++) rt.Tick(1f / 60);
        var body = plane.GetComponent<RigidBody>()!;
        Assert.True(MathF.Abs(body.Position.Y - start.Y) < 0.3f, $"on {name} the plane moved from {start.Y:F2} to {body.Position.Y:F2} m");
        Assert.True(body.Velocity.Length() < 0.5f, $"on {name} the plane is still moving at {body.Velocity.Length():F2} m/s");
    }
}
