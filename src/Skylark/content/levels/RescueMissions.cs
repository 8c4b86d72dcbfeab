using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Planes;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Flight;
using Skylark.Gameplay;

namespace Skylark.Content.Levels;

/// <summary>
/// The rescue missions' part of the gameplay scene: the checkpoint groups each mission flies
/// (rings, reach points over the people to rescue with a smoke flare to find them by, and the
/// stop point), and the rescue cut scenes a reach point plays with the plane hidden: a rescue
/// plane stands on the ground by the site and the rescued person walks over and climbs in.
/// </summary>
/// <remarks>
/// They live here, not in the missions' own scenes, because a mission's opening plays its
/// first cut scene in the same frame as it starts loading its scene.
/// </remarks>
public static class RescueMissions
{
    /// <summary>Length of a rescue cut scene at a reach point, and of rescue level 1's intro (shorter than its 6-second opening).</summary>
    public const double PickUpSeconds = 6.5, IntroSeconds = 5.8;

    /// <summary>The figure a rescue cut scene picks up: the tag the rescue plane's door looks for.</summary>
    public const string RescueFigureTag = "RescueGirl";

    internal static readonly Color[] Coats = [new(0.85f, 0.25f, 0.3f), new(0.25f, 0.55f, 0.9f), new(0.95f, 0.6f, 0.15f), new(0.55f, 0.3f, 0.75f), new(0.2f, 0.7f, 0.45f), new(0.9f, 0.9f, 0.2f)];

    public static void Build(GameManager gm)
    {
        var groups = new SceneObject?[5];
        var parent = new SceneObject("RescueModeCheckPoints");
        var m0 = RescueSites.Missions[0];
        groups[0] = Group(parent, 0, 0, m0.Rings, [m0.Reach[0]], null);
        groups[1] = Group(parent, 1, 0, [(m0.Reach[0] + m0.Reach[1]) / 2f], [m0.Reach[1]], m0.Stop);
        for (int mission = 1; mission < 4; mission++)
        {
            var m = RescueSites.Missions[mission];
            groups[mission + 1] = Group(parent, mission + 1, mission, m.Rings, m.Reach, m.Stop);
        }
        gm.RescueModeCheckPointsObject = groups;

        var cuts = new SceneObject("RescueLevelCutSceneParent");
        gm.RescueLevelCutSceneParent = cuts;
        gm.RescueCutScenes =
        [
            PickUp(gm, cuts, 0, 0, m0.Reach[0], false),
            PickUp(gm, cuts, 1, 0, m0.Reach[1], false),
            CaravanIntro(gm, cuts),
            PickUp(gm, cuts, 3, 1, RescueSites.Missions[1].Reach[0], true),
            PickUp(gm, cuts, 4, 2, RescueSites.Missions[2].Reach[0], false),
            PickUp(gm, cuts, 5, 3, RescueSites.Missions[3].Reach[0], false),
        ];
        // After each pick-up the objective line moves on to the mission's next leg; the caravan's intro leaves it as it is.
        var legs = RescueSites.Missions;
        gm.RescueCutSceneObjectives = [legs[0].Legs[0], legs[0].Legs[1], null, legs[1].Legs[0], legs[2].Legs[0], legs[3].Legs[0]];
    }

    private static SceneObject Group(SceneObject parent, int index, int mission, float[] rings, float[] reach, float? stop)
    {
        var g = new SceneObject($"RescueModeCheckPointsObject[{index}]", parent);
        float heading = RescueSites.Heading(mission);
        for (int i = 0; i < rings.Length; i++)
            CourseBuilder.Ring(g, $"Rescue{index}Ring{i}", RescueSites.Along(mission, rings[i]), heading);
        for (int i = 0; i < reach.Length; i++)
        {
            var point = CourseBuilder.Point(g, $"Rescue{index}ReachPoint{i}", "ReachPoint", RescueSites.Along(mission, reach[i]), heading, RescueSites.GateVolume, drawGate: false);
            Flare(point, RescueSites.Ground(mission, reach[i], 40f));
        }
        if (stop is float s) CourseBuilder.Point(g, $"Rescue{index}StopPoint", "StopPoint", RescueSites.Along(mission, s), heading, RescueSites.GateVolume);
        g.SetActive(false);
        return g;
    }

    /// <summary>An orange smoke flare rising from where the people wait: it goes with its reach point.</summary>
    private static void Flare(SceneObject point, Vector3 ground)
    {
        var f = new SceneObject(point.Name + "Flare", point);
        f.Transform.Position = ground;
        // A cone blows along its own forward axis; the reach point faces along the mission's line, so point the flare at the sky.
        f.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var ps = f.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone; ps.ShapeAngle = 8f; ps.ShapeRadius = 1f; ps.EmissionRate = 14; ps.Lifetime = 6f;
        ps.StartSpeed = 9f; ps.StartSize = 3f; ps.EndSize = 9f; ps.Randomness = 0.4f; ps.MaxParticles = 100;
        ps.StartColor = new Color(1f, 0.45f, 0.1f, 0.85f); ps.EndColor = new Color(1f, 0.7f, 0.4f, 0f);
        ps.SimulationSpace = ParticleSpace.World;
    }

    /// <summary>
    /// A pick-up at <paramref name="distance"/> along a mission's line: the rescue plane stands
    /// on the ground beside the site, the rescued figure walks to its door, the door's volume
    /// takes the figure aboard, and the scene hands the flight back.
    /// </summary>
    private static TimelinePlayer PickUp(GameManager gm, SceneObject parent, int index, int mission, float distance, bool putsOutFire)
    {
        var root = new SceneObject($"RescueCutScenes[{index}]", parent);
        var tl = root.AddComponent(new TimelinePlayer());
        float heading = RescueSites.Heading(mission);
        var site = RescueSites.Ground(mission, distance, 40f);

        var plane = PlaneBuilder.Build(1, player: false, name: $"RescuePlane{index}", livery: 1);
        plane.SetParent(root);
        var (height, attitude) = PlaneBuilder.RestPose(plane.GetComponent<PlaneModel>()!.Tuning);
        plane.Transform.Position = site + new Vector3(0, height, 0);
        plane.Transform.Rotation = Euler.FromEuler(0, heading, 0) * attitude;
        plane.GetComponent<RigidBody>()!.IsKinematic = true;
        var flight = plane.GetComponent<AeroplaneController>();
        if (flight != null) flight.Enabled = false;

        // The door: a volume on the plane's left side that takes the figure aboard.
        var left = Vector3.Transform(-Vector3.UnitX, Euler.FromEuler(0, heading, 0));
        var door = SceneObject.Create($"RescueDoor{index}", site + left * 3f + new Vector3(0, 1f, 0), root);
        var volume = door.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2.5f, 3f, 2.5f);
        volume.IsTrigger = true;
        door.AddComponent(new ObjectsInteractions { TriggerObjectTag = RescueFigureTag });

        // Far enough to see her hurry over, near enough that it is a jog and not a sprint.
        var from = site + left * 16f + Vector3.Transform(Vector3.UnitZ, Euler.FromEuler(0, heading, 0)) * 6f;
        from.Y = GameplayWorld.Terrain.Height(from.X, from.Z);
        var figure = Figure(root, $"RescueGirl{index}", Coats[index]);
        figure.Tag = RescueFigureTag;
        var to = door.Transform.Position with { Y = site.Y };
        var face = Look.Rotation(new Vector3(to.X - from.X, 0, to.Z - from.Z), Vector3.UnitY);
        var walk = tl.Add(new MoveTrack(figure.Transform) { Smooth = false });
        walk.Key(0, from, face);
        walk.Key(0.8, from, face);
        walk.Key(4.6, to, face);
        tl.Add(new ActivationTrack(figure)).Window(0, 5.4);

        var camObj = new SceneObject($"RescueCutSceneCamera{index}", root);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.Near = 0.5f;
        cam.Far = 6000;
        var centre = (site + from) / 2f + new Vector3(0, 1.5f, 0);
        var move = tl.Add(new MoveTrack(camObj.Transform));
        for (int k = 0; k <= 3; k++)
        {
            float a = (heading + 120f + k * 35f) * Euler.Deg2Rad;
            // Close enough to see the person hurry over, wide enough to keep the rescue plane in the shot.
            var pos = centre + new Vector3(MathF.Sin(a) * 22f, 6f - 0.5f * k, MathF.Cos(a) * 22f);
            move.Key(k * PickUpSeconds / 3, pos, Look.Rotation(centre - pos, Vector3.UnitY));
        }
        var signals = tl.Add(new SignalTrack());
        // The rescue plane's water drop puts the caravan's fire out as it lands.
        if (putsOutFire) signals.At(0.5, gm.DisableFireObject);
        signals.At(PickUpSeconds, () => gm.EndRescueLevelCutScene(index));
        root.SetActive(false);
        return tl;
    }

    /// <summary>Rescue level 1's intro: a sweep low over the lost caravan and its burning truck, then back to the runway.</summary>
    private static TimelinePlayer CaravanIntro(GameManager gm, SceneObject parent)
    {
        var root = new SceneObject("RescueCutScenes[2]", parent);
        var tl = root.AddComponent(new TimelinePlayer());
        var camObj = new SceneObject("RescueCutSceneCamera2", root);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.Near = 0.5f;
        cam.Far = 6000;
        var caravan = RescueSites.Ground(1, RescueSites.Missions[1].Reach[0], 40f);
        var runway = LevelsDataHandler.Shipped.RescueLevelData[1].PlaneSpawnPos;
        // Straight between shots: a curve from the caravan to the far runway would swing wide of both.
        var move = tl.Add(new MoveTrack(camObj.Transform) { Smooth = false });
        var p0 = caravan + new Vector3(-90, 45, -60);
        var p1 = caravan + new Vector3(60, 25, -40);
        var p2 = runway + new Vector3(30, 20, -40);
        move.Key(0, p0, Look.Rotation(caravan - p0, Vector3.UnitY));
        move.Key(3.2, p1, Look.Rotation(caravan - p1, Vector3.UnitY));
        move.Key(IntroSeconds, p2, Look.Rotation(runway - p2, Vector3.UnitY));
        tl.Add(new SignalTrack()).At(IntroSeconds, () => gm.EndRescueLevelCutScene(2));
        root.SetActive(false);
        return tl;
    }

    /// <summary>A rescued person, who walks as she moves (or <paramref name="waves"/> while she waits), with a body the door's volume can feel.</summary>
    public static SceneObject Figure(SceneObject parent, string name, Color coat, bool waves = false)
    {
        var o = People.Person(parent, name, Vector3.Zero, coat, waves);
        o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        var c = o.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, 1f, 0);
        c.Size = new Vector3(0.8f, 2f, 0.8f);
        o.AddComponent<AnimationController>();
        return o;
    }
}
