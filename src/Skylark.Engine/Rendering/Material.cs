namespace Skylark.Engine.Rendering;

/// <summary>Surface look: a colour (property "_Color") and a main texture (property "_MainTex").</summary>
public sealed class Material
{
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

    public Material Clone() => new(Name, Color, MainTexture) { Unlit = Unlit, Emission = Emission };
}
