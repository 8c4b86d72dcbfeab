using Skylark.Monkey;
using Xunit.Abstractions;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// Random play through the real program from the real start and from <c>--fly</c> of every mode:
/// 3.5 game minutes each, 21 in all. A failure names the seed, the launch and the step, and
/// leaves the scripts that replay it in the folder it names. The bench plays more seeds for longer
/// (<c>dotnet run -c Release --project bench/Skylark.Bench -- monkey</c>).
/// </summary>
[Collection("game")]
public sealed class MonkeyTests(ITestOutputHelper output)
{
    public const double GameSeconds = 210;

    [Theory]
    [InlineData("start", 11)]
    [InlineData("career", 12)]
    [InlineData("passenger", 13)]
    [InlineData("race", 14)]
    [InlineData("rescue", 15)]
    [InlineData("bonus", 16)]
    public void Random_play_finds_no_fault_and_always_a_way_back_to_the_main_menu(string start, int seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"skylark-monkey-{start}-{seed}-{Guid.NewGuid():N}"[..48]);
        GameStatics.Reset();
        MonkeyReport report;
        try { report = MonkeyPlay.Play(seed, start, GameSeconds, dir); }
        finally { GameStatics.Reset(); }
        output.WriteLine(report.Summary());
        Assert.True(report.Ok, report.Summary());
        Assert.True(report.GameMinutes >= GameSeconds / 60, report.Summary());
        Directory.Delete(dir, true);
    }

    /// <summary>What the monkey plays is what its script replays: a failure it reports can be rerun as a plain script.</summary>
    [Fact]
    public void A_session_replayed_from_its_written_script_gives_the_same_trace()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"skylark-monkey-replay-{Guid.NewGuid():N}"[..40]);
        const int seed = 21;
        GameStatics.Reset();
        try
        {
            var report = MonkeyPlay.Play(seed, "race", 60, dir);
            Assert.True(report.Ok, report.Summary());
            Assert.Equal(1, report.Launches);

            using var run = new GameRun();
            GameStatics.Reset();
            string[] args = ["--headless", "--data-dir", run.DataDir, "--trace", run.TracePath, "--seed", seed.ToString(), .. MonkeyPlay.FirstArgs("race", seed), "--script", report.Scripts[0]];
            Assert.True(run.RunInProcess(args) == 0, run.Stderr);
            var played = File.ReadAllLines(Path.Combine(dir, "trace-1.jsonl"));
            var replayed = File.ReadAllLines(run.TracePath);
            Assert.True(played.Length > 100, $"only {played.Length} trace lines");
            for (int i = 0; i < Math.Min(played.Length, replayed.Length); i++)
                Assert.True(played[i] == replayed[i], $"line {i + 1} differs:\nplayed:   {played[i]}\nreplayed: {replayed[i]}");
            Assert.Equal(played.Length, replayed.Length);
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(dir, true);
        }
    }
}
