using System.Numerics;
using Skylark.Content.FlightSandbox;
using Skylark.Content.Gameplay;
using Skylark.Content.Levels;
using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Frontend;

namespace Skylark.Gameplay;

/// <summary>
/// A steady pilot that flies the level by itself (<c>--pilot</c>): a demo, and what the suite
/// flies every level with. It looks only at what a player sees (the plane's speed, height and
/// attitude, the next ring, reach point or gate, the guide's arrow, the convoy's leader, the
/// ground ahead) and works only a player's controls: the throttle and the yoke and rudder axes
/// of the input rig (the keys' path), and the on-screen buttons a finger would tap (the skips,
/// the tutorial's hints). It never calls into the rules: what it achieves, the level decides.
/// </summary>
/// <remarks>
/// It banks toward the next target in proportion to the heading still to turn and holds the
/// climb that meets the target's height, as the courses were laid out to be flown, but never
/// lower than a margin over the highest ground between it and the target. Over a convoy it
/// circles the leader's marker a few hundred metres out. Nothing here is random.
/// </remarks>
public sealed class TestPilot : Component
{
    /// <summary><c>--pilot</c> asked for it: the gameplay scene puts one in.</summary>
    public static bool Requested;

    public const string Option = "--pilot";

    public static CommandOption Command => new(Option, "",
        "with --fly: the level flies itself (the test pilot works the controls), in the window or headless", 0, 0, _ => true);

    public GameManager? Manager;

    /// <summary>Ground height (metres above the sea) at a point of the island.</summary>
    public Func<float, float, float> Ground = (_, _) => 0f;

    /// <summary>Height kept over the ground between the plane and its target, metres.</summary>
    public float Clearance = 30f;

    /// <summary>Radius of the circle flown round a convoy's leader, metres, and the height over it.</summary>
    public float CoverRadius = 260f, CoverHeight = 60f;

    private const string Throttle = FlightKeys.ThrottleAxis;
    private float _tapWait;
    private int _tutorialStep;
    private bool _holding;
    private float _lastHeading;
    private bool _hadHeading;

    /// <summary>What the pilot is doing this frame ("taking off", "flying to CheckPoint3", ...); each change is a <c>pilot</c> trace line.</summary>
    public string Intent
    {
        get => _intentTarget != null ? FlyingTo(_intentTarget) : _intent;
        private set { _intent = value; _intentTarget = null; }
    }
    // "flying to" a target is kept as the target, its text made only when read: without a
    // trace, passing a ring makes nothing.
    private string _intent = "";
    private SceneObject? _intentTarget;
    private string _traced = "";
    private string? _tracedTargetName;

    /// <summary>Whether the intent differs from the one last traced, as their texts would.</summary>
    private bool IntentChanged() =>
        _intentTarget != null ? _tracedTargetName == null || _intentTarget.Name != _tracedTargetName
        : _tracedTargetName != null || _intent != _traced;
    /// <summary>Frames between extra <c>pilot</c> trace lines while the intent holds (0: only on a change).</summary>
    public int TraceEvery;

    // In a replay the pilot's hands are the recording's: what it did then is done again here, at its own place in the frame.
    protected override void OnDisabled()
    {
        if (Runtime.Playback == null) LetGo();
    }

    protected override void OnFrame()
    {
        if (Runtime.Playback is { } film)
        {
            film.ActInTick(Runtime);
            return;
        }
        var gm = Manager ?? GameManager._Instance;
        var rt = Runtime;
        if (gm == null || gm.isComplete || gm.isFailed || GameManager.PlaneSelectionOpened)
        {
            LetGo();
            return;
        }
        _tapWait -= rt.Clock.UnscaledDeltaTime;
        if (_tapWait <= 0f)
        {
            _tapWait = 0.25f;
            // The intros' skip buttons, as a player in a hurry taps them.
            if (TryTap("SkipCutScene") || TryTap("StopCutScene")) return;
            Tutorial(gm);
        }
        var plane = gm.CurrentPlane;
        var flight = plane?.AeroplaneController;
        if (plane == null || flight == null || !plane.SceneObject.ActiveInHierarchy || !gm.FlightHandedOver
            || gm.HudSystem is { ActiveInHierarchy: false } && gm.PlaneControlsButton is { ActiveInHierarchy: false })
        {
            Centre();
            return;
        }
        Hold(Throttle, 1f);
        Fly(plane, flight, gm);
        if (IntentChanged() || TraceEvery > 0 && rt.Clock.FrameCount % TraceEvery == 0)
        {
            _traced = _intent;
            _tracedTargetName = _intentTarget?.Name;
            if (rt.Trace.Enabled) rt.Trace.Pilot(Intent, plane.Transform.Position, flight.ForwardSpeed);
        }
    }

    // ---- the tutorial's hints: a finger on each control it points at -------------------------

    private void Tutorial(GameManager gm)
    {
        if (LevelSelection.ModeNum != GameMode.Career || PrefData.GetCurrentLevel() != 0) return;
        // The yoke step: a slide on its hint; the brake step: a press and release; the camera step: a drag.
        if (Active("YokeJoyStick") && TryDrag("YokeJoyStick", 0, -60)) return;
        if (Active("BreakTutorial") && _tutorialStep == 0 && TryPress("BrakeButton")) { _tutorialStep = 1; return; }
        if (_tutorialStep == 1 && TryRelease("BrakeButton")) { _tutorialStep = 2; return; }
        if (Active("DragScreen")) TryDrag("DragScreen", 60, 0);
    }

    private bool Active(string name) => Runtime.Find(name) != null;

    // The pilot asks four times a second, and most times there is nothing to press: each looks
    // for its button first, and only then goes on to press it. A button it cannot press yet (the
    // tutorial's brake, covered until its hint shows) is not tried: the failure would be thrown.
    private bool TryTap(string name) => Active(name) && UiScripting.CanPress(Runtime, name) && Try(Touch.Tap, name);
    private bool TryPress(string name) => Active(name) && UiScripting.CanPress(Runtime, name) && Try(Touch.Press, name);
    private bool TryRelease(string name) => Active(name) && Try(Touch.Release, name);
    // A drag that cannot act (the hint not yet reachable) is not tried: its failure would make a message a quarter of a second.
    private bool TryDrag(string name, float dx, float dy) => Active(name) && UiScripting.CanDrag(Runtime, name) && Try(Touch.Drag, name, dx, dy);

    private enum Touch { Tap, Press, Release, Drag }

    private bool Try(Touch touch, string name, float dx = 0f, float dy = 0f)
    {
        try
        {
            switch (touch)
            {
                case Touch.Tap: UiScripting.Tap(Runtime, name); break;
                case Touch.Press: UiScripting.Press(Runtime, name); break;
                case Touch.Release: UiScripting.Release(Runtime, name); break;
                default: UiScripting.Drag(Runtime, name, dx, dy); break;
            }
            return true;
        }
        catch (ScriptCommandException)
        {
            // Not reachable by a finger this frame (covered, off screen, not interactable): try later.
            return false;
        }
    }

    // ---- flying ---------------------------------------------------------------------------------

    private void Fly(PlaneController plane, AeroplaneController flight, GameManager gm)
    {
        var p = plane.Transform.Position;
        var fwd = plane.Transform.Forward;
        float speed = MathF.Max(flight.ForwardSpeed, 1f);
        float vy = plane.PlaneRigidbody?.Velocity.Y ?? 0f;
        float groundHere = Ground(p.X, p.Z);
        bool onGround = p.Y - groundHere < 6f && speed < 60f || flight.Altitude < 2.5f;

        // The ring flown at a moment ago has gone out (counted): it is behind the plane now.
        if (_current != null && !Live(_current)) _passed.Add(_current);
        var (target, kind) = NextTarget(gm, plane);
        _current = kind is TargetKind.Ring or TargetKind.Landing ? target : null;
        Vector3 aim;
        switch (kind)
        {
            case TargetKind.Convoy:
                aim = CirclePoint(p, target!.Transform.Position);
                Intent = "covering the convoy";
                break;
            case TargetKind.None:
                // Nothing left to fly at: straight on, high enough over what lies ahead.
                aim = p + new Vector3(fwd.X, 0, fwd.Z) * 600f;
                aim.Y = MathF.Max(p.Y, groundHere + 80f);
                Intent = "cruising";
                break;
            case TargetKind.Balloon:
                aim = target!.Transform.Position;
                _intentTarget = target;
                break;
            default:
                aim = LeadIn(p, target!.Transform, speed, _onRaceLine);
                _intentTarget = target;
                break;
        }

        if (onGround && speed < 20f)
        {
            // The take-off roll: wings level, straight down the runway; then the yoke a little back, and the plane lifts when it can.
            Hold("Mouse X", 0f);
            Hold("Mouse Y", 0f);
            Hold("Horizontal", 0f);
            Intent = "taking off";
            return;
        }
        if (onGround)
        {
            Hold("Mouse X", 0f);
            Hold("Mouse Y", -0.14f);
            Hold("Horizontal", 0f);
            Intent = "lifting off";
            return;
        }

        var to = aim - p;
        float dist = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float heading = MathF.Atan2(fwd.X, fwd.Z), want = MathF.Atan2(to.X, to.Z);
        float err = MathF.IEEERemainder(want - heading, MathF.Tau) * Euler.Rad2Deg;
        // How fast the heading is already swinging: a pilot eases off before the nose is on the mark.
        float dt = Runtime.Clock.DeltaTime;
        float turnRate = dt > 0f && _hadHeading ? MathF.IEEERemainder(heading - _lastHeading, MathF.Tau) * Euler.Rad2Deg / dt : 0f;
        (_lastHeading, _hadHeading) = (heading, true);
        float bank = Math.Clamp((err - 0.3f * turnRate) / 20f, -1f, 1f);
        // Turning hard low over the ground drops a wing into it: shallower near the ground.
        float low = p.Y - groundHere;
        if (low < 25f) bank = Math.Clamp(bank, -0.35f, 0.35f);
        Hold("Mouse X", bank);
        Hold("Horizontal", Math.Clamp(err / 30f, -1f, 1f) * 0.5f);

        // The height to hold: the target's, but never lower than a margin over the ground
        // between here and there (or just ahead when the target is far or behind).
        float wantY = aim.Y;
        bool landing = kind == TargetKind.Landing;
        float reach = MathF.Min(dist, MathF.Max(speed * 10f, 400f));
        bool ring = kind == TargetKind.Ring;
        // Toward a ring, the ground that matters lies before it: what rises behind it is the next leg's.
        float ahead = ring ? MathF.Min(MathF.Max(speed * 5f, 250f), dist) : MathF.Max(speed * 5f, 250f);
        // The ground ahead is looked over a few times a second, as a pilot glances at it, not every frame:
        // two dozen height samples each look were a fifth of a headless frame.
        if (_groundLookIn-- <= 0 || target != _groundLookTarget)
        {
            _groundAhead = HighestGround(p, to, dist, reach, fwd, ahead);
            _groundLookIn = GroundLookFrames - 1;
            _groundLookTarget = target;
        }
        float floor = _groundAhead + (landing && dist < 900f ? 0f : Clearance);
        if (ring && dist < MathF.Max(300f, speed * 6f)) floor = MathF.Min(floor, aim.Y); // committed to the ring
        if (!landing || dist > 900f) wantY = MathF.Max(wantY, floor);
        if (landing && dist < 900f) wantY = MathF.Max(wantY, groundHere + 3f);
        float dy = wantY - p.Y;
        float climb = MathF.Atan2(dy, MathF.Max(dist, 1f)) * Euler.Rad2Deg;
        if (p.Y < floor && !(landing && dist < 900f)) climb = MathF.Max(climb, 12f);
        float wantVy = dy / MathF.Max(dist / speed, 1f);
        float noseUp = climb + 1.5f * (wantVy - vy);
        Hold("Mouse Y", Math.Clamp(-noseUp / 80f, -0.25f, 0.15f) - 0.22f * MathF.Abs(bank));
    }

    // Frames between two looks at the ground ahead (and round a convoy's leader).
    private const int GroundLookFrames = 4;
    private int _groundLookIn, _coverLookIn;
    private float _groundAhead, _coverTop;
    private SceneObject? _groundLookTarget;
    private Vector3 _coverLeader;

    private SceneObject? _flyingTo;
    private string _flyingToName = "", _flyingToText = "";

    /// <summary>"flying to" and the target's name, made again only when the target (or its name) changes.</summary>
    private string FlyingTo(SceneObject target)
    {
        if (target != _flyingTo || !ReferenceEquals(target.Name, _flyingToName))
        {
            _flyingTo = target;
            _flyingToName = target.Name;
            _flyingToText = "flying to " + target.Name;
        }
        return _flyingToText;
    }

    /// <summary>The highest ground on the way to the target (as far as <paramref name="reach"/>) and straight ahead (as far as <paramref name="ahead"/>).</summary>
    private float HighestGround(Vector3 p, Vector3 to, float dist, float reach, Vector3 fwd, float ahead)
    {
        float best = Ground(p.X, p.Z);
        var dirTo = dist > 1f ? new Vector2(to.X, to.Z) / dist : new Vector2(fwd.X, fwd.Z);
        var dirFwd = Vector2.Normalize(new Vector2(fwd.X, fwd.Z) + new Vector2(0, 1e-4f));
        for (int i = 1; i <= 12; i++)
        {
            float s = reach * i / 12f;
            best = MathF.Max(best, Ground(p.X + dirTo.X * s, p.Z + dirTo.Y * s));
            float f = ahead * i / 12f;
            best = MathF.Max(best, Ground(p.X + dirFwd.X * f, p.Z + dirFwd.Y * f));
        }
        return best;
    }

    /// <summary>
    /// Where to head for a ring: a point on the line it is flown through, some way ahead of
    /// where the plane is abeam of that line, so the plane closes onto the line and comes in
    /// along it as onto a runway, instead of circling a ring it cannot turn into; the last
    /// stretch straight at the ring; from past a missed ring, a point well before it, to come
    /// round again. A race ring faces along the leg from the ring before it, so its line is the
    /// course itself (<paramref name="throughRing"/>): the mark runs on along it past the ring,
    /// and the plane flies through on the line instead of swinging in at the ring's centre from
    /// the side, which leaves a fast plane too far across the next leg to make the ring after.
    /// </summary>
    private static Vector3 LeadIn(Vector3 p, Transform ring, float speed, bool throughRing)
    {
        var c = ring.Position;
        var f = ring.Forward;
        var n = new Vector2(f.X, f.Z);
        if (n.LengthSquared() < 1e-4f) return c;
        n = Vector2.Normalize(n);
        float along = (p.X - c.X) * n.X + (p.Z - c.Z) * n.Y;
        if (along > 5f) return new Vector3(c.X - n.X * 600f, c.Y, c.Z - n.Y * 600f);
        // On a race line the mark stays close ahead: a fast jet that turns onto the next leg past
        // a ring has to be back on the line before the ring after it, not still closing on it.
        float ahead = Math.Clamp(-along * 0.35f, speed * (throughRing ? 1.5f : 2.5f), 600f);
        float at = throughRing ? along + ahead : MathF.Min(along + ahead, 0f);
        return new Vector3(c.X + n.X * at, c.Y, c.Z + n.Y * at);
    }

    /// <summary>
    /// A point on the circle round the leader a little ahead of the plane, clockwise, as high
    /// over the highest ground of the whole circle as the cover height; straight at the leader
    /// while far off.
    /// </summary>
    private Vector3 CirclePoint(Vector3 p, Vector3 leader)
    {
        float dx = p.X - leader.X, dz = p.Z - leader.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (_coverLookIn-- <= 0 || Vector3.DistanceSquared(leader, _coverLeader) > 50f * 50f)
        {
            float top = MathF.Max(Ground(leader.X, leader.Z), 0f);
            for (int i = 0; i < 16; i++)
            {
                float b = i * MathF.Tau / 16f;
                top = MathF.Max(top, Ground(leader.X + MathF.Sin(b) * CoverRadius * 1.2f, leader.Z + MathF.Cos(b) * CoverRadius * 1.2f));
            }
            (_coverTop, _coverLeader, _coverLookIn) = (top, leader, GroundLookFrames - 1);
        }
        float y = _coverTop + CoverHeight;
        if (d > CoverRadius * 2f) return leader with { Y = y };
        float a = MathF.Atan2(dx, dz) + 0.6f;
        return new Vector3(leader.X + MathF.Sin(a) * CoverRadius, y, leader.Z + MathF.Cos(a) * CoverRadius);
    }

    // ---- what to fly at ---------------------------------------------------------------------------

    private enum TargetKind { None, Ring, Landing, Convoy, Balloon }

    // The rings already flown through, as a player remembers them: a race ring stays in view
    // and opens again for the rival after the plane has passed it.
    // Sized for any course up front: growing it as a ring is passed would make garbage.
    private readonly HashSet<SceneObject> _passed = new(256);
    private SceneObject? _current;
    // Flying a race's rings, whose lines join up into the course.
    private bool _onRaceLine;
    // Looked up every frame; kept so the look allocates nothing.
    private readonly List<RaceModeManager> _races = new();
    private readonly List<CheckPointGuide> _guides = new();

    private bool Live(SceneObject o)
    {
        if (_passed.Contains(o) || !o.ActiveSelf) return false;
        var col = o.GetComponent<Engine.Physics.Collider>();
        return col == null || col.Enabled;
    }

    private (SceneObject? Target, TargetKind Kind) NextTarget(GameManager gm, PlaneController plane)
    {
        // The race: the drawn course's rings in order, then the finish line.
        Runtime.FindAll(_races);
        foreach (var race in _races)
        {
            if (!race.IsActiveAndEnabled) continue;
            foreach (var group in race.CheckPoints)
            {
                if (group == null || !group.ActiveInHierarchy) continue;
                _onRaceLine = true;
                foreach (var c in group.Children)
                    if (c.Tag == "CheckPoint" && Live(c)) return (c, TargetKind.Ring);
                if (race.SceneObject.Parent is { } course)
                    foreach (var o in course.Children)
                        if (o.Tag == "FinishPoint" && Live(o)) return (o, TargetKind.Ring);
            }
        }
        // A rescue mission's rings, reach points and stop point, in the order they lie.
        foreach (var group in gm.RescueModeCheckPointsObject)
        {
            if (group == null || !group.ActiveInHierarchy) continue;
            foreach (var c in group.Children)
                if (c.Tag is "CheckPoint" or "ReachPoint" or "StopPoint" && Live(c)) return (c, TargetKind.Ring);
        }
        // The guide's courses: the next ring, gate or touchdown zone, or a convoy's marker.
        Runtime.FindAll(_guides);
        foreach (var guide in _guides)
        {
            foreach (var course in guide.Courses)
            {
                if (course == null || !course.ActiveInHierarchy) continue;
                foreach (var c in course.Children)
                {
                    if (!(c.Tag is "CheckPoint" or "FinishPoint" or "StuntRing") || !Live(c)) continue;
                    if (c.Name == "ConvoyMarker") return (c, TargetKind.Convoy);
                    bool touchdown = c.Tag == "FinishPoint" && PrefData.GetCurrentLevel() is 2 or 3 && LevelSelection.ModeNum == GameMode.Career;
                    return (c, touchdown ? TargetKind.Landing : TargetKind.Ring);
                }
            }
        }
        // The bonus world: the nearest balloon of the trail ahead.
        if (LevelSelection.PlayBonusLevel)
        {
            var bonus = Runtime.Find(SceneNames.BonusLevel);
            if (bonus != null)
            {
                var p = plane.Transform.Position;
                var fwd = plane.Transform.Forward;
                SceneObject? best = null;
                float bestD = float.MaxValue;
                foreach (var c in bonus.Children)
                {
                    if (c.Tag != "Balloon" || !c.ActiveInHierarchy) continue;
                    var to = c.Transform.Position - p;
                    // The trail straight ahead: what lies within a narrow cone of the nose.
                    float ahead = Vector3.Dot(to, fwd);
                    if (ahead < 20f || Vector3.Cross(to, fwd).Length() > ahead * 0.27f) continue;
                    float d = to.Length();
                    if (d < bestD) (best, bestD) = (c, d);
                }
                if (best != null) return (best, TargetKind.Balloon);
            }
        }
        return (null, TargetKind.None);
    }

    // ---- the controls ---------------------------------------------------------------------------------

    private void Hold(string axis, float value)
    {
        if (!Runtime.Rig.HasAxis(axis)) return;
        Runtime.Rig.SetScriptAxis(axis, value);
        _holding = true;
    }

    private void Centre()
    {
        Hold("Mouse X", 0f);
        Hold("Mouse Y", 0f);
        Hold("Horizontal", 0f);
        Intent = "waiting";
    }

    private void LetGo()
    {
        if (!_holding) return;
        _holding = false;
        var rig = Runtime.Rig;
        rig.ClearScriptAxis("Mouse X");
        rig.ClearScriptAxis("Mouse Y");
        rig.ClearScriptAxis("Horizontal");
        rig.ClearScriptAxis(Throttle);
    }
}

/// <summary>The game's <c>pilot</c> trace line: what the test pilot turned to, where and how fast.</summary>
public static class PilotTrace
{
    public static void Pilot(this Trace trace, string intent, Vector3 at, float speed)
    {
        // Without a trace, nothing is made: the pilot's line would be thrown away.
        if (trace.Enabled) Write(trace, intent, at, speed);
    }

    private static void Write(Trace trace, string intent, Vector3 at, float speed) => trace.Write("pilot", w =>
    {
        w.WriteString("intent", intent);
        Dumper.WriteVector(w, "at", new Vector3(MathF.Round(at.X), MathF.Round(at.Y), MathF.Round(at.Z)));
        Dumper.WriteNumber(w, "speed", MathF.Round(speed, 1));
    });
}
