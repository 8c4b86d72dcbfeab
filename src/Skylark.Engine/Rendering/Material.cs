namespace Skylark.Engine.Rendering;

/// <summary>Surface look: a colour (property "_Color") and a main texture (property "_MainTex").</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }
    /// <summary>Ignores lights and fog (sky, flames, UI-like props).</summary>
    public bool Unlit { get; set; }
    /// <summary>Colour added on top of lighting (lamps, flames).</summary>
    public Color Emission { get; set; } = Color.Black;
    public bool Transparent => Color.A < 0.999f;
    /// <summary>
    /// Shade each triangle as one flat facet, worked out per pixel, so shared-vertex meshes
    /// (height fields) get the low-poly look without duplicated vertices. Vertex colours then
    /// hold per triangle too.
    /// </summary>
    public bool FlatShading { get; set; }
    /// <summary>Draw back faces too (thin props seen from both sides: flags, leaves, water seen from below).</summary>
    public bool DoubleSided { get; set; }

    public Material Clone() => new(Name, Color, MainTexture)
    {
        Unlit = Unlit,
        Emission = Emission,
        FlatShading = FlatShading,
        DoubleSided = DoubleSided,
    };

    /// <summary>Sets a colour by its shader property name; only "_Color" exists.</summary>
    public void SetColor(string property, Color color)
    {
        if (property == ColorProperty) Color = color;
    }

    public Color GetColor(string property) => property == ColorProperty ? Color : Color.Black;

    /// <summary>Sets a texture by its shader property name; only "_MainTex" exists.</summary>
    public void SetTexture(string property, Texture? texture)
    {
        if (property == MainTextureProperty) MainTexture = texture;
    }

    public Texture? GetTexture(string property) => property == MainTextureProperty ? MainTexture : null;
}
