using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Engine.Ui;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>The whole gameplay scene in flight: once the plane cruises, a frame makes no garbage.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SteadyFlightAllocationTests
{
    [Fact]
    public void Steady_flight_of_career_level_1_allocates_nothing_per_frame()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, Headless = true });
        GameSetup.Configure(rt);
        new FlyRequest(0, 1, 0).Apply();
        rt.Scenes.Load(GameplayScene.Name);
        rt.Tick(1f / 60);
        var gm = GameManager._Instance!;
        gm.EndCutScene();
        gm.ThrottleSlider!.Value = gm.ThrottleSlider.MaxValue;
        var hooks = new HostHooks();
        // Take off as the bench does: the run, a gentle pull off the runway, then hands off.
        HeadlessHost.Run(rt, hooks, 9 * 60);
        UiScripting.SetAxis(rt, "Mouse Y", -0.12f);
        HeadlessHost.Run(rt, hooks, 4 * 60);
        UiScripting.SetAxis(rt, "Mouse Y", 0f);
        HeadlessHost.Run(rt, hooks, 12 * 60);
        var plane = gm.CurrentPlane!;
        Assert.True(plane.AeroplaneController!.Altitude > 20f, "the plane should be cruising before the window");
        // A ring pass is an event (a chime, coins, a routine), not steady flight: open the
        // window just past the first ring, well before the first balloon.
        var firstRing = gm.CheckPointObject[1]!.Children[0];
        hooks.ShouldStop = _ => plane.Transform.Position.Z > firstRing.Transform.Position.Z + 20f;
        HeadlessHost.Run(rt, hooks, 20 * 60);
        hooks.ShouldStop = null;
        Assert.False(firstRing.ActiveSelf, "the first ring should have been flown through");

        // Speed and altitude still change through the window, so the read-outs are rewritten.
        long before = GC.GetAllocatedBytesForCurrentThread();
        HeadlessHost.Run(rt, hooks, 2 * 60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
