using System.Diagnostics;
using System.Text.Json;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// The game asked to close from outside, as a terminal's Ctrl+C or the desktop at log-out does:
/// it closes as its own quit does, exit 0, with its trace written whole. Killed by the signal
/// instead, the process ended with 143 and the trace it had buffered was lost.
/// </summary>
[Collection("game")]
public sealed class CloseSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_close_signal_ends_the_run_as_a_quit_does(string signal)
    {
        using var run = new GameRun();
        // Far longer than the test waits: only the signal ends this run.
        var script = run.WriteScript("frames 2\nwait 100000\n");
        var dll = typeof(Skylark.GameProgram).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--data-dir", run.DataDir, "--trace", run.TracePath, "--seed", "7", "--script", script, "--fly", "career", "1", "0" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // The flight's first frames save the progress: the game is running by then.
            var prefs = Path.Combine(run.DataDir, "prefs.json");
            for (int i = 0; i < 600 && !File.Exists(prefs) && !p.HasExited; i++) await Task.Delay(100);
            Assert.True(File.Exists(prefs), "the game never got going");
            using (var kill = Process.Start("kill", $"-{signal} {p.Id}")!) await kill.WaitForExitAsync();
            using var closed = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(closed.Token);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, p.ExitCode);
        await stdout;
        Assert.DoesNotContain("Exception", await stderr, StringComparison.Ordinal);
        var lines = File.ReadAllLines(run.TracePath);
        Assert.NotEmpty(lines);
        foreach (var l in lines) JsonDocument.Parse(l).Dispose();
        Assert.Contains(lines, l => l.Contains("\"ev\":\"scene\"", StringComparison.Ordinal));
    }
}
