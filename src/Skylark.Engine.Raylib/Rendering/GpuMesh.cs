namespace Skylark.Engine.Rendering;

/// <summary>The uploaded copy of a <see cref="Mesh"/>: one raylib mesh per 16-bit-index piece.</summary>
internal sealed class GpuMesh
{
    public required Raylib_cs.Mesh[] Parts;
    public int Version;
    public int VertexCount;
    public int TriangleCount;
    public long LastUsedFrame;
    /// <summary>Small per-frame number used to sort draws so identical ones sit side by side.</summary>
    public int SortId;
}
