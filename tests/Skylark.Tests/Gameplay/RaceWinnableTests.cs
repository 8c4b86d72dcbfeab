using Skylark.Content.Levels;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// Each race course flown in the stunt plane by a steady pilot (<see cref="RaceLine"/>): through
/// every ring at full throttle it reaches the finish first and is paid the race, with the rival
/// still on its way; the same line at 60 % throttle arrives after the rival and loses.
/// </summary>
[Collection(Skylark.Tests.AdKit.GameStaticsCollection.Name)]
public sealed class RaceWinnableTests
{
    private const int StuntPlane = 2;

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 8)]
    [InlineData(2, 5)]
    public void A_good_line_in_the_stunt_plane_wins_and_a_dawdling_one_loses(int course, int seed)
    {
        var good = RaceLine.Fly(course, StuntPlane, 1f, seed);
        int rings = RaceLevelScene.Routes[course].Length;
        Assert.True(good.Won, $"course {course}: finished at {good.PlayerFinish:F1} s, rival at {good.OpponentFinish:F1} s");
        Assert.Equal(rings, good.RingsPassed);
        // The HUD's counter followed the drawn course ring by ring.
        Assert.Equal(Enumerable.Range(0, rings + 1).Select(i => $"{i}/{rings}"), good.Counter.Where(c => c.Length > 0));
        // The rival flew its whole course too, sprints included, and came in behind.
        Assert.All(good.OpponentRings, t => Assert.True(t > 0f));
        Assert.True(good.OpponentFinish > good.PlayerFinish + 2f, $"rival at {good.OpponentFinish:F1} s, player at {good.PlayerFinish:F1} s");

        var slow = RaceLine.Fly(course, StuntPlane, 0.6f, seed);
        Assert.True(slow.Lost);
        Assert.False(slow.Won);
        // Lost to the rival at the finish, on the course, not to a crash or the fuel.
        Assert.True(slow.OpponentFinish > 0f);
        Assert.True(slow.PlayerFinish < 0f, "the slow pilot never reached the finish");
        Assert.InRange(slow.RingsPassed, rings - 2, rings);
    }

    /// <summary>
    /// The race takes any plane, and the rival is paced to the slower ones: the light trainer,
    /// the seaplane and the cargo plane each win a clean line at full throttle, with the rival in
    /// sight behind, and still lose the dawdling one. Before the rival was paced, each of them lost
    /// every course to a rival set for the stunt plane.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(1, 5, 8)]
    [InlineData(2, 6, 5)]
    public void A_slower_plane_races_a_rival_paced_to_it(int course, int plane, int seed)
    {
        var good = RaceLine.Fly(course, plane, 1f, seed);
        Assert.True(good.Won, $"plane {plane}, course {course}: finished at {good.PlayerFinish:F1} s, rival at {good.OpponentFinish:F1} s");
        Assert.InRange(good.OpponentFinish - good.PlayerFinish, 1f, 30f);

        var slow = RaceLine.Fly(course, plane, 0.6f, seed);
        Assert.False(slow.Won);
        Assert.True(slow.Lost);
    }

    [Fact]
    public void The_rival_is_never_paced_faster_than_for_the_stunt_plane()
    {
        for (int slot = 0; slot < Skylark.Content.PlaneTuning.Slots.Count; slot++)
            Assert.True(RaceLevelScene.RivalCruiseFor(slot) >= RaceLevelScene.RivalCruiseThrust, $"slot {slot}");
        Assert.Equal(RaceLevelScene.RivalCruiseThrust, RaceLevelScene.RivalCruiseFor(-1));
        Assert.True(RaceLevelScene.RivalCruiseFor(0) > RaceLevelScene.RivalCruiseThrust);
    }
}
