using Skylark.Tests.EndToEnd;

namespace Skylark.Tests.Window;

[Collection("game")]
public class WindowTests
{
    [WindowFact]
    public void The_sandbox_opens_in_a_window_and_its_screenshot_shows_the_scene()
    {
        using var run = new GameRun();
        var shot = Path.Combine(run.Dir, "shots", "sandbox.png");
        var script = run.WriteScript("wait 1\ndump\nwait 1\n");
        int rc = run.RunProcess(TimeSpan.FromMinutes(2), "--scene", "Sandbox", "--script", script, "--screenshot", shot,
            "--data-dir", run.DataDir, "--trace", run.TracePath, "--seed", "3");
        Assert.True(rc == 0, $"exit {rc}: {run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot written");
        var png = PngImage.Load(shot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        // Sky, ground, sea, props and widgets: a real scene has many colours, a failed draw one.
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours: the window shows no scene");
        var top = png[640, 10];
        var bottom = png[640, 700];
        Assert.NotEqual(top, bottom);
        Assert.Single(run.Dumps());
    }
}
