using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Frontend;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The island the levels fly over, from the shared island builder: terrain in patches, the
/// sea, the four runways, the airport, villages, roads, forests, the sun and the two
/// precipitation effects. Everything hangs under <c>Environment</c>, which the garage pass
/// switches off.
/// </summary>
/// <remarks>
/// The sea's surface is solid and tagged "Water": the plane's contact rules treat touching it
/// as the water rule (a splash, then the failure), not as a crash. A trigger volume over the
/// whole sea would overlap every sea-floor triangle and be tested each physics step.
/// </remarks>
public static class GameplayWorld
{
    /// <summary>The island's shape, for anything placed on its ground.</summary>
    public static IslandTerrain Terrain => IslandCache.Terrain;

    /// <summary>Builds the world under a new <c>Environment</c> object.</summary>
    public static (SceneObject Environment, IslandWorldParts Parts) Build()
    {
        var env = new SceneObject("Environment");
        int quality = Math.Clamp(PrefData.GetInt(PrefKeys.QualityIndex, 0), 0, 2);
        var parts = IslandWorld.Build(env, IslandWorldOptions.Default with { Quality = quality });
        return (env, parts);
    }

    /// <summary>The rest of a weather's look (fog distance, ambient light, the sun), after the controller has set its sky, fog colour and water.</summary>
    public static void ApplyRestOfLook(Skylark.Gameplay.Weather weather, IslandWorldParts parts)
    {
        var look = WeatherLook.All[(int)weather];
        var render = Runtime.RequireCurrent.Render;
        look.Apply(render, parts.Sun?.GetComponent<Light>(), water: null, sky: render.Sky);
    }
}
