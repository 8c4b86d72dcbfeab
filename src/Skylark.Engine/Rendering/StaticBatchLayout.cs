namespace Skylark.Engine.Rendering;

/// <summary>
/// How a static batch mesh is laid out: its parts in quadtree order, so every node of the
/// tree is one run of triangles in the full mesh and one in the low-detail mesh. The
/// renderer walks the tree each frame to skip the squares out of view, draw the far ones
/// with the low-detail mesh and drop the ones too small to see, in a few draws per batch.
/// </summary>
public sealed class StaticBatchLayout
{
    public StaticBatchLayout(BatchNode[] nodes, Mesh? low)
    {
        Nodes = nodes;
        Low = low;
    }

    /// <summary>The tree, root first.</summary>
    public BatchNode[] Nodes { get; }

    /// <summary>The same parts in the same order made of their low-detail stand-ins; null when no part has one.</summary>
    public Mesh? Low { get; }
}
