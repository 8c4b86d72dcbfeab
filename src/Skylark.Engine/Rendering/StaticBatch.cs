using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Bakes props that never move into a few big meshes so they cost a few draws instead of
/// one each. Renderers that share a material, texture and colour override become one batch
/// (several when over the 16-bit vertex limit); the originals are switched off, their objects
/// stay (colliders and scripts keep working).
/// </summary>
/// <remarks>
/// Inside a batch the props are sorted into a quadtree, so the window renderer can skip the
/// squares out of view, draw far squares with the props' <see cref="Mesh.LowDetail"/>
/// stand-ins and light the batch once on the CPU instead of every vertex every frame.
/// Faceted props and smooth ones go into separate batches: a batch of facets only needs one
/// vertex per corner once its light is baked.
/// </remarks>
public static class StaticBatch
{
    /// <summary>
    /// Default edge of the square cells props are grouped into, metres: none. The quadtree
    /// inside each batch already skips what is out of view, and every extra batch costs the
    /// driver a set-up of its own, so fewer, bigger batches draw faster.
    /// </summary>
    public const float DefaultCellSize = 0f;

    /// <summary>
    /// Merges every live mesh renderer under <paramref name="root"/> (itself included) into
    /// batch renderers on new children of <paramref name="root"/> named "StaticBatch[i]".
    /// With a <paramref name="cellSize"/> above 0, props are also grouped by square cells of
    /// that many metres in the root's x-z plane, so no batch reaches further (0: no cells;
    /// a batch still splits at the vertex limit, into compact patches). Returns the new renderers.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Combine(SceneObject root, float cellSize = DefaultCellSize)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var toRoot = Matrix4x4.Invert(root.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var groups = new Dictionary<(Material?, Texture?, Color?, int, int, bool), List<MeshPart>>();
        var order = new List<(Material?, Texture?, Color?, int, int, bool)>();
        var faceted = new Dictionary<Mesh, bool>(ReferenceEqualityComparer.Instance);
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh == null) continue;
            var local = r.Transform.LocalToWorld * toRoot;
            var centre = Vector3.Transform((r.Mesh.BoundsMin + r.Mesh.BoundsMax) * 0.5f, local);
            int cx = cellSize > 0 ? (int)MathF.Floor(centre.X / cellSize) : 0;
            int cz = cellSize > 0 ? (int)MathF.Floor(centre.Z / cellSize) : 0;
            if (!faceted.TryGetValue(r.Mesh, out bool flat)) faceted[r.Mesh] = flat = IsFaceted(r.Mesh);
            var key = (r.Material, r.TextureOverride, r.ColorOverride, cx, cz, flat || (r.Material?.FlatShading ?? false));
            if (!groups.TryGetValue(key, out var parts))
            {
                groups[key] = parts = new List<MeshPart>();
                order.Add(key);
            }
            parts.Add(new MeshPart(r.Mesh, local));
            r.Enabled = false;
        }
        var result = new List<MeshRenderer>();
        foreach (var key in order)
        {
            foreach (var mesh in StaticBatchBuilder.Build(groups[key], $"{root.Name} batch"))
            {
                var obj = new SceneObject($"StaticBatch[{result.Count}]", root);
                var mr = obj.AddComponent<MeshRenderer>();
                mr.Mesh = mesh;
                mr.Material = key.Item1;
                mr.TextureOverride = key.Item2;
                mr.ColorOverride = key.Item3;
                result.Add(mr);
            }
        }
        return result;
    }

    /// <summary>
    /// Merges parts that need no scene objects of their own (a village's houses, a forest)
    /// into batch meshes laid out as <see cref="Combine"/> lays them out, for mesh renderers
    /// the caller makes. The meshes can be kept and drawn again by later scenes.
    /// </summary>
    public static IReadOnlyList<Mesh> Build(IReadOnlyList<MeshPart> parts, string name) => StaticBatchBuilder.Build(parts, name);

    /// <summary>True when every triangle has one normal and one colour at all three corners (a flat facet).</summary>
    internal static bool IsFaceted(Mesh m)
    {
        var idx = m.Indices;
        var n = m.Normals;
        var c = m.Colors;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], e = idx[t + 2];
            if (n[a] != n[b] || n[a] != n[e]) return false;
            if (c != null && (c[a] != c[b] || c[a] != c[e])) return false;
        }
        return true;
    }
}
