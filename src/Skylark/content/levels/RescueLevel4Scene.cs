using System.Numerics;
using Skylark.Engine;

namespace Skylark.Content.Levels;

/// <summary>
/// Rescue level 3's own scene "RescueLevel4", the skiers in the storm: a mountain hut on the
/// snowfield with skis stacked against it. The mission starts at once; the scene needs no
/// cut-scene controller.
/// </summary>
public static class RescueLevel4Scene
{
    public const string Name = SceneNames.RescueLevel4;

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject(Name);
        var site = RescueSites.Ground(3, RescueSites.Missions[3].Reach[0], 40f);
        float heading = RescueSites.Heading(3);
        RescueProps.Block(root, "SkiHut", site + new Vector3(-30, 0, 12), new Vector3(7f, 4f, 6f), heading, new Color(0.55f, 0.35f, 0.2f));
        RescueProps.Block(root, "SkiHutRoof", site + new Vector3(-30, 4f, 12), new Vector3(8f, 0.6f, 7f), heading, new Color(0.85f, 0.2f, 0.15f));
        for (int i = 0; i < 4; i++)
            RescueProps.Block(root, $"Skis{i}", site + new Vector3(-25.5f, 0, 8 + i * 0.6f), new Vector3(0.12f, 1.8f, 0.1f), heading, new Color(0.2f, 0.4f, 0.95f));
    }
}
