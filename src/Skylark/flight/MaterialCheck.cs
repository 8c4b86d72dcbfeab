using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Flight;

/// <summary>
/// Recolours one object's mesh without touching the material it shares with others: the
/// colour ("_Color") and the optional texture ("_MainTex") go into the renderer's own
/// per-object values. An optional shading, though, is given to the shared material itself.
/// </summary>
public sealed class MaterialCheck : Component
{
    public Material? material;
    public Material? MYmaterial;
    public Color colorA = Color.White;
    public Texture? Texture;
    public MeshRenderer? _SkinnedMeshRenderer;
    public MaterialShading? _Shader;
    /// <summary>Which sub-material is recoloured; this renderer draws one material, so only 0 is there.</summary>
    public int IndexOfMaterialThatChange;

    protected override void OnStart() => Apply();

    /// <summary>Applies the values; a builder or tool that edits them calls it again.</summary>
    public void Apply()
    {
        MYmaterial = material;
        var renderer = _SkinnedMeshRenderer;
        // A sub-material the renderer does not have cannot be recoloured.
        if (renderer != null && IndexOfMaterialThatChange == 0)
        {
            renderer.ColorOverride = colorA;
            if (Texture != null) renderer.TextureOverride = Texture;
        }
        if (_Shader != null && material != null)
        {
            material.Unlit = _Shader.Unlit;
            material.Emission = _Shader.Emission;
        }
    }
}
