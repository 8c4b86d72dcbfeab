namespace Skylark.Engine.Rendering;

/// <summary>
/// The triangle runs of one static batch to draw this frame, from the full mesh and from the
/// low-detail mesh, in mesh order; runs that touch are joined so each costs one draw.
/// Reused from frame to frame.
/// </summary>
internal sealed class BatchRanges
{
    public readonly List<(int First, int Count)> Full = new();
    public readonly List<(int First, int Count)> Low = new();

    public bool IsEmpty => Full.Count == 0 && Low.Count == 0;

    public void Clear()
    {
        Full.Clear();
        Low.Clear();
    }

    public static void Add(List<(int First, int Count)> runs, int first, int count)
    {
        if (count <= 0) return;
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.First + last.Count == first) { runs[^1] = (last.First, last.Count + count); return; }
        }
        runs.Add((first, count));
    }

    public static int Triangles(List<(int First, int Count)> runs)
    {
        int n = 0;
        foreach (var r in runs) n += r.Count;
        return n;
    }
}
