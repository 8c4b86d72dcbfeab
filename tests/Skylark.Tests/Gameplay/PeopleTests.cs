using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Tests.Gameplay;

/// <summary>The people of the cut scenes: a body with head, arms and legs in one mesh, and a walk that swings the limbs while they move.</summary>
public sealed class PeopleTests
{
    private const float Dt = 1f / 60f;

    private static float Depth(Mesh m) => m.BoundsMax.Z - m.BoundsMin.Z;

    [Fact]
    public void A_figure_is_one_mesh_a_person_tall_with_arms_and_legs_that_swing_in_its_walk()
    {
        using var rt = new Runtime();
        var figure = People.Person(new SceneObject("Root"), "Walker", Vector3.Zero, new Color(0.2f, 0.5f, 0.9f));
        var renderers = figure.GetComponentsInChildren<MeshRenderer>().ToList();
        Assert.Single(renderers);
        var poses = figure.GetComponent<FigureWalk>()!.Poses;
        var stand = poses[0];
        Assert.InRange(stand.BoundsMax.Y - stand.BoundsMin.Y, 1.7f, 1.95f);
        Assert.InRange(stand.BoundsMax.X - stand.BoundsMin.X, 0.65f, 0.9f); // shoulders and arms wider than the legs
        // Mid-stride the legs and arms reach well ahead and behind; standing they hang straight.
        Assert.True(Depth(stand) < 0.4f, $"standing depth {Depth(stand)}");
        Assert.True(Depth(poses[People.WalkPoses / 4]) > 0.7f, $"mid-stride depth {Depth(poses[People.WalkPoses / 4])}");
    }

    [Fact]
    public void Poses_asked_for_on_many_threads_at_once_are_made_once_and_shared()
    {
        // The window makes them ahead on the thread pool while a scene may ask on its own thread.
        var coat = new Color(0.31f, 0.62f, 0.17f);
        var made = new Mesh[16][];
        using var go = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, made.Length).Select(i => new Thread(() => { go.Wait(); made[i] = People.Poses(coat); })).ToList();
        threads.ForEach(t => t.Start());
        go.Set();
        threads.ForEach(t => t.Join());
        Assert.All(made, m => Assert.Same(made[0], m));
        Assert.Equal(People.WalkPoses + People.WavePoses, made[0].Length);
        Assert.All(made[0], Assert.NotNull);
    }

    [Theory]
    // metres a second; the walk's steps go faster the faster the figure moves
    [InlineData(1.3f)]
    [InlineData(3.5f)]
    public void A_moving_figure_steps_through_its_walk_and_stands_when_it_stops(float speed)
    {
        using var rt = new Runtime();
        var figure = People.Person(new SceneObject("Root"), "Walker", Vector3.Zero, new Color(0.9f, 0.3f, 0.3f));
        var walk = figure.GetComponent<FigureWalk>()!;
        var renderer = figure.GetComponentInChildren<MeshRenderer>()!;
        rt.Tick(0);
        var seen = new HashSet<int>();
        float cycles = 0, last = walk.Phase;
        for (int i = 0; i < 120; i++)
        {
            figure.Transform.Position += new Vector3(0, 0, speed * Dt);
            rt.Tick(Dt);
            seen.Add(walk.Pose);
            Assert.Same(walk.Poses[walk.Pose], renderer.Mesh);
            if (walk.Phase < last) cycles++;
            last = walk.Phase;
        }
        Assert.Equal(People.WalkPoses, seen.Count);
        // Two seconds of walking: about one cycle a second at a stroll, two at a jog.
        Assert.InRange(cycles, speed < 2f ? 1 : 2, speed < 2f ? 3 : 4);
        for (int i = 0; i < 5; i++) rt.Tick(Dt);
        Assert.Equal(0, walk.Pose);
    }

    [Fact]
    public void A_figure_put_somewhere_else_does_not_take_a_step_and_a_waving_one_raises_its_arm()
    {
        using var rt = new Runtime();
        var root = new SceneObject("Root");
        var jumper = People.Person(root, "Jumper", Vector3.Zero, new Color(0.3f, 0.7f, 0.4f));
        var waver = People.Person(root, "Waver", new Vector3(5, 0, 0), new Color(0.3f, 0.7f, 0.4f), waves: true);
        rt.Tick(0);
        rt.Tick(Dt);
        jumper.Transform.Position += new Vector3(0, 0, 40f);
        rt.Tick(Dt);
        var jumpWalk = jumper.GetComponent<FigureWalk>()!;
        Assert.Equal(0, jumpWalk.Pose);
        Assert.Equal(0f, jumpWalk.Phase);

        var wave = waver.GetComponent<FigureWalk>()!;
        var shown = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            rt.Tick(Dt);
            shown.Add(wave.Pose);
        }
        Assert.Equal(Enumerable.Range(People.WalkPoses, People.WavePoses).ToHashSet(), shown);
        // The waving hand goes up over the head.
        Assert.True(wave.Poses[People.WalkPoses].BoundsMax.Y > 1.95f);
    }
    /// <summary>
    /// Poses in different coats share their geometry and differ only in colour: pose by pose the
    /// same positions, normals, triangles and texture coordinates (one copy, not one a coat), and
    /// a coat's poses one copy of its colours; each coat's colours still show its coat.
    /// </summary>
    [Theory]
    [InlineData(0.13f, 0.71f, 0.44f, 0.83f, 0.12f, 0.61f)]
    [InlineData(0.95f, 0.95f, 0.95f, 0.2f, 0.45f, 0.9f)]
    public void Poses_in_different_coats_share_their_geometry_and_keep_their_own_colours(float r1, float g1, float b1, float r2, float g2, float b2)
    {
        var a = People.Poses(new Color(r1, g1, b1));
        var b = People.Poses(new Color(r2, g2, b2));
        Assert.Equal(a.Length, b.Length);
        for (int k = 0; k < a.Length; k++)
        {
            Assert.Same(a[k].Vertices, b[k].Vertices);
            Assert.Same(a[k].Normals, b[k].Normals);
            Assert.Same(a[k].Indices, b[k].Indices);
            Assert.Same(a[k].Uvs, b[k].Uvs);
            Assert.Same(a[0].Colors, a[k].Colors);
            Assert.NotNull(a[k].LowDetail);
            Assert.Same(a[k].LowDetail!.Vertices, b[k].LowDetail!.Vertices);
            Assert.Equal(a[k].BoundsMin, b[k].BoundsMin);
            Assert.Equal(a[k].BoundsMax, b[k].BoundsMax);
        }
        // Each coat's colour is on its own figure's vertices and not on the other's.
        var coatA = new Color(r1, g1, b1);
        Assert.Contains(a[0].Colors!, c => c == coatA);
        Assert.DoesNotContain(b[0].Colors!, c => c == coatA);
        // The walk still moves: the poses of a cycle are not one shared shape.
        Assert.NotSame(a[0].Vertices, a[People.WalkPoses / 4].Vertices);
    }
}
