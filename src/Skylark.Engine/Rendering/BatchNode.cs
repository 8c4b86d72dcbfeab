using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// One square of a static batch's quadtree: the box around its parts and where their
/// triangles lie, in the full mesh and in the low-detail one. Coordinates are the batch
/// mesh's own (the batch root's frame).
/// </summary>
public struct BatchNode
{
    public Vector3 Min, Max;
    /// <summary>Bounding radius of the node's biggest part: what decides its size on screen.</summary>
    public float PartRadius;
    public int FirstTriangle, TriangleCount;
    public int LowFirstTriangle, LowTriangleCount;
    /// <summary>Indices of up to four children in <see cref="StaticBatchLayout.Nodes"/>, −1 where there is none (all −1: a leaf).</summary>
    public int Child0, Child1, Child2, Child3;

    public readonly bool IsLeaf => Child0 < 0 && Child1 < 0 && Child2 < 0 && Child3 < 0;

    public readonly int Child(int i) => i switch { 0 => Child0, 1 => Child1, 2 => Child2, _ => Child3 };
}
