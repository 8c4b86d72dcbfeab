using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Merges the parts of one static batch group into meshes that carry a
/// <see cref="StaticBatchLayout"/>: parts sorted into a quadtree over the ground plane,
/// triangles written in tree order, a low-detail twin made of the parts' stand-ins, and a
/// new mesh whenever either would pass the 16-bit vertex limit.
/// </summary>
internal static class StaticBatchBuilder
{
    /// <summary>A quadtree square with at most this many parts is not split further.</summary>
    public const int LeafParts = 4;
    private const int MaxDepth = 12;

    private struct Part
    {
        public Mesh Full, Low;
        public Matrix4x4 Transform;
        public Color Tint;
        public Vector3 Min, Max;
        public float Radius;
    }

    public static List<Mesh> Build(IReadOnlyList<MeshPart> input, string name, int maxVertices = MeshBuilder.MaxVerticesPerMesh)
    {
        var parts = new List<Part>();
        bool anyLow = false;
        foreach (var p in input)
        {
            // A part too big for one GPU mesh goes in as its pieces, each its own stand-in.
            bool whole = p.Mesh.VertexCount <= maxVertices;
            var pieces = whole ? new[] { p.Mesh } : MeshBuilder.SplitForGpu(p.Mesh, maxVertices);
            foreach (var m in pieces)
            {
                var low = whole && p.Mesh.LowDetail != null && p.Mesh.LowDetail.VertexCount <= maxVertices ? p.Mesh.LowDetail : m;
                anyLow |= !ReferenceEquals(low, m);
                Frustum.TransformBounds(m.BoundsMin, m.BoundsMax, p.Transform, out var min, out var max);
                parts.Add(new Part { Full = m, Low = low, Transform = p.Transform, Tint = p.Tint, Min = min, Max = max, Radius = m.BoundingRadius * DetailRule.MaxScale(p.Transform) });
            }
        }
        var result = new List<Mesh>();
        if (parts.Count == 0) return result;

        // Order everything once so each mesh cut off below is a compact patch of ground.
        var ordered = parts.ToArray();
        Sort(ordered, 0, ordered.Length, null, 0);

        int start = 0, fullVerts = 0, lowVerts = 0;
        for (int i = 0; i <= ordered.Length; i++)
        {
            bool end = i == ordered.Length;
            if (!end && fullVerts + ordered[i].Full.VertexCount <= maxVertices && lowVerts + ordered[i].Low.VertexCount <= maxVertices)
            {
                fullVerts += ordered[i].Full.VertexCount;
                lowVerts += ordered[i].Low.VertexCount;
                continue;
            }
            if (i > start) result.Add(Piece(ordered, start, i, result.Count == 0 ? name : $"{name}[{result.Count}]", anyLow));
            start = i;
            fullVerts = end ? 0 : ordered[i].Full.VertexCount;
            lowVerts = end ? 0 : ordered[i].Low.VertexCount;
        }
        return result;
    }

    private static Mesh Piece(Part[] all, int from, int to, string name, bool withLow)
    {
        var nodes = new List<BatchNode>();
        var parts = all.AsSpan(from, to - from).ToArray();
        Sort(parts, 0, parts.Length, nodes, 0);

        var full = new MeshData(Color.White);
        var low = withLow ? new MeshData(Color.White) : null;
        int fullVertices = 0, fullIndices = 0, lowVertices = 0, lowIndices = 0;
        foreach (var p in parts)
        {
            fullVertices += p.Full.VertexCount;
            fullIndices += p.Full.Indices.Length;
            lowVertices += p.Low.VertexCount;
            lowIndices += p.Low.Indices.Length;
        }
        full.Reserve(fullVertices, fullIndices);
        low?.Reserve(lowVertices, lowIndices);
        var fullStart = new int[parts.Length + 1];
        var lowStart = new int[parts.Length + 1];
        for (int i = 0; i < parts.Length; i++)
        {
            fullStart[i] = full.Indices.Count / 3;
            MeshBuilder.Append(full, parts[i].Full, parts[i].Transform, parts[i].Tint);
            if (low != null)
            {
                lowStart[i] = low.Indices.Count / 3;
                MeshBuilder.Append(low, parts[i].Low, parts[i].Transform, parts[i].Tint);
            }
        }
        fullStart[parts.Length] = full.Indices.Count / 3;
        lowStart[parts.Length] = low == null ? 0 : low.Indices.Count / 3;

        // Nodes were recorded with part ranges (in FirstTriangle/TriangleCount); turn them into triangle ranges.
        var array = nodes.ToArray();
        for (int i = 0; i < array.Length; i++)
        {
            ref var n = ref array[i];
            int p0 = n.FirstTriangle, p1 = n.FirstTriangle + n.TriangleCount;
            n.FirstTriangle = fullStart[p0];
            n.TriangleCount = fullStart[p1] - fullStart[p0];
            n.LowFirstTriangle = low == null ? n.FirstTriangle : lowStart[p0];
            n.LowTriangleCount = low == null ? n.TriangleCount : lowStart[p1] - lowStart[p0];
        }
        var lowMesh = low?.ToMesh(name + " (low)");
        var mesh = full.ToMesh(name);
        mesh.Batch = new StaticBatchLayout(array, lowMesh);
        return mesh;
    }

    /// <summary>
    /// Sorts parts[from..to) into quadtree order over the x-z plane (split at the middle of
    /// their centres' box, four ways, until a square holds few parts) and, when
    /// <paramref name="nodes"/> is given, records the tree with part ranges. Returns the
    /// node's index, or −1 when no nodes are recorded.
    /// </summary>
    private static int Sort(Part[] parts, int from, int to, List<BatchNode>? nodes, int depth)
    {
        int index = -1;
        if (nodes != null)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            float radius = 0;
            for (int i = from; i < to; i++)
            {
                min = Vector3.Min(min, parts[i].Min);
                max = Vector3.Max(max, parts[i].Max);
                radius = MathF.Max(radius, parts[i].Radius);
            }
            index = nodes.Count;
            nodes.Add(new BatchNode { Min = min, Max = max, PartRadius = radius, FirstTriangle = from, TriangleCount = to - from, Child0 = -1, Child1 = -1, Child2 = -1, Child3 = -1 });
        }
        if (to - from <= LeafParts || depth >= MaxDepth) return index;

        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        for (int i = from; i < to; i++)
        {
            var c = (parts[i].Min + parts[i].Max) * 0.5f;
            x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X);
            z0 = MathF.Min(z0, c.Z); z1 = MathF.Max(z1, c.Z);
        }
        if (x1 - x0 < 1e-3f && z1 - z0 < 1e-3f) return index; // all in one spot: nothing to split
        float mx = (x0 + x1) * 0.5f, mz = (z0 + z1) * 0.5f;
        int Quadrant(in Part p)
        {
            var c = (p.Min + p.Max) * 0.5f;
            return (c.X >= mx ? 1 : 0) + (c.Z >= mz ? 2 : 0);
        }
        // Stable bucket sort into the four quadrants.
        var copy = parts.AsSpan(from, to - from).ToArray();
        Span<int> counts = stackalloc int[4];
        foreach (var p in copy) counts[Quadrant(p)]++;
        Span<int> at = stackalloc int[5];
        at[0] = from;
        for (int q = 0; q < 4; q++) at[q + 1] = at[q] + counts[q];
        Span<int> fill = stackalloc int[4];
        for (int q = 0; q < 4; q++) fill[q] = at[q];
        foreach (var p in copy) parts[fill[Quadrant(p)]++] = p;

        for (int q = 0; q < 4; q++)
        {
            if (counts[q] == 0) continue;
            int child = Sort(parts, at[q], at[q + 1], nodes, depth + 1);
            if (nodes == null) continue;
            var n = nodes[index];
            switch (q)
            {
                case 0: n.Child0 = child; break;
                case 1: n.Child1 = child; break;
                case 2: n.Child2 = child; break;
                default: n.Child3 = child; break;
            }
            nodes[index] = n;
        }
        return index;
    }
}
