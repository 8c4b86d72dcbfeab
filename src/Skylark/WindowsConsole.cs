using System.Runtime.InteropServices;

namespace Skylark;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens the game alone, with no
/// console window beside it. Started from a console (to pass options or read --help), it
/// writes to that console instead.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;

    [DllImport("kernel32.dll")]
    private static extern int AttachConsole(int processId);

    /// <summary>Joins the console the game was started from, if any; does nothing off Windows.</summary>
    public static void JoinParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { AttachConsole(AttachParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
