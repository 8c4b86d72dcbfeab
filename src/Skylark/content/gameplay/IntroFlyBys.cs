using System.Numerics;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The intro of each career level with a course: a camera of its own sweeps from the plane on
/// its runway along the rings to the finish, then hands over with <see cref="GameManager.EndCutScene"/>.
/// A skip button (Enter, Esc or A too) hands over at once.
/// </summary>
public static class IntroFlyBys
{
    /// <summary>Seconds of fly-by per ring, and the sweep from the runway to the first.</summary>
    public const double PerGate = 1.4, Opening = 2.5;

    public static void Build(GameManager gm)
    {
        var parent = new SceneObject("LevelsCutScenesParent");
        var cuts = new TimelinePlayer?[12];
        var records = LevelsDataHandler.Shipped.levelData;
        cuts[1] = FlyBy(gm, parent, 1, records[1].PlaneSpawnPos, [.. Courses.Level1, Courses.Level1Finish]);
        cuts[2] = FlyBy(gm, parent, 2, records[2].PlaneSpawnPos, Courses.Level2);
        cuts[3] = FlyBy(gm, parent, 3, records[3].PlaneSpawnPos, Courses.Level3);
        cuts[6] = FlyBy(gm, parent, 6, records[6].PlaneSpawnPos, [.. Courses.Level6, Courses.PassengerFinish]);
        // The escort levels: from the plane to the waiting convoy, then down its road to the depot.
        foreach (var route in Levels.ConvoyRoutes.All)
            if (route.Level < cuts.Length && route.Level < records.Length)
                cuts[route.Level] = ConvoyFlyBy(gm, parent, route.Level, records[route.Level].PlaneSpawnPos, route);
        parent.SetActive(false);
        gm.LevelsCutScenesParent = parent;
        gm.CutScenes = cuts;
        SkipButton(gm);
    }

    /// <summary>A level's intro object with its own camera, a timeline and the camera's move track on it.</summary>
    private static (SceneObject Root, TimelinePlayer Timeline, MoveTrack Move) Cut(SceneObject parent, int level, bool smooth)
    {
        var o = new SceneObject($"CutScenes[{level}]", parent);
        var camObj = new SceneObject($"CutSceneCamera{level}", o);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.Near = 0.5f;
        cam.Far = 6000;
        var tl = o.AddComponent(new TimelinePlayer());
        return (o, tl, tl.Add(new MoveTrack(camObj.Transform) { Smooth = smooth }));
    }

    private static TimelinePlayer FlyBy(GameManager gm, SceneObject parent, int level, Vector3 spawn, Courses.Gate[] gates)
    {
        var (o, tl, move) = Cut(parent, level, smooth: true);
        // Start low behind the plane on its runway, looking at it; then rise and follow the course.
        var first = gates[0].Position;
        var dir0 = Vector3.Normalize(new Vector3(first.X - spawn.X, 0, first.Z - spawn.Z));
        var start = spawn - dir0 * 25f + new Vector3(6, 6, 0);
        move.Key(0, start, Look.Rotation(spawn + new Vector3(0, 1.5f, 0) - start, Vector3.UnitY));
        double t = Opening;
        for (int i = 0; i < gates.Length; i++)
        {
            var g = gates[i];
            var ahead = i + 1 < gates.Length ? gates[i + 1].Position : g.Position + Courses.Along(Vector2.Zero, g.Heading, 200, 0);
            float h = g.Heading * Euler.Deg2Rad;
            var side = new Vector3(MathF.Cos(h), 0, -MathF.Sin(h));
            var pos = g.Position - new Vector3(MathF.Sin(h), 0, MathF.Cos(h)) * 60f + side * 25f + new Vector3(0, 18f, 0);
            move.Key(t, pos, Look.Rotation(ahead - pos, Vector3.UnitY));
            t += PerGate;
        }
        tl.Add(new SignalTrack()).At(t, gm.EndCutScene);
        o.SetActive(false);
        return tl;
    }

    /// <summary>Seconds the convoy intro dwells on the waiting vehicles, and spends on each leg of their road.</summary>
    public const double ConvoyDwell = 3.0, PerLeg = 2.2;

    /// <summary>
    /// An escort level's intro: from the plane to the convoy waiting at the start of its road,
    /// a look at it close up, then along the road to the depot, and the hand-over.
    /// </summary>
    private static TimelinePlayer ConvoyFlyBy(GameManager gm, SceneObject parent, int level, Vector3 spawn, Levels.ConvoyRoutes.Route route)
    {
        var (o, tl, move) = Cut(parent, level, smooth: false);
        var stations = Levels.ConvoyRoutes.IntroStations(route);
        var convoy = stations[0] - new Vector3(0, Levels.ConvoyRoutes.IntroHeight, 0);
        var road = Vector3.Normalize(stations[1] - stations[0]);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, road));
        var start = spawn - Vector3.Normalize(new Vector3(convoy.X - spawn.X, 0, convoy.Z - spawn.Z)) * 25f + new Vector3(6, 6, 0);
        move.Key(0, start, Look.Rotation(spawn + new Vector3(0, 1.5f, 0) - start, Vector3.UnitY));
        var middle = convoy + road * ((route.Count - 1) * Levels.ConvoyLevelScene.Spacing * Traffic.GroundRoute.PointSpacing / 2f) + new Vector3(0, 1.5f, 0);
        // Beside and a little ahead of the trucks, looking back at them, then drifting past, on
        // whichever side of the road has no building in the way.
        if (ClearOfBuildings(middle - side * 26f) > ClearOfBuildings(middle + side * 26f)) side = -side;
        var near = middle + road * 30f + side * 24f + new Vector3(0, 9f, 0);
        var past = middle + road * 8f + side * 30f + new Vector3(0, 16f, 0);
        move.Key(Opening, near, Look.Rotation(middle - near, Vector3.UnitY));
        move.Key(Opening + ConvoyDwell, past, Look.Rotation(middle - past, Vector3.UnitY));
        double t = Opening + ConvoyDwell;
        for (int i = 1; i < stations.Length; i++)
        {
            t += PerLeg;
            var at = stations[i] + new Vector3(0, 15f, 0) - Vector3.Normalize(stations[i] - stations[i - 1]) * 70f;
            var ahead = i + 1 < stations.Length ? stations[i + 1] : stations[i] - new Vector3(0, Levels.ConvoyRoutes.IntroHeight, 0);
            move.Key(t, at, Look.Rotation(ahead - at, Vector3.UnitY));
        }
        tl.Add(new SignalTrack()).At(t + 0.8, gm.EndCutScene);
        o.SetActive(false);
        return tl;
    }

    /// <summary>How far <paramref name="p"/> is from the nearest solid building, on the ground plan, metres.</summary>
    private static float ClearOfBuildings(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var b in World.IslandCache.Boxes)
        {
            float d = new Vector2(p.X - b.Centre.X, p.Z - b.Centre.Z).Length() - MathF.Max(b.Size.X, b.Size.Z) / 2f;
            best = MathF.Min(best, d);
        }
        return best;
    }

    private static void SkipButton(GameManager gm)
    {
        var canvas = UiFactory.Canvas("SkipCutSceneCanvas", 30).SceneObject;
        var skip = UiLook.Button(canvas, "SkipCutScene", "SKIP \u25B6\u25B6", AnchorPreset.BottomRight, new Vector2(-30, -30), new Vector2(200, 70), UiFactory.ButtonOrange, 28);
        skip.Clicked += gm.EndCutScene;
        var title = UiFactory.Label(canvas, "IntroTitle", "", AnchorPreset.TopCenter, new Vector2(0, 30), new Vector2(900, 60), 40);
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0, 0, 0, 0.5f);
        title.ShrinkToFit = true;
        canvas.AddComponent(new PanelKeys { Buttons = [skip], Back = skip });
        canvas.AddComponent(new IntroOverlay { Manager = gm, Title = title });
        canvas.SetActive(false);
        gm.LevelsCutScenesParent!.AddComponent(new ShowWhileActive { Target = canvas });
    }
}
