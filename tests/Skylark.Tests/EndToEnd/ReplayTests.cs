using System.Globalization;
using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// Instant replay, as a player meets it: a flight (the pilot's, or one flown on the keys) is
/// kept in DATA/replays, and played again, headless with <c>--replay</c> or from the end panel's
/// REPLAY, it ends in the very same <c>flight</c> line, pays nothing, reports nothing and leaves
/// the progress file as it was. A damaged file is refused in one line.
/// </summary>
[Collection("game")]
public sealed class ReplayTests
{
    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Fly(GameRun run, string mode, int level, int plane) =>
        Assert.True(run.RunInProcess("--headless", "--data-dir", run.DataDir, "--trace", run.TracePath, "--seed", "7",
            "--fly", mode, S(level), S(plane), "--pilot") == 0, run.Stderr);

    private static string Replays(GameRun run) => Path.Combine(run.DataDir, "replays");

    private static string OnlyReplay(GameRun run)
    {
        var files = Directory.GetFiles(Replays(run), "flight-*.json");
        Assert.Single(files);
        return files[0];
    }

    /// <summary>The flight lines of a trace, as written.</summary>
    private static List<string> FlightLines(string trace) =>
        File.ReadAllLines(trace).Where(l => l.Contains("\"ev\":\"flight\"", StringComparison.Ordinal)).ToList();

    private static int Replay(GameRun run, string file, string trace) =>
        run.RunInProcess("--headless", "--data-dir", run.DataDir, "--trace", trace, "--replay", file);

    [Theory]
    // a career level with rings and a landing, the hiker's rescue (an intro the pilot skips with a tap), the race (its rival)
    [InlineData("career", 1, 2)]
    [InlineData("rescue", 0, 1)]
    [InlineData("race", 5, 7)]
    public void A_pilot_flight_and_its_replay_end_in_the_same_line(string mode, int level, int plane)
    {
        using var run = new GameRun();
        Fly(run, mode, level, plane);
        var flown = FlightLines(run.TracePath);
        Assert.Single(flown);
        Assert.Contains("\"op\":\"end\"", flown[0]);
        Assert.Contains("\"outcome\":\"complete\"", flown[0]);

        var trace = Path.Combine(run.Dir, "replay.jsonl");
        Assert.True(Replay(run, OnlyReplay(run), trace) == 0, run.Stderr);
        Assert.Equal(flown, FlightLines(trace));
        Assert.Contains("\"op\":\"end\",\"misses\":0", File.ReadAllText(trace));
    }

    [Fact]
    public void A_replay_pays_nothing_reports_nothing_and_leaves_the_progress_file_as_it_was()
    {
        using var run = new GameRun();
        Fly(run, "career", 1, 2);
        var prefs = Path.Combine(run.DataDir, "prefs.json");
        var before = File.ReadAllBytes(prefs);
        var analytics = File.ReadAllBytes(Path.Combine(run.DataDir, "analytics.jsonl"));

        var trace = Path.Combine(run.Dir, "replay.jsonl");
        Assert.True(Replay(run, OnlyReplay(run), trace) == 0, run.Stderr);
        Assert.Equal(before, File.ReadAllBytes(prefs));
        Assert.Equal(analytics, File.ReadAllBytes(Path.Combine(run.DataDir, "analytics.jsonl")));
        var kinds = TraceEvents.Read(trace).Select(e => e.GetProperty("ev").GetString()).ToHashSet();
        Assert.DoesNotContain("pref", kinds);
        Assert.DoesNotContain("analytics", kinds);
        Assert.DoesNotContain("ad", kinds);
        // A replay is no flight of its own: it keeps no replay of itself.
        Assert.Single(Directory.GetFiles(Replays(run)));
    }

    [Fact]
    public void A_crash_flown_on_the_keys_replays_from_the_failure_panel_and_esc_brings_the_panel_back()
    {
        using var run = new GameRun();
        // Full throttle, then the nose pushed down into the runway's far end.
        Assert.True(run.Headless("""
            key W down
            wait 14
            key Up down
            wait 25
            tap ReplayBtn
            wait 3
            key Tab down
            key Tab up
            key Space down
            key Space up
            wait 2
            key Escape down
            key Escape up
            wait 1
            dump
            """, "--fly", "career", "1", "2") == 0, run.Stderr);
        var lines = FlightLines(run.TracePath);
        Assert.Equal(2, lines.Count);
        Assert.Contains("\"outcome\":\"failed\"", lines[0]);
        Assert.Equal(lines[0], lines[1]);
        // The failure is reported once, by the flight; its consolation is paid once.
        Assert.Single(Events(run), e => e.Contains("Fail", StringComparison.Ordinal));
        Assert.Single(Prefs(run), p => p.StartsWith("Coins=", StringComparison.Ordinal));
        var dump = run.Dumps()[^1];
        Assert.True(ActiveIn(dump, "LevelFailedPanel"), "the failure panel is not back after the replay");
        Assert.False(ActiveIn(dump, "ReplayOverlay"), "the replay's line stays on the panel");
    }

    [Fact]
    public void The_newest_ten_replays_are_kept()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(Replays(run));
        for (int i = 1; i <= 11; i++) File.WriteAllText(Path.Combine(Replays(run), $"flight-{i:D4}.json"), "{}");
        var other = Path.Combine(Replays(run), "notes.txt");
        File.WriteAllText(other, "mine");
        Fly(run, "career", 1, 2);
        var kept = Directory.GetFiles(Replays(run), "flight-*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Enumerable.Range(3, 10).Select(i => $"flight-{i:D4}.json"), kept);
        Assert.True(File.Exists(other), "a file that is no replay was removed");
    }

    [Theory]
    [InlineData("cut", "damaged")]
    [InlineData("""{"format":"something-else","version":1}""", "not a replay of this game")]
    [InlineData("""{"format":"skylark-replay","version":99}""", "another version")]
    [InlineData("row", "states[0] is not a row")]
    [InlineData("seconds", "seconds[2]")]
    [InlineData("frame", "is at no frame")]
    [InlineData("[1,2,3]", "holds no replay")]
    [InlineData("folder", "cannot read the replay")]
    [InlineData("missing", "cannot read the replay")]
    public void A_damaged_replay_is_refused_in_one_clear_line(string damage, string said)
    {
        using var run = new GameRun();
        var good = GoodReplay.Value;
        var bad = Path.Combine(run.Dir, "bad.json");
        switch (damage)
        {
            case "cut": File.WriteAllText(bad, good[..(good.Length / 2)]); break;
            case "row": File.WriteAllText(bad, Replace(good, "\"states\":[[", "\"states\":[[0],[")); break;
            case "seconds": File.WriteAllText(bad, ReplaceSecond(good)); break;
            case "frame": File.WriteAllText(bad, Replace(good, "\"actions\":[", "\"actions\":[[999999,false,\"Axis\",\"Horizontal\",0,0],")); break;
            case "folder": Directory.CreateDirectory(bad); break;
            case "missing": break;
            default: File.WriteAllText(bad, damage); break;
        }
        var trace = Path.Combine(run.Dir, "replay.jsonl");
        Assert.Equal(2, Replay(run, bad, trace));
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("skylark:", StringComparison.Ordinal));
        Assert.Contains(said, line);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    /// <summary>One flight's replay, flown once for every damage made to it.</summary>
    private static readonly Lazy<string> GoodReplay = new(() =>
    {
        using var run = new GameRun();
        Fly(run, "career", 1, 2);
        return File.ReadAllText(OnlyReplay(run));
    });

    private static string Replace(string text, string what, string with)
    {
        Assert.Contains(what, text);
        int i = text.IndexOf(what, StringComparison.Ordinal);
        return text[..i] + with + text[(i + what.Length)..];
    }

    /// <summary>The third frame's length made text.</summary>
    private static string ReplaceSecond(string text)
    {
        int i = text.IndexOf("\"seconds\":[", StringComparison.Ordinal) + "\"seconds\":[".Length;
        int a = text.IndexOf(',', i) + 1, b = text.IndexOf(',', a) + 1, c = text.IndexOf(',', b);
        return text[..b] + "\"long\"" + text[c..];
    }
}
