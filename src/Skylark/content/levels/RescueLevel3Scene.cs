using System.Numerics;
using Skylark.Engine;

namespace Skylark.Content.Levels;

/// <summary>
/// Rescue level 2's own scene "RescueLevel3", the stuck climber: his bivouac on the plateau's
/// edge, a rope down the cliff and the flag he planted to be seen. The mission's opening is a
/// plain wait on the runway; the scene needs no cut-scene controller.
/// </summary>
public static class RescueLevel3Scene
{
    public const string Name = SceneNames.RescueLevel3;

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject(Name);
        var site = RescueSites.Ground(2, RescueSites.Missions[2].Reach[0], 40f);
        RescueProps.Tent(root, "ClimberBivouac", site + new Vector3(-28, 0, 6), new Color(0.9f, 0.25f, 0.2f));
        RescueProps.Block(root, "ClimberRope", site + new Vector3(-36, 0, -4), new Vector3(0.2f, 14f, 0.2f), 0f, new Color(0.95f, 0.85f, 0.2f));
        RescueProps.Block(root, "ClimberFlagPole", site + new Vector3(-22, 0, 14), new Vector3(0.2f, 6f, 0.2f), 0f, new Color(0.8f, 0.8f, 0.8f));
        RescueProps.Block(root, "ClimberFlag", site + new Vector3(-21, 4.6f, 14), new Vector3(2f, 1.2f, 0.1f), 0f, new Color(1f, 0.5f, 0.1f));
    }
}
