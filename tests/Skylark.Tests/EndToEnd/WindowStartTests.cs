namespace Skylark.Tests.EndToEnd;

/// <summary>
/// A window start opens the window while the rest of the start is made on another thread: what
/// that thread refuses must still end the run with its one line and exit code, the window closed.
/// </summary>
[Collection("game")]
public class WindowStartTests
{
    [WindowTheory]
    [InlineData("config", new string[0], "skylark.json")]
    [InlineData("", new[] { "--scene", "Moon" }, "no scene named 'Moon'")]
    [InlineData("", new[] { "--pilot" }, "--pilot flies a level")]
    public void Bad_input_found_while_the_window_opens_exits_2_with_its_line(string broken, string[] args, string message)
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDir);
        if (broken == "config") File.WriteAllText(Path.Combine(run.DataDir, "skylark.json"), "{ \"privacyPolicyUrl\": ");
        int rc = run.RunProcess(TimeSpan.FromMinutes(2), [.. args, "--data-dir", run.DataDir, "--script", run.WriteScript("wait 0.2\n")]);
        Assert.Equal(2, rc);
        Assert.Contains(message, run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    // Out of range: clamped as the settings clamp it.
    [InlineData(7, true)]
    [InlineData(-3, false)]
    public void The_window_multisamples_only_when_the_player_chose_high(int? quality, bool msaa)
    {
        using var dir = new TempFolder();
        if (quality is { } q)
            File.WriteAllText(dir.File("prefs.json"), $$$"""{"format":"skylark-prefs","version":1,"ints":{"QualityIndex":{{{q}}}},"floats":{},"strings":{}}""");
        Assert.Equal(msaa, GameSetup.MsaaAtLaunch(dir.Path));
        // The same choice the window's run makes once the store is open.
        using var rt = new Engine.Runtime(new Engine.RuntimeOptions { DataDir = dir.Path, App = GameSetup.App });
        int chosen = Math.Clamp(rt.Prefs.GetInt(Skylark.Frontend.PrefKeys.QualityIndex, rt.Render.QualityLevel), 0, Engine.RenderSettings.QualityPresets.Length - 1);
        Assert.Equal(msaa, Engine.Rendering.QualityPreset.For(chosen).Msaa);
    }
}
