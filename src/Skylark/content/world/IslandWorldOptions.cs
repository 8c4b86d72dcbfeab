namespace Skylark.Content.World;

/// <summary>What <see cref="IslandWorld.Build"/> puts in a scene. The defaults are the whole island in fair weather.</summary>
public sealed record IslandWorldOptions
{
    /// <summary>Set the scene's sky, fog and ambient to the fair-weather look.</summary>
    public bool ApplyLook { get; init; } = true;
    /// <summary>Add the directional sun.</summary>
    public bool Sun { get; init; } = true;
    /// <summary>Airport buildings, villages, roads and the huts by the far runways.</summary>
    public bool Buildings { get; init; } = true;
    /// <summary>Forests and desert rocks.</summary>
    public bool Forests { get; init; } = true;
    /// <summary>The rain and snowfall effects, made switched off (the weather switches them on).</summary>
    public bool Precipitation { get; init; } = true;
    /// <summary>Graphics quality option 0 to 2 (see <see cref="WorldQuality"/>).</summary>
    public int Quality { get; init; } = 1;

    public static readonly IslandWorldOptions Default = new();
}
