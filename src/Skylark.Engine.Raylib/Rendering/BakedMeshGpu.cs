using System.Numerics;
using Raylib_cs;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The GPU copy of a <see cref="BakedGeometry"/>: a vertex array with positions at attribute
/// 0 and colours at attribute 3 (where raylib binds "vertexPosition" and "vertexColor"), and
/// its indices. Uploaded once (again for each new bake), drawn by triangle runs. Main thread, window open.
/// </summary>
internal sealed unsafe class BakedMeshGpu : IDisposable
{
    private const int GlFloat = 0x1406;
    public const uint PositionAttribute = 0, ColorAttribute = 3;

    private uint _vao, _positions, _colors, _indices;

    public BakedMeshGpu(BakedGeometry g) => Upload(g.Positions, g.Colors, g.Indices, g.Flat);

    /// <summary>An empty copy, for <see cref="Load"/>.</summary>
    public BakedMeshGpu() { }

    /// <summary>Replaces what this copy holds with the bake in <paramref name="s"/> (the object is kept, the GPU buffers are new).</summary>
    public void Load(BakeScratch s)
    {
        Dispose();
        Upload(s.Positions, s.Colors, s.Indices, s.Flat);
    }

    private void Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector4> colors, ReadOnlySpan<ushort> indices, bool flat)
    {
        Flat = flat;
        VertexCount = positions.Length;
        TriangleCount = indices.Length / 3;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = positions) _positions = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(PositionAttribute, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        fixed (Vector4* c = colors) _colors = Rlgl.LoadVertexBuffer(c, colors.Length * sizeof(Vector4), false);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        fixed (ushort* i = indices) _indices = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public bool Flat { get; private set; }
    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }

    /// <summary>Draws triangles [first, first + count) with whatever shader is bound.</summary>
    public void Draw(List<(int First, int Count)> runs)
    {
        Rlgl.EnableVertexArray(_vao);
        foreach (var (first, count) in runs) Rlgl.DrawVertexArrayElements(first * 3, count * 3, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_colors);
        Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }
}
