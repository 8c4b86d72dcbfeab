/*
 * Plays the tour scene headless for three seconds per view plus one, then asks for a dump,
 * expecting exit code zero and exactly one dump.
 */
using Skylark.Content.WorldTour;
using Skylark.Tests.EndToEnd;

namespace Skylark.Tests.World;

[Collection("game")]
public sealed class WorldTourTests
{
    [Fact]
    public void The_tour_visits_every_view_and_its_weather_without_a_fault()
    {
        using var run = new GameRun();
        float seconds = WorldTourScene.Views.Length * 3f + 1f;
        int rc = run.Headless($"wait {seconds}\ndump\n", "--scene", WorldTourScene.Name);
        Assert.True(rc == 0, $"exit {rc}: {run.Stderr}");
        Assert.Single(run.Dumps());
    }
}
