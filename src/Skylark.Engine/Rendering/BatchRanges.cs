namespace Skylark.Engine.Rendering;

/// <summary>
/// The triangle runs of one static batch to draw this frame, from the full mesh and from the
/// low-detail mesh, in mesh order; runs that touch are joined so each costs one draw. Squares
/// a lamp reaches go to the Lit lists: they need the shader that sums lamps. Reused from frame
/// to frame.
/// </summary>
public sealed class BatchRanges
{
    // Room for more runs than a batch's quadtree gives in a frame: a view that breaks a batch
    // into more runs than ever before must not grow the lists (and make garbage) in flight.
    private const int RunsExpected = 256;
    public readonly List<(int First, int Count)> Full = new(RunsExpected);
    public readonly List<(int First, int Count)> Low = new(RunsExpected);
    public readonly List<(int First, int Count)> LitFull = new(RunsExpected);
    public readonly List<(int First, int Count)> LitLow = new(RunsExpected);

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
