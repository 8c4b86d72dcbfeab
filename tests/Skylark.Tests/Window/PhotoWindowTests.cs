using Skylark.Gameplay;
using Skylark.Tests.EndToEnd;

namespace Skylark.Tests.Window;

/// <summary>Photo mode in the window: the photo is the 3D view the player sees, without the canvases over it.</summary>
[Collection("game")]
public class PhotoWindowTests
{
    [WindowFact]
    public void A_photo_is_saved_in_the_data_folder_showing_the_scene_without_the_photo_controls()
    {
        using var run = new GameRun();
        var shot = Path.Combine(run.Dir, "shots", "photo-mode.png");
        var script = run.WriteScript("wait 4\nkey Escape down\nkey Escape up\nwait 0.5\ntap PhotoBtn\nwait 0.5\nkey P down\nkey P up\nwait 0.5\n");
        int rc = run.RunProcess(TimeSpan.FromMinutes(2), "--fly", "0", "1", "0", "--script", script, "--screenshot", shot,
            "--data-dir", run.DataDir, "--trace", run.TracePath, "--seed", "3");
        Assert.True(rc == 0, $"exit {rc}: {run.Stderr}");
        var path = Path.Combine(run.DataDir, PhotoMode.Folder, "photo-0001.png");
        Assert.True(File.Exists(path), "no photo written");
        Assert.Contains(run.Trace(), e => e.GetProperty("ev").GetString() == "photo" && e.GetProperty("op").GetString() == "saved");
        var photo = PngImage.Load(path);
        var screen = PngImage.Load(shot);
        Assert.Equal((screen.Width, screen.Height), (photo.Width, photo.Height));
        Assert.True(photo.DistinctColours() > 200, $"only {photo.DistinctColours()} colours: the photo shows no scene");

        // The save button (green, bottom right) and the back button (blue, top left) are on the screen, not in the photo.
        foreach (var (x, y) in new[] { (1126, 690), (44, 52) })
        {
            var s = screen[x, y];
            var p = photo[x, y];
            Assert.True(Math.Abs(s.R - p.R) + Math.Abs(s.G - p.G) + Math.Abs(s.B - p.B) > 60, $"at ({x}, {y}) the photo {p} shows what the screen {s} shows: a button");
        }
        // Away from the controls, the photo is the same view as the screen.
        double diff = 0;
        int n = 0;
        for (int y = 150; y < 450; y += 10)
            for (int x = 300; x < 980; x += 10)
            {
                var s = screen[x, y];
                var p = photo[x, y];
                diff += Math.Abs(s.R - p.R) + Math.Abs(s.G - p.G) + Math.Abs(s.B - p.B);
                n++;
            }
        Assert.True(diff / n < 12, $"the photo differs from the view by {diff / n:0.0} a pixel");
    }
}
