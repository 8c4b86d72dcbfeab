namespace Skylark.Engine;

/// <summary>
/// The game the engine runs, as a player and the disk see it. The engine has no name of its
/// own: the window title, the help text and the lines the hosts write say <see cref="Name"/>,
/// and the data folder and the files the engine keeps in it are named after
/// <see cref="FileName"/>. The game hands its identity in through <see cref="RuntimeOptions.App"/>.
/// </summary>
public sealed record AppIdentity
{
    /// <param name="name">The name a player reads, as in a window title.</param>
    /// <param name="fileName">The short name on disk and on the command line: letters, digits, '-' and '_' only.</param>
    public AppIdentity(string name, string fileName)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("an application needs a name", nameof(name));
        if (string.IsNullOrEmpty(fileName) || !fileName.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new ArgumentException($"an application's file name is letters, digits, '-' and '_', got '{fileName}'", nameof(fileName));
        Name = name;
        FileName = fileName;
    }

    /// <summary>What a runtime goes by when the game gives no identity (engine tests, tools).</summary>
    public static AppIdentity Unnamed { get; } = new("Game", "game");

    /// <summary>The name a player reads: the window title and the start of the hosts' own lines.</summary>
    public string Name { get; }

    /// <summary>The program as typed, the default data folder's name and the stem of the engine's files.</summary>
    public string FileName { get; }

    /// <summary>The log file's name inside the data folder's <c>logs</c>.</summary>
    public string LogFileName => FileName + ".log";

    /// <summary>The lock file that keeps a second copy off the data folder.</summary>
    public string LockFileName => FileName + ".lock";

    /// <summary>
    /// The <c>format</c> the preference file declares. A file that declares another is not this
    /// game's and is set aside rather than read as progress.
    /// </summary>
    public string PrefsFormat => FileName + "-prefs";

    /// <summary>
    /// The data folder when none is given: <see cref="FileName"/> in the user's local data folder
    /// (<c>~/.local/share/NAME</c> on Linux), or under the temporary folder where there is none.
    /// </summary>
    public string DefaultDataDir()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), FileName + "-data");
        return Path.Combine(baseDir, FileName);
    }
}
