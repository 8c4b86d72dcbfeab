using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Gameplay;

namespace Skylark.Content.Levels;

/// <summary>
/// Rescue level 0's own scene "RescueLevel1", the stranded hiker: her camp on the northern
/// hills, and the mission's 10-second opening, which the gameplay cameras leave to this
/// scene's camera: from the camp, where she waves beside her tent, back along the line to the
/// plane waiting on the runway. A skip jumps to its end.
/// </summary>
public static class RescueLevel1Scene
{
    public const string Name = SceneNames.RescueLevel1;
    public const float OpeningSeconds = 10f;

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject(Name);
        var m = RescueSites.Missions[0];
        var camp = RescueSites.Ground(0, m.Reach[0], 40f);
        var tent = camp + new Vector3(-30, 0, 10);
        RescueProps.Tent(root, "HikerTent", tent, new Color(0.95f, 0.55f, 0.1f));
        // She waits beside her tent with a signal fire going, so the opening shows whom to find.
        var hiker = RescueMissions.Figure(root, "StrandedHiker", new Color(0.85f, 0.25f, 0.3f), waves: true);
        hiker.Transform.Position = tent + new Vector3(4f, 0, -2f);
        // The rescue cut scene brings its own figure of her, walking to the rescue plane.
        root.AddComponent(new HideOnRescueCutScene { Index = 0, Target = hiker });
        RescueProps.Fire(root, "HikerSignalFire", tent + new Vector3(-5f, 0, -4f));
        var friendCamp = RescueSites.Ground(0, m.Reach[1], 40f);
        RescueProps.Tent(root, "PartnerTent", friendCamp + new Vector3(-30, 0, 6), new Color(0.2f, 0.6f, 0.9f));

        var controller = new SceneObject("CutSceneControllerOnAdditiveScene", root).AddComponent<CutSceneControllerOnAdditiveScene>();
        var spawn = LevelsDataHandler.Shipped.RescueLevelData[0].PlaneSpawnPos;
        var shots = new (double, Vector3, Vector3)[]
        {
            (0, tent + new Vector3(-34, 18, -30), tent + new Vector3(2, 1.5f, -1)),
            (4.5, tent + new Vector3(26, 26, -44), tent),
            (OpeningSeconds, spawn + new Vector3(14, 10, -30), spawn + new Vector3(0, 2, 0)),
        };
        RescueProps.Opening(controller, shots, OpeningSeconds, m.Story);
    }
}
