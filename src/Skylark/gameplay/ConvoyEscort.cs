using System.Globalization;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Content.Gameplay;
using Skylark.Flight;

namespace Skylark.Gameplay;

/// <summary>
/// The escort rule of a convoy level: the vehicles drive only while the player's plane flies
/// cover over them, airborne and within <see cref="CoverRadius"/> of the leader, so the level
/// is won by staying with the convoy, not by waiting on the runway. It stops them for good once
/// the leader has reached its depot or the flight has ended, and keeps the HUD's convoy line
/// and the guide's marker on the leader up to date.
/// </summary>
public sealed class ConvoyEscort : Component
{
    /// <summary>Horizontal distance from the leader within which the plane covers the convoy, metres.</summary>
    public const float CoverRadius = 750f;

    /// <summary>Height over the ground the plane must have to count as flying cover, metres.</summary>
    public const float MinAltitude = 12f;

    public Movement[] Movers = [];
    /// <summary>Each route point's distance from the start along the route, for the distance still to go.</summary>
    public float[] RouteDistance = [];
    /// <summary>What the guide's arrow points at: kept on the leader.</summary>
    public Transform? Marker;
    public SceneObject? StatusPanel;
    public Label? Status;
    public Image? StatusBack;
    /// <summary>The depot's reach point: only the convoy's, so a plane skimming through it does not use it up.</summary>
    public SceneObject? ReachPoint;
    /// <summary>The gameplay guide this scene lent its marker to, and the group it added.</summary>
    public CheckPointGuide? Guide;
    public SceneObject? GuideGroup;

    public static readonly Color MovingColor = new(0.16f, 0.55f, 0.28f, 0.85f), WaitingColor = new(0.8f, 0.45f, 0.08f, 0.9f);

    /// <summary>Whether a plane at <paramref name="plane"/>, <paramref name="altitude"/> over the ground, covers a leader at <paramref name="leader"/>.</summary>
    public static bool Covers(Vector3 plane, float altitude, Vector3 leader)
    {
        if (altitude < MinAltitude) return false;
        float dx = plane.X - leader.X, dz = plane.Z - leader.Z;
        return dx * dx + dz * dz <= CoverRadius * CoverRadius;
    }

    /// <summary>The convoy is driving now.</summary>
    public bool Moving { get; private set; }

    /// <summary>The player is flying the plane (not held on the runway, not in an intro).</summary>
    public bool Flying { get; private set; }

    /// <summary>Horizontal distance from the plane to the leader, metres, while flying.</summary>
    public float Away { get; private set; }

    /// <summary>The plane is flying and off the ground by <see cref="MinAltitude"/> or more.</summary>
    public bool Airborne { get; private set; }

    /// <summary>The leader has reached its depot, or the flight has ended: nothing drives any more.</summary>
    public bool Done { get; private set; }

    private int _shownState = -1, _shownTenths = -1;

    protected override void OnPhysicsStep() => Decide();

    protected override void OnDestroyed()
    {
        // The scene is going: the guide must not keep pointing at a marker that no longer exists.
        if (Guide != null && GuideGroup != null) Guide.Courses = Array.FindAll(Guide.Courses, c => !ReferenceEquals(c, GuideGroup));
    }

    protected override void OnLateFrame()
    {
        var lead = Lead;
        if (lead == null) return;
        if (Marker != null) Marker.Position = lead.Transform.Position + new Vector3(0, 4f, 0);
        ShowStatus(lead);
    }

    private Movement? Lead => Movers.Length > 0 ? Movers[0] : null;

    /// <summary>Switches the movers on or off for this step.</summary>
    internal void Decide()
    {
        var lead = Lead;
        if (lead == null) return;
        var gm = GameManager._Instance;
        if (!Done && (lead.ReachedReachPoint || gm == null || gm.isComplete || gm.isFailed || PlaneController.FinishReached))
        {
            Done = true;
            // The trucks are in: the same chime as a ring or a reach point the plane flies through.
            if (lead.ReachedReachPoint) Frontend.SoundManager.instance?.PlaySoundsOneShot("Checkpoint");
        }
        bool moving = false;
        if (!Done && !GameManager.PlaneSelectionOpened)
        {
            var plane = gm!.CurrentPlane;
            var body = plane?.PlaneRigidbody;
            // Only a plane the player is flying covers anything: not one still held on the
            // runway, nor one seen in an intro with the HUD away.
            bool flying = plane != null && plane.SceneObject.ActiveInHierarchy && body is { IsKinematic: false }
                && gm.HudSystem is { ActiveInHierarchy: true };
            if (flying)
            {
                var p = plane!.Transform.Position;
                var l = lead.Transform.Position;
                float altitude = p.Y - GameplayWorld.Terrain.Height(p.X, p.Z);
                moving = Covers(p, altitude, l);
                Away = new Vector2(p.X - l.X, p.Z - l.Z).Length();
                Airborne = altitude >= MinAltitude;
            }
            Flying = flying;
        }
        // The player's own reach-point rule switches a reach point off when the plane passes it;
        // this one belongs to the convoy, so it comes straight back.
        if (!Done && ReachPoint != null && !ReachPoint.ActiveSelf) ReachPoint.SetActive(true);
        Moving = moving;
        for (int i = 0; i < Movers.Length; i++) Movers[i].Enabled = moving;
    }

    /// <summary>Metres the leader still has to drive to its depot.</summary>
    public float Remaining()
    {
        var lead = Lead;
        var points = lead?.wayPoint?.points;
        if (lead == null || points == null || points.Length == 0 || RouteDistance.Length != points.Length) return 0f;
        int next = Math.Clamp(lead.currentPoint, 0, points.Length - 1);
        return RouteDistance[^1] - RouteDistance[next] + Vector3.Distance(lead.Transform.Position, points[next].Position);
    }

    private void ShowStatus(Movement lead)
    {
        if (StatusPanel == null || Status == null) return;
        var hud = GameManager._Instance?.HudSystem;
        bool show = !Done && hud != null && hud.ActiveInHierarchy;
        if (StatusPanel.ActiveSelf != show) StatusPanel.SetActive(show);
        if (!show) return;
        // Waiting with the plane far off, the line says how far, in steps of 100 m.
        bool airborne = Flying && Airborne;
        int away = !Moving && airborne && Away > CoverRadius ? (int)MathF.Ceiling(Away / 100f) : 0;
        int state = Moving ? 1 : airborne ? 3 + away : 2;
        int tenths = (int)MathF.Ceiling(Remaining() / 100f);
        // PERF: the text is rebuilt only when what it says changes.
        if (state == _shownState && tenths == _shownTenths) return;
        _shownState = state;
        _shownTenths = tenths;
        if (Moving)
        {
            Status.Text = MovingText(tenths);
            if (StatusBack != null) StatusBack.Color = MovingColor;
            return;
        }
        string km = Km(tenths);
        Status.Text = away > 0 ? $"CONVOY WAITING  \u00B7  {away * 100} m away: fly back to it"
            : !airborne ? $"CONVOY WAITING  \u00B7  take off and fly over it  \u00B7  {km} km to go"
            : $"CONVOY WAITING  \u00B7  fly over it  \u00B7  {km} km to go";
        if (StatusBack != null) StatusBack.Color = WaitingColor;
    }

    private static string Km(int tenths) => (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture);

    // PERF: under way, the line changes every 100 m the convoy drives: its texts down to the
    // depot are made when the convoy first moves, so the drive itself makes none.
    private string[]? _movingTexts;

    private string MovingText(int tenths)
    {
        if (tenths < 0) return $"CONVOY ON THE MOVE  \u00B7  {Km(tenths)} km to go";
        if (_movingTexts == null || tenths >= _movingTexts.Length)
        {
            var table = new string[tenths + 1];
            for (int i = 0; i < table.Length; i++) table[i] = $"CONVOY ON THE MOVE  \u00B7  {Km(i)} km to go";
            _movingTexts = table;
        }
        return _movingTexts[tenths];
    }
}
