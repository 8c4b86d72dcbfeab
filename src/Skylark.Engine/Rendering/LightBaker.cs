using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Lights static geometry once on the CPU with the lit shader's formula, so the GPU only
/// transforms and colours its vertices. Faceted geometry (one colour per triangle) is then
/// welded down to about one vertex per corner: each triangle's colour rides on the corner
/// the GPU takes flat values from, and its other corners may be anybody's.
/// </summary>
public static class LightBaker
{
    /// <summary>
    /// The colour the lit shader gives one vertex: material colour × vertex colour (both as the
    /// GPU sees them, 8 bits a channel) × light at the vertex's world normal.
    /// </summary>
    public static Vector4 Shade(Color material, Color vertex, Vector3 worldNormal, in BakeLight light)
    {
        var tint = Bytes(material) * Bytes(vertex);
        return tint * new Vector4(light.At(worldNormal), 1f);
    }

    /// <summary>Unit world normal as the shader gets it: the inverse transpose of the model matrix, normalised.</summary>
    public static Vector3 WorldNormal(Vector3 normal, in Matrix4x4 normalMatrix)
    {
        var n = Vector3.TransformNormal(normal, normalMatrix);
        float l = n.Length();
        return l > 0 ? n / l : n;
    }

    /// <summary>
    /// Bakes <paramref name="mesh"/> (at most 65,535 vertices) drawn at <paramref name="world"/>
    /// with <paramref name="material"/> colour. <paramref name="flatShading"/>: the material
    /// shades per triangle from the triangle's second corner, as the flat shader does.
    /// </summary>
    public static BakedGeometry Bake(Mesh mesh, in Matrix4x4 world, Color material, in BakeLight light, bool flatShading)
    {
        if (mesh.VertexCount > MeshBuilder.MaxVerticesPerMesh) throw new ArgumentException("a baked mesh must fit 16-bit indices", nameof(mesh));
        var normalMatrix = MeshBuilder.NormalMatrix(world);
        int n = mesh.VertexCount;
        var lit = new Vector4[n];
        for (int i = 0; i < n; i++)
            lit[i] = Shade(material, mesh.Colors?[i] ?? Color.White, WorldNormal(mesh.Normals[i], normalMatrix), light);

        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        var faceColors = new Vector4[triangles];
        bool flat = true;
        for (int t = 0; t < triangles; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            faceColors[t] = lit[b];
            if (!flatShading && (lit[a] != lit[b] || lit[a] != lit[c])) { flat = false; break; }
        }
        return flat ? WeldFlat(mesh, faceColors) : WeldSmooth(mesh, lit);
    }

    /// <summary>
    /// One colour per triangle. The GPU takes a flat value from a triangle's last corner (in
    /// its winding: a, c, b for our a, b, c), and a turn of the three corners keeps the
    /// winding, so any corner can carry the colour. Each triangle reuses a vertex already at
    /// one of its corners with its colour, else claims a vertex there whose colour nobody
    /// relies on yet, else adds one; its other corners take whatever vertex sits there.
    /// </summary>
    private static BakedGeometry WeldFlat(Mesh mesh, Vector4[] faceColors)
    {
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        var first = new Dictionary<Vector3, int>(src.Length);
        var positions = new List<Vector3>(src.Length);
        var colors = new List<Vector4>(src.Length);
        var claimed = new List<bool>(src.Length);
        var next = new List<int>(src.Length);
        var outIdx = new ushort[idx.Length];
        Span<int> corner = stackalloc int[3];
        Span<int> chosen = stackalloc int[3];

        int Add(Vector3 p, Vector4 c, bool claim)
        {
            int v = positions.Count;
            positions.Add(p); colors.Add(c); claimed.Add(claim);
            next.Add(first.TryGetValue(p, out int head) ? head : -1);
            first[p] = v;
            return v;
        }

        for (int t = 0; t < idx.Length / 3; t++)
        {
            // GPU winding of the triangle.
            corner[0] = idx[t * 3]; corner[1] = idx[t * 3 + 2]; corner[2] = idx[t * 3 + 1];
            var c = faceColors[t];
            int carrier = -1, at = -1;
            for (int k = 0; k < 3 && carrier < 0; k++)
                for (int v = first.GetValueOrDefault(src[corner[k]], -1); v >= 0; v = next[v])
                    if (claimed[v] && colors[v] == c) { carrier = v; at = k; break; }
            for (int k = 0; k < 3 && carrier < 0; k++)
                for (int v = first.GetValueOrDefault(src[corner[k]], -1); v >= 0; v = next[v])
                    if (!claimed[v]) { claimed[v] = true; colors[v] = c; carrier = v; at = k; break; }
            if (carrier < 0) { at = 2; carrier = Add(src[corner[2]], c, true); }
            for (int k = 0; k < 3; k++)
                chosen[k] = k == at ? carrier : first.TryGetValue(src[corner[k]], out int any) ? any : Add(src[corner[k]], c, false);
            // Turn the corners so the carrier comes last.
            outIdx[t * 3] = (ushort)chosen[(at + 1) % 3];
            outIdx[t * 3 + 1] = (ushort)chosen[(at + 2) % 3];
            outIdx[t * 3 + 2] = (ushort)chosen[at];
        }
        return new BakedGeometry(positions.ToArray(), colors.ToArray(), outIdx, flat: true);
    }

    /// <summary>Colours vary across triangles: vertices are shared only where position and colour both match.</summary>
    private static BakedGeometry WeldSmooth(Mesh mesh, Vector4[] lit)
    {
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        var map = new Dictionary<(Vector3, Vector4), ushort>(src.Length);
        var positions = new List<Vector3>(src.Length);
        var colors = new List<Vector4>(src.Length);
        var remap = new int[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            if (!map.TryGetValue((src[i], lit[i]), out ushort v))
            {
                v = (ushort)positions.Count;
                map[(src[i], lit[i])] = v;
                positions.Add(src[i]);
                colors.Add(lit[i]);
            }
            remap[i] = v;
        }
        var outIdx = new ushort[idx.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            outIdx[t] = (ushort)remap[idx[t]];
            outIdx[t + 1] = (ushort)remap[idx[t + 2]];
            outIdx[t + 2] = (ushort)remap[idx[t + 1]];
        }
        return new BakedGeometry(positions.ToArray(), colors.ToArray(), outIdx, flat: false);
    }

    private static Vector4 Bytes(Color c) => new Vector4(c.R8, c.G8, c.B8, c.A8) / 255f;
}
