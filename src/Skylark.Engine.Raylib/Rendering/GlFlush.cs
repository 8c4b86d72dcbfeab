using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skylark.Engine.Rendering;

/// <summary>
/// glFlush, which raylib does not wrap. A software rasteriser only starts filling pixels
/// when the commands are flushed; flushing now and then inside a heavy frame lets its worker
/// threads rasterise the first draws while this thread still sets up the next ones. Found
/// through raylib's own GL loader (same context), else the system GL library; without
/// either it does nothing. Main thread, window open (raylib loads GL when it opens one).
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _resolved;

    public static void Flush()
    {
        if (!_resolved)
        {
            _resolved = true;
            _flush = (delegate* unmanaged<void>)Find("glFlush");
        }
        if (_flush != null) _flush();
    }

    private static IntPtr Find(string name)
    {
        try
        {
            // raylib keeps each entry point it loaded in an exported pointer named glad_<name>.
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot))
            {
                var fn = *(IntPtr*)slot;
                if (fn != IntPtr.Zero) return fn;
            }
            foreach (var lib in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                if (NativeLibrary.TryLoad(lib, out var gl) && NativeLibrary.TryGetExport(gl, name, out var fn))
                    return fn;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            // Not to be had: frames are merely not pipelined.
        }
        return IntPtr.Zero;
    }
}
