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
}
