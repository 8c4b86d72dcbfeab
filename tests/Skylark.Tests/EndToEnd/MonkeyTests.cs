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
}
