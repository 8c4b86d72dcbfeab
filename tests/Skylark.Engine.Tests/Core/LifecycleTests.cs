/*
 * Checks how components and scene objects live: callback order, activation through the hierarchy,
 * world poses, lookup by name, and which runtime a component belongs to. A test creates its
 * Runtime first, because that makes it current on the thread and later objects join it unasked.
 * Recorder appends each callback to a list held by the test, which clears it between phases and
 * compares what remains. Ticker counts the slices of a routine, which shows whose tick drives it.
 */
using Skylark.Engine;

namespace Skylark.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Log;
        /// <summary>
        /// The list comes in through the constructor because OnCreated already writes to it while
        /// AddComponent is still running.
        /// </summary>
        public Recorder(List<string> log) => Log = log;
        protected internal override void OnCreated() => Log.Add($"{Name}.created");
        protected internal override void OnEnabled() => Log.Add($"{Name}.enabled");
        protected internal override void OnStart() => Log.Add($"{Name}.start");
        protected internal override void OnPhysicsStep() => Log.Add($"{Name}.step");
        protected internal override void OnFrame() => Log.Add($"{Name}.frame");
        protected internal override void OnLateFrame() => Log.Add($"{Name}.late");
        protected internal override void OnDisabled() => Log.Add($"{Name}.disabled");
        protected internal override void OnDestroyed() => Log.Add($"{Name}.destroyed");
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        var o = new SceneObject("A");
        o.AddComponent(new Recorder(log));
        // Creation and enabling happen inside AddComponent, before any tick, while the start
        // callback waits for the first one.
        Assert.Equal(new[] { "A.created", "A.enabled" }, log);
        log.Clear();
        rt.Tick(1f / 60);
        Assert.Equal(new[] { "A.start", "A.step", "A.frame", "A.late" }, log);
        log.Clear();
        o.Destroy();
        // Destroy reports both callbacks at once, without waiting for a tick, and disabling comes
        // before destruction.
        Assert.Equal(new[] { "A.disabled", "A.destroyed" }, log);
        log.Clear();
        rt.Tick(1f / 60);
        Assert.Empty(log);
    }

    [Fact]
    public void Inactive_parent_defers_creation_until_activated()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        var parent = new SceneObject("P");
        parent.SetActive(false);
        var child = new SceneObject("C", parent);
        child.AddComponent(new Recorder(log));
        rt.Tick(1f / 60);
        Assert.Empty(log);
        // ActiveSelf is the object's own switch; ActiveInHierarchy also needs the parent to be
        // active.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "C.created", "C.enabled" }, log);
        // Another round trip repeats only the enable and disable calls, since creation happens
        // once. No start is logged because no tick runs after the activation.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "C.created", "C.enabled", "C.disabled", "C.enabled" }, log);
    }

    [Fact]
    public void Disabled_component_gets_no_calls_and_starts_once_when_enabled()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        var o = new SceneObject("A");
        var r = o.AddComponent(new Recorder(log));
        r.Enabled = false;
        // Drops the entries written while attaching and disabling, so that the next assert sees
        // only what the tick adds.
        log.Clear();
        rt.Tick(1f / 60);
        Assert.Empty(log);
        r.Enabled = true;
        rt.Tick(1f / 60);
        r.Enabled = false;
        r.Enabled = true;
        rt.Tick(1f / 60);
        // The component was enabled twice and ticked twice since the clear: start belongs to the
        // first of those ticks only, frame to both.
        Assert.Single(log, "A.start");
        Assert.Equal(2, log.Count(l => l == "A.frame"));
    }

    [Fact]
    public void World_transform_follows_parent_and_keeps_world_pose_on_reparent()
    {
        using var rt = new Runtime();
        var p = new SceneObject("P");
        p.Transform.LocalPosition = new(10, 0, 0);
        p.Transform.LocalRotation = Euler.FromEuler(0, 90, 0);
        var c = new SceneObject("C", p);
        c.Transform.LocalPosition = new(0, 0, 1);
        // Yaw 90 turns forward (+z) to +x in the left-handed world.
        AssertNear(new(11, 0, 0), c.Transform.Position);
        AssertNear(new(1, 0, 0), c.Transform.Forward);
        var world = c.Transform.Position;
        // Detaching must rewrite the local pose so that the world position stays at (11, 0, 0).
        // Moving the former parent afterwards shows that the link is really gone.
        c.SetParent(null);
        AssertNear(world, c.Transform.Position);
        p.Transform.LocalPosition = new(0, 5, 0);
        AssertNear(world, c.Transform.Position);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        // The angles have to come back in the same form, not merely as the same rotation: 350
        // returned as -10 would fail.
        foreach (var e in new[] { new System.Numerics.Vector3(10, 20, 30), new(350, 45, 5), new(0, 270, 80) })
        {
            var back = Euler.ToEuler(Euler.FromEuler(e));
            AssertNear(e, back, 1e-2f);
        }
    }

    [Fact]
    public void Find_by_name_and_path()
    {
        using var rt = new Runtime();
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root);
        var b = new SceneObject("B", a);
        Assert.Same(b, root.Find("A/B"));
        Assert.Same(b, root.FindDeep("B"));
        // Find follows a path starting at the direct children, so a grandchild needs "A/B".
        // FindDeep is the one that searches further down.
        Assert.Null(root.Find("B"));
    }

    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        public void Begin() => StartRoutine(Count());
        /// <summary>
        /// Counts before it yields, so Ticks is 1 as soon as Begin returns and grows by one with
        /// each tick of the owning runtime.
        /// </summary>
        private IEnumerator<Wait> Count() { while (true) { Ticks++; yield return Wait.NextFrame; } }
    }

    [Fact]
    public void A_component_keeps_the_runtime_it_was_attached_in_when_another_becomes_current()
    {
        using var a = new Runtime();
        var t = new SceneObject("T").AddComponent<Ticker>();
        using var b = new Runtime(); // now current on this thread
        Assert.Same(a, t.Runtime);
        t.Begin();
        b.Tick(1f / 60);
        Assert.Equal(1, t.Ticks); // the first slice runs as it starts; b's frame did not run it again
        a.Tick(1f / 60);
        Assert.Equal(2, t.Ticks);
    }

    /// <summary>
    /// Attaching without a runtime is allowed; only reading the Runtime property throws.
    /// </summary>
    [Fact]
    public void A_component_attached_with_no_runtime_says_so_when_asked_for_one()
    {
        Ticker? c = null;
        // A fresh thread has no current runtime whatever other tests left on this one.
        var t = new Thread(() => c = new SceneObject("Loose").AddComponent<Ticker>());
        t.Start();
        // Join makes sure that c has been assigned before it is read here.
        t.Join();
        Assert.Contains("no runtime", Assert.Throws<InvalidOperationException>(() => c!.Runtime).Message);
    }
}
