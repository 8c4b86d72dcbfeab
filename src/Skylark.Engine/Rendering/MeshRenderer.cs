namespace Skylark.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>Per-object colour that replaces the material's without touching the shared material.</summary>
    public Color? ColorOverride { get; set; }
    /// <summary>Per-object texture that replaces the material's.</summary>
    public Texture? TextureOverride { get; set; }
    public bool CastShadows { get; set; } = true;

    public Color EffectiveColor => ColorOverride ?? Material?.Color ?? Color.White;
    public Texture? EffectiveTexture => TextureOverride ?? Material?.MainTexture;
}
