using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Skylark.Engine.Services;

/// <summary>
/// Reads the files a player or a set-up hands the game (scripts, settings, the progress store)
/// so that no path can hang the game: a named pipe would block the open until something writes
/// into it, so on Unix the file is opened without waiting and anything that is not a regular
/// file (a pipe, a socket, a terminal) is refused. Devices that read like files (<c>/dev/zero</c>)
/// are bounded by the size limit instead.
/// </summary>
public static unsafe class FileInput
{
    // open(2) flags. O_RDONLY is 0 everywhere; the others differ between Linux and the BSDs.
    private static readonly int NonBlockFlags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000;

    private static readonly delegate* unmanaged<byte*, int, int> OpenCall = FindOpen();

    private static delegate* unmanaged<byte*, int, int> FindOpen()
    {
        if (OperatingSystem.IsWindows()) return null;
        string[] names = OperatingSystem.IsLinux() ? ["libc.so.6", "libc"] : ["libc", "libSystem.dylib"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "open", out var fn))
                return (delegate* unmanaged<byte*, int, int>)fn;
        }
        return null;
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/>.
    /// </summary>
    /// <exception cref="IOException">The file is missing, a folder, not a regular file, larger than the limit, or cannot be read; the message says which.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (string.IsNullOrEmpty(path)) throw new IOException("no file name was given");
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        using var fs = Open(path);
        if (!fs.CanSeek) throw new IOException("it is a pipe, a socket or a terminal, not a regular file");
        // Read one byte past the limit: devices report no length, so only reading tells.
        long length = fs.Length;
        var buffer = new byte[Math.Min(maxBytes + 1, length > 0 ? length + 1 : maxBytes + 1)];
        int n = 0, got;
        while (n < buffer.Length && (got = fs.Read(buffer, n, buffer.Length - n)) > 0) n += got;
        if (n > maxBytes) throw new FileTooLargeException(maxBytes);
        return n == buffer.Length ? buffer : buffer[..n];
    }

    /// <summary>Strips a UTF-8 byte-order mark, which editors on some systems put at the start of a text file.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;

    private static FileStream Open(string path)
    {
        if (OpenCall != null && !path.Contains('\0'))
        {
            int fd;
            var utf8 = Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = utf8) fd = OpenCall(p, NonBlockFlags);
            // On failure the ordinary open below says why (missing, no permission) in .NET's own words.
            if (fd >= 0) return new FileStream(new SafeFileHandle((IntPtr)fd, ownsHandle: true), FileAccess.Read, 1);
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
    }
}

/// <summary>A file is larger than the reader takes.</summary>
public sealed class FileTooLargeException(long maxBytes) : IOException($"it is larger than {maxBytes} bytes")
{
    public long MaxBytes { get; } = maxBytes;
}
