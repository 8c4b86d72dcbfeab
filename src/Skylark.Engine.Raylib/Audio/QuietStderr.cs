using System.Runtime.InteropServices;

namespace Skylark.Engine.Audio;

/// <summary>
/// Runs a native call with the process's standard error sent to /dev/null, on Linux. Opening
/// the sound device on a machine with no card makes the ALSA library print a few dozen lines
/// of its own straight to the descriptor; the game says what matters in one line instead.
/// </summary>
/// <remarks>
/// Meant for start-up, before other threads write anything: while it runs, whatever any thread
/// writes to standard error is dropped. Where the C library cannot be reached the call simply
/// runs with standard error as it is.
/// </remarks>
internal static class QuietStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    [DllImport("libc.so.6", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [DllImport("libc.so.6", EntryPoint = "dup2")]
    private static extern int Dup2(int from, int to);

    [DllImport("libc.so.6", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc.so.6", EntryPoint = "open", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Open(string path, int flags);

    public static T Run<T>(Func<T> call)
    {
        int saved = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                int sink = Open("/dev/null", WriteOnly);
                if (sink >= 0)
                {
                    saved = Dup(StderrFd);
                    if (saved < 0 || Dup2(sink, StderrFd) < 0)
                    {
                        if (saved >= 0) Close(saved);
                        saved = -1;
                    }
                    Close(sink);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }
        try
        {
            return call();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StderrFd);
                Close(saved);
            }
        }
    }
}
