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
using Skylark.Frontend;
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
/// <para>All three courses share their first ring (the opponent's first target is set here,
/// before the draw), their first sprint gate and the finish.</para>
/// <para>The opponent sprints (thrust 250, four times the stunt plane's top speed) on the legs
/// to its third and fifth ring. Each of those legs is a sprint gate: two rings
/// <see cref="TwinSpacing"/> apart on one line, the first reached by a straight leg, so the
/// opponent is lined up when the sprint hits, bursts through the second ring within a second
/// and coasts back down to its cruise. The rest of the course is flown at the thrusts it draws
/// between sprints (10 to 19), where it is never faster than the stunt plane flat out
/// (<see cref="RivalCruiseThrust"/>), over bends that a pilot turns tighter than it does. A
/// stunt plane flown through the rings at full throttle finishes some 5 to 15 seconds ahead
/// of it; one flown at 60 % throttle arrives 5 to 20 seconds behind. A slower plane races a
/// rival slowed to match it (<see cref="RivalCruiseFor"/>).</para>
/// <para>The opponent settles 7 m to the left of and 40 m above the point it flies at, so each
/// route point sits that far to the right of and below its ring
/// (<see cref="AeroplaneAiControl.RoutePointFor"/>). It is a ghost to the player's plane: its
/// boxes are trigger volumes, so the two never collide.</para>
/// </remarks>
public static class RaceLevelScene
{
    public const string Name = SceneNames.RaceLevel;
    public const string OpponentName = "Opponent";

    /// <summary>The opponent flies the stunt plane in its chequered livery, unlike any plane the player starts with.</summary>
    public const int OpponentSlot = 2;

    /// <summary>
    /// The thrust at which the rival flies as the stunt plane does flat out: the top of the 10 to
    /// 19 it draws between its sprints. So between the sprints it is never faster than the stunt
    /// plane at full throttle, and at its slowest draws a little over two thirds of that; the
    /// sprints (250) still take it away at four times the speed.
    /// </summary>
    public const float RivalCruiseThrust = 19f;

    /// <summary>
    /// The rival's cruise thrust against the plane the player races in: the stunt plane's
    /// <see cref="RivalCruiseThrust"/> for it and for every faster plane, and for a slower one
    /// (the trainers, the seaplane, the cargo plane) a rival slowed by as much as that plane's
    /// cruise falls short of the stunt plane's, so a clean race in any plane in the garage can be
    /// won, as the race record lets the player take any. The rival's thrusts, sprints included,
    /// push a body scaled by the returned value (<see cref="AiPlaneBuilder.Scaled"/>), so a
    /// higher value is a slower rival. The drag grows with speed, so a cruise short by a share s
    /// needs s·(linear share + (1 − linear share)·s) of the thrust; the stunt plane's drag is a
    /// fifth linear.
    /// </summary>
    public static float RivalCruiseFor(int playerSlot)
    {
        var slots = PlaneTuning.Slots;
        if (playerSlot < 0 || playerSlot >= slots.Count) return RivalCruiseThrust;
        float share = slots[playerSlot].CruiseSpeed / slots[OpponentSlot].CruiseSpeed;
        if (share >= 1f) return RivalCruiseThrust;
        // Slowed a little further than the cruise alone says: a slow plane also climbs away and
        // turns through the bends at a lower speed, which the rival's line does not pay for.
        const float linear = 0.2f, margin = 0.8f;
        float thrustShare = share * (linear + (1f - linear) * share) * margin;
        return RivalCruiseThrust / thrustShare;
    }

    /// <summary>When the start's countdown ends and both planes go, seconds into the scene's cut scene (the hand-over follows at 9.73).</summary>
    public const double StartSignal = 9.7;

    /// <summary>Checkpoint volume of a race ring: wider and deeper than a career ring, so a plane sprinting through is never between two physics steps on either side of it.</summary>
    public static readonly Vector3 RingVolume = new(36f, 36f, 20f);

    /// <summary>The finish gate, shared by every course, and its volume: a wide line over the sea.</summary>
    public static readonly Vector3 Finish = new(0, 100, 2900);
    public static readonly Vector3 FinishVolume = new(140f, 110f, 40f);

    /// <summary>
    /// How far apart the two rings of a sprint gate stand, metres: far enough that the rival is
    /// out of the first ring's volume before it meets the second, so it counts both.
    /// </summary>
    public const float TwinSpacing = 40f;

    /// <summary>The rings of each course, in the order flown.</summary>
    public static readonly Vector3[][] Routes =
    [
        // East: a sprint gate over the runway's end, a bend right to the second gate past the
        // eastern farmland, then a gentle left and right up to the northern coast.
        [new(0, 70, -250), new(0, 100, 250), new(0, 100, 290), new(200, 110, 700), new(218, 110, 736), new(160, 115, 1250), new(300, 115, 1700), new(330, 110, 2200)],
        // West: the mirror, past the village north-west of the airport.
        [new(0, 70, -250), new(0, 100, 250), new(0, 100, 290), new(-200, 110, 700), new(-218, 110, 736), new(-160, 115, 1250), new(-300, 115, 1700), new(-330, 110, 2200)],
        // Middle: the second gate a little left, then right, straight on and left to the coast.
        [new(0, 70, -250), new(0, 100, 250), new(0, 100, 290), new(-150, 110, 650), new(-165, 110, 687), new(-50, 115, 1150), new(80, 115, 1650), new(-50, 110, 2150)],
    ];

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject(Name);
        var manager = new SceneObject("RaceModeManager", root).AddComponent(new RaceModeManager { IsRace = LevelSelection.ModeNum == GameMode.Race });
        var groups = new SceneObject[Routes.Length];
        var lists = new AIWayPointManager[Routes.Length];
        for (int r = 0; r < Routes.Length; r++) (groups[r], lists[r]) = Course(root, r);
        var finish = CourseBuilder.Point(root, "FinishPoint", "FinishPoint", Finish, 0f, FinishVolume);
        // The HUD's ring counter and marker follow the drawn course, then the finish.
        var marker = Runtime.RequireCurrent.Find("RingMarkerCanvas")?.GetComponent<NextRingMarker>();
        foreach (var g in groups) marker?.AddCourse(g, finish.Transform);

        var opponent = Opponent(lists[0]);
        foreach (var ring in root.GetComponentsInChildren<RaceRing>(includeInactive: true)) ring.Opponent = opponent;
        manager.CheckPoints = groups;
        manager.AIWayPointManager = lists;
        manager.Opponent = opponent;

        var controller = new SceneObject("CutSceneControllerOnAdditiveScene", root).AddComponent(new CutSceneControllerOnAdditiveScene
        {
            AIPlanes = [opponent],
        });
        Intro(controller);
    }

    /// <summary>
    /// The heading a ring faces: along the leg that leads to it, so a plane flying straight from
    /// the ring before (or off the runway, for the first) meets it square on whatever the bend
    /// after it; the two rings of a sprint gate stand on one line and face along it.
    /// </summary>
    public static Vector3 RingHeading(Vector3[] rings, int i)
    {
        var at = rings[i];
        var before = i > 0 ? rings[i - 1] : at - Vector3.UnitZ;
        return Vectors.Normalized(Flat(at - before));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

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
            ring.AddComponent(new RaceRing { Volume = volume, Route = list, RouteIndex = i });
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
        var plane = AiPlaneBuilder.Build(OpponentSlot, OpponentName, livery: 1, firstTarget: firstRoute.WayPoints[0], route: firstRoute, cruiseThrust: RivalCruiseFor(Garage.PlaneIndex));
        var tuning = plane.GetComponent<PlaneModel>()!.Tuning;
        var (height, attitude) = PlaneBuilder.RestPose(tuning);
        var spawn = record.PlaneSpawnPos;
        plane.Transform.Position = new Vector3(-spawn.X, spawn.Y + height, spawn.Z);
        plane.Transform.Rotation = record.PlaneSpawnRot * attitude;
        // A ghost to the player's plane: both fly through the same ring centres, often side by
        // side, and a touch would crash the player for nothing a pilot could have seen coming
        // (the opponent sprints up from behind). As triggers its boxes still enter the rings
        // and the finish; its wheels, rays of their own, still carry it along the runway.
        foreach (var box in plane.GetComponentsInChildren<BoxCollider>(includeInactive: true)) box.IsTrigger = true;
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
