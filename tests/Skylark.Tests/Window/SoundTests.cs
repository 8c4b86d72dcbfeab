using System.Globalization;
using System.Text.Json;
using Skylark.Tests.EndToEnd;
using Xunit.Abstractions;

namespace Skylark.Tests.Window;

/// <summary>
/// The game played in a window with its sound going to a null sink, recorded from the sink's
/// monitor and checked by level and spectrum: what a player would hear, not exact samples.
/// The game is reached only through <c>PULSE_SERVER</c>, with an empty runtime folder, so the
/// sound device has to be asked rather than guessed at from files.
/// </summary>
[Collection("game")]
public sealed class SoundTests(ITestOutputHelper output)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static (Recording Sound, List<JsonElement> Trace) Play(GameRun run, string script, params string[] args)
    {
        using var server = SoundServer.Start();
        var runtime = Path.Combine(run.Dir, "runtime");
        Directory.CreateDirectory(runtime);
        run.Environment["PULSE_SERVER"] = server.Server;
        run.Environment["XDG_RUNTIME_DIR"] = runtime;
        var all = new List<string> { "--script", run.WriteScript(script), "--data-dir", run.DataDir, "--trace", run.TracePath, "--seed", "3" };
        all.AddRange(args);
        var recorder = server.Record();
        int rc = run.RunProcess(TimeSpan.FromMinutes(3), all.ToArray());
        Thread.Sleep(300); // the last buffers reach the sink
        var sound = recorder.Stop();
        sound.WriteWav(Path.Combine(run.Dir, "heard.wav"));
        Assert.True(rc == 0, $"exit {rc}: {run.Stderr}");
        Assert.DoesNotContain("No sound device", run.Stderr);
        return (sound, run.Trace());
    }

    private static double TimeOf(List<JsonElement> trace, string ev, string? name) =>
        trace.First(e => e.GetProperty("ev").GetString() == ev && (name == null || (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == name)))
            .GetProperty("t").GetDouble();

    private static string F(double v) => v.ToString("0.0", Inv);

    /// <summary>Progress as an earlier run left it: the privacy policy accepted, the welcome seen.</summary>
    private static void Seed(GameRun run)
    {
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"),
            """{"format":"skylark-prefs","version":1,"ints":{"PrivacyPolicy":1,"FirstTimeGameLaunch":1,"FirstLaunch":1},"floats":{},"strings":{}}""");
    }

    [SoundFact]
    public void The_menu_music_starts_after_the_splash_and_each_tap_clicks_over_it()
    {
        using var run = new GameRun();
        Seed(run);
        var (sound, trace) = Play(run, """
            wait 12
            tap OpenExitPanel
            wait 1.5
            tap CloseExitPanel
            wait 1.5
            tap OpenExitPanel
            wait 1.5
            """);

        // Nothing is heard until the menu's music: the splash is silent, so the first sound
        // marks the moment the menu asked for its music.
        double menu = TimeOf(trace, "music", "mainmenumusic");
        double onset = sound.FirstLouderThan(-50);
        Assert.True(onset > 0, "nothing was heard at all");
        double offset = onset - menu;
        double music = sound.RmsDb(onset, onset + 1.5);
        output.WriteLine($"menu music {F(music)} dBFS RMS, peak {F(sound.PeakDb(onset, sound.Seconds))} dBFS");
        Assert.True(music > -32, $"the menu music is at {F(music)} dBFS");

        // Each tap's click stands out of the music in the band it rings in.
        var clicks = trace.Where(e => e.GetProperty("ev").GetString() == "sound" && e.GetProperty("name").GetString() == "click")
            .Select(e => e.GetProperty("t").GetDouble()).ToList();
        Assert.Equal(3, clicks.Count);
        foreach (var t in clicks)
        {
            double at = offset + t;
            var around = new List<double>();
            for (double w = at - 1.3; w < at - 0.3; w += 0.05) around.Add(sound.BandDb(w, w + 0.1, 1000, 5000));
            around.Sort();
            double bed = around[around.Count / 2];
            double loudest = double.MinValue;
            for (double w = at - 0.25; w < at + 0.35; w += 0.01) loudest = Math.Max(loudest, sound.BandDb(w, w + 0.1, 1000, 5000));
            output.WriteLine($"click at {F(t)} s: {F(loudest)} dB in 1-5 kHz over the music's {F(bed)} dB");
            Assert.True(loudest > bed + 12, $"the click at {F(t)} s reads {F(loudest)} dB against the music's {F(bed)} dB");
        }
        Assert.Equal(0, sound.FullScaleSamples());
    }

    [SoundFact]
    public void In_a_race_the_engine_rises_over_the_music_with_the_throttle_and_the_results_jingle_then_music_follow_the_finish()
    {
        using var run = new GameRun();
        // The countdown with the plane at rest, a third of the throttle, then all of it and the
        // fighter's climb out to the finish gate; the results panel and its music after that.
        var (sound, trace) = Play(run, """
            frames 2
            wait 10
            slide ThrottleSlider 350
            wait 2.5
            slide ThrottleSlider 1000
            wait 10
            drag RealJoyStick 0 14
            wait 3
            release RealJoyStick
            wait 38
            """, "--fly", "race", "5", "7");

        // A --fly run plays music from its first frame, and the sink's monitor delivers nothing
        // until a stream plays into it, so the recording may begin with the music itself.
        double onset = sound.FirstLouderThan(-50);
        Assert.True(onset >= 0, "nothing was heard at all");
        // The countdown: the music alone, the engine silent.
        const double Low = 150, High = 3000;
        double still = sound.BandDb(onset + 2, onset + 9.5, Low, High);

        // The engine comes in with the throttle: the first moment its low roar lifts the band
        // under 600 Hz for a whole second marks the slide, and anchors what follows (a slow
        // first frame may have put the game's clock behind the sound). A drum beat lifts it
        // for a tenth of a second at most.
        double roarStill = sound.BandDb(onset + 2, onset + 9.5, 20, 600);
        double throttle = -1;
        for (double w = onset + 8; w < onset + 16 && throttle < 0; w += 0.05)
        {
            bool held = true;
            for (double k = 0; k < 1 && held; k += 0.25) held = sound.BandDb(w + k, w + k + 0.25, 20, 600) > roarStill + 6;
            if (held) throttle = w;
        }
        Assert.True(throttle > 0, $"the engine's roar never rose 6 dB over the music's {F(roarStill)} dB after the throttle");
        double offset = throttle - 10;
        output.WriteLine($"the throttle is heard {F(throttle - onset)} s after the first sound (the script slides it at 10 s)");

        double part = sound.BandDb(throttle + 0.2, throttle + 2.2, Low, High);
        double full = sound.BandDb(offset + 16, offset + 30, Low, High);
        // The turbine's whine climbs with the power: below 1 kHz as the throttle opens, near
        // 2 kHz at full, where it is the strongest thing heard.
        double earlyWhine = sound.BandDb(throttle + 0.2, throttle + 0.7, 1600, 2400);
        double fullWhine = sound.BandDb(offset + 16, offset + 30, 1600, 2400);
        double fullHz = sound.PeakHz(offset + 16, offset + 30, 600, 3000);
        string figures = $"band {Low}-{High} Hz: still {F(still)}, a third {F(part)}, full {F(full)} dB; 1.6-2.4 kHz {F(earlyWhine)} -> {F(fullWhine)} dB, whine at {fullHz:0} Hz";
        output.WriteLine(figures);
        output.WriteLine($"mix: countdown {F(sound.RmsDb(onset + 2, onset + 9.5))} dBFS, flight {F(sound.RmsDb(offset + 16, offset + 30))} dBFS RMS, peak {F(sound.PeakDb(0, sound.Seconds))} dBFS");
        Assert.True(part > still + 3, "the engine does not come in with the throttle: " + figures);
        Assert.True(full > still + 6, "the engine does not read over the music: " + figures);
        Assert.True(fullHz is > 1600 and < 2400 && fullWhine > earlyWhine + 6, "the engine's pitch does not follow the throttle: " + figures);

        // The results: the jingle plays where the music stopped, the after-level music after it.
        double results = offset + TimeOf(trace, "sound", "levelcomplete");
        // The jingle sounds for about a second and a half (a little later than the trace says,
        // as everything heard does); its notes are the chord it ends on.
        double jingle = sound.RmsDb(results + 0.45, results + 1.35);
        output.WriteLine($"results jingle {F(jingle)} dBFS");
        Assert.True(jingle > -32, $"the results are silent ({F(jingle)} dBFS) where the jingle should play");
        double chordHz = sound.PeakHz(results + 0.45, results + 1.35, 200, 1000);
        double[] chord = [261.6, 392.0, 523.3, 659.3, 784.0];
        output.WriteLine($"strongest note under the results {chordHz:0} Hz");
        Assert.True(chord.Any(n => Math.Abs(chordHz / n - 1) < 0.03), $"the strongest note under the results, {chordHz:0} Hz, is none of the jingle's chord");
        double after = offset + TimeOf(trace, "music", Skylark.Frontend.SoundManager.AfterLevelMusic);
        double musicAfter = sound.RmsDb(after + 0.5, after + 3);
        output.WriteLine($"music after the jingle {F(musicAfter)} dBFS");
        Assert.True(musicAfter > -38, $"no music after the jingle ({F(musicAfter)} dBFS)");
        Assert.Equal(0, sound.FullScaleSamples());
    }
}
