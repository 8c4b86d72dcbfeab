using System.Diagnostics;
using System.Text.Json;
using Skylark.Engine.Services;
using Xunit.Abstractions;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// The game process killed at random moments of real play: balloons popped and a rewarded
/// video in the bonus world, the tutorial won, a plane bought in the garage. Each round plays
/// on from what the last kill left. Before the kill the same round is played to its end on a
/// copy of the data folder, in this process, so the test knows every value the game writes and
/// in which frame; after the kill the store must load without a complaint and hold exactly what
/// the game had written up to some moment no earlier than the last frame the killed run is known
/// to have finished (its trace shows a later frame), so no save it made is lost and none is torn.
/// </summary>
[Collection("game")]
public sealed class PlayKillTests(ITestOutputHelper output)
{
    private const int Rounds = 12;
    private const int StartCoins = 150_000;

    private sealed record Play(string Name, string[] Args, string Script);

    /// <summary>The round's play; the purchase buys the first plane the store does not own yet.</summary>
    private static Play PlayFor(int round, IReadOnlyDictionary<string, string> store) => (round % 3) switch
    {
        0 => new Play("balloons and a rewarded video", ["--fly", "bonus", "0", "1"], """
            ad start
            frames 2
            wait 41
            tap RewardFreeCoinCall
            wait 3
            """),
        1 => new Play("the tutorial won", ["--fly", "career", "0", "0"], """
            frames 2
            slide ThrottleSlider 60
            wait 5.5
            drag YokeJoyStick 0 30
            wait 7.5
            press BrakeButton
            wait 0.4
            release BrakeButton
            wait 2.5
            drag DragScreen 60 0
            wait 7
            tap NextLevelButton
            wait 3.5
            """),
        // The garage on its own: the menus on the way there show prompts (the rating) that a fixed script cannot foresee.
        _ => new Play("a plane bought", ["--scene", "PlaneSelection"], $"""
            wait 0.5
            {string.Concat(Enumerable.Repeat("tap next\n", FirstUnowned(store)))}tap buyButton
            wait 1
            tap prev
            wait 1
            """),
    };

    private static int FirstUnowned(IReadOnlyDictionary<string, string> store)
    {
        for (int i = 1; i < GameOptions.PlaneCount; i++)
            if (!store.TryGetValue($"Plane{i + 1}", out var v) || v == "0") return i;
        throw new InvalidOperationException("every plane is owned; the test buys fewer planes than the garage holds");
    }

    [Fact]
    public void After_every_kill_during_play_the_store_loads_whole_and_holds_every_finished_save()
    {
        using var run = new GameRun();
        var prefs = Path.Combine(run.DataDir, "prefs.json");
        Directory.CreateDirectory(run.DataDir);
        // As an earlier run left it: privacy accepted, the welcome seen, and coins for the planes.
        File.WriteAllText(prefs, JsonSerializer.Serialize(new
        {
            format = "skylark-prefs", version = 1,
            ints = new Dictionary<string, int> { ["PrivacyPolicy"] = 1, ["FirstTimeGameLaunch"] = 1, ["FirstLaunch"] = 1, ["Coins"] = StartCoins },
            floats = new { }, strings = new { },
        }));
        var delays = new RandomSource(8128);
        var playWindow = new Dictionary<string, (long From, long To)>();
        int kills = 0, readsChecked = 0, midPlay = 0, afterASave = 0, wroteAll = 0, readDuring = 0;
        var changed = new SortedSet<string>(StringComparer.Ordinal);

        for (int round = 0; round < Rounds; round++)
        {
            var before = LoadStore(prefs, $"round {round}, before");
            var play = PlayFor(round, before);
            var script = run.WriteScript(play.Script, $"round{round}.txt");
            var where = $"round {round} ({play.Name})";

            // The round played to its end on a copy: every write, in order, with its frame.
            var refDir = Path.Combine(run.Dir, $"ref{round}");
            Directory.CreateDirectory(refDir);
            File.Copy(prefs, Path.Combine(refDir, "prefs.json"));
            var refTrace = Path.Combine(run.Dir, $"ref{round}.jsonl");
            var args = new List<string> { "--headless", "--seed", (40 + round).ToString(), "--script", script };
            args.AddRange(play.Args);
            int rc;
            using (new FreshStatics()) rc = run.RunInProcess([.. args, "--data-dir", refDir, "--trace", refTrace]);
            Assert.True(rc == 0, $"{where}: the uninterrupted play exits {rc}: {run.Stderr}");
            var reference = File.ReadAllLines(refTrace);
            var writes = Writes(reference);
            Assert.NotEmpty(writes);

            // The first round of each play runs to its end, to time it; the others are killed within that time.
            var killTrace = Path.Combine(run.Dir, $"kill{round}.jsonl");
            // The kills land while the play is saving: in the first half of the time between the
            // first and the last change of the file the timing run saw. A headless play takes a
            // small part of its process's life, so a kill anywhere in the run would mostly find
            // nothing or everything saved; and the timing run, the first, is the slowest.
            int? delay = playWindow.TryGetValue(play.Name, out var window) ? delays.Range((int)window.From, (int)(window.From + (window.To - window.From) / 2) + 1) : null;
            var (killed, reads, ms, changes) = RunAndKill([.. args, "--data-dir", run.DataDir, "--trace", killTrace], prefs, delay);
            if (!killed) playWindow[play.Name] = changes.Count >= 2 ? (changes[1], changes[^1]) : (0, ms);

            // The killed run played the same game as far as its trace reached.
            var seen = File.Exists(killTrace) ? WholeLines(killTrace) : [];
            for (int i = 0; i < seen.Count; i++)
                Assert.True(i < reference.Length && seen[i] == reference[i], $"{where}: the killed run's trace line {i + 1} differs from the uninterrupted run's: {seen[i]}");
            long lastSeenFrame = seen.Count == 0 ? -1 : Frame(seen[^1]);

            var after = LoadStore(prefs, $"{where}, killed {delay} ms into play");
            // Every write of a frame two before the last one seen was saved at that frame's end
            // (a script's write before a frame is saved with it); later ones may be saved or not.
            int surelySaved = writes.Count(w => w.Frame <= lastSeenFrame - 2);
            // Each content of the file read during the run is a whole save, in the order made.
            int read = 0;
            foreach (var bytes in reads)
            {
                var copy = Path.Combine(run.Dir, "read", "prefs.json");
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.WriteAllBytes(copy, bytes);
                int at = Moment(before, writes, read, LoadStore(copy, $"{where}: the file as read during the run"));
                Assert.True(at >= 0, $"{where}: the file read during the run held what the game never wrote at once, or older than an earlier read");
                read = at;
            }
            int matchedAt = Moment(before, writes, Math.Max(surelySaved, read), after);
            Assert.True(matchedAt >= 0,
                $"{where}, killed {delay} ms into play at frame {lastSeenFrame}: the store is not what the game had written at any moment since its last known save\n" +
                $"before: {Show(before)}\nafter:  {Show(after)}\nwrites: {string.Join(", ", writes.Select(w => $"{w.Frame}:{w.Key}={w.Value ?? "(deleted)"}"))}");

            if (killed && matchedAt > 0 && matchedAt < writes.Count) midPlay++;
            if (matchedAt > 0) afterASave++;
            if (read > 0) readDuring++;
            readsChecked += reads.Count;
            if (matchedAt == writes.Count) wroteAll++;
            if (killed) kills++;
            else Assert.True(matchedAt == writes.Count, $"{where}: the run ended by itself without saving all it wrote");
            foreach (var w in writes.Take(matchedAt)) changed.Add(w.Key);
        }

        output.WriteLine($"{Rounds} rounds, {kills} kills: {midPlay} killed between two saves of the play, {afterASave} after its first save, {wroteAll} after its last, {readDuring} with a save read during the run, {readsChecked} contents read in all");
        // Kills within the play must find the progress made before them: a game that saved only
        // at its end would leave every one of them with the store it started from.
        Assert.True(midPlay >= kills / 3, $"only {midPlay} of {kills} kills found the play's progress saved as far as the kill: progress must reach the disk as it is made");
        Assert.Contains("Coins", changed);
        // And the store a last kill left starts the game as usual.
        using (new FreshStatics()) Assert.True(run.Headless("wait 1\ndump\n", "--scene", "MainMenu") == 0, run.Stderr);
        Assert.Equal("", run.Stderr);
    }

    private sealed record Write(long Frame, string Key, string? Value);

    private static List<Write> Writes(IEnumerable<string> trace)
    {
        var list = new List<Write>();
        foreach (var e in TraceEvents.Of(trace, "pref"))
        {
            var v = e.GetProperty("value");
            list.Add(new Write(e.GetProperty("frame").GetInt64(), e.GetProperty("key").GetString()!, v.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => "s:" + v.GetString(),
                _ => "i:" + v.GetRawText(),
            }));
        }
        return list;
    }

    /// <summary>
    /// The first n, from <paramref name="from"/> on, such that <paramref name="store"/> is exactly
    /// <paramref name="before"/> with the first n writes made; -1 when there is none.
    /// </summary>
    private static int Moment(IReadOnlyDictionary<string, string> before, List<Write> writes, int from, IReadOnlyDictionary<string, string> store)
    {
        var state = new Dictionary<string, string>(before, StringComparer.Ordinal);
        for (int i = 0; i < from; i++) Apply(state, writes[i]);
        for (int n = from; n <= writes.Count; n++)
        {
            if (SameStore(state, store)) return n;
            if (n < writes.Count) Apply(state, writes[n]);
        }
        return -1;
    }

    private static void Apply(Dictionary<string, string> state, Write w)
    {
        if (w.Value == null) state.Remove(w.Key);
        else state[w.Key] = w.Value;
    }

    private static bool SameStore(Dictionary<string, string> a, IReadOnlyDictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    private static string Show(IReadOnlyDictionary<string, string> s) =>
        string.Join(", ", s.Where(p => !p.Value.StartsWith("s:{")).Select(p => $"{p.Key}={p.Value}"));

    /// <summary>The store as the game would load it; any complaint (a damaged file set aside) fails the test.</summary>
    private static Dictionary<string, string> LoadStore(string path, string where)
    {
        var logs = new List<string>();
        var store = new PreferenceStore(path, null, logs.Add, GameSetup.App);
        Assert.True(logs.Count == 0, $"{where}: the store did not load whole: {string.Join(" | ", logs)}");
        Assert.True(File.Exists(path), $"{where}: the store is gone");
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in store.Snapshot())
            d[k] = v switch { int i => "i:" + i, string s => "s:" + s, _ => "?:" + v };
        return d;
    }

    private static long Frame(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.GetProperty("frame").GetInt64();
    }

    /// <summary>The trace's lines up to the last one the killed process wrote whole.</summary>
    private static List<string> WholeLines(string path)
    {
        var text = File.ReadAllText(path);
        int end = text.LastIndexOf('\n');
        return end < 0 ? [] : text[..end].Split('\n').ToList();
    }

    /// <summary>
    /// Runs the game as its own process and kills it <paramref name="killAfterMs"/> after its first
    /// line on the console (the rating service's start, in the second frame), so the kill lands in
    /// play rather than in the runtime's start-up; null lets it run to its end. Meanwhile it reads
    /// the store's file as often as it can, as another program might: each content it reads is a
    /// save the game had finished. Returns whether it was killed, every different content read (and when, after the first line),
    /// how long the run lasted after its first line.
    /// </summary>
    private static (bool Killed, List<byte[]> Reads, long PlayMs, List<long> ReadAtMs) RunAndKill(IEnumerable<string> args, string prefs, int? killAfterMs)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(GameProgram).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        long firstLine = -1;
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) Interlocked.CompareExchange(ref firstLine, clock.ElapsedMilliseconds, -1); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Interlocked.CompareExchange(ref firstLine, clock.ElapsedMilliseconds, -1); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var reads = new List<byte[]>();
        var readAt = new List<long>();
        bool ended;
        while (!(ended = p.HasExited))
        {
            long started = Interlocked.Read(ref firstLine);
            if (killAfterMs is int k && started >= 0 && clock.ElapsedMilliseconds >= started + k) break;
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) { p.Kill(); p.WaitForExit(); Assert.Fail("the game did not end within a minute"); }
            try
            {
                var bytes = File.ReadAllBytes(prefs);
                if (reads.Count == 0 || !bytes.AsSpan().SequenceEqual(reads[^1]))
                {
                    reads.Add(bytes);
                    readAt.Add(clock.ElapsedMilliseconds - Math.Max(0, Interlocked.Read(ref firstLine)));
                }
            }
            catch (IOException) { }
            Thread.Sleep(1);
        }
        if (!ended) p.Kill();
        p.WaitForExit();
        long end = clock.ElapsedMilliseconds;
        return (!ended, reads, end - Math.Max(0, Interlocked.Read(ref firstLine)), readAt);
    }

    /// <summary>The dotnet host that runs these tests, so the game gets the same runtime.</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
