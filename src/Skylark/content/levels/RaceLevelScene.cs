using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Planes;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Gameplay;

namespace Skylark.Content.Levels;

/// <summary>
/// The race's own scene "RaceLevel", laid over the gameplay scene: three courses of
/// checkpoint rings from the home runway north to one finish gate over the northern sea, the
/// opponent on the runway beside the player with its point list for each course, the route
/// draw (<see cref="RaceModeManager"/>) and a 9.7-second start with the scene's own camera and
/// countdown, whose end releases both planes.
/// </summary>
/// <remarks>
/// <para>All three courses share their first two rings (the opponent's first target is set
/// here, before the draw) and the finish. They swing out east, west, or gently right, so every
/// course is longer than the straight line to the finish: a fast plane flown straight can
/// beat the opponent, a slow one has to fly the course well.</para>
/// <para>The opponent settles 7 m to the left of and 40 m above the point it flies at, so each
/// route point sits that far to the right of and below its ring
/// (<see cref="AeroplaneAiControl.RoutePointFor"/>). It sprints on the legs to the third and
/// fifth rings, at several times its cruising speed, where it cannot turn: each of those rings
/// lies straight ahead of the heading the opponent passes the ring before it on.</para>
/// </remarks>
public static class RaceLevelScene
{
    public const string Name = SceneNames.RaceLevel;
    public const string OpponentName = "Opponent";

    /// <summary>The opponent flies the stunt plane in its chequered livery, unlike any plane the player starts with.</summary>
    public const int OpponentSlot = 2;

    /// <summary>When the start's countdown ends and both planes go, seconds into the scene's cut scene (the hand-over follows at 9.73).</summary>
    public const double StartSignal = 9.7;

    /// <summary>Checkpoint volume of a race ring: wider and deeper than a career ring, so a plane sprinting through is never between two physics steps on either side of it.</summary>
    public static readonly Vector3 RingVolume = new(36f, 36f, 20f);

    /// <summary>The finish gate, shared by every course, and its volume: a wide line over the sea.</summary>
    public static readonly Vector3 Finish = new(0, 100, 2900);
    public static readonly Vector3 FinishVolume = new(140f, 110f, 40f);

    /// <summary>The rings of each course, in the order flown.</summary>
    public static readonly Vector3[][] Routes =
    [
        // East: up the runway's line, a bend to the right and a sprint past the eastern farmland.
        [new(0, 70, -250), new(0, 110, 300), new(0, 120, 1000), new(200, 120, 1400), new(470, 120, 1940), new(520, 115, 2550)],
        // West: the mirror, past the village north-west of the airport.
        [new(0, 70, -250), new(0, 110, 300), new(0, 120, 1000), new(-200, 120, 1400), new(-470, 120, 1940), new(-520, 115, 2550)],
        // Middle: a gentle bend right and back over the northern coast.
        [new(0, 70, -250), new(0, 110, 300), new(0, 120, 1000), new(120, 120, 1420), new(276, 120, 2000), new(150, 115, 2600)],
    ];

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject(Name);
        var manager = new SceneObject("RaceModeManager", root).AddComponent<RaceModeManager>();
        var groups = new SceneObject[Routes.Length];
        var lists = new AIWayPointManager[Routes.Length];
        for (int r = 0; r < Routes.Length; r++) (groups[r], lists[r]) = Course(root, r);
        CourseBuilder.Point(root, "FinishPoint", "FinishPoint", Finish, 0f, FinishVolume);

        var opponent = Opponent(lists[0]);
        manager.CheckPoints = groups;
        manager.AIWayPointManager = lists;
        manager.Opponent = opponent;

        var controller = new SceneObject("CutSceneControllerOnAdditiveScene", root).AddComponent(new CutSceneControllerOnAdditiveScene
        {
            AIPlanes = [opponent],
        });
        Intro(controller);
    }

    /// <summary>The heading a ring faces: along the course from the point before it to the one after.</summary>
    public static Vector3 RingHeading(Vector3[] rings, int i)
    {
        var from = i > 0 ? rings[i - 1] : rings[i] - Vector3.UnitZ;
        var to = i + 1 < rings.Length ? rings[i + 1] : Finish;
        var d = to - from;
        return Vectors.Normalized(new Vector3(d.X, 0, d.Z));
    }

    private static (SceneObject Group, AIWayPointManager List) Course(SceneObject root, int r)
    {
        var rings = Routes[r];
        var group = new SceneObject($"CheckPoints[{r}]", root);
        var listObject = new SceneObject($"AIWayPointManager[{r}]", root);
        var list = listObject.AddComponent<AIWayPointManager>();
        var points = new Transform[rings.Length + 1];
        for (int i = 0; i < rings.Length; i++)
        {
            var heading = RingHeading(rings, i);
            float degrees = MathF.Atan2(heading.X, heading.Z) * Euler.Rad2Deg;
            var ring = CourseBuilder.Ring(group, $"Race{r}Ring{i}", rings[i], degrees);
            // The altitude rays of a plane flying over a ring look straight through it.
            ring.Layer = Layers.IgnoreRaycast;
            var volume = ring.GetComponent<BoxCollider>()!;
            volume.Size = RingVolume;
            ring.AddComponent(new RaceRing { Volume = volume });
            points[i] = Point(listObject, i, AeroplaneAiControl.RoutePointFor(rings[i], heading));
        }
        var last = Vectors.Normalized(new Vector3(Finish.X - rings[^1].X, 0, Finish.Z - rings[^1].Z));
        // Past the last ring the opponent heads for the finish and keeps flying at it.
        points[^1] = Point(listObject, rings.Length, AeroplaneAiControl.RoutePointFor(Finish, last));
        list.WayPoints = points;
        group.SetActive(false);
        return (group, list);
    }

    private static Transform Point(SceneObject list, int i, Vector3 at)
    {
        var p = SceneObject.Create($"WayPoints[{i}]", at, list);
        p.AddComponent(new PointColor { color = new Color(1f, 0.3f, 0.2f), radius = 3f });
        return p.Transform;
    }

    /// <summary>The opponent on the home runway, level with the player's spawn point and as far to its right as the player is to the left, held still until the start.</summary>
    private static AeroplaneAiControl Opponent(AIWayPointManager firstRoute)
    {
        var record = LevelsDataHandler.Shipped.levelData[5];
        var plane = AiPlaneBuilder.Build(OpponentSlot, OpponentName, livery: 1, firstTarget: firstRoute.WayPoints[0], route: firstRoute);
        var tuning = plane.GetComponent<PlaneModel>()!.Tuning;
        var (height, attitude) = PlaneBuilder.RestPose(tuning);
        var spawn = record.PlaneSpawnPos;
        plane.Transform.Position = new Vector3(-spawn.X, spawn.Y + height, spawn.Z);
        plane.Transform.Rotation = record.PlaneSpawnRot * attitude;
        var ai = plane.GetComponent<AeroplaneAiControl>()!;
        ai.Enabled = false;
        if (ai.rb != null) ai.rb.IsKinematic = true;
        return ai;
    }

    /// <summary>
    /// The start: the scene's own camera circles the two planes on the runway, a countdown
    /// runs, and at <see cref="StartSignal"/> both planes are released and the scene's camera
    /// and canvas go. A skip jumps there at once.
    /// </summary>
    private static void Intro(CutSceneControllerOnAdditiveScene controller)
    {
        var brain = new SceneObject("CheckPointBrainCam", controller.SceneObject);
        var camObj = new SceneObject("CheckPointVirtualCam", brain);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.Near = 0.5f;
        cam.Far = 6000;

        var record = LevelsDataHandler.Shipped.levelData[5];
        var middle = new Vector3(0, record.PlaneSpawnPos.Y + 2f, record.PlaneSpawnPos.Z);
        // Built switched off and switched on once every track is in: it plays from its first frame.
        var cut = new SceneObject("RaceStartCutScene", controller.SceneObject);
        cut.SetActive(false);
        var tl = cut.AddComponent(new TimelinePlayer { PlayOnEnable = true });
        var move = tl.Add(new MoveTrack(camObj.Transform));
        // Low in front of the two noses, round to the side, then up behind them looking down the runway.
        (double T, Vector3 At, Vector3 Look)[] shots =
        [
            (0, middle + new Vector3(10, 3, 30), middle),
            (3.2, middle + new Vector3(32, 6, 6), middle),
            (6.4, middle + new Vector3(14, 9, -26), middle + new Vector3(0, 0, 10)),
            (StartSignal, middle + new Vector3(0, 12, -38), middle + new Vector3(0, 4, 120)),
        ];
        foreach (var s in shots) move.Key(s.T, s.At, Look.Rotation(s.Look - s.At, Vector3.UnitY));

        var canvas = UiFactory.Canvas("CheckPointCanvas", 30).SceneObject;
        canvas.SetParent(controller.SceneObject);
        var title = UiFactory.Label(canvas, "RaceTitle", "RACE THE RIVAL TO THE FINISH", AnchorPreset.TopCenter, new Vector2(0, 34), new Vector2(1000, 60), 42);
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0, 0, 0, 0.5f);
        var count = UiFactory.Label(canvas, "RaceCountdown", "", AnchorPreset.Center, new Vector2(0, -60), new Vector2(400, 160), 120);
        count.Color = UiLook.Gold;
        count.OutlineWidth = 5f;
        count.OutlineColor = new Color(0, 0, 0, 0.6f);
        var skip = UiLook.Button(canvas, "StopCutScene", "SKIP \u25B6\u25B6", AnchorPreset.BottomRight, new Vector2(-30, -30), new Vector2(200, 70), UiFactory.ButtonOrange, 28);
        skip.Clicked += () => controller.StopCutScene((float)StartSignal);
        canvas.AddComponent(new PanelKeys { Buttons = [skip], Back = skip });

        var signals = tl.Add(new SignalTrack());
        signals.At(StartSignal - 3.0, () => count.Text = "3");
        signals.At(StartSignal - 2.0, () => count.Text = "2");
        signals.At(StartSignal - 1.0, () => count.Text = "1");
        signals.At(StartSignal, () =>
        {
            count.Text = "GO!";
            controller.ActiveAiPlane();
            controller.DisableCutSceneObjects();
        });
        controller.CutScene = tl;
        controller.CheckPointCanvas = canvas;
        controller.CheckPointBrainCam = brain;
        controller.CheckPointVirtualCam = camObj;
        cut.SetActive(true);
    }
}
