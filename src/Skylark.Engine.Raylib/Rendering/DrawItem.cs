using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>One mesh draw gathered for this frame.</summary>
internal struct DrawItem
{
    public GpuMesh Mesh;
    public Material? Material;
    public Raylib_cs.Texture2D Texture;
    /// <summary>The texture has texels that are not fully opaque: the surface blends even in the opaque pass.</summary>
    public bool SeeThrough;
    public Color Color;
    public uint ColorKey;
    public Matrix4x4 World;
    public float Distance;
    public long SortKey;
    public int Shader;
    public bool DoubleSided;
    public int Vertices;

    /// <summary>Same mesh, material, texture and colour: these can go out as one instanced draw.</summary>
    public readonly bool SameBatch(in DrawItem o) =>
        ReferenceEquals(Mesh, o.Mesh) && ReferenceEquals(Material, o.Material) && Texture.Id == o.Texture.Id && ColorKey == o.ColorKey && Shader == o.Shader;
}
