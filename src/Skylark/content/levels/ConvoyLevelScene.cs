using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Traffic;
using Skylark.Content.Ui;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Content.Levels;

/// <summary>
/// The escort levels' own scene "ConvoyLevel": the convoy of the career level being flown
/// (<see cref="ConvoyRoutes"/>) waiting at the start of its road, orange smoke from its leader
/// so it can be found from the air, balloons along the way, and the depot gate at the village
/// whose reach point completes the level when the leader drives through it.
/// </summary>
public static class ConvoyLevelScene
{
    public const string Name = SceneNames.ConvoyLevel;

    /// <summary>Route points between two vehicles of a convoy.</summary>
    public const int Spacing = 2;

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        int level = GameManager._Instance?.LevelIndex ?? PrefData.GetCurrentLevel();
        var route = ConvoyRoutes.For(level);
        var root = new SceneObject(Name);
        var points = ConvoyRoutes.Points(route);
        var waypoint = GroundRoute.Waypoints(root, "ConvoyRoute", points);

        var movers = new Movement[route.Count];
        for (int i = 0; i < route.Count; i++)
        {
            // The leader stands furthest along; the others queue behind it on the same road.
            var truck = Vehicle(root, route.Vehicles, i);
            GroundRoute.MakeSolid(truck);
            movers[i] = GroundRoute.Drive(truck, waypoint, route.Speed, (route.Count - 1 - i) * Spacing);
            movers[i].Enabled = false;
        }
        Beacon(movers[0].SceneObject, route.Vehicles);

        var distance = new float[points.Count];
        for (int i = 1; i < points.Count; i++) distance[i] = distance[i - 1] + Vector3.Distance(points[i - 1], points[i]);

        ClearTheRoad(points);
        var reach = Depot(root, points);
        var driven = ConvoyRoutes.Driven(route);
        var yard = new SceneObject("DepotYardTrack", root).AddComponent<MeshRenderer>();
        yard.Mesh = RoadBuilder.TrackStrip(GameplayWorld.Terrain, [driven[^2], driven[^1]]);
        yard.Material = new Material("DepotYardTrack", Color.White);
        Balloons(root, points);

        // The guide's arrow follows a marker kept on the leader.
        var guideGroup = new SceneObject("ConvoyGuide", root);
        var marker = new SceneObject("ConvoyMarker", guideGroup) { Tag = "CheckPoint" };
        var guide = GameManager._Instance?.CheckPoint?.GetComponent<CheckPointGuide>();
        if (guide != null) guide.Courses = [guideGroup, .. guide.Courses];

        // The HUD's map shows the vehicles and their depot.
        var map = Runtime.RequireCurrent.FindIncludingInactive("MiniMap")?.GetComponent<MiniMap>();
        map?.ShowConvoy([.. movers.Select(m => m.Transform)], reach.Transform);

        var (panel, label, back) = StatusLine();
        panel.SetParent(root);
        root.AddComponent(new ConvoyEscort
        {
            Movers = movers,
            RouteDistance = distance,
            Marker = marker.Transform,
            StatusPanel = back.SceneObject,
            Status = label,
            StatusBack = back,
            ReachPoint = reach,
            Guide = guide,
            GuideGroup = guideGroup,
        });
    }

    /// <summary>
    /// The island's road trucks that drive any stretch of the convoy's road are kept off it for
    /// the flight: moved trucks do not meet, so they would drive straight through the convoy.
    /// </summary>
    private static void ClearTheRoad(List<Vector3> points)
    {
        var roads = RoadBuilder.Routes();
        for (int i = 0; i < roads.Count; i++)
        {
            var road = roads[i];
            bool shared = false;
            for (int k = 0; k < points.Count && !shared; k += 4)
            {
                var p = new Vector2(points[k].X, points[k].Z);
                for (int j = 0; j + 1 < road.Length && !shared; j++)
                    shared = RoadBuilder.DistanceToSegment(p, road[j], road[j + 1]) < 10f;
            }
            if (shared) Runtime.RequireCurrent.Find($"RoadTruck{i}")?.SetActive(false);
        }
    }

    private static readonly Color[] SupplyPaint = [new(0.85f, 0.45f, 0.12f), new(0.35f, 0.45f, 0.3f), new(0.2f, 0.4f, 0.7f)];
    private static readonly Color[] CaravanPaint = [new(0.75f, 0.3f, 0.2f), new(0.85f, 0.75f, 0.5f), new(0.35f, 0.5f, 0.35f)];

    private static SceneObject Vehicle(SceneObject root, ConvoyRoutes.Kind kind, int i)
    {
        string name = $"ConvoyVehicle{i}";
        switch (kind)
        {
            case ConvoyRoutes.Kind.Ambulance when i == 0:
            {
                var t = RescueProps.Truck(root, name, Vector3.Zero, 0f, new Color(0.96f, 0.96f, 0.97f));
                // Red bands down both sides of the white box.
                foreach (var side in new[] { -1.27f, 1.27f })
                    Part(t, name + (side < 0 ? "BandL" : "BandR"), new Vector3(side, 2.35f, -1.1f), new Vector3(0.04f, 0.45f, 4.62f), new Color(0.86f, 0.12f, 0.12f));
                Part(t, name + "Cross", new Vector3(0, 3.22f, -1.1f), new Vector3(1.6f, 0.04f, 0.45f), new Color(0.86f, 0.12f, 0.12f));
                Part(t, name + "Cross2", new Vector3(0, 3.22f, -1.1f), new Vector3(0.45f, 0.04f, 1.6f), new Color(0.86f, 0.12f, 0.12f));
                return t;
            }
            case ConvoyRoutes.Kind.Bus when i == 0:
                return RescueProps.Truck(root, name, Vector3.Zero, 0f, new Color(0.98f, 0.78f, 0.12f));
            case ConvoyRoutes.Kind.Caravan:
                return RescueProps.Truck(root, name, Vector3.Zero, 0f, CaravanPaint[i % CaravanPaint.Length]);
            default:
                return RescueProps.Truck(root, name, Vector3.Zero, 0f, SupplyPaint[i % SupplyPaint.Length]);
        }
    }

    /// <summary>A painted box fixed to <paramref name="parent"/>: the ambulance's bands and cross, the leader's lamp.</summary>
    private static MeshRenderer Part(SceneObject parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = _box ??= MeshBuilder.Box(Vector3.One);
        mr.Material = new Material(name, color);
        return mr;
    }

    private static Mesh? _box;

    /// <summary>A lamp on the leader's cab and a trail of coloured smoke, so the convoy can be picked out from a kilometre up.</summary>
    private static void Beacon(SceneObject lead, ConvoyRoutes.Kind kind)
    {
        var colour = kind == ConvoyRoutes.Kind.Ambulance ? new Color(0.25f, 0.55f, 1f) : new Color(1f, 0.6f, 0.1f);
        var lamp = Part(lead, lead.Name + "Beacon", new Vector3(0, 2.75f, 2.4f), new Vector3(0.9f, 0.35f, 0.4f), colour);
        lamp.Material = new Material("ConvoyBeacon", colour) { Emission = colour * 0.9f };

        var smoke = new SceneObject("ConvoySmoke", lead);
        smoke.Transform.LocalPosition = new Vector3(0, 3.4f, -3.6f);
        // The cone blows along its own forward axis: point it at the sky.
        smoke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var s = smoke.AddComponent<ParticleSystem>();
        s.Shape = ParticleShape.Cone; s.ShapeAngle = 10f; s.ShapeRadius = 0.5f; s.EmissionRate = 7; s.Lifetime = 6f;
        s.StartSpeed = 5f; s.StartSize = 2.5f; s.EndSize = 10f; s.Randomness = 0.4f; s.MaxParticles = 50;
        s.StartColor = new Color(1f, 0.55f, 0.12f, 0.75f); s.EndColor = new Color(1f, 0.75f, 0.5f, 0f); s.SimulationSpace = ParticleSpace.World;
    }

    /// <summary>The depot at the road's end: a green gate across it whose volume is the reach point, a shed and flags.</summary>
    private static SceneObject Depot(SceneObject root, List<Vector3> points)
    {
        int at = ConvoyRoutes.ReachPointIndex(points);
        var p = points[at];
        var along = points[^1] - points[at - 1];
        float heading = MathF.Atan2(along.X, along.Z) * Euler.Rad2Deg;
        // Low enough that only a vehicle on the road passes through it: a plane down there has crashed.
        var gate = CourseBuilder.Point(root, "ConvoyReachPoint", "ReachPoint", p + new Vector3(0, 3f, 0), heading, new Vector3(16f, 6f, 4f), drawGate: false);
        float h = heading * Euler.Deg2Rad;
        var side = new Vector3(MathF.Cos(h), 0, -MathF.Sin(h));
        var fwd = new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
        var green = new Color(0.2f, 0.75f, 0.35f);
        foreach (var sgn in new[] { -1f, 1f })
            RescueProps.Block(root, sgn < 0 ? "DepotGatePostL" : "DepotGatePostR", p + side * (9f * sgn) - new Vector3(0, 0.5f, 0), new Vector3(1.2f, 9f, 1.2f), heading, green);
        RescueProps.Block(root, "DepotGateBanner", p + new Vector3(0, 6.6f, 0), new Vector3(19f, 1.8f, 0.5f), heading, green);
        var ground = points[^1];
        RescueProps.Block(root, "DepotShed", ground + side * 16f + fwd * 6f - new Vector3(0, 0.5f, 0), new Vector3(12f, 6f, 16f), heading, new Color(0.7f, 0.3f, 0.22f));
        RescueProps.Block(root, "DepotRoof", ground + side * 16f + fwd * 6f + new Vector3(0, 5.5f, 0), new Vector3(13f, 0.8f, 17f), heading, new Color(0.3f, 0.3f, 0.32f));
        Color[] flags = [new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.7f, 1f), new(0.4f, 0.9f, 0.4f)];
        for (int i = 0; i < 6; i++)
        {
            var f = ground - side * (12f + (i % 2) * 0.1f) + fwd * (i * 5f - 12f);
            RescueProps.Block(root, $"DepotFlagPole{i}", f, new Vector3(0.15f, 6f, 0.15f), heading, new Color(0.85f, 0.85f, 0.85f));
            RescueProps.Block(root, $"DepotFlag{i}", f + new Vector3(0, 4.8f, 0) + fwd * 0.8f, new Vector3(0.05f, 1f, 1.5f), heading, flags[i % flags.Length]);
        }
        return gate;
    }

    /// <summary>Four balloons along the way, high enough to be picked off while flying cover.</summary>
    private static void Balloons(SceneObject root, List<Vector3> points)
    {
        Color[] colours = [new(0.95f, 0.25f, 0.25f), new(0.25f, 0.6f, 0.95f), new(0.98f, 0.8f, 0.15f), new(0.55f, 0.3f, 0.9f)];
        for (int i = 0; i < 4; i++)
        {
            var p = points[(i + 1) * points.Count / 5];
            CourseBuilder.Balloon(root, $"ConvoyBalloon{i + 1}", p + new Vector3(0, 45f + 10f * (i % 2), 0), colours[i]);
        }
    }

    /// <summary>The HUD line under the objective: whether the convoy drives and how far it still has to go.</summary>
    private static (SceneObject Canvas, Label Label, Image Back) StatusLine()
    {
        var canvas = UiFactory.Canvas("ConvoyCanvas", 5).SceneObject;
        // In the HUD's column, in the ring counter's place (an escort has no rings to count).
        var back = UiFactory.Panel(canvas, "ConvoyStatusPanel", AnchorPreset.TopLeft, new Vector2(GameplayHud.Column, 158), new Vector2(GameplayHud.ColumnWidth, 32), ConvoyEscort.WaitingColor, 14f);
        back.RaycastTarget = false;
        var label = UiFactory.Label(back.SceneObject, "ConvoyStatus", "", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-20, 0), 20);
        label.ShrinkToFit = true;
        label.OutlineWidth = 2f;
        label.OutlineColor = new Color(0, 0, 0, 0.35f);
        back.SceneObject.SetActive(false);
        return (canvas, label, back);
    }
}
