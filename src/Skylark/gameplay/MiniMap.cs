using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Gameplay;

/// <summary>
/// The map in a corner of the flight's HUD: the island from above, north up, with the plane's
/// arrow turned to its heading, the next ring or reach point, the runway to land on picked out
/// and the convoy's vehicles. M (or a tap on the map) enlarges it and M again shrinks it; the
/// choice holds for the rest of the run.
/// </summary>
/// <remarks>
/// <para>The island is one picture painted once; the plane, the target and the vehicles are
/// small pictures placed on it by their anchors, so the map costs a handful of quads a frame
/// and its markers follow it to any size.</para>
/// <para>Runs every late frame on the main thread, after the plane and the movers have moved;
/// allocates nothing.</para>
/// </remarks>
public sealed class MiniMap : Component
{
    /// <summary>Half the side of the square of the world the map shows, metres, centred on the island's middle.</summary>
    public const float Extent = 3200f;
    /// <summary>Headings the plane's arrow is drawn at (one picture each).</summary>
    public const int HeadingSteps = 32;

    /// <summary>Whether the map is shown enlarged; kept across levels for the run.</summary>
    public static bool Enlarged;

    public GameManager? Gm;
    /// <summary>Where the next ring is: the course logic of the ring marker.</summary>
    public NextRingMarker? Rings;
    /// <summary>The map's own rect, laid out by <see cref="MiniMapLayout"/>.</summary>
    public UiRect? Frame;
    public Image? Picture;
    /// <summary>The island picture with a runway picked out (an index of <see cref="WorldSites.Runways"/>, -1 for none).</summary>
    public Func<int, Texture?>? PictureFor;
    public UiRect? Plane;
    public Image? PlaneArrow;
    /// <summary>The arrow's picture for each of <see cref="HeadingSteps"/> headings, north first, clockwise.</summary>
    public Texture?[] Headings = [];
    public UiRect? Target;
    /// <summary>Dots for the convoy's vehicles, as many as a convoy may have.</summary>
    public UiRect?[] Vehicles = [];

    private Transform[] _convoy = [];
    private Transform? _convoyGoal;
    private SceneObject? _course;
    private Vector2 _laidFor = new(-1f, -1f);
    private bool _laidLarge;
    private int _shownHeading = -1;
    private int _shownPicture = -2;

    /// <summary>The runway the flight is to land on (an index of <see cref="WorldSites.Runways"/>), or -1.</summary>
    public int LandingRunway { get; private set; } = -1;

    /// <summary>Where the next target shows on the map (0..1 each way from the top left), or null when none shows.</summary>
    public Vector2? TargetAt => Target is { SceneObject.ActiveSelf: true } t ? t.AnchorMin : null;

    /// <summary>A level scene's convoy: its vehicles (leader first) and where it drives to.</summary>
    public void ShowConvoy(Transform[] vehicles, Transform? destination)
    {
        _convoy = vehicles;
        _convoyGoal = destination;
    }

    /// <summary>Enlarges the map, or shrinks it back.</summary>
    public void Toggle() => Enlarged = !Enlarged;

    /// <summary>Map position (0..1 from the top left, north up) of a world point (x, z).</summary>
    public static Vector2 ToMap(Vector2 world) => new((world.X + Extent) / (2f * Extent), (Extent - world.Y) / (2f * Extent));

    /// <summary>The world point (x, z) at a map position.</summary>
    public static Vector2 ToWorld(Vector2 map) => new(map.X * 2f * Extent - Extent, Extent - map.Y * 2f * Extent);

    /// <summary>The arrow picture for a flat heading: 0 north (+z), clockwise toward east (+x).</summary>
    public static int HeadingStep(Vector3 forward)
    {
        float a = MathF.Atan2(forward.X, forward.Z);
        int k = (int)MathF.Round(a / (MathF.Tau / HeadingSteps));
        return ((k % HeadingSteps) + HeadingSteps) % HeadingSteps;
    }

    protected override void OnFrame()
    {
        // Not while a panel holds the keys (pause, results, an ad): M is the flight's.
        if (Runtime.Input.WasPressed(Key.M) && Runtime.Ui.KeyHolder == null) Toggle();
    }

    protected override void OnLateFrame()
    {
        Lay();
        var gm = Gm;
        var plane = gm?.CurrentPlane;
        if (plane != null && Plane != null)
        {
            var p = plane.Transform.Position;
            Place(Plane, new Vector2(p.X, p.Z));
            int step = HeadingStep(plane.Transform.Forward);
            if (step != _shownHeading && PlaneArrow != null && step < Headings.Length)
            {
                _shownHeading = step;
                PlaneArrow.Sprite = Headings[step];
            }
        }
        Plane?.SceneObject.SetActive(plane != null);

        var next = gm != null && Rings != null ? Rings.Progress(gm).Next : null;
        next ??= _convoyGoal is { Owner.ActiveInHierarchy: true } goal ? goal : null;
        if (Target != null)
        {
            Target.SceneObject.SetActive(next != null);
            if (next != null) Place(Target, new Vector2(next.Position.X, next.Position.Z));
        }
        var course = next?.Parent?.Owner;
        if (!ReferenceEquals(course, _course))
        {
            _course = course;
            LandingRunway = course == null ? -1 : LandingOf(course);
        }
        if (LandingRunway != _shownPicture && Picture != null && PictureFor != null)
        {
            _shownPicture = LandingRunway;
            Picture.Sprite = PictureFor(LandingRunway);
        }

        for (int i = 0; i < Vehicles.Length; i++)
        {
            var dot = Vehicles[i];
            if (dot == null) continue;
            var v = i < _convoy.Length ? _convoy[i] : null;
            bool on = v != null && v.Owner.ActiveInHierarchy;
            dot.SceneObject.SetActive(on);
            if (on) Place(dot, new Vector2(v!.Position.X, v.Position.Z));
        }
    }

    private void Lay()
    {
        if (Frame == null) return;
        var canvas = Runtime.Ui.CanvasSize;
        if (canvas == _laidFor && Enlarged == _laidLarge) return;
        _laidFor = canvas;
        _laidLarge = Enlarged;
        var r = MiniMapLayout.For(canvas, Enlarged);
        Frame.Place(AnchorPreset.TopLeft, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));
    }

    /// <summary>Puts a marker's centre on a world point, held inside the map's edge.</summary>
    private static void Place(UiRect marker, Vector2 world)
    {
        var at = ToMap(world);
        const float Edge = 0.04f;
        at = Vector2.Clamp(at, new Vector2(Edge), new Vector2(1f - Edge));
        marker.AnchorMin = marker.AnchorMax = at;
        marker.Pivot = new Vector2(0.5f, 0.5f);
        marker.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The runway a course ends on (its finish or stop point lies over the strip), or -1.</summary>
    public static int LandingOf(SceneObject course)
    {
        var children = course.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i];
            if (o.Tag is not ("FinishPoint" or "StopPoint")) continue;
            var p = o.Transform.Position;
            var runways = WorldSites.Runways;
            for (int r = 0; r < runways.Length; r++)
            {
                var (along, across) = runways[r].Local(p.X, p.Z);
                if (along >= -50f && along <= runways[r].Length + 50f && MathF.Abs(across) <= runways[r].Width && MathF.Abs(p.Y - runways[r].Threshold.Y) < 40f)
                    return r;
            }
        }
        return -1;
    }
}
