using System.Diagnostics;
using System.Globalization;
using Skylark.Monkey;

namespace Skylark.Bench;

/// <summary>
/// Random play for longer than the suite's: every start (the real one and <c>--fly</c> of each
/// mode) with many seeds, headless, and the figures: sessions, launches, steps, game minutes,
/// trips home, how many times faster than real time, and every failure with its seed and step.
/// The folders of failed sessions stay, with the scripts that replay them.
/// </summary>
public static class MonkeyBench
{
    /// <summary>Options: --seeds N (per start, default 8), --minutes M (game minutes per session, default 10), --first S (first seed, default 100), --start NAME (only that start), --keep DIR (where sessions play, default a temporary folder), --keep-all (leave the folders of sessions that passed too).</summary>
    public static int Run(string[] args)
    {
        int seeds = Int(args, "--seeds", 8);
        double minutes = Int(args, "--minutes", 10);
        int first = Int(args, "--first", 100);
        var only = Str(args, "--start");
        bool keepAll = args.Contains("--keep-all");
        var root = Str(args, "--keep") ?? Path.Combine(Path.GetTempPath(), "skylark-monkey-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        int sessions = 0, failed = 0, launches = 0, steps = 0, homings = 0;
        double gameMinutes = 0;
        var wall = Stopwatch.StartNew();
        foreach (var start in MonkeyPlay.Starts)
        {
            if (only != null && start != only) continue;
            for (int seed = first; seed < first + seeds; seed++)
            {
                GameStatics.Reset();
                var dir = Path.Combine(root, $"{start}-{seed}");
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
                var r = MonkeyPlay.Play(seed, start, minutes * 60, dir);
                sessions++;
                launches += r.Launches;
                steps += r.Steps;
                homings += r.Homings;
                gameMinutes += r.GameMinutes;
                Console.WriteLine(r.Summary());
                if (!r.Ok) failed++;
                else if (!keepAll) Directory.Delete(dir, true);
            }
        }
        GameStatics.Reset();
        double speed = gameMinutes * 60 / Math.Max(1e-9, wall.Elapsed.TotalSeconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: {sessions} sessions, {failed} failed, {launches} launches, {steps} steps, {gameMinutes:0.0} game minutes, {homings} trips home, {wall.Elapsed.TotalSeconds:0.0} s ({speed:0} times real time)"));
        return failed == 0 ? 0 : 1;
    }

    private static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static string? Str(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
