using System.Numerics;
using Raylib_cs;

namespace Skylark.Engine.Rendering;

/// <summary>
/// The GPU copy of a <see cref="BakedGeometry"/>: a vertex array with positions at attribute
/// 0 and colours at attribute 3 (where raylib binds "vertexPosition" and "vertexColor"), and
/// its indices. Uploaded once, drawn by triangle runs. Main thread, window open.
/// </summary>
internal sealed unsafe class BakedMeshGpu : IDisposable
{
    private const int GlFloat = 0x1406;
    public const uint PositionAttribute = 0, ColorAttribute = 3;

    private uint _vao, _positions, _colors, _indices;

    public BakedMeshGpu(BakedGeometry g)
    {
        Flat = g.Flat;
        VertexCount = g.VertexCount;
        TriangleCount = g.TriangleCount;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = g.Positions) _positions = Rlgl.LoadVertexBuffer(p, g.VertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(PositionAttribute, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        fixed (Vector4* c = g.Colors) _colors = Rlgl.LoadVertexBuffer(c, g.VertexCount * sizeof(Vector4), false);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        fixed (ushort* i = g.Indices) _indices = Rlgl.LoadVertexBufferElement(i, g.Indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public bool Flat { get; }
    public int VertexCount { get; }
    public int TriangleCount { get; }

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
