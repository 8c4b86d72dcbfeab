using System.Numerics;

namespace Skylark.Engine.CameraRig;

/// <summary>
/// Keeps its <see cref="VirtualCamera"/> at <see cref="FollowOffset"/> from the follow target,
/// turned about the target by the horizontal orbit axis (degrees; a drag or a named input axis
/// writes it), and optionally swings back behind the target's heading when left alone.
/// </summary>
/// <remarks>
/// Damping is on the camera's offset from the target, not on its world position: a target
/// flying straight at 150 m/s carries the camera with it exactly, with no lag and no jitter
/// when a frame holds two physics steps, and only changes of the offset (turns, orbit drags,
/// offset sweeps) are smoothed. All damping is frame-rate independent.
/// </remarks>
public sealed class OrbitalFollow : Component
{
    private float _axis;
    private float _axisSeen;
    private float _sinceInput;
    private bool _recenter;
    private float _heading;
    private float _lastTargetYaw;
    private float _prevAxis;
    private Quaternion _prevBasis = Quaternion.Identity;
    private Vector3 _prevOffset;
    private float _prevTargetYaw;
    private Quaternion _body = Quaternion.Identity; // damped target orientation, for LockToTarget
    private Vector3 _prevTarget;
    private bool _hasPrev;

    /// <summary>Camera position relative to the target, in the binding's frame (x right, y up, z forward).</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 5, -12);
    public FollowBinding Binding { get; set; } = FollowBinding.LockToTargetWithWorldUp;
    /// <summary>Seconds to close 99% of an offset change, per axis of the binding frame; 0 is rigid.</summary>
    public Vector3 PositionDamping { get; set; } = new(0.5f, 0.5f, 0.5f);
    /// <summary>Seconds for the frame to follow a change of the target's heading (or orientation); 0 is rigid.</summary>
    public float HeadingDamping { get; set; } = 0.5f;
    /// <summary>A target that moves further than this in one frame has jumped: the camera cuts with it.</summary>
    public float WarpDistance { get; set; } = 250f;

    /// <summary>Orbit about the target in degrees, −180..180; 0 is behind it. Game code may write it.</summary>
    public float HorizontalAxis
    {
        get => _axis;
        set => _axis = Damping.WrapAngle(float.IsFinite(value) ? value : 0);
    }

    /// <summary>Touch-rig axis added to the orbit every frame (times <see cref="InputAxisSpeed"/>); null for none.</summary>
    public string? InputAxisName { get; set; }
    /// <summary>Degrees a second for a full deflection of the input axis.</summary>
    public float InputAxisSpeed { get; set; } = 180f;

    /// <summary>Swing the orbit back behind the target when it has not been moved for <see cref="RecenterWaitTime"/>.</summary>
    public bool RecenterToTargetHeading
    {
        get => _recenter;
        set
        {
            // Switching it on counts as the last touch, so the wait runs from now.
            if (value && !_recenter) _sinceInput = 0;
            _recenter = value;
        }
    }

    public float RecenterWaitTime { get; set; } = 1f;
    /// <summary>Seconds the swing back takes (99% of the way).</summary>
    public float RecenteringTime { get; set; } = 2f;

    protected internal override void OnEnabled() => GetComponent<VirtualCamera>()?.StagesChanged();
    protected internal override void OnDisabled() => GetComponent<VirtualCamera>()?.StagesChanged();

    internal void UpdateBody(VirtualCamera vcam, Transform target, float dt, bool snap)
    {
        var tp = target.Position;
        if (_hasPrev && Vector3.DistanceSquared(tp, _prevTarget) > WarpDistance * WarpDistance) snap = true;

        float targetYaw = Yaw(target.Forward);
        UpdateAxis(dt, Binding == FollowBinding.WorldSpace ? targetYaw : 0f);

        // The frame the offset is written in: the binding's basis turned by the orbit axis.
        Quaternion basis;
        switch (Binding)
        {
            case FollowBinding.WorldSpace:
                basis = Quaternion.Identity;
                break;
            case FollowBinding.LockToTargetWithWorldUp:
                if (snap || !_hasPrev) _heading = targetYaw;
                else
                {
                    float gap = Damping.Track(Damping.DeltaAngle(_heading, _prevTargetYaw), Damping.DeltaAngle(_prevTargetYaw, targetYaw), HeadingDamping, dt);
                    _heading = Damping.WrapAngle(targetYaw - gap);
                }
                basis = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _heading * Euler.Deg2Rad);
                break;
            default:
                _body = snap ? target.Rotation : Vectors.Slerp(_body, target.Rotation, Damping.Factor(HeadingDamping, dt));
                basis = _body;
                break;
        }
        var frame = Quaternion.Normalize(basis * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _axis * Euler.Deg2Rad));

        Vector3 local;
        if (snap || !_hasPrev) local = FollowOffset;
        else
        {
            // Last frame's offset from the target, seen in this frame's basis but last frame's
            // orbit: so a turn of the orbit axis swings the camera round the target on its
            // circle, and only heading and offset changes are damped.
            var before = Quaternion.Normalize(basis * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _prevAxis * Euler.Deg2Rad));
            var offset = vcam.Transform.Position - _prevTarget;
            var now = Vector3.Transform(offset, Quaternion.Conjugate(before));
            var then = Vector3.Transform(offset, Quaternion.Conjugate(_prevBasis));
            // The gap left last frame, and how far the goal moved since: the target's turn
            // (seen as the old offset sliding in the new axes) and any change of the offset.
            var gap = _prevOffset - then;
            var moved = (FollowOffset - _prevOffset) + (then - now);
            var d = PositionDamping;
            var left = new Vector3(Damping.Track(gap.X, moved.X, d.X, dt), Damping.Track(gap.Y, moved.Y, d.Y, dt), Damping.Track(gap.Z, moved.Z, d.Z, dt));
            local = FollowOffset - left;
        }
        vcam.Transform.Position = tp + Vector3.Transform(local, frame);
        _prevTarget = tp;
        _prevAxis = _axis;
        _prevBasis = frame;
        _prevOffset = FollowOffset;
        _prevTargetYaw = targetYaw;
        _hasPrev = true;
    }

    private void UpdateAxis(float dt, float recenterGoal)
    {
        // A write since last frame (a drag) counts as input, like the named axis does.
        if (_axis != _axisSeen) _sinceInput = 0;
        if (InputAxisName != null && dt > 0)
        {
            float input = AttachedRuntime?.Rig.GetAxis(InputAxisName) ?? 0f;
            if (MathF.Abs(input) > 1e-4f)
            {
                HorizontalAxis = _axis + input * InputAxisSpeed * dt;
                _sinceInput = 0;
            }
        }
        _sinceInput += dt;
        if (_recenter && _sinceInput >= RecenterWaitTime)
        {
            float gap = Damping.DeltaAngle(_axis, recenterGoal);
            HorizontalAxis = MathF.Abs(gap) < 0.01f ? recenterGoal : _axis + Damping.Damp(gap, RecenteringTime, dt);
        }
        _axisSeen = _axis;
    }

    /// <summary>Compass heading of a direction in degrees (0 along +z, 90 along +x); keeps the last one when pointing straight up or down.</summary>
    private float Yaw(Vector3 forward)
    {
        float flat = forward.X * forward.X + forward.Z * forward.Z;
        if (flat > 0.01f) _lastTargetYaw = MathF.Atan2(forward.X, forward.Z) * Euler.Rad2Deg;
        return _lastTargetYaw;
    }
}
