namespace Skylark.Engine.Rendering;

/// <summary>
/// Counts the triangles sent this frame and flushes the GL queue every
/// <see cref="Every"/> of them (the window presenter flushes the GL queue then). 0 never flushes early.
/// </summary>
public sealed class FlushPacer
{
    private readonly Action _flush;
    private long _pending;

    public FlushPacer(Action flush) => _flush = flush;

    public int Every { get; set; }
    /// <summary>Flushes made this frame.</summary>
    public int Flushes { get; private set; }

    public void BeginFrame()
    {
        _pending = 0;
        Flushes = 0;
    }

    public void Sent(long triangles)
    {
        if (Every <= 0) return;
        _pending += triangles;
        if (_pending < Every) return;
        _pending = 0;
        Flushes++;
        _flush();
    }
}
