using System.Numerics;
using System.Runtime.InteropServices;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The working buffers of a light bake and its result, kept from one bake to the next so
/// that baking the batches that come into view makes no garbage: each buffer grows to the
/// largest batch baked with it and stays. One user at a time (the painter, on the main thread).
/// </summary>
public sealed class BakeScratch
{
    private Vector4[] _lit = [], _faces = [];
    private int[] _remap = [];
    private ushort[] _indices = [];
    private int _indexCount;
    internal readonly List<Vector3> PositionList = new();
    internal readonly List<Vector4> ColorList = new();
    internal readonly List<bool> Claimed = new();
    internal readonly List<int> Next = new();
    internal readonly Dictionary<Vector3, int> First = new();
    internal readonly Dictionary<(Vector3, Vector4), ushort> Map = new();

    /// <summary>The last bake's vertex positions, final colours and 16-bit indices (GPU winding).</summary>
    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(PositionList);
    public ReadOnlySpan<Vector4> Colors => CollectionsMarshal.AsSpan(ColorList);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);
    /// <summary>One colour per triangle, carried by its last corner (see <see cref="BakedGeometry.Flat"/>).</summary>
    public bool Flat { get; private set; }
    public int VertexCount => PositionList.Count;
    public int TriangleCount => _indexCount / 3;

    internal Vector4[] Lit(int n)
    {
        // A bake starts here: what was reserved since the last one is made now, in one go.
        GrowToReserved();
        return Grown(ref _lit, n);
    }

    internal Vector4[] Faces(int n) => Grown(ref _faces, n);
    internal int[] Remap(int n) => Grown(ref _remap, n);
    internal ushort[] OutIndices => _indices;

    /// <summary>Empties the result for a bake of <paramref name="vertices"/> source vertices and <paramref name="indices"/> indices.</summary>
    internal void Begin(int vertices, int indices, bool flat)
    {
        Flat = flat;
        PositionList.Clear();
        ColorList.Clear();
        Claimed.Clear();
        Next.Clear();
        First.Clear();
        Map.Clear();
        PositionList.EnsureCapacity(vertices);
        ColorList.EnsureCapacity(vertices);
        if (flat)
        {
            Claimed.EnsureCapacity(vertices);
            Next.EnsureCapacity(vertices);
            First.EnsureCapacity(vertices);
        }
        else Map.EnsureCapacity(vertices);
        Grown(ref _indices, indices);
        _indexCount = indices;
    }

    /// <summary>
    /// Makes every buffer fit a bake of a mesh with <paramref name="vertices"/> vertices and
    /// <paramref name="indices"/> indices, so that bake makes no garbage when it comes: call it
    /// while a scene starts, for each batch it may bake. The buffers grow when the next bake
    /// starts, once, to the biggest reserved since. Cheap once grown. <paramref name="facetedOnly"/>:
    /// the batch's material shades flat, so its bakes are always faceted and the smooth weld's
    /// table is not needed for it.
    /// </summary>
    /// <remarks>
    /// The painter reserves for every batch of a frame before it bakes one, in whatever order
    /// they come. Growing at each reservation threw away a set of buffers for each bigger batch,
    /// and doubling left them up to twice the biggest: megabytes of large arrays kept, or left
    /// dead, for the whole flight (which allocates nothing, so nothing collects them). A faceted
    /// bake gives at most one vertex a corner position plus one colour carrier a triangle, so its
    /// vertex lists are sized for that.
    /// </remarks>
    public void Reserve(int vertices, int indices, bool facetedOnly = false)
    {
        _wantVertices = Math.Max(_wantVertices, vertices);
        _wantIndices = Math.Max(_wantIndices, indices);
        if (!facetedOnly) _wantSmooth = Math.Max(_wantSmooth, vertices);
    }

    // The most any reservation asked for, and what the buffers were last grown to.
    private int _wantVertices, _wantIndices, _wantSmooth;
    private int _fitVertices, _fitIndices, _fitSmooth;

    private void GrowToReserved()
    {
        if (_wantVertices <= _fitVertices && _wantIndices <= _fitIndices && _wantSmooth <= _fitSmooth) return;
        int vertices = _fitVertices = Math.Max(_fitVertices, _wantVertices);
        int indices = _fitIndices = Math.Max(_fitIndices, _wantIndices);
        int triangles = indices / 3, most = vertices + triangles;
        Fit(ref _lit, vertices);
        Fit(ref _remap, vertices);
        Fit(ref _faces, triangles);
        Fit(ref _indices, indices);
        Fit(PositionList, most);
        Fit(ColorList, most);
        Fit(Claimed, most);
        Fit(Next, most);
        First.EnsureCapacity(vertices);
        if (_wantSmooth > _fitSmooth) Map.EnsureCapacity(_fitSmooth = _wantSmooth);
    }

    /// <summary>Bytes the buffers hold now (their capacity, not what the last bake used); reservations are made at the next bake.</summary>
    public long ReservedBytes =>
        (long)_lit.Length * 16 + _faces.Length * 16 + _remap.Length * 4 + _indices.Length * 2
        + PositionList.Capacity * 12L + ColorList.Capacity * 16L + Claimed.Capacity + Next.Capacity * 4L
        // A dictionary entry holds its hash, its chain link, its key and its value; a bucket is an int.
        + First.EnsureCapacity(0) * (4 + 4 + 12 + 4 + 4L) + Map.EnsureCapacity(0) * (4 + 4 + 28 + 2 + 4L);

    /// <summary>A vertex of a faceted bake, chained to the others at its position.</summary>
    internal int AddFlat(Vector3 p, Vector4 c, bool claim)
    {
        int v = PositionList.Count;
        PositionList.Add(p);
        ColorList.Add(c);
        Claimed.Add(claim);
        Next.Add(First.TryGetValue(p, out int head) ? head : -1);
        First[p] = v;
        return v;
    }

    private static void Fit<T>(ref T[] buffer, int n)
    {
        if (buffer.Length < n) buffer = new T[n];
    }

    private static void Fit<T>(List<T> list, int n)
    {
        if (list.Capacity < n) list.Capacity = n;
    }

    private static T[] Grown<T>(ref T[] buffer, int n)
    {
        if (buffer.Length < n) buffer = new T[Math.Max(n, buffer.Length * 2)];
        return buffer;
    }
}
