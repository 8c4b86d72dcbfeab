using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>Growable vertex and index lists the generators fill before freezing them into a <see cref="Mesh"/>.</summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();
    private readonly Color _color;

    public MeshData(Color color) => _color = color;

    public int Count => Positions.Count;

    /// <summary>
    /// Makes room for <paramref name="vertices"/> more vertices and <paramref name="indices"/>
    /// more indices when the caller knows them (a batch of known parts): the lists then grow
    /// once instead of doubling their way up, which left a trail of big dead arrays behind
    /// every batch of the island.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        int n = Positions.Count + vertices;
        Positions.EnsureCapacity(n);
        Normals.EnsureCapacity(n);
        Uvs.EnsureCapacity(n);
        Colors.EnsureCapacity(n);
        Indices.EnsureCapacity(Indices.Count + indices);
    }

    public int Add(Vector3 p, Vector3 n, Vector2 uv) => Add(p, n, uv, _color);

    public int Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        Colors.Add(c);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, turned so its front faces <paramref name="outward"/>.</summary>
    public void Tri(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>Adds a triangle of existing vertices in the order given (caller guarantees the winding).</summary>
    public void TriRaw(int a, int b, int c)
    {
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>A flat-shaded triangle with its own three vertices.</summary>
    public void FlatTri(Vector3 a, Vector3 b, Vector3 c, Vector3 outwardHint, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = Unit(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, outwardHint) < 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); n = -n; }
        if (n == Vector3.Zero) return; // degenerate sliver: nothing to see
        int i = Add(a, n, ua);
        Add(b, n, ub);
        Add(c, n, uc);
        TriRaw(i, i + 1, i + 2);
    }

    /// <summary>A flat-shaded quad p0-p1-p2-p3 (in order around its edge) with its own four vertices.</summary>
    public void FlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outwardHint)
    {
        var n = Unit(Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0));
        if (Vector3.Dot(n, outwardHint) < 0) n = -n;
        if (n == Vector3.Zero) return;
        int i = Add(p0, n, new Vector2(0, 1));
        Add(p1, n, new Vector2(1, 1));
        Add(p2, n, new Vector2(1, 0));
        Add(p3, n, new Vector2(0, 0));
        Tri(i, i + 1, i + 2, n);
        Tri(i, i + 2, i + 3, n);
    }

    /// <summary>Unit vector, or zero only for a truly degenerate face (tiny props are still props).</summary>
    private static Vector3 Unit(Vector3 v)
    {
        float l2 = v.LengthSquared();
        return l2 > 1e-30f ? v / MathF.Sqrt(l2) : Vector3.Zero;
    }

    public Mesh ToMesh(string name, bool withColors = true) =>
        new(name, Positions.ToArray(), Indices.ToArray(), Normals.ToArray(), Uvs.ToArray(), withColors ? Colors.ToArray() : null);
}
