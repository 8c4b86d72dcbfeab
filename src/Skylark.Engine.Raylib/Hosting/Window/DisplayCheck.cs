namespace Skylark.Engine.Hosting.Window;

/// <summary>
/// Whether a window can be opened at all. raylib crashes the process natively when there is
/// no display, so the window host asks this before touching raylib.
/// </summary>
public static class DisplayCheck
{
    /// <summary>What a player is told when there is no display; <paramref name="appName"/> is the game's name.</summary>
    public static string NoDisplayMessage(string appName) => $"{appName} needs a display; use --headless to run without a window";

    /// <summary>
    /// True when a display is available. On Linux that means WAYLAND_DISPLAY is set, or DISPLAY
    /// is set and, for a display on this machine, its X server's socket exists: raylib crashes
    /// just as hard on a DISPLAY that no server answers (a stopped Xvfb) as on none.
    /// </summary>
    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable, File.Exists);

    /// <summary>Testable form: reads environment variables through <paramref name="env"/> and asks <paramref name="socketExists"/> about the X socket.</summary>
    public static bool HasDisplay(Func<string, string?> env, Func<string, bool> socketExists)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"))) return true;
        var display = env("DISPLAY")?.Trim();
        if (string.IsNullOrEmpty(display)) return false;
        // ":1", ":1.0" and "unix:1" are this machine's server number 1; "host:1" is another machine's, which only opening tells.
        var local = System.Text.RegularExpressions.Regex.Match(display, @"^(?:unix)?:(\d+)(?:\.\d+)?$");
        return !local.Success || socketExists($"/tmp/.X11-unix/X{local.Groups[1].Value}");
    }
}
