using System.Diagnostics;
using System.Text;

namespace Skylark.Engine.Tests.Services;

/// <summary>Odd files for the tests of what the game reads: pipes, raw bytes, calls that may block.</summary>
internal static class TestFiles
{
    /// <summary>Makes a named pipe with nothing writing into it; false where the system has none.</summary>
    internal static bool TryMakeFifo(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/usr/bin/mkfifo")) return false;
        using var p = Process.Start(new ProcessStartInfo("/usr/bin/mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>Runs <paramref name="f"/> on a thread of its own, so that a call that blocks fails the test instead of hanging it.</summary>
    internal static (T? Result, Exception? Error) OffThread<T>(Func<T> f)
    {
        T? result = default;
        Exception? error = null;
        var t = new Thread(() =>
        {
            try { result = f(); }
            catch (Exception e) { error = e; }
        }) { IsBackground = true };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(20)), "the call blocked");
        return (result, error);
    }

    /// <summary>The text's UTF-8 bytes, with each "%FF" turned into the raw byte 0xFF, which no UTF-8 text holds.</summary>
    internal static byte[] WithRawBytes(string text)
    {
        var parts = text.Split("%FF");
        var bytes = new List<byte>();
        for (int i = 0; i < parts.Length; i++)
        {
            if (i > 0) bytes.Add(0xFF);
            bytes.AddRange(Encoding.UTF8.GetBytes(parts[i]));
        }
        return bytes.ToArray();
    }
}
