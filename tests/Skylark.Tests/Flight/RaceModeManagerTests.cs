/*
 * Checks how RaceModeManager sets up a level: in a race it draws one route, shows that route's
 * checkpoints and gives the opponent the matching waypoint list; otherwise it shows the first
 * route and leaves the opponent alone. Build makes a small level by hand, and the first Tick lets
 * the manager choose. One test loads the real race scene instead, to see that the selected mode
 * decides whether it is a race.
 */
using Skylark.Content.Levels;
using Skylark.Engine;
using Skylark.Flight;
using Skylark.Frontend;

namespace Skylark.Tests.Flight;

/// <summary>The race level's route choice: one route at random in a race, the first one otherwise.</summary>
[Collection(FlightStatics.Name)]
public sealed class RaceModeManagerTests
{
    /// <summary>
    /// EditorRoute is the opponent's starting route and is not among Lists, so a test can tell a
    /// route that was kept from one that was assigned.
    /// </summary>
    private sealed record Level(RaceModeManager Manager, SceneObject[] Routes, AIWayPointManager[] Lists, AeroplaneAiControl Opponent, AIWayPointManager EditorRoute);

    private static Level Build(int routes, bool race)
    {
        var root = new SceneObject("RaceLevel");
        var groups = new SceneObject[routes];
        var lists = new AIWayPointManager[routes];
        for (int i = 0; i < routes; i++)
        {
            groups[i] = new SceneObject($"CheckPoints[{i}]", root);
            new SceneObject("CheckPoint", groups[i]) { Tag = "CheckPoint" };
            // Hidden from the start, so a group found active later was switched on by the manager.
            groups[i].SetActive(false);
            lists[i] = new SceneObject($"AIWayPointManager[{i}]", root).AddComponent<AIWayPointManager>();
        }
        var editorRoute = new SceneObject("EditorRoute", root).AddComponent<AIWayPointManager>();
        var opponent = new SceneObject("Opponent", root).AddComponent(new AeroplaneAiControl { wayPointManager = editorRoute });
        var manager = new SceneObject("RaceModeManager", root).AddComponent(new RaceModeManager { IsRace = race, CheckPoints = groups, AIWayPointManager = lists, Opponent = opponent });
        return new Level(manager, groups, lists, opponent, editorRoute);
    }

    [Fact]
    public void A_race_draws_each_of_three_routes_about_equally_and_shows_only_its_checkpoints()
    {
        // Declared before the runtime and so disposed after it, as using variables go in reverse
        // order.
        using var statics = new FreshStatics();
        // A fixed seed repeats the same draws on every run, so the count check below cannot fail
        // by chance.
        using var rt = new Runtime(new RuntimeOptions { Seed = 3 });
        const int races = 600;
        var levels = new List<Level>();
        for (int i = 0; i < races; i++) levels.Add(Build(3, race: true));
        rt.Tick(0); // every level's set-up runs before its first frame

        var counts = new int[3];
        foreach (var l in levels)
        {
            int r = l.Manager.rand;
            counts[r]++;
            // The checkpoints, the waypoint list and the drawn number must all agree on one index.
            for (int k = 0; k < 3; k++) Assert.Equal(k == r, l.Routes[k].ActiveSelf);
            Assert.Same(l.Lists[r], l.Opponent.wayPointManager);
            Assert.True(l.Opponent.RaceOpponent);
        }
        // 200 expected each; five standard deviations is about 58.
        Assert.All(counts, c => Assert.InRange(c, 140, 260));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_race_level_is_played_as_a_race_only_in_the_race_mode(int mode)
    {
        using var statics = new FreshStatics();
        // Set after the statics are renewed, which could otherwise undo it, and before the scene
        // loads, since the scene takes its mode from here.
        LevelSelection.ModeNum = mode;
        using var rt = new Runtime(new RuntimeOptions { Seed = 3 });
        RaceLevelScene.Register(rt);
        rt.Scenes.Load(RaceLevelScene.Name);
        rt.Tick(0);
        var manager = Assert.Single(rt.FindAll<RaceModeManager>());
        // Mode 2 is the only one of the five that gives a race.
        Assert.Equal(mode == 2, manager.IsRace);
    }

    [Fact]
    public void Outside_a_race_the_first_route_shows_and_the_opponent_keeps_its_route()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime(new RuntimeOptions { Seed = 3 });
        var l = Build(3, race: false);
        rt.Tick(0);
        Assert.True(l.Routes[0].ActiveSelf);
        Assert.False(l.Routes[1].ActiveSelf);
        Assert.False(l.Routes[2].ActiveSelf);
        // Even the first route's own list is not handed over, although its checkpoints show.
        Assert.Same(l.EditorRoute, l.Opponent.wayPointManager);
        // A cut-scene plane, not a racer: crossing the finish can fail nothing.
        Assert.False(l.Opponent.RaceOpponent);
    }
}
