using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// How one weather looks over the island: the sky, the fog (its colour and how near it
/// closes in), the ambient light, the sun, and the colour of the shared water material. The
/// gameplay controller's weather fields take their values from these; <see cref="Apply"/> is
/// the whole change for scenes without one.
/// </summary>
public sealed record WeatherLook(
    string Name,
    SkyMaterial Sky,
    Color FogColor,
    float FogStart,
    float FogEnd,
    Color AmbientColor,
    float AmbientIntensity,
    float SunIntensity,
    Color WaterColor)
{
    /// <summary>Two fair-weather skies, one drawn at random per flight: a soft morning blue and a deep midday one.</summary>
    public static readonly SkyMaterial[] SunnySkies =
    [
        SkyMaterial.Day,
        new("ClearDay", new(0.12f, 0.36f, 0.8f), new(0.62f, 0.8f, 0.96f), new(0.42f, 0.5f, 0.44f)),
    ];

    public static readonly SkyMaterial RainySky = new("Rain", new(0.32f, 0.35f, 0.4f), new(0.56f, 0.59f, 0.62f), new(0.3f, 0.32f, 0.33f));
    public static readonly SkyMaterial SnowSky = SkyMaterial.Snow;

    public static readonly WeatherLook Sunny = new("Sunny", SunnySkies[0], new Color(0.74f, 0.84f, 0.94f), 600f, 3200f,
        new Color(0.55f, 0.6f, 0.7f), 0.85f, 1.05f, new Color(0.16f, 0.5f, 0.78f));

    public static readonly WeatherLook Rain = new("Rain", RainySky, new Color(0.5f, 0.53f, 0.56f), 200f, 1700f,
        new Color(0.5f, 0.53f, 0.58f), 0.9f, 0.45f, new Color(0.2f, 0.32f, 0.4f));

    public static readonly WeatherLook Snow = new("Snow", SnowSky, new Color(0.84f, 0.86f, 0.9f), 150f, 1500f,
        new Color(0.7f, 0.72f, 0.78f), 0.95f, 0.55f, new Color(0.3f, 0.42f, 0.52f));

    /// <summary>Fair weather, rain, snowfall, in the order of the weather enumeration (Sunny 0, Rain 1, SnowFall 2).</summary>
    public static readonly IReadOnlyList<WeatherLook> All = [Sunny, Rain, Snow];

    /// <summary>Sets the scene's sky, fog and ambient, the sun's strength and the water's colour to this look.</summary>
    public void Apply(RenderSettings r, Light? sun, Material? water, SkyMaterial? sky = null)
    {
        r.Sky = sky ?? Sky;
        r.Fog = true;
        r.FogColor = FogColor;
        r.FogStart = FogStart;
        r.FogEnd = FogEnd;
        r.ClearColor = FogColor;
        r.AmbientColor = AmbientColor;
        r.AmbientIntensity = AmbientIntensity;
        if (sun != null) sun.Intensity = SunIntensity;
        water?.SetColor(Material.ColorProperty, WaterColor);
    }
}
