using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Walks a static batch's quadtree for one frame: squares out of view cost nothing, squares
/// whose biggest prop would be too small everywhere in them are dropped, squares whose
/// biggest prop is under the low-detail size everywhere take the low-detail triangles, and
/// the rest are split down to their leaves, which draw at full detail. Squares lying wholly
/// where the rule's fog is total are dropped too. Squares that one of the frame's lamps
/// reaches are listed apart (see <see cref="BatchRanges"/>).
/// </summary>
public static class BatchCuller
{
    public static void Select(StaticBatchLayout layout, in Matrix4x4 world, in Frustum frustum, in DetailRule rule, BatchRanges into, FrameLighting? lamps = null)
    {
        if (lamps != null && lamps.PointCount == 0) lamps = null;
        // Radii scale with the largest axis of the batch's transform.
        float scale = DetailRule.MaxScale(world);
        if (layout.Nodes.Length > 0) Visit(layout, 0, world, frustum, rule, scale, into, lamps);
    }

    private static void Visit(StaticBatchLayout layout, int index, in Matrix4x4 world, in Frustum frustum, in DetailRule rule, float scale, BatchRanges into, FrameLighting? lamps)
    {
        ref readonly var node = ref layout.Nodes[index];
        Frustum.TransformBounds(node.Min, node.Max, world, out var min, out var max);
        if (!frustum.Intersects(min, max) || rule.WhollyFogged(min, max)) return;
        float pixels = rule.Pixels(node.PartRadius * scale, rule.DistanceTo(min, max));
        var level = rule.ForSize(pixels, layout.Low != null);
        if (level == DetailLevel.Hidden) return;
        if (level == DetailLevel.Low)
        {
            AddLow(layout, index, min, max, world, frustum, rule, into, lamps);
            return;
        }
        if (node.IsLeaf)
        {
            bool lit = lamps != null && lamps.LampsReach(min, max);
            BatchRanges.Add(lit ? into.LitFull : into.Full, node.FirstTriangle, node.TriangleCount);
            return;
        }
        for (int i = 0; i < 4; i++)
        {
            int child = node.Child(i);
            if (child >= 0) Visit(layout, child, world, frustum, rule, scale, into, lamps);
        }
    }

    /// <summary>
    /// A square drawn with its stand-ins (its parts' sizes need not be looked at again): whole
    /// when it lies wholly in view and short of the total fog, else square by square, so a far
    /// batch half out of view or half in the fog draws only the half that shows.
    /// </summary>
    private static void AddLow(StaticBatchLayout layout, int index, Vector3 min, Vector3 max, in Matrix4x4 world, in Frustum frustum, in DetailRule rule,
        BatchRanges into, FrameLighting? lamps)
    {
        ref readonly var node = ref layout.Nodes[index];
        if (node.IsLeaf || (frustum.ContainsBox(min, max) && !rule.PartlyFogged(min, max)))
        {
            bool lit = lamps != null && lamps.LampsReach(min, max);
            BatchRanges.Add(lit ? into.LitLow : into.Low, node.LowFirstTriangle, node.LowTriangleCount);
            return;
        }
        for (int i = 0; i < 4; i++)
        {
            int child = node.Child(i);
            if (child < 0) continue;
            ref readonly var c = ref layout.Nodes[child];
            Frustum.TransformBounds(c.Min, c.Max, world, out var cmin, out var cmax);
            if (!frustum.Intersects(cmin, cmax) || rule.WhollyFogged(cmin, cmax)) continue;
            AddLow(layout, child, cmin, cmax, world, frustum, rule, into, lamps);
        }
    }
}
