namespace Skylark.Engine.Hosting.Window;

/// <summary>
/// Whether a window can be opened at all. raylib crashes the process natively when there is
/// no display, so the window host asks this before touching raylib.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "Skylark needs a display; use --headless to run without a window";

    /// <summary>True when a display is available. On Linux that means DISPLAY or WAYLAND_DISPLAY is set.</summary>
    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);

    /// <summary>Testable form: reads environment variables through <paramref name="env"/>.</summary>
    public static bool HasDisplay(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
    }
}
