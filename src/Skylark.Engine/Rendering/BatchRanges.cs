namespace Skylark.Engine.Rendering;

/// <summary>
/// The triangle runs of one static batch to draw this frame, from the full mesh and from the
/// low-detail mesh, in mesh order; runs that touch are joined so each costs one draw. Squares
/// a lamp reaches go to the Lit lists: they need the shader that sums lamps. Reused from frame
/// to frame.
/// </summary>
public sealed class BatchRanges
{
    public readonly List<(int First, int Count)> Full = new();
    public readonly List<(int First, int Count)> Low = new();
    public readonly List<(int First, int Count)> LitFull = new();
    public readonly List<(int First, int Count)> LitLow = new();

    public bool IsEmpty => Full.Count == 0 && Low.Count == 0 && LitFull.Count == 0 && LitLow.Count == 0;
    public bool AnyLit => LitFull.Count > 0 || LitLow.Count > 0;

    public void Clear()
    {
        Full.Clear();
        Low.Clear();
        LitFull.Clear();
        LitLow.Clear();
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
