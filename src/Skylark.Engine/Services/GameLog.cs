using System.Globalization;
using System.Text;

namespace Skylark.Engine.Services;

/// <summary>
/// The game's log: each line goes to standard error, to <c>&lt;dataDir&gt;/logs/NAME.log</c>, named
/// after the game's <see cref="AppIdentity.FileName"/> (made on the first line; when it passes
/// 1 MB it becomes <c>NAME.log.1</c> and a new one starts) and to the run's trace as a <c>log</c> line. A log that cannot be written never
/// stops the game: it says so once and carries on without the file.
/// </summary>
/// <remarks>Any thread may write; lines are written whole and in order.</remarks>
public sealed class GameLog
{
    /// <summary>Size past which the file is rotated.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Trace? _trace;
    private readonly object _lock = new();
    private bool _fileBroken;

    /// <param name="dataDir">The data folder; null keeps no log file.</param>
    /// <param name="trace">The run's trace, or null.</param>
    /// <param name="app">Whose log it is, which names the file; null is <see cref="AppIdentity.Unnamed"/>.</param>
    public GameLog(string? dataDir, Trace? trace, AppIdentity? app = null)
    {
        _trace = trace;
        var fileName = (app ?? AppIdentity.Unnamed).LogFileName;
        FilePath = dataDir == null ? null : Path.Combine(Path.GetFullPath(dataDir), "logs", fileName);
    }

    /// <summary>The log file, or null when there is none.</summary>
    public string? FilePath { get; }

    /// <summary>Whether lines are echoed to standard error (on by default).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Writes one line; line breaks inside <paramref name="text"/> become spaces so a line stays a line.</summary>
    public void Write(string text)
    {
        text = Flatten(text ?? "");
        lock (_lock)
        {
            if (EchoToConsole) Hosting.HostConsole.ErrorLine(text);
            WriteFile(text);
        }
        _trace?.Log(text);
    }

    private void WriteFile(string text)
    {
        if (FilePath == null || _fileBroken) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var line = Encoding.UTF8.GetBytes(
                // UTC, marked: a log read on another machine or after a clock change still lines up.
                DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + text + "\n");
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length + line.Length > MaxFileBytes)
                File.Move(FilePath, FilePath + ".1", overwrite: true);
            // Open, append, close: a crash right after still leaves the line on disk.
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            fs.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileBroken = true;
            Hosting.HostConsole.ErrorLine($"Cannot write the log file {FilePath} ({e.Message}); logging to the console only.");
        }
    }

    private static string Flatten(string s)
    {
        if (s.AsSpan().IndexOfAny('\r', '\n') < 0) return s;
        return s.Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ');
    }
}
