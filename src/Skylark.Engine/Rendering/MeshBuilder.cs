using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Generates the game's low-poly geometry in code. Every shape is centred on the origin unless
/// said otherwise, carries vertex colours (white unless a colour is given), and winds its
/// triangles clockwise seen from outside in the left-handed world. "Flat" shapes give each
/// face its own vertices so it shades as one facet, which is the game's look; smooth ones share
/// vertices and cost fewer.
/// </summary>
public static class MeshBuilder
{
    /// <summary>The GPU side draws with 16-bit indices, so one GPU mesh holds at most this many vertices.</summary>
    public const int MaxVerticesPerMesh = 65535;

    /// <summary>An axis-aligned box of the given size: 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size, Color? color = null, string name = "Box")
    {
        var d = new MeshData(color ?? Color.White);
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two in-face axes; any pair works because FlatQuad turns the face outward.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * h;
            var hv = v * h;
            d.FlatQuad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, n);
        }
        return d.ToMesh(name);
    }

    /// <summary>A cylinder along y from -height/2 to +height/2.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 8, bool flat = true, Color? color = null, bool caps = true, string name = "Cylinder")
        => Frustum(radius, radius, height, segments, flat, color, caps, name);

    /// <summary>A cone with its base at y = -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 8, bool flat = true, Color? color = null, bool cap = true, string name = "Cone")
        => Frustum(radius, 0f, height, segments, flat, color, cap, name);

    /// <summary>A truncated cone along y; <paramref name="topRadius"/> 0 makes a cone.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 8, bool flat = true, Color? color = null, bool caps = true, string name = "Frustum")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "a round shape needs at least 3 segments");
        var d = new MeshData(color ?? Color.White);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        Vector3 Ring(float r, float y, int i)
        {
            float a = MathF.Tau * i / segments;
            return new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
        }
        // Side normal leans up by the slope so smooth cones light correctly.
        float slope = height > 0 ? (bottomRadius - topRadius) / height : 0;
        for (int i = 0; i < segments; i++)
        {
            var b0 = Ring(bottomRadius, y0, i);
            var b1 = Ring(bottomRadius, y0, i + 1);
            var t0 = Ring(topRadius, y1, i);
            var t1 = Ring(topRadius, y1, i + 1);
            float am = MathF.Tau * (i + 0.5f) / segments;
            var outward = new Vector3(MathF.Sin(am), 0, MathF.Cos(am));
            if (flat)
            {
                if (topRadius <= 0) d.FlatTri(b0, b1, t0, outward, new(i / (float)segments, 1), new((i + 1f) / segments, 1), new((i + 0.5f) / segments, 0));
                else if (bottomRadius <= 0) d.FlatTri(b0, t1, t0, outward, new((i + 0.5f) / segments, 1), new((i + 1f) / segments, 0), new(i / (float)segments, 0));
                else d.FlatQuad(b0, b1, t1, t0, outward);
            }
            else
            {
                Vector3 N(int k) => Vector3.Normalize(new Vector3(MathF.Sin(MathF.Tau * k / segments), slope, MathF.Cos(MathF.Tau * k / segments)));
                float u0 = i / (float)segments, u1 = (i + 1f) / segments;
                int ib0 = d.Add(b0, N(i), new(u0, 1));
                int ib1 = d.Add(b1, N(i + 1), new(u1, 1));
                int it0 = d.Add(t0, N(i), new(u0, 0));
                int it1 = d.Add(t1, N(i + 1), new(u1, 0));
                if (bottomRadius > 0) d.Tri(ib0, ib1, it1, outward);
                if (topRadius > 0) d.Tri(ib0, it1, it0, outward);
            }
        }
        if (caps)
        {
            if (bottomRadius > 0) Disc(d, y0, bottomRadius, segments, -Vector3.UnitY);
            if (topRadius > 0) Disc(d, y1, topRadius, segments, Vector3.UnitY);
        }
        var mesh = d.ToMesh(name);
        int low = LowDetailSegments(segments);
        if (low < segments) mesh.LowDetail = StandIn(Frustum(bottomRadius, topRadius, height, low, flat, color, caps, name));
        return mesh;
    }

    /// <summary>
    /// A flat cap fanned from one rim corner: segments − 2 triangles instead of a centre fan's
    /// segments, the same surface and the same shade (a cap has one normal).
    /// </summary>
    private static void Disc(MeshData d, float y, float r, int segments, Vector3 n)
    {
        int first = d.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            d.Add(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), n, new(0.5f + MathF.Sin(a) * 0.5f, 0.5f - MathF.Cos(a) * 0.5f));
        }
        for (int i = 1; i + 1 < segments; i++) d.Tri(first, first + i, first + i + 1, n);
    }

    /// <summary>The renderer swaps one level down only, so a stand-in needs no stand-in of its own.</summary>
    private static Mesh StandIn(Mesh m)
    {
        m.LowDetail = null;
        return m;
    }

    /// <summary>Sides of a round shape's low-detail stand-in: about half, never under four.</summary>
    internal static int LowDetailSegments(int segments) => segments <= 4 ? segments : Math.Max(4, (segments + 1) / 2);

    /// <summary>Rings of a sphere's low-detail stand-in: about half, never under three (a cap, a belt, a cap).</summary>
    internal static int LowDetailRings(int rings) => rings <= 3 ? rings : Math.Max(3, (rings + 1) / 2);

    /// <summary>A latitude-longitude sphere; <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 10, int rings = 6, bool flat = true, Color? color = null, string name = "Sphere")
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "a sphere needs at least 3 segments and 2 rings");
        var d = new MeshData(color ?? Color.White);
        Vector3 P(int seg, int ring)
        {
            float theta = MathF.PI * ring / rings; // 0 at the top pole
            float phi = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi)) * radius;
        }
        if (flat)
        {
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < segments; s++)
                {
                    var a = P(s, r); var b = P(s + 1, r); var c = P(s + 1, r + 1); var e = P(s, r + 1);
                    var outward = (a + b + c + e) * 0.25f;
                    Vector2 uv(int ss, int rr) => new(ss / (float)segments, rr / (float)rings);
                    if (r == 0) d.FlatTri(a, c, e, outward, uv(s, r), uv(s + 1, r + 1), uv(s, r + 1));
                    else if (r == rings - 1) d.FlatTri(a, b, c, outward, uv(s, r), uv(s + 1, r), uv(s + 1, r + 1));
                    else d.FlatQuad(a, b, c, e, outward);
                }
        }
        else
        {
            // A seam column is duplicated so texture coordinates wrap cleanly.
            for (int r = 0; r <= rings; r++)
                for (int s = 0; s <= segments; s++)
                {
                    var p = P(s, r);
                    d.Add(p, Vector3.Normalize(p), new(s / (float)segments, r / (float)rings));
                }
            int row = segments + 1;
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < segments; s++)
                {
                    int a = r * row + s, b = a + 1, e = a + row, c = e + 1;
                    var outward = d.Positions[a] + d.Positions[c];
                    if (r != 0) d.Tri(a, b, c, outward);
                    if (r != rings - 1) d.Tri(a, c, e, outward);
                }
        }
        var mesh = d.ToMesh(name);
        int lowSegments = LowDetailSegments(segments), lowRings = LowDetailRings(rings);
        if (lowSegments < segments || lowRings < rings) mesh.LowDetail = StandIn(Sphere(radius, lowSegments, lowRings, flat, color, name));
        return mesh;
    }

    /// <summary>
    /// An indexed grid in the x-z plane, centred on the origin, with (cellsX + 1) × (cellsZ + 1)
    /// shared vertices. <paramref name="height"/> gets the local x and z of each vertex;
    /// <paramref name="color"/> gets x, z and the height. Normals are smooth (central
    /// differences); give the material <see cref="Material.FlatShading"/> for facets without
    /// paying for duplicated vertices.
    /// </summary>
    public static Mesh HeightField(int cellsX, int cellsZ, float sizeX, float sizeZ, Func<float, float, float> height, Func<float, float, float, Color>? color = null, string name = "HeightField")
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "a height field needs at least one cell each way");
        int nx = cellsX + 1, nz = cellsZ + 1;
        var pos = new Vector3[nx * nz];
        var nor = new Vector3[pos.Length];
        var uvs = new Vector2[pos.Length];
        var col = new Color[pos.Length];
        float dx = sizeX / cellsX, dz = sizeZ / cellsZ;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float x = -sizeX * 0.5f + i * dx, z = -sizeZ * 0.5f + j * dz;
                float y = height(x, z);
                int k = j * nx + i;
                pos[k] = new Vector3(x, y, z);
                uvs[k] = new Vector2(i / (float)cellsX, 1f - j / (float)cellsZ);
                col[k] = color?.Invoke(x, z, y) ?? Color.White;
            }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int il = Math.Max(i - 1, 0), ir = Math.Min(i + 1, nx - 1);
                int jd = Math.Max(j - 1, 0), ju = Math.Min(j + 1, nz - 1);
                float sx = (pos[j * nx + ir].Y - pos[j * nx + il].Y) / ((ir - il) * dx);
                float sz = (pos[ju * nx + i].Y - pos[jd * nx + i].Y) / ((ju - jd) * dz);
                nor[j * nx + i] = Vector3.Normalize(new Vector3(-sx, 1, -sz));
            }
        var idx = new int[cellsX * cellsZ * 6];
        int t = 0;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * nx + i, b = a + 1, c = a + nx, e = c + 1;
                // Clockwise seen from above (+y) in the left-handed frame: a(−x,−z) → c(−x,+z) → e(+x,+z).
                // Alternate the diagonal so slopes don't all crease the same way.
                if (((i + j) & 1) == 0)
                {
                    idx[t++] = a; idx[t++] = c; idx[t++] = e;
                    idx[t++] = a; idx[t++] = e; idx[t++] = b;
                }
                else
                {
                    idx[t++] = a; idx[t++] = c; idx[t++] = b;
                    idx[t++] = b; idx[t++] = c; idx[t++] = e;
                }
            }
        return new Mesh(name, pos, idx, nor, uvs, col);
    }

    /// <summary>A flat grid facing +y (water, runways, ground patches).</summary>
    public static Mesh Plane(float sizeX, float sizeZ, int cellsX = 1, int cellsZ = 1, Color? color = null, string name = "Plane")
    {
        var c = color ?? Color.White;
        return HeightField(cellsX, cellsZ, sizeX, sizeZ, static (_, _) => 0f, (_, _, _) => c, name);
    }

    /// <summary>
    /// A copy of <paramref name="mesh"/> moved by <paramref name="transform"/> (row-vector
    /// convention), its vertex colours multiplied by <paramref name="tint"/>. A mirroring
    /// transform reverses the winding so faces still point out.
    /// </summary>
    public static Mesh Transform(Mesh mesh, Matrix4x4 transform, Color? tint = null, string? name = null)
    {
        var t = tint ?? Color.White;
        var pos = new Vector3[mesh.VertexCount];
        var nor = new Vector3[mesh.VertexCount];
        var col = new Color[mesh.VertexCount];
        var normalMatrix = NormalMatrix(transform);
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = Vector3.Transform(mesh.Vertices[i], transform);
            nor[i] = Vectors.Normalized(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
            col[i] = (mesh.Colors?[i] ?? Color.White) * t;
        }
        var idx = (int[])mesh.Indices.Clone();
        if (transform.GetDeterminant() < 0)
            for (int i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        return new Mesh(name ?? mesh.Name, pos, idx, nor, (Vector2[])mesh.Uvs.Clone(), col)
        {
            LowDetail = mesh.LowDetail == null ? null : Transform(mesh.LowDetail, transform, tint, name),
        };
    }

    /// <summary>A copy with every vertex colour set to <paramref name="color"/>.</summary>
    public static Mesh WithColor(Mesh mesh, Color color)
    {
        var col = new Color[mesh.VertexCount];
        Array.Fill(col, color);
        return new Mesh(mesh.Name, mesh.Vertices, mesh.Indices, mesh.Normals, mesh.Uvs, col)
        {
            LowDetail = mesh.LowDetail == null ? null : WithColor(mesh.LowDetail, color),
        };
    }

    /// <summary>
    /// Combines parts into static batches: one mesh while they fit in
    /// <paramref name="maxVertices"/>, more when they don't (a part never straddles two meshes
    /// unless it is itself too big). Part colours and tints are baked into vertex colours.
    /// When the parts fit in one mesh and some of them have a <see cref="Mesh.LowDetail"/>
    /// stand-in, the result gets one too, made of the parts' stand-ins.
    /// </summary>
    public static Mesh[] Merge(IReadOnlyList<MeshPart> parts, string name = "Merged", int maxVertices = MaxVerticesPerMesh)
    {
        var result = MergeOnly(parts, name, maxVertices);
        bool anyLow = false;
        foreach (var p in parts) anyLow |= p.Mesh.LowDetail != null;
        if (result.Length == 1 && anyLow)
        {
            var lowParts = new MeshPart[parts.Count];
            for (int i = 0; i < lowParts.Length; i++) lowParts[i] = parts[i] with { Mesh = parts[i].Mesh.LowDetail ?? parts[i].Mesh };
            var low = MergeOnly(lowParts, name, maxVertices);
            if (low.Length == 1) result[0].LowDetail = low[0];
        }
        return result;
    }

    private static Mesh[] MergeOnly(IReadOnlyList<MeshPart> parts, string name, int maxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var result = new List<Mesh>();
        var d = new MeshData(Color.White);
        void Flush()
        {
            if (d.Count == 0) return;
            result.Add(d.ToMesh(result.Count == 0 ? name : $"{name}[{result.Count}]"));
            d = new MeshData(Color.White);
        }
        foreach (var part in parts)
        {
            var pieces = part.Mesh.VertexCount > maxVertices ? SplitForGpu(part.Mesh, maxVertices) : new[] { part.Mesh };
            foreach (var m in pieces)
            {
                if (d.Count + m.VertexCount > maxVertices) Flush();
                Append(d, m, part.Transform, part.Tint);
            }
        }
        Flush();
        return result.ToArray();
    }

    /// <summary>Appends a mesh moved by a row-vector transform, its colours multiplied by a tint; triangles keep their order.</summary>
    internal static void Append(MeshData d, Mesh m, in Matrix4x4 transform, Color tint)
    {
        var nm = NormalMatrix(transform);
        bool mirror = transform.GetDeterminant() < 0;
        int baseIndex = d.Count;
        for (int i = 0; i < m.VertexCount; i++)
            d.Add(Vector3.Transform(m.Vertices[i], transform),
                Vectors.Normalized(Vector3.TransformNormal(m.Normals[i], nm)),
                m.Uvs[i],
                (m.Colors?[i] ?? Color.White) * tint);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            int a = baseIndex + m.Indices[i], b = baseIndex + m.Indices[i + 1], c = baseIndex + m.Indices[i + 2];
            if (mirror) d.TriRaw(a, c, b); else d.TriRaw(a, b, c);
        }
    }

    /// <summary>
    /// Splits a mesh into pieces of at most <paramref name="maxVertices"/> vertices each,
    /// keeping every triangle whole. A mesh that already fits comes back as itself.
    /// </summary>
    public static Mesh[] SplitForGpu(Mesh mesh, int maxVertices = MaxVerticesPerMesh)
    {
        if (mesh.VertexCount <= maxVertices) return new[] { mesh };
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var result = new List<Mesh>();
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>(); var col = new List<Color>();
        var idx = new List<int>();
        void Flush()
        {
            if (idx.Count == 0) return;
            result.Add(new Mesh($"{mesh.Name}[{result.Count}]", pos.ToArray(), idx.ToArray(), nor.ToArray(), uv.ToArray(), mesh.Colors == null ? null : col.ToArray()));
            foreach (var u in used) remap[u] = -1;
            used.Clear(); pos.Clear(); nor.Clear(); uv.Clear(); col.Clear(); idx.Clear();
        }
        var tri = mesh.Indices;
        for (int t = 0; t < tri.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[tri[t + k]] < 0) fresh++;
            if (pos.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = tri[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = pos.Count;
                    used.Add(v);
                    pos.Add(mesh.Vertices[v]); nor.Add(mesh.Normals[v]); uv.Add(mesh.Uvs[v]);
                    if (mesh.Colors != null) col.Add(mesh.Colors[v]);
                }
                idx.Add(remap[v]);
            }
        }
        Flush();
        return result.ToArray();
    }

    /// <summary>Inverse transpose of the linear part, so normals stay perpendicular under non-uniform scale.</summary>
    internal static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.M41 = m.M42 = m.M43 = 0;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }
}
