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
            _flush = (delegate* unmanaged<void>)GlEntryPoints.Find("glFlush");
        }
        if (_flush != null) _flush();
    }
}
