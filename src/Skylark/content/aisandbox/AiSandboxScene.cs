using System.Numerics;
using Skylark.Content.FlightSandbox;
using Skylark.Content.Planes;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.CameraRig;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Frontend;

namespace Skylark.Content.AiSandbox;

/// <summary>
/// A place to watch the AI and the traffic: the flight sandbox's island and home runway, the
/// player's plane (the one chosen by <see cref="Garage.PlaneIndex"/>) parked on the threshold,
/// an AI plane beside it that takes off and flies a course of checkpoint rings round the
/// airport, a fuel truck driving a loop round the apron, a car on a loop road by the village
/// and a plane taxiing up and down the taxiway. A chase camera follows the AI plane.
/// </summary>
/// <remarks>
/// The AI plane settles 7 m to the left of and 40 m above the point it flies at, so each ring's
/// route point sits that far to the right of and below the ring's centre, seen along the ring's
/// heading. The course's second and fourth legs, where the AI sprints, are the long straights.
/// </remarks>
public static class AiSandboxScene
{
    public const string Name = SceneNames.AiSandbox;
    public const string AiPlaneName = "AiPlane";
    public const string PlayerName = FlightSandboxScene.PlayerName;

    /// <summary>The garage slot the AI flies: the stunt plane, in its chequered livery, so it never looks like the parked plane.</summary>
    public const int AiSlot = 2;

    /// <summary>Sideways spacing of the two planes on the runway from its centre line, metres.</summary>
    public const float SideBySide = 9f;

    /// <summary>Width and height of a ring's checkpoint volume, and its depth along the ring's heading, metres.</summary>
    public static readonly Vector3 RingVolume = new(36f, 36f, 20f);
    public const float RingRadius = 16f;

    /// <summary>
    /// Ring centres, in the order flown: out along the runway and on north in one long straight
    /// (the AI sprints on the legs to the third and the fifth ring, and at four times its
    /// cruising speed it cannot turn tightly), a wide turn over the sea north of the island, and
    /// home down the east side, clear of the mountains in the north-east and the snowy peaks
    /// in the north-west. The first ring lies past the lift-off of the slowest climbers and the
    /// ring after the turn far enough on for the jets to line up: every one of the eight planes
    /// flies the whole course.
    /// </summary>
    public static readonly Vector3[] Rings =
    [
        new(0, 75, 50),
        new(0, 110, 500),
        new(0, 120, 1000),
        new(0, 120, 1400),
        new(0, 120, 2000),
        new(250, 115, 2750),
        new(500, 110, 1300),
        new(450, 100, 600),
        new(250, 90, -300),
    ];

    private static readonly Color RingColor = new(1f, 0.78f, 0.1f);

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var rt = Runtime.RequireCurrent;
        FlightSandboxScene.BuildWorld(rt);
        var runway = IslandTerrain.HomeRunway;

        int slot = Math.Clamp(Garage.PlaneIndex, 0, PlaneBuilder.SlotCount - 1);
        var player = PlaneBuilder.Build(slot, player: true, name: PlayerName);
        var playerModel = player.GetComponent<PlaneModel>()!;
        FlightSandboxScene.PlaceOnRunway(player, playerModel.Tuning, runway);
        player.Transform.Position -= RightOf(runway.Direction) * SideBySide;

        var route = BuildCourse();
        var ai = AiPlaneBuilder.Build(AiSlot, AiPlaneName, livery: 1, firstTarget: route.WayPoints[0], route: route);
        var aiModel = ai.GetComponent<PlaneModel>()!;
        FlightSandboxScene.PlaceOnRunway(ai, aiModel.Tuning, runway);
        ai.Transform.Position += RightOf(runway.Direction) * SideBySide;

        var traffic = BuildTraffic(runway);
        var (chase, follow) = BuildCamera(ai.Transform, aiModel.Tuning);

        var canvas = UiFactory.Canvas("AiSandboxCanvas");
        var root = canvas.SceneObject;
        UiFactory.Panel(root, "StatusPanel", AnchorPreset.TopLeft, new Vector2(20, 16), new Vector2(520, 64), new Color(0.05f, 0.07f, 0.11f, 0.62f), 14);
        var status = UiFactory.Label(root, "Status", "", AnchorPreset.TopLeft, new Vector2(36, 24), new Vector2(500, 48), 24, TextAlign.Left);
        var help = UiFactory.Label(root, "HelpLine", "C  next camera: the AI plane, the parked plane, the fuel truck, the car, the taxiing plane",
            AnchorPreset.BottomCenter, new Vector2(0, -10), new Vector2(1000, 28), 17);
        help.Color = new Color(1f, 1f, 1f, 0.9f);
        new SceneObject("AiSandboxController").AddComponent(new AiSandboxController
        {
            Opponent = ai.GetComponent<AeroplaneAiControl>(),
            Status = status,
            ChaseCamera = chase,
            ChaseFollow = follow,
            CameraTargets =
            [
                (ai.Transform, follow.FollowOffset),
                (player.Transform, follow.FollowOffset),
                (traffic.Truck, new Vector3(-12, 7, -18)),
                (traffic.Car, new Vector3(-2, 4, -9)),
                (traffic.Taxiing, new Vector3(-20, 9, -28)),
            ],
        });
    }

    /// <summary>The right-hand side of a heading on level ground.</summary>
    private static Vector3 RightOf(Vector3 heading) => Vectors.Normalized(Vector3.Cross(Vector3.UnitY, new Vector3(heading.X, 0, heading.Z)));

    /// <summary>The heading a ring faces: along the course from the ring before it to the one after.</summary>
    public static Vector3 RingHeading(int i)
    {
        var from = i > 0 ? Rings[i - 1] : Rings[i] - Vector3.UnitZ;
        var to = i + 1 < Rings.Length ? Rings[i + 1] : Rings[i] + (Rings[i] - Rings[i - 1]);
        var d = to - from;
        return Vectors.Normalized(new Vector3(d.X, 0, d.Z));
    }

    /// <summary>The rings with their checkpoint volumes, and the AI's route through them.</summary>
    private static AIWayPointManager BuildCourse()
    {
        var ringMesh = RingMesh(RingRadius, 1.3f, 24, 6);
        var ringMaterial = new Material("CheckPointRing", RingColor) { Emission = new Color(0.25f, 0.18f, 0.02f) };
        var rings = new SceneObject("CheckPoints");
        var routeObject = new SceneObject("AiRoute");
        var route = routeObject.AddComponent<AIWayPointManager>();
        var points = new Transform[Rings.Length];
        for (int i = 0; i < Rings.Length; i++)
        {
            var heading = RingHeading(i);
            var ring = SceneObject.Create($"CheckPoints[{i}]", Rings[i], rings);
            ring.Transform.Rotation = Look.Rotation(heading, Vector3.UnitY);
            ring.Tag = "CheckPoint";
            // The altitude rays of planes flying over a ring look straight through it.
            ring.Layer = Layers.IgnoreRaycast;
            var box = ring.AddComponent<BoxCollider>();
            box.Size = RingVolume;
            box.IsTrigger = true;
            var look = new SceneObject("Ring", ring);
            var mr = look.AddComponent<MeshRenderer>();
            mr.Mesh = ringMesh;
            mr.Material = ringMaterial;

            var point = SceneObject.Create($"WayPoints[{i}]", AeroplaneAiControl.RoutePointFor(Rings[i], heading), routeObject);
            point.AddComponent(new PointColor { color = new Color(1f, 0.3f, 0.2f), radius = 3f });
            points[i] = point.Transform;
        }
        route.WayPoints = points;
        return route;
    }

    /// <summary>A fuel truck round the apron, a car along the road from the terminal to the villages and back, a plane taxiing up and down the taxiway.</summary>
    private static (Transform Truck, Transform Car, Transform Taxiing) BuildTraffic(RunwayLayout runway)
    {
        var traffic = new SceneObject("Traffic");

        // Round the apron in front of the terminal, clear of the aircraft stands.
        var truck = Vehicle(traffic, "FuelTruck", TruckMesh(), new Vector3(2.6f, 3f, 7f));
        Drive(truck, "FuelTruckRoute", Apron, speed: 8f, lift: 0f, turnRate: 90f);

        // Out along the country road to the first village and on north, then back, keeping right.
        var roads = RoadBuilder.Routes();
        var road = roads[0].Concat(roads[1].Skip(1)).Take(4).ToArray();
        var car = Vehicle(traffic, "Car", CarMesh(), new Vector3(2f, 1.6f, 4.2f));
        Drive(car, "CarRoute", ThereAndBack(road, RoadBuilder.Width / 4f), speed: 14f, lift: 0f, turnRate: 120f);

        // A plane up and down the airport's taxiway, a lane each way, turning round at each end.
        const int taxiSlot = 4;
        var taxiing = PlaneBuilder.Build(taxiSlot, player: false, name: "TaxiingPlane", livery: 0);
        var tuning = taxiing.GetComponent<PlaneModel>()!.Tuning;
        var (height, _) = PlaneBuilder.RestPose(tuning);
        // It is moved, not flown: a kinematic body that still meets what it rolls into.
        taxiing.GetComponent<RigidBody>()!.IsKinematic = true;
        taxiing.GetComponent<AeroplaneUserControl4Axis>()!.Enabled = false;
        taxiing.SetParent(traffic);
        Drive(taxiing, "TaxiRoute", Taxiway, speed: 7f, lift: height, turnRate: 45f);
        return (truck.Transform, car.Transform, taxiing.Transform);
    }

    /// <summary>The fuel truck's loop (x, z) on the apron.</summary>
    public static readonly Vector2[] Apron = [new(-100, -150), new(-100, 240), new(-200, 240), new(-200, -150)];

    /// <summary>Half the distance between the taxiway's two lanes, metres.</summary>
    public const float TaxiLane = 4f;

    /// <summary>The taxiing plane's loop (x, z): north on the runway side of the taxiway's centre line, south on the other.</summary>
    public static readonly Vector2[] Taxiway =
    [
        new(AirportBuilder.TaxiwayX + TaxiLane, -540), new(AirportBuilder.TaxiwayX + TaxiLane, 540),
        new(AirportBuilder.TaxiwayX, 552), new(AirportBuilder.TaxiwayX - TaxiLane, 540),
        new(AirportBuilder.TaxiwayX - TaxiLane, -540), new(AirportBuilder.TaxiwayX, -552),
    ];

    /// <summary>A road driven out and back: the outbound lane <paramref name="lane"/> to the right of the centre line, then the return lane to the right of the way back.</summary>
    private static Vector2[] ThereAndBack(Vector2[] road, float lane)
    {
        var result = new List<Vector2>();
        void Lane(IReadOnlyList<Vector2> pts)
        {
            for (int i = 0; i < pts.Count; i++)
            {
                var along = pts[Math.Min(i + 1, pts.Count - 1)] - pts[Math.Max(i - 1, 0)];
                along = along.LengthSquared() > 0 ? Vector2.Normalize(along) : Vector2.UnitY;
                // Right of a heading (x, z) on the ground is (z, −x).
                result.Add(pts[i] + new Vector2(along.Y, -along.X) * lane);
            }
        }
        Lane(road);
        Lane(road.Reverse().ToArray());
        return result.ToArray();
    }

    /// <summary>Spacing of the route points that keep a vehicle on the ground between its corners, metres.</summary>
    private const float GroundPointSpacing = 8f;

    /// <summary>
    /// The height of the ground the wheels meet at (x, z): the terrain as the colliders hold
    /// it, which is coarser than the terrain's own height function.
    /// </summary>
    private static float GroundAt(float x, float z)
    {
        var physics = Runtime.RequireCurrent.Physics;
        if (physics.Raycast(new Vector3(x, 1000f, z), -Vector3.UnitY, out RaycastHit hit, 2000f, Layers.DefaultRaycastLayers))
            return hit.Point.Y;
        return FlightSandboxScene.Terrain.Height(x, z);
    }

    private static SceneObject Vehicle(SceneObject parent, string name, Mesh mesh, Vector3 size)
    {
        var o = new SceneObject(name, parent);
        var look = new SceneObject("Model", o);
        var mr = look.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material(name, Color.White);
        var body = o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        body.Mass = 5;
        var box = new SceneObject("Collider", o).AddComponent<BoxCollider>();
        box.Center = new Vector3(0, size.Y / 2f, 0);
        box.Size = size;
        return o;
    }

    /// <summary>
    /// Sets a vehicle going round a loop of corners (x, z): the route follows the ground with a
    /// point every few metres, <paramref name="lift"/> above it, and the vehicle starts on the
    /// first corner facing the second.
    /// </summary>
    private static void Drive(SceneObject mover, string routeName, Vector2[] corners, float speed, float lift, float turnRate)
    {
        var routeObject = new SceneObject(routeName, mover.Parent);
        var list = new List<Transform>();
        for (int c = 0; c < corners.Length; c++)
        {
            var from = corners[c];
            var to = corners[(c + 1) % corners.Length];
            int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / GroundPointSpacing));
            for (int k = 0; k < pieces; k++)
            {
                var p = Vector2.Lerp(from, to, k / (float)pieces);
                list.Add(SceneObject.Create($"points[{list.Count}]", new Vector3(p.X, GroundAt(p.X, p.Y) + lift, p.Y), routeObject).Transform);
            }
        }
        var waypoint = routeObject.AddComponent(new Waypoint { points = list.ToArray() });
        mover.Transform.Position = list[0].Position;
        var ahead = list[1].Position - list[0].Position;
        mover.Transform.Rotation = Look.Rotation(new Vector3(ahead.X, 0, ahead.Z), Vector3.UnitY);
        mover.AddComponent(new Movement { wayPoint = waypoint, speed = speed, smoothRotationSpeed = turnRate, changePointDistance = 0.5f, currentPoint = 1 });
    }

    private static (VirtualCamera, OrbitalFollow) BuildCamera(Transform plane, PlaneTuning tuning)
    {
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Near = 0.5f;
        cam.Far = 5000;
        camObj.AddComponent<CameraBrain>();

        var chase = new SceneObject("ChaseCamera");
        var virtualCamera = chase.AddComponent(new VirtualCamera { Follow = plane, LookAt = plane, FieldOfView = 60 });
        // From behind and to the left, so the parked plane shows beside the AI plane at the start.
        var offset = tuning.CameraOffset;
        var follow = chase.AddComponent(new OrbitalFollow
        {
            FollowOffset = new Vector3(-offset.Z * 0.55f, offset.Y * 1.4f, offset.Z * 1.5f),
            Binding = FollowBinding.LockToTargetWithWorldUp,
            PositionDamping = new Vector3(0.3f, 0.4f, 0.3f),
            HeadingDamping = 0.8f,
        });
        chase.AddComponent(new AimComposer
        {
            TrackedObjectOffset = new Vector3(0, offset.Y * 0.3f, 0),
            HorizontalDamping = 0.15f,
            VerticalDamping = 0.15f,
        });
        return (virtualCamera, follow);
    }

    // ---- meshes -------------------------------------------------------------------------------

    /// <summary>A ring in the x-y plane (a plane flies through it along z), built of short flat-shaded tubes.</summary>
    public static Mesh RingMesh(float radius, float tube, int segments, int sides)
    {
        float length = 2f * radius * MathF.Tan(MathF.PI / segments) + tube * 0.6f;
        var piece = MeshBuilder.Cylinder(tube, length, sides);
        var parts = new MeshPart[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            // The cylinder runs along y: at angle a it must run along the ring's tangent.
            parts[i] = new MeshPart(piece, Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0));
        }
        return MeshBuilder.Merge(parts, "CheckPointRing")[0];
    }

    private static Mesh TruckMesh()
    {
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Box(new Vector3(2.4f, 1.9f, 1.9f), new Color(0.85f, 0.15f, 0.12f)), Matrix4x4.CreateTranslation(0, 1.55f, 2.4f)),
            new(MeshBuilder.Box(new Vector3(2.2f, 0.35f, 1.0f), new Color(0.55f, 0.75f, 0.9f)), Matrix4x4.CreateTranslation(0, 2.05f, 3.36f)),
            new(MeshBuilder.Cylinder(1.05f, 4.6f, 12, color: new Color(0.93f, 0.93f, 0.9f)), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 1.75f, -0.9f)),
            new(MeshBuilder.Box(new Vector3(2.4f, 0.5f, 6.8f), new Color(0.2f, 0.2f, 0.22f)), Matrix4x4.CreateTranslation(0, 0.65f, 0.2f)),
        };
        AddWheels(parts, 1.1f, new[] { 2.5f, -1.2f, -2.4f }, 0.45f);
        return MeshBuilder.Merge(parts, "FuelTruck")[0];
    }

    private static Mesh CarMesh()
    {
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Box(new Vector3(1.8f, 0.7f, 4.0f), new Color(0.2f, 0.45f, 0.9f)), Matrix4x4.CreateTranslation(0, 0.7f, 0)),
            new(MeshBuilder.Box(new Vector3(1.6f, 0.6f, 2.0f), new Color(0.7f, 0.85f, 0.95f)), Matrix4x4.CreateTranslation(0, 1.35f, -0.2f)),
        };
        AddWheels(parts, 0.9f, new[] { 1.3f, -1.3f }, 0.35f);
        return MeshBuilder.Merge(parts, "Car")[0];
    }

    private static void AddWheels(List<MeshPart> parts, float halfTrack, float[] axles, float radius)
    {
        var tyre = MeshBuilder.Cylinder(radius, 0.3f, 10, color: new Color(0.1f, 0.1f, 0.1f));
        var across = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (var z in axles)
        {
            parts.Add(new MeshPart(tyre, across * Matrix4x4.CreateTranslation(halfTrack, radius, z)));
            parts.Add(new MeshPart(tyre, across * Matrix4x4.CreateTranslation(-halfTrack, radius, z)));
        }
    }
}
