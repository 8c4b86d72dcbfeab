using System.Runtime.CompilerServices;
using Skylark.Engine;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// A run that has ended must leave nothing of itself reachable from the game's statics once
/// the next run starts: the test host plays a thousand runs in one process, and a static that
/// keeps each finished runtime (its scenes, meshes and physics, tens of megabytes) grows it
/// by gigabytes until the machine kills it.
/// </summary>
[Collection("game")]
public sealed class RunLifetimeTests
{
    public static TheoryData<string, string[]> Runs => new()
    {
        { "the menus, the garage and a career level", ["wait 0.5", "tap PrivacyAccept", "wait 12.5", "tap LoadScene", "wait 3.2", "tap PlayBtn",
            "wait 3.2", "tap modeSelectionButtons[0]", "tap Levels[0]", "tap Levels[0]", "wait 3.3", "tap play", "wait 3"] },
        { "the flight sandbox", ["--scene", "FlightSandbox", "--plane", "2"] },
        { "a career level", ["--fly", "career", "1", "0"] },
        { "a race", ["--fly", "race", "0", "3"] },
        { "a rescue", ["--fly", "rescue", "0", "1"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_finished_run_is_let_go_once_the_next_one_starts(string what, string[] args)
    {
        using var statics = new FreshStatics();
        var gone = Play(args);
        // What the next run (and every test) does first.
        GameStatics.Reset();
        for (int i = 0; i < 3 && gone.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, $"{what}: the finished run's runtime is still reachable");
    }

    /// <summary>
    /// Flights played one after another, as the suite plays them, leave the managed heap about
    /// where the first ones left it: what a flight makes once a process (the island, the planes'
    /// kits) is paid by the warm-up, and a run kept alive costs tens of megabytes each.
    /// </summary>
    [Fact]
    public void Flights_played_one_after_another_leave_the_heap_where_the_first_ones_left_it()
    {
        using var statics = new FreshStatics();
        string[] sandbox = ["--scene", "FlightSandbox", "--plane", "1"], level = ["--fly", "career", "2", "0"];
        for (int i = 0; i < 2; i++)
        {
            Play(sandbox);
            Play(level);
        }
        long before = SettledHeap();
        for (int i = 0; i < 3; i++)
        {
            Play(sandbox);
            Play(level);
        }
        long grown = SettledHeap() - before;
        Assert.True(grown < 24L << 20, $"six more flights grew the heap by {grown >> 20} MB");
    }

    /// <summary>The live managed heap once the game's statics are back to a fresh launch's.</summary>
    private static long SettledHeap()
    {
        GameStatics.Reset();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Plays a short run and hands back only a weak hold on its runtime (nothing on this frame keeps it).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Play(string[] args)
    {
        WeakReference? held = null;
        var script = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? string.Join("\n", args) : "wait 2\n";
        var extra = args.Length > 0 && args[0].StartsWith("--", StringComparison.Ordinal) ? args : [];
        GameProgram.HeadlessDriver = (rt, _) => held = new WeakReference(rt);
        try
        {
            using var run = new GameRun();
            int rc = run.Headless(script + "\n", extra);
            Assert.True(rc == 0, run.Stderr);
        }
        finally { GameProgram.HeadlessDriver = null; }
        Assert.NotNull(held);
        return held!;
    }
}
