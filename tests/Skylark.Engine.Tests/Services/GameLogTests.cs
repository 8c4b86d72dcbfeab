/*
 * Checks that GameLog creates its folder lazily, keeps one line per message, rotates a full file
 * and works without a folder.
 */
using Skylark.Engine.Services;

namespace Skylark.Engine.Tests.Services;

public class GameLogTests
{
    [Fact]
    public void Lines_go_to_the_file_made_on_first_use_and_to_the_trace()
    {
        using var dir = new TempFolder();
        using var rt = TraceLines.CapturingRuntime();
        var log = new GameLog(dir.Path, rt.Trace) { EchoToConsole = false };
        // Constructing the log must not touch the disk; the first Write makes the folder.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "logs")));
        log.Write("first");
        log.Write("two\nlines");
        var lines = File.ReadAllLines(log.FilePath!);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" first", lines[0]);
        // The line break became a space, so one message stays one line. EndsWith is used because
        // each file line starts with a prefix, which the trace text lacks.
        Assert.EndsWith(" two lines", lines[1]);
        Assert.Equal(["first", "two lines"], TraceLines.OfKind(rt, "log").Select(l => l.GetProperty("text").GetString()));
    }

    [Fact]
    public void A_full_file_is_rotated_and_the_old_one_kept()
    {
        using var dir = new TempFolder();
        var log = new GameLog(dir.Path, null) { EchoToConsole = false };
        var chunk = new string('x', 1000);
        // About 1.1 million characters are enough to pass the limit. Neither file may exceed it,
        // so rotation has to happen before the write that would cross it.
        for (int i = 0; i < 1100; i++) log.Write(chunk);
        Assert.True(new FileInfo(log.FilePath!).Length <= GameLog.MaxFileBytes);
        Assert.True(File.Exists(log.FilePath + ".1"));
        Assert.True(new FileInfo(log.FilePath + ".1").Length <= GameLog.MaxFileBytes);
    }

    [Fact]
    public void No_data_folder_means_no_file_and_no_failure()
    {
        var log = new GameLog(null, null) { EchoToConsole = false };
        log.Write("only traced");
        Assert.Null(log.FilePath);
    }
}
