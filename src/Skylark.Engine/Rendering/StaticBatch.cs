using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Bakes props that never move into a few big meshes so they cost a few draws instead of
/// one each. Renderers that share a material, texture and colour override become one batch
/// (several when over the 16-bit vertex limit); the originals are switched off, their objects
/// stay (colliders and scripts keep working).
/// </summary>
public static class StaticBatch
{
    /// <summary>
    /// Merges every live mesh renderer under <paramref name="root"/> (itself included) into
    /// batch renderers on new children of <paramref name="root"/> named "StaticBatch[i]".
    /// Returns the new renderers.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Combine(SceneObject root)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var toRoot = Matrix4x4.Invert(root.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var groups = new Dictionary<(Material?, Texture?, Color?), List<MeshPart>>();
        var order = new List<(Material?, Texture?, Color?)>();
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh == null) continue;
            var key = (r.Material, r.TextureOverride, r.ColorOverride);
            if (!groups.TryGetValue(key, out var parts))
            {
                groups[key] = parts = new List<MeshPart>();
                order.Add(key);
            }
            parts.Add(new MeshPart(r.Mesh, r.Transform.LocalToWorld * toRoot));
            r.Enabled = false;
        }
        var result = new List<MeshRenderer>();
        foreach (var key in order)
        {
            foreach (var mesh in MeshBuilder.Merge(groups[key], $"{root.Name} batch"))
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
}
