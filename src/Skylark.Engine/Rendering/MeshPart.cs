using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>One piece of a merged static batch: a mesh, where it sits, and the colour its vertices are multiplied by.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Tint)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Color.White) { }
}
