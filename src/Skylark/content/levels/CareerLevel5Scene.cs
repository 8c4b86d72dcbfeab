using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Planes;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Gameplay;

namespace Skylark.Content.Levels;

/// <summary>
/// Career level 4's own scene "CareerLevel5", the stunt valley: a display pilot shows the
/// course. For the level's 24-second intro this scene's camera follows an AI stunt plane along
/// the valley rings towards the stunt ring; then the player's flight begins, with the display
/// plane still out ahead. A skip jumps to the intro's end.
/// </summary>
/// <remarks>
/// The display plane is an AI plane of a cut scene: it flies through the level's rings and
/// the stunt ring without counting for the player, and can never fail the level.
/// </remarks>
public static class CareerLevel5Scene
{
    public const string Name = SceneNames.CareerLevel5;
    public const float IntroSeconds = 24f;
    public const string DisplayPlaneName = "DisplayPlane";

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject(Name);
        var gates = Courses.Level4.Append(Courses.Level4Stunt).ToArray();
        var route = new SceneObject("DisplayRoute", root).AddComponent<AIWayPointManager>();
        var points = new Transform[gates.Length];
        for (int i = 0; i < gates.Length; i++)
        {
            float h = gates[i].Heading * Euler.Deg2Rad;
            var heading = new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
            points[i] = SceneObject.Create($"WayPoints[{i}]", AeroplaneAiControl.RoutePointFor(gates[i].Position, heading), route.SceneObject).Transform;
        }
        route.WayPoints = points;
        var plane = AiPlaneBuilder.Build(2, DisplayPlaneName, livery: 2, firstTarget: points[0], route: route);
        plane.SetParent(root);
        // Already flying: it comes in low over the runway as the intro opens.
        var spawn = LevelsDataHandler.Shipped.levelData[4].PlaneSpawnPos;
        plane.Transform.Position = spawn + new Vector3(30, 45, 250);
        var ai = plane.GetComponent<AeroplaneAiControl>()!;
        ai.m_TakenOff = true;
        if (ai.rb != null) ai.rb.Velocity = new Vector3(0, 0, 55);

        var controller = new SceneObject("CutSceneControllerOnAdditiveScene", root).AddComponent(new CutSceneControllerOnAdditiveScene { AIPlanes = [ai] });
        var brain = new SceneObject("CheckPointBrainCam", controller.SceneObject);
        var camObj = new SceneObject("CheckPointVirtualCam", brain);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.Near = 0.5f;
        cam.Far = 6000;
        camObj.Transform.Position = spawn + new Vector3(0, 12, 180);
        camObj.AddComponent(new ChaseShot { Target = plane.Transform });

        var canvas = UiFactory.Canvas("CheckPointCanvas", 30).SceneObject;
        canvas.SetParent(controller.SceneObject);
        var title = UiFactory.Label(canvas, "StuntValleyTitle", "STUNT VALLEY", AnchorPreset.TopCenter, new Vector2(0, 30), new Vector2(900, 60), 42);
        title.Color = UiLook.Gold;
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0, 0, 0, 0.5f);
        UiFactory.Panel(canvas, "StoryPanel", AnchorPreset.BottomCenter, new Vector2(0, -120), new Vector2(1000, 96), new Color(0.05f, 0.07f, 0.11f, 0.7f), 16);
        var text = UiFactory.Label(canvas, "Story", "Watch the display pilot: follow the valley rings, then fly through the pink stunt ring.", AnchorPreset.BottomCenter, new Vector2(0, -128), new Vector2(960, 80), 28);
        text.ShrinkToFit = true;
        var skip = UiLook.Button(canvas, "StopCutScene", "SKIP \u25B6\u25B6", AnchorPreset.BottomRight, new Vector2(-30, -30), new Vector2(200, 70), UiFactory.ButtonOrange, 28);
        skip.Clicked += () => controller.StopCutScene(IntroSeconds);
        canvas.AddComponent(new PanelKeys { Buttons = [skip], Back = skip });

        var cut = new SceneObject("LevelCutScene", controller.SceneObject);
        cut.SetActive(false);
        var tl = cut.AddComponent(new TimelinePlayer { PlayOnEnable = true });
        tl.Add(new SignalTrack()).At(IntroSeconds, controller.DisableCutSceneObjects);
        controller.CutScene = tl;
        controller.CheckPointCanvas = canvas;
        controller.CheckPointBrainCam = brain;
        controller.CheckPointVirtualCam = camObj;
        cut.SetActive(true);
    }
}
