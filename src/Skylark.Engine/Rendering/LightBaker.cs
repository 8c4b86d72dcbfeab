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
        var scratch = new BakeScratch();
        Bake(mesh, world, material, light, flatShading, scratch);
        return new BakedGeometry(scratch.Positions.ToArray(), scratch.Colors.ToArray(), scratch.Indices.ToArray(), scratch.Flat);
    }

    /// <summary>
    /// As <see cref="Bake(Mesh, in Matrix4x4, Color, in BakeLight, bool)"/>, into
    /// <paramref name="into"/>'s buffers, which are reused from bake to bake: ground that comes
    /// into view and is baked for the first time makes no garbage once the buffers have grown
    /// to the largest batch. What it holds is good until the next bake into it.
    /// </summary>
    public static void Bake(Mesh mesh, in Matrix4x4 world, Color material, in BakeLight light, bool flatShading, BakeScratch into)
    {
        if (mesh.VertexCount > MeshBuilder.MaxVerticesPerMesh) throw new ArgumentException("a baked mesh must fit 16-bit indices", nameof(mesh));
        var normalMatrix = MeshBuilder.NormalMatrix(world);
        int n = mesh.VertexCount;
        var lit = into.Lit(n);
        var colors = mesh.Colors;
        var normals = mesh.Normals;
        for (int i = 0; i < n; i++)
            lit[i] = Shade(material, colors?[i] ?? Color.White, WorldNormal(normals[i], normalMatrix), light);

        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        var faceColors = into.Faces(triangles);
        bool flat = true;
        for (int t = 0; t < triangles; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            faceColors[t] = lit[b];
            if (!flatShading && (lit[a] != lit[b] || lit[a] != lit[c])) { flat = false; break; }
        }
        if (flat) WeldFlat(mesh, faceColors, into);
        else WeldSmooth(mesh, lit, into);
    }

    /// <summary>
    /// One colour per triangle. The GPU takes a flat value from a triangle's last corner (in
    /// its winding: a, c, b for our a, b, c), and a turn of the three corners keeps the
    /// winding, so any corner can carry the colour. Each triangle reuses a vertex already at
    /// one of its corners with its colour, else claims a vertex there whose colour nobody
    /// relies on yet, else adds one; its other corners take whatever vertex sits there.
    /// </summary>
    private static void WeldFlat(Mesh mesh, Vector4[] faceColors, BakeScratch s)
    {
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        s.Begin(src.Length, idx.Length, flat: true);
        var first = s.First;
        var claimed = s.Claimed;
        var next = s.Next;
        var outIdx = s.OutIndices;
        Span<int> corner = stackalloc int[3];
        Span<int> chosen = stackalloc int[3];

        for (int t = 0; t < idx.Length / 3; t++)
        {
            // GPU winding of the triangle.
            corner[0] = idx[t * 3]; corner[1] = idx[t * 3 + 2]; corner[2] = idx[t * 3 + 1];
            var c = faceColors[t];
            int carrier = -1, at = -1;
            var colors = s.ColorList;
            for (int k = 0; k < 3 && carrier < 0; k++)
                for (int v = first.GetValueOrDefault(src[corner[k]], -1); v >= 0; v = next[v])
                    if (claimed[v] && colors[v] == c) { carrier = v; at = k; break; }
            for (int k = 0; k < 3 && carrier < 0; k++)
                for (int v = first.GetValueOrDefault(src[corner[k]], -1); v >= 0; v = next[v])
                    if (!claimed[v]) { claimed[v] = true; colors[v] = c; carrier = v; at = k; break; }
            if (carrier < 0) { at = 2; carrier = s.AddFlat(src[corner[2]], c, true); }
            for (int k = 0; k < 3; k++)
                chosen[k] = k == at ? carrier : first.TryGetValue(src[corner[k]], out int any) ? any : s.AddFlat(src[corner[k]], c, false);
            // Turn the corners so the carrier comes last.
            outIdx[t * 3] = (ushort)chosen[(at + 1) % 3];
            outIdx[t * 3 + 1] = (ushort)chosen[(at + 2) % 3];
            outIdx[t * 3 + 2] = (ushort)chosen[at];
        }
    }

    /// <summary>Colours vary across triangles: vertices are shared only where position and colour both match.</summary>
    private static void WeldSmooth(Mesh mesh, Vector4[] lit, BakeScratch s)
    {
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        s.Begin(src.Length, idx.Length, flat: false);
        var map = s.Map;
        var positions = s.PositionList;
        var colors = s.ColorList;
        var remap = s.Remap(src.Length);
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
        var outIdx = s.OutIndices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            outIdx[t] = (ushort)remap[idx[t]];
            outIdx[t + 1] = (ushort)remap[idx[t + 2]];
            outIdx[t + 2] = (ushort)remap[idx[t + 1]];
        }
    }

    private static Vector4 Bytes(Color c) => new Vector4(c.R8, c.G8, c.B8, c.A8) / 255f;
}
