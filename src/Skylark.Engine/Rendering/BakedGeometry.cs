using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// A static batch with its light worked out: positions, final vertex colours and 16-bit
/// indices already in the GPU's winding. Triangle i is the source mesh's triangle i, so the
/// batch's triangle runs still apply. <see cref="Flat"/>: one colour per triangle, carried
/// by its last corner (the GPU's provoking vertex), which lets faceted props share corners.
/// </summary>
public sealed class BakedGeometry
{
    public BakedGeometry(Vector3[] positions, Vector4[] colors, ushort[] indices, bool flat)
    {
        Positions = positions;
        Colors = colors;
        Indices = indices;
        Flat = flat;
    }

    public Vector3[] Positions { get; }
    public Vector4[] Colors { get; }
    public ushort[] Indices { get; }
    public bool Flat { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}
