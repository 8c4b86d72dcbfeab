using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// The three graphics quality options of the game (0 to 2, as stored under "QualityIndex"):
/// the renderer's preset (how far the haze lets the eye see, particles, small props, edge
/// smoothing), how much error the terrain may show on screen before it is drawn finer, and how
/// thick rain and snow fall. <see cref="Apply"/> switches all of it at once, in flight.
/// </summary>
public sealed record WorldQuality(string Name, int RenderLevel, float TerrainPixelTolerance, float PrecipitationRate)
{
    public static readonly WorldQuality Low = new("Low", 0, 6f, 0.5f);
    public static readonly WorldQuality Medium = new("Medium", 1, 4f, 1f);
    public static readonly WorldQuality High = new("High", 2, 2.5f, 1f);

    public static readonly IReadOnlyList<WorldQuality> All = [Low, Medium, High];

    /// <summary>The option for an index; out-of-range indices clamp to the nearest option.</summary>
    public static WorldQuality For(int index) => All[Math.Clamp(index, 0, All.Count - 1)];

    /// <summary>Switches the runtime's renderer preset and every built island's terrain detail to this option.</summary>
    public void Apply(Runtime rt)
    {
        rt.Render.QualityLevel = RenderLevel;
        // Switched-off effects too: the rain that starts later falls at this option's rate.
        foreach (var c in rt.AllComponents)
        {
            if (c is TerrainDetail d) d.PixelTolerance = TerrainPixelTolerance;
            else if (c is Precipitation p) p.Rate = PrecipitationRate;
        }
    }

    /// <summary>What a player is told under the options when the chosen one waits for the next start.</summary>
    public const string NextStartNote = "Edge smoothing changes at the next start";

    /// <summary>
    /// <see cref="NextStartNote"/> when option <paramref name="index"/> smooths edges and the window
    /// does not (or the other way round): multisampling is fixed when the window opens. Otherwise empty.
    /// </summary>
    public static string NoteFor(RenderSettings rs, int index) => For(index).Preset.Msaa != rs.MsaaActive ? NextStartNote : "";

    /// <summary>The renderer preset of this option.</summary>
    public QualityPreset Preset => QualityPreset.For(RenderLevel);
}
