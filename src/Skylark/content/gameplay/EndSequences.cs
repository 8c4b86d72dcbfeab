using System.Numerics;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Rendering;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The short cut scenes that end a level on the ground: the landing roll on the mountain,
/// desert and snow runways (the plane rides a holder down the strip, the camera watches from
/// beside it, tyre smoke comes from the controller a second in) and the passenger drop-off,
/// which the rescue stop shares. Each is a timeline that plays when its object is switched on
/// and calls <see cref="GameManager.LevelComplete"/> at its end.
/// </summary>
public static class EndSequences
{
    /// <summary>Seconds a landing roll lasts before the results.</summary>
    public const double LandingSeconds = 6.0;
    public const double DropOffSeconds = 8.0;

    /// <summary>How far ahead of the plane, off its right wing and above it the fly-away's camera stands, metres.</summary>
    public const float FlyAwayAhead = 120f, FlyAwaySide = 45f, FlyAwayRise = 10f;
    /// <summary>The fly-away's camera never stands lower than this over the ground or the sea, metres.</summary>
    public const float FlyAwayClearance = 20f;

    /// <summary>
    /// Where the camera watches the fly-away from: ahead of the plane along its heading and off to
    /// one side, a little above it and clear of the ground and the sea. The plane passes it and climbs
    /// away in view for the seconds before the results, whichever way it was flying when it finished.
    /// </summary>
    public static Vector3 FlyAwayEye(Transform plane)
    {
        var p = plane.Position;
        var fwd = plane.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        var eye = p + flat * FlyAwayAhead + right * FlyAwaySide;
        float floor = MathF.Max(GameplayWorld.Terrain.Height(eye.X, eye.Z), IslandTerrain.SeaLevel) + FlyAwayClearance;
        eye.Y = MathF.Max(p.Y + FlyAwayRise, floor);
        return eye;
    }

    /// <summary>The coats of the rescue's figures: the medic, the greeter, then the three passengers.</summary>
    internal static readonly Color[] FigureCoats =
        [new(0.95f, 0.95f, 0.95f), new(0.9f, 0.4f, 0.2f), new(0.2f, 0.45f, 0.9f), new(0.9f, 0.75f, 0.2f), new(0.3f, 0.7f, 0.35f)];

    public static void Build(GameManager gm, SceneObject mainCamera)
    {
        (gm.PlaneLandingPositionHolder, gm.LandingCutScene) = Landing(gm, mainCamera, "LandingCutScene", "PlaneLandingPositionHolder", WorldSites.MountainRunway, false);
        (gm.PlaneDesertLandingPosHolder, gm.DesertLandingCutScene) = Landing(gm, mainCamera, "DesertLandingCutScene", "PlaneDesertLandingPosHolder", WorldSites.DesertRunway, true);
        (gm.PlaneSnowLandingPosHolder, gm.SnowLandingCutScene) = Landing(gm, mainCamera, "SnowLandingCutScene", "PlaneSnowLandingPosHolder", WorldSites.SnowRunway, false);
        DropOff(gm, mainCamera);
    }

    private static (SceneObject Holder, SceneObject CutScene) Landing(GameManager gm, SceneObject camera, string name, string holderName, RunwayLayout r, bool fromFarEnd)
    {
        float heading = fromFarEnd ? r.HeadingDegrees + 180f : r.HeadingDegrees;
        var dir = fromFarEnd ? -r.Direction : r.Direction;
        var touch = (fromFarEnd ? r.End : r.Threshold) + dir * GameplayCourses.TouchdownStart;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var rot = Euler.FromEuler(0, heading, 0);
        var holder = SceneObject.Create(holderName, touch + new Vector3(0, 1.4f, 0));
        holder.Transform.Rotation = rot;

        var cut = new SceneObject(name);
        var tl = cut.AddComponent(new TimelinePlayer { PlayOnEnable = true });
        // The roll: a little float, the touch, then braking to a stop.
        var roll = tl.Add(new MoveTrack(holder.Transform));
        float[] along = [0, 55, 140, 185, 192];
        float[] lift = [2.5f, 0, 0, 0, 0];
        double[] at = [0, 1, 3, 5, LandingSeconds];
        var nose = Euler.FromEuler(-4, heading, 0);
        for (int i = 0; i < at.Length; i++) roll.Key(at[i], touch + dir * along[i] + new Vector3(0, 1.4f + lift[i], 0), i == 0 ? nose : rot);
        // The camera stands by the strip's edge and turns to follow the plane past it.
        var eye = touch + dir * 120f + side * (r.Width / 2f + 28f) + new Vector3(0, 7f, 0);
        var cam = tl.Add(new MoveTrack(camera.Transform));
        for (int i = 0; i < at.Length; i++)
        {
            var target = touch + dir * along[i] + new Vector3(0, 1.5f, 0);
            var pos = eye + dir * (float)(at[i] * 6.0);
            cam.Key(at[i], pos, Look.Rotation(target - pos, Vector3.UnitY));
        }
        tl.Add(new SignalTrack()).At(LandingSeconds, gm.LevelComplete);
        cut.SetActive(false);
        return (holder, cut);
    }

    private static void DropOff(GameManager gm, SceneObject camera)
    {
        var terrain = GameplayWorld.Terrain;
        var m = Courses.PassengerMeadow;
        var ground = new Vector3(m.X, terrain.Height(m.X, m.Z), m.Z);
        var village = WorldSites.Villages[1];
        var toVillage = Vector3.Normalize(new Vector3(village.X - m.X, 0, village.Y - m.Z));
        float heading = MathF.Atan2(toVillage.X, toVillage.Z) * Euler.Rad2Deg;
        var holder = SceneObject.Create("PlaneRescueEndPositionHolder", ground + new Vector3(0, 1.6f, 0));
        holder.Transform.Rotation = Euler.FromEuler(0, heading, 0);

        // [0] stands at the rescue stop, [1] is the passengers' welcome party.
        var rescueProps = SceneObject.Create("EndCutSceneObject[0]", ground);
        People.Person(rescueProps, "Medic", new Vector3(6, 0, 4), FigureCoats[0]);
        var party = SceneObject.Create("EndCutSceneObject[1]", ground);
        People.Person(party, "Greeter", toVillage * 45f + new Vector3(3, 0, 0), FigureCoats[1], waves: true);
        rescueProps.SetActive(false);
        party.SetActive(false);
        gm.EndCutSceneObject = [rescueProps, party];

        var cut = new SceneObject("RescueCutScene");
        var tl = cut.AddComponent(new TimelinePlayer { PlayOnEnable = true });
        var taxi = tl.Add(new MoveTrack(holder.Transform));
        var hr = holder.Transform.Rotation;
        taxi.Key(0, holder.Transform.Position, hr);
        taxi.Key(2.5, holder.Transform.Position + toVillage * 25f, hr);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toVillage));
        var coats = FigureCoats[2..];
        var stop = ground + toVillage * 25f;
        for (int i = 0; i < coats.Length; i++)
        {
            var p = People.Person(cut, "Passenger" + (i + 1), Vector3.Zero, coats[i]);
            var walk = tl.Add(new MoveTrack(p.Transform));
            var from = stop + side * (3f + i * 1.2f);
            var to = ground + toVillage * 48f + side * (i - 1) * 2.5f;
            var face = Look.Rotation(to - from, Vector3.UnitY);
            walk.Key(0, from + new Vector3(0, -40, 0), face);
            walk.Key(2.6 + i * 0.5, from + new Vector3(0, -40, 0), face);
            walk.Key(2.7 + i * 0.5, from, face);
            walk.Key(DropOffSeconds - 0.5, to, face);
        }
        var cam = tl.Add(new MoveTrack(camera.Transform));
        for (int k = 0; k <= 4; k++)
        {
            double t = k * DropOffSeconds / 4;
            float a = 0.9f + k * 0.35f;
            var centre = ground + toVillage * 30f;
            var pos = centre + new Vector3(MathF.Sin(a) * 38f, 12f, MathF.Cos(a) * 38f);
            cam.Key(t, pos, Look.Rotation(centre + new Vector3(0, 2, 0) - pos, Vector3.UnitY));
        }
        tl.Add(new SignalTrack()).At(DropOffSeconds, gm.LevelComplete);
        cut.SetActive(false);
        gm.PlaneRescueEndPositionHolder = holder;
        gm.RescueCutScene = cut;
    }
}
