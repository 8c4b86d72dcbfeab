/*
 * Runs the game as a separate process with a real window and judges it by its exit code, error
 * output and screenshot. GameRun supplies the folders and starts the process, and PngImage reads
 * the picture back. One test covers a good run, the other a screenshot path that cannot be
 * written.
 */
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
        // Row 0 is the top, so these two pixels of the middle column lie near the upper and lower
        // edges; a picture filled with one colour would make them equal.
        var top = png[640, 10];
        var bottom = png[640, 700];
        Assert.NotEqual(top, bottom);
        Assert.Single(run.Dumps());
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_exits_2_with_one_line()
    {
        using var run = new GameRun();
        // A file occupies the name that the screenshot path needs as a folder, so writing below it
        // must fail.
        File.WriteAllText(Path.Combine(run.Dir, "taken"), "a file, not a folder");
        var shot = Path.Combine(run.Dir, "taken", "shot.png");
        int rc = run.RunProcess(TimeSpan.FromMinutes(2), "--scene", "Sandbox", "--script", run.WriteScript("wait 0.2\n"), "--screenshot", shot,
            "--data-dir", run.DataDir, "--seed", "3");
        Assert.Equal(2, rc);
        // Other error output is allowed, but only one line may mention the screenshot, and it must
        // give the path.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("screenshot"));
        Assert.Contains(shot, line);
        Assert.False(File.Exists(shot));
    }
}
