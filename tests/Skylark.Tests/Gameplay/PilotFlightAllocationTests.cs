using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// Levels of every kind flown by the test pilot, headless: once the plane is up at flying speed,
/// a stretch of frames makes no garbage, the pilot's own work included (it flies the benches).
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PilotFlightAllocationTests
{
    [Theory]
    // mode, level, plane: an escort over its convoy, a rescue, the bonus world, the passengers (the
    // race's ring passes have a test of their own below)
    [InlineData(GameMode.Career, 7, 0)]
    [InlineData(GameMode.Career, 11, 0)]
    [InlineData(GameMode.Rescue, 0, 1)]
    [InlineData(GameMode.Bonus, 0, 0)]
    [InlineData(GameMode.Passenger, 6, 4)]
    public void A_pilot_flown_level_allocates_nothing_per_frame_in_steady_flight(int mode, int level, int plane)
    {
        using var statics = new FreshStatics();
        using var rt = FlyingSteadily(mode, level, plane);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 90; i++) rt.Tick(1f / 60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(GameManager._Instance!.isComplete || GameManager._Instance.isFailed, "the level should still be flying");
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The race flown through its rings: each pass switches the ring's volume off and on again,
    /// bursts its sparks, plays its sound and times the sparks out; none of it may make garbage.
    /// </summary>
    [Fact]
    public void The_race_flown_through_its_rings_allocates_nothing()
    {
        using var statics = new FreshStatics();
        using var rt = FlyingSteadily(GameMode.Race, 5, 2);
        int Passed() => rt.AllComponents.Count(c => c is RaceRing { Passed: true });
        bool Flying() => GameManager._Instance is { isComplete: false, isFailed: false };
        // The first pass in the process pays for what any first use does (the runtime's own
        // caches); the passes after it are the game's.
        int first = Passed();
        for (int i = 0; i < 25 * 60 && Flying() && Passed() == first; i++) rt.Tick(1f / 60);
        int passedBefore = Passed();
        Assert.True(passedBefore > first, "the pilot should have flown through a ring");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 25 * 60 && Flying(); i++) rt.Tick(1f / 60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Passed() >= passedBefore + 2, $"the pilot should have flown through rings meanwhile ({passedBefore} then {Passed()})");
        Assert.Equal(0, bytes);
    }

    private static Runtime FlyingSteadily(int mode, int level, int plane)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 7, Headless = true });
        GameSetup.Configure(rt);
        new FlyRequest(mode, level, plane).Apply();
        TestPilot.Requested = true;
        rt.Scenes.Load(GameplayScene.Name);
        // Up and flying, then a few seconds more: the take-off's one-off work is done.
        int up = -1, frame = 0;
        for (; frame < 150 * 60 && (up < 0 || frame - up < 5 * 60); frame++)
        {
            rt.Tick(1f / 60);
            var gm = GameManager._Instance;
            var flight = gm?.CurrentPlane?.AeroplaneController;
            if (up < 0 && gm is { FlightHandedOver: true } && flight is { Altitude: > 15f, ForwardSpeed: > 20f }) up = frame;
        }
        Assert.True(up >= 0, "the pilot should have the plane flying");
        return rt;
    }
}
