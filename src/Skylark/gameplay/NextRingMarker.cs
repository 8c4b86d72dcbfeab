using System.Globalization;
using System.Numerics;
using Skylark.Content.Levels;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Gameplay;

/// <summary>
/// Where the next ring is, whatever the camera and the HUD do: the ring counter under the
/// objective ("3/8", rings passed of the course's rings), and a marker with the distance that
/// shows when the next ring (or the gate, reach point or finish after the last ring) is off
/// the screen, behind the camera or under a piece of the HUD. Off the screen the marker sits
/// on the screen's edge on the ring's side with an arrow pointing out; under a HUD piece it
/// sits just beside that piece, toward the middle of the screen.
/// </summary>
/// <remarks>
/// <para>The course is the first one switched on among the controller's career, passenger and
/// rescue groups and the ones a level scene adds (<see cref="AddCourse"/>, the race). A ring
/// counts as passed once it is switched off, its volume is off, or (on the race, where rings
/// stay in view) the player has flown through it.</para>
/// <para>Runs every late frame on the main thread, after the camera has moved; walks a few
/// dozen objects and allocates nothing but the distance text when it changes.</para>
/// </remarks>
public sealed class NextRingMarker : Component
{
    /// <summary>Inset from the screen's edge for the marker, canvas pixels.</summary>
    public const float EdgeInset = 84f;
    /// <summary>Extra room round a HUD piece before a ring counts as under it, canvas pixels.</summary>
    public const float CoverMargin = 12f;

    public GameManager? Gm;
    /// <summary>The marker: a badge whose centre is placed on the canvas.</summary>
    public UiRect? Marker;
    public Label? Distance;
    /// <summary>The arrows on the badge's four sides; the one toward the ring shows.</summary>
    public SceneObject?[] Arrows = new SceneObject?[4];
    public Label? Counter;
    /// <summary>HUD pieces a ring can hide behind.</summary>
    public SceneObject?[] Covers = [];

    private readonly List<(SceneObject Course, Transform? After)> _extra = new();
    private int _shownMetres = -1;
    private Func<Vector2, RectF?>? _coveredBy;

    /// <summary>A course laid by a level scene, and what is flown to after its last ring (the race's finish gate).</summary>
    public void AddCourse(SceneObject course, Transform? after) => _extra.Add((course, after));

    // The distance texts are made as the level starts, not at the first ring shown in flight.
    protected override void OnStart() => _ = Metres.Length;

    protected override void OnLateFrame()
    {
        var gm = Gm;
        var plane = gm?.CurrentPlane;
        var (next, passed, total) = gm == null ? (null, 0, 0) : Progress(gm);
        SetCounter(passed, total);
        var camera = gm?.CameraMainObject?.GetComponent<Camera>();
        if (next == null || plane == null || !plane.SceneObject.ActiveInHierarchy || camera == null || !camera.IsActiveAndEnabled
            || gm!.HUDCanvas is not { ActiveInHierarchy: true }
            || GameManager.PlaneSelectionOpened || gm.isComplete || gm.isFailed)
        {
            ShowMarker(false);
            return;
        }
        var canvas = Runtime.Ui.CanvasSize;
        var place = Placement.Of(camera.Transform, camera.WorldToScreen(next.Position, canvas.X, canvas.Y), next.Position, canvas, _coveredBy ??= CoveredBy);
        ShowMarker(place.Show);
        if (!place.Show || Marker == null) return;
        Marker.AnchoredPosition = place.At;
        for (int i = 0; i < Arrows.Length; i++) Arrows[i]?.SetActive(i == place.Arrow);
        int metres = (int)MathF.Round(Vector3.Distance(plane.Transform.Position, next.Position) / 10f) * 10;
        if (metres != _shownMetres && Distance != null)
        {
            _shownMetres = metres;
            Distance.Text = MetresText(metres);
        }
    }

    // PERF: the distance changes every 10 m, several times a second at speed: the texts of every
    // distance up to 10 km are made once, so the marker picks a ready one in flight.
    private const int TabledMetres = 10_000;
    private static readonly string[] Metres = MakeMetres();

    private static string[] MakeMetres()
    {
        var table = new string[TabledMetres / 10 + 1];
        for (int i = 0; i < table.Length; i++) table[i] = (i * 10).ToString(CultureInfo.InvariantCulture) + " m";
        return table;
    }

    /// <summary>"120 m" for 120: a whole number of metres, in steps of 10.</summary>
    internal static string MetresText(int metres) =>
        metres >= 0 && metres <= TabledMetres && metres % 10 == 0 ? Metres[metres / 10] : metres.ToString(CultureInfo.InvariantCulture) + " m";

    private int _passed = -1, _total = -1;

    private void SetCounter(int passed, int total)
    {
        if (Counter == null || (passed == _passed && total == _total)) return;
        _passed = passed;
        string text = total > 0 ? CounterText(passed, total) : "";
        _total = total;
        Counter.Text = text;
        var holder = Counter.SceneObject.Transform.Parent?.Owner;
        holder?.SetActive(text.Length > 0);
    }

    // "3/10": every count of a course is made when its total is first shown, so passing a ring picks a ready text.
    private string[] _counterTexts = [];

    private string CounterText(int passed, int total)
    {
        if (_counterTexts.Length != total + 1)
        {
            _counterTexts = new string[total + 1];
            for (int i = 0; i <= total; i++) _counterTexts[i] = i.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        }
        return passed >= 0 && passed <= total ? _counterTexts[passed] : passed.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowMarker(bool on)
    {
        var o = Marker?.SceneObject;
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    private readonly UiFrames _frames = new();

    /// <summary>The HUD piece's rect (grown by <see cref="CoverMargin"/>) that holds <paramref name="p"/>, if any.</summary>
    private RectF? CoveredBy(Vector2 p)
    {
        // PERF: the HUD pieces share their panels and canvas; each of those is laid out once a walk.
        _frames.Clear();
        for (int i = 0; i < Covers.Length; i++)
        {
            var c = Covers[i];
            if (c == null || !c.ActiveInHierarchy) continue;
            if (!_frames.TryRect(c, out var r)) continue;
            var grown = new RectF(r.Left - CoverMargin, r.Top - CoverMargin, r.Width + 2 * CoverMargin, r.Height + 2 * CoverMargin);
            if (p.X >= grown.Left && p.X <= grown.Right && p.Y >= grown.Top && p.Y <= grown.Bottom) return grown;
        }
        return null;
    }

    /// <summary>The next thing to fly to on the course that is on, and its rings passed of its rings.</summary>
    public (Transform? Next, int Passed, int Total) Progress(GameManager gm)
    {
        foreach (var (course, after) in _extra)
            if (course.ActiveInHierarchy) return Walk(course, after);
        return First(gm.CheckPointObject) ?? First(gm.CheckPointsForPassengerLevels) ?? First(gm.RescueModeCheckPointsObject) ?? (null, 0, 0);
    }

    private static (Transform? Next, int Passed, int Total)? First(SceneObject?[] set)
    {
        for (int i = 0; i < set.Length; i++)
            if (set[i] is { ActiveInHierarchy: true } course) return Walk(course, null);
        return null;
    }

    private static (Transform? Next, int Passed, int Total) Walk(SceneObject course, Transform? after)
    {
        Transform? next = null;
        int passed = 0, total = 0;
        var children = course.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i];
            bool ring = o.Tag == "CheckPoint";
            if (!ring && o.Tag is not ("FinishPoint" or "StuntRing" or "ReachPoint" or "StopPoint")) continue;
            bool done = Done(o);
            if (ring)
            {
                total++;
                if (done) passed++;
            }
            if (!done && next == null) next = o.Transform;
        }
        return (next ?? after, passed, total);
    }

    private static bool Done(SceneObject o)
    {
        if (!o.ActiveSelf) return true;
        if (o.GetComponent<RaceRing>() is { } race) return race.Passed;
        var volume = o.GetComponent<Collider>();
        return volume != null && !volume.Enabled;
    }

    /// <summary>Where the marker goes for a target, as pure geometry.</summary>
    public readonly record struct Placement(bool Show, Vector2 At, int Arrow)
    {
        /// <summary>
        /// <paramref name="screen"/> is the target's projection (null behind the camera);
        /// <paramref name="covered"/> says which HUD rect, if any, holds a canvas point. Arrow
        /// quarters: 0 up, 1 right, 2 down, 3 left, −1 none (beside a HUD piece, on screen).
        /// </summary>
        public static Placement Of(Transform camera, Vector2? screen, Vector3 target, Vector2 canvas, Func<Vector2, RectF?> covered)
        {
            var frame = new RectF(EdgeInset, EdgeInset, canvas.X - 2 * EdgeInset, canvas.Y - 2 * EdgeInset);
            var centre = canvas / 2f;
            var local = camera.InverseTransformPoint(target);
            if (screen is Vector2 s && local.Z > 0f && s.X >= frame.Left && s.X <= frame.Right && s.Y >= frame.Top && s.Y <= frame.Bottom)
            {
                if (covered(s) is not RectF box) return new Placement(false, s, -1);
                return new Placement(true, Beside(box, s, centre, frame), -1);
            }
            // Off the screen or behind: along the direction from the middle, on the frame's edge.
            var dir = local.Z > 0f && screen is Vector2 on ? on - centre : new Vector2(local.X, -local.Y);
            if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0f, 1f); // straight behind: under the plane
            float kx = dir.X == 0f ? float.MaxValue : frame.Width / 2f / MathF.Abs(dir.X);
            float ky = dir.Y == 0f ? float.MaxValue : frame.Height / 2f / MathF.Abs(dir.Y);
            float k = MathF.Min(kx, ky);
            var at = centre + dir * k;
            int arrow = kx < ky ? (dir.X > 0 ? 1 : 3) : (dir.Y > 0 ? 2 : 0);
            // An edge spot under a HUD piece moves beside it too.
            if (covered(at) is RectF edgeBox) at = Beside(edgeBox, at, centre, frame);
            return new Placement(true, at, arrow);
        }

        /// <summary>Just outside <paramref name="box"/> on its side toward the screen's middle.</summary>
        private static Vector2 Beside(RectF box, Vector2 p, Vector2 centre, RectF frame)
        {
            const float Gap = 40f;
            // The side of the box nearest the middle of the screen.
            float toLeft = MathF.Abs(centre.X - box.Left), toRight = MathF.Abs(centre.X - box.Right);
            float toTop = MathF.Abs(centre.Y - box.Top), toBottom = MathF.Abs(centre.Y - box.Bottom);
            bool middleBelow = centre.Y > box.Bottom, middleAbove = centre.Y < box.Top;
            bool middleRight = centre.X > box.Right, middleLeft = centre.X < box.Left;
            Vector2 at;
            if (middleBelow && (!middleRight && !middleLeft || toBottom <= MathF.Min(toLeft, toRight))) at = new Vector2(p.X, box.Bottom + Gap);
            else if (middleAbove && (!middleRight && !middleLeft || toTop <= MathF.Min(toLeft, toRight))) at = new Vector2(p.X, box.Top - Gap);
            else if (middleRight) at = new Vector2(box.Right + Gap, p.Y);
            else if (middleLeft) at = new Vector2(box.Left - Gap, p.Y);
            else at = new Vector2(p.X, box.Bottom + Gap);
            return new Vector2(Math.Clamp(at.X, frame.Left, frame.Right), Math.Clamp(at.Y, frame.Top, frame.Bottom));
        }
    }
}
