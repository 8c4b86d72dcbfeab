using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skylark.Engine.Rendering;

/// <summary>GL entry points raylib does not wrap, found through raylib's own GL loader (same context), else the system GL library.</summary>
internal static unsafe class GlEntryPoints
{
    /// <summary>The entry point, or zero when neither has it. Main thread, window open (raylib loads GL when it opens one).</summary>
    public static IntPtr Find(string name)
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
            // Not to be had: the caller does without it.
        }
        return IntPtr.Zero;
    }
}
