using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skylark.Engine.Services;

namespace Skylark.Monkey;

/// <summary>
/// One seeded session of random play through the real program, headless, in this process: the
/// first launch from the real start or from <c>--fly</c>, and, when the monkey quits the game
/// from the main menu, further launches on the same data folder until its game time is played.
/// Each launch is checked for an exit code other than 0, any line on the error stream, a stack
/// trace, a trace line that is not JSON, a fault line, a number that is not finite in a dump,
/// and a state with no way back to the main menu.
/// </summary>
public static partial class MonkeyPlay
{
    /// <summary>The ways a session starts: the real start, and <c>--fly</c> of every mode that can be flown straight.</summary>
    public static readonly IReadOnlyList<string> Starts = ["start", "career", "passenger", "race", "rescue", "bonus"];

    /// <summary>The command line of the first launch of <paramref name="start"/>; the seed picks the level and the plane.</summary>
    public static string[] FirstArgs(string start, int seed)
    {
        if (start == "start") return [];
        var rng = new RandomSource(seed * 7919 + start.Length);
        int level = start switch
        {
            "rescue" => rng.Range(0, Gameplay.LevelsDataHandler.RescueRecordsNeeded - 1),
            "bonus" => 0,
            _ => rng.Range(0, Gameplay.LevelsDataHandler.CareerRecordsNeeded - 1),
        };
        int plane = rng.Range(0, GameOptions.PlaneCount - 1);
        return ["--fly", start, level.ToString(CultureInfo.InvariantCulture), plane.ToString(CultureInfo.InvariantCulture)];
    }

    /// <summary>
    /// Plays <paramref name="gameSeconds"/> of game (frames of 1/60 s, paused or not) from
    /// <paramref name="start"/> with <paramref name="seed"/>, in <paramref name="dir"/> (the data
    /// folder, the traces and the scripts of each launch go there).
    /// </summary>
    public static MonkeyReport Play(int seed, string start, double gameSeconds, string dir)
    {
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var report = new MonkeyReport(seed, start, dir);
        long remaining = (long)Math.Ceiling(gameSeconds * 60);
        for (int launch = 1; remaining > 0 && launch <= 20; launch++)
        {
            var trace = Path.Combine(dir, $"trace-{launch}.jsonl");
            var args = new List<string> { "--headless", "--data-dir", data, "--trace", trace, "--seed", (seed + launch - 1).ToString(CultureInfo.InvariantCulture) };
            if (launch == 1) args.AddRange(FirstArgs(start, seed));
            var header = $"monkey seed {seed} start {start} launch {launch}: skylark {string.Join(' ', args.Select(a => a == data ? "DATA" : a == trace ? "TRACE" : a))} --script THIS";
            // Each start and launch plays its own sequence, even with the same seed.
            var driver = new MonkeyDriver(seed * 1000 + launch * 16 + Math.Max(0, ((List<string>)[.. Starts]).IndexOf(start)), remaining, header);
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int rc;
            GameProgram.HeadlessDriver = driver.Attach;
            try { rc = GameProgram.Run(args.ToArray(), stdout, stderr); }
            finally { GameProgram.HeadlessDriver = null; }

            var scriptPath = Path.Combine(dir, $"script-{launch}.txt");
            File.WriteAllText(scriptPath, driver.Script);
            report.Scripts.Add(scriptPath);
            report.Launches++;
            report.Steps += driver.Steps;
            report.Frames += driver.Frames;
            report.Homings += driver.Homings;
            remaining -= driver.Frames;

            var problems = new List<string>(driver.Problems);
            if (rc != 0) problems.Add($"exit code {rc}");
            foreach (var line in Lines(stderr.ToString())) problems.Add("error stream: " + line);
            if (StackTrace().IsMatch(stdout.ToString()) || StackTrace().IsMatch(stderr.ToString())) problems.Add("a stack trace on the console");
            problems.AddRange(CheckTrace(trace, report.ScenesSeen));
            foreach (var p in problems.Distinct()) report.Problems.Add($"launch {launch}, {p}");
            if (problems.Count > 0 || driver.ReachedEnd) break;
            if (!driver.Quit)
            {
                report.Problems.Add($"launch {launch} ended at frame {driver.Frames} without the monkey quitting or reaching its time");
                break;
            }
        }
        return report;
    }

    private static IEnumerable<string> Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0);

    /// <summary>
    /// The whole trace file again, for the lines written before the driver could listen (the
    /// first scene's load); the dumps the driver has checked as they were written.
    /// </summary>
    private static IEnumerable<string> CheckTrace(string path, SortedSet<string> scenes)
    {
        if (!File.Exists(path)) { yield return "no trace file"; yield break; }
        int n = 0;
        foreach (var line in File.ReadLines(path))
        {
            n++;
            string? problem = null;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var ev = doc.RootElement.GetProperty("ev").GetString();
                if (ev == "fault") problem = $"trace line {n} is a fault: {line}";
                else if (ev == "scene" && doc.RootElement.GetProperty("op").GetString() == "load") scenes.Add(doc.RootElement.GetProperty("name").GetString()!);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                problem = $"trace line {n} is not a JSON event: {(line.Length > 200 ? line[..200] : line)}";
            }
            if (problem != null) yield return problem;
        }
    }

    [GeneratedRegex(@"^\s+at \S+.*\)|Exception:|   at ", RegexOptions.Multiline)]
    private static partial Regex StackTrace();
}

/// <summary>What one session played and found.</summary>
public sealed class MonkeyReport(int seed, string start, string dir)
{
    public int Seed { get; } = seed;
    public string Start { get; } = start;
    public string Dir { get; } = dir;
    public int Launches { get; set; }
    public int Steps { get; set; }
    public long Frames { get; set; }
    public int Homings { get; set; }
    public List<string> Problems { get; } = new();
    public List<string> Scripts { get; } = new();
    /// <summary>Every scene the session loaded.</summary>
    public SortedSet<string> ScenesSeen { get; } = new(StringComparer.Ordinal);

    public double GameMinutes => Frames / 3600.0;
    public bool Ok => Problems.Count == 0;

    public string Summary()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"monkey seed {Seed} from {Start}: {Launches} launch(es), {Steps} steps, {GameMinutes:0.0} game minutes, {Homings} trip(s) home; scenes {string.Join(", ", ScenesSeen)}");
        if (Ok) return sb.ToString();
        sb.AppendLine(", FAILED:");
        foreach (var p in Problems) sb.Append("  ").AppendLine(p);
        sb.Append(CultureInfo.InvariantCulture, $"  replay: each script in {Dir} with the command line in its first line, on one fresh data folder, in order");
        return sb.ToString();
    }
}
