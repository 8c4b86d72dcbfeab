namespace Skylark.Engine.Rendering;

/// <summary>
/// One graphics quality level. The presets trade what costs most on a software rasteriser:
/// multisampling (more than doubles an empty frame), particle count, how far the camera sees,
/// how many point lights each vertex sums, how small (in pixels across) an object may
/// get before it is skipped, and below which size it is drawn with its low-detail stand-in.
/// Shadows are off at every level.
/// </summary>
public sealed record QualityPreset(
    string Name,
    bool Msaa,
    float ParticleDensity,
    float DrawDistanceScale,
    int MaxPointLights,
    float MinScreenPixels)
{
    public static readonly QualityPreset Low = new("Low", Msaa: false, ParticleDensity: 0.5f, DrawDistanceScale: 0.6f, MaxPointLights: 2, MinScreenPixels: 4f) { LowDetailPixels = 14f, FogDistanceScale = 0.55f };
    public static readonly QualityPreset Medium = new("Medium", Msaa: false, ParticleDensity: 1f, DrawDistanceScale: 0.8f, MaxPointLights: 4, MinScreenPixels: 2f) { LowDetailPixels = 10f, FogDistanceScale = 0.8f };
    public static readonly QualityPreset High = new("High", Msaa: true, ParticleDensity: 1f, DrawDistanceScale: 1f, MaxPointLights: 8, MinScreenPixels: 1f) { LowDetailPixels = 6f };

    /// <summary>
    /// Below this size on screen (pixels across its bounding sphere) an object with a
    /// <see cref="Mesh.LowDetail"/> stand-in is drawn with it; 0 never swaps.
    /// </summary>
    public float LowDetailPixels { get; init; }

    /// <summary>
    /// How far the fog lets the eye see, as a share of the scene's own fog distances: the lower
    /// presets close the haze in, so the shorter draw distance fades out instead of cutting off.
    /// </summary>
    public float FogDistanceScale { get; init; } = 1f;

    /// <summary>Lowest to highest, indexed by <see cref="RenderSettings.QualityLevel"/>.</summary>
    public static readonly IReadOnlyList<QualityPreset> All = new[] { Low, Medium, High };

    /// <summary>The preset for a quality level; out-of-range levels clamp to the nearest one.</summary>
    public static QualityPreset For(int level) => All[Math.Clamp(level, 0, All.Count - 1)];

    /// <summary>The preset the scene's settings ask for now.</summary>
    public static QualityPreset For(RenderSettings settings) => For(settings.QualityLevel);
}
