using System.Numerics;
using Skylark.Engine;
using Skylark.Gameplay;

namespace Skylark.Content.Levels;

/// <summary>
/// Rescue level 1's own scene "RescueLevel2", the lost caravan: three trucks stopped in the
/// desert, the last one burning. The rescue plane's cut scene puts the fire out
/// (<see cref="CutSceneControllerOnAdditiveScene.DisableFireObject"/>), four seconds later.
/// </summary>
public static class RescueLevel2Scene
{
    public const string Name = SceneNames.RescueLevel2;

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject(Name);
        var m = RescueSites.Missions[1];
        float heading = RescueSites.Heading(1);
        Color[] paint = [new(0.75f, 0.3f, 0.2f), new(0.85f, 0.75f, 0.5f), new(0.35f, 0.5f, 0.35f)];
        for (int i = 0; i < 3; i++)
        {
            var at = RescueSites.Ground(1, m.Reach[0] - 18f + i * 14f, 70f);
            RescueProps.Truck(root, $"CaravanTruck{i}", at, heading + 10f * i, paint[i]);
        }
        var fire = RescueProps.Fire(root, "CaravanFire", RescueSites.Ground(1, m.Reach[0] + 24f, 72f) + new Vector3(0, 3f, 0));
        new SceneObject("CutSceneControllerOnAdditiveScene", root).AddComponent(new CutSceneControllerOnAdditiveScene
        {
            fireParticleForRescueLevel1 = fire,
        });
    }
}
