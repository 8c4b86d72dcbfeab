using System.Numerics;

namespace Skylark.Engine.CameraRig;

/// <summary>
/// Turns its <see cref="VirtualCamera"/> to look at a point on the aim target: the target's
/// position plus <see cref="TrackedObjectOffset"/> in the target's own axes (a point above the
/// cockpit rather than the plane's centre). Turning is damped per direction, frame-rate
/// independently, and the camera stays level (world up).
/// </summary>
public sealed class AimComposer : Component
{
    private float _yaw, _pitch;
    private float _goalYaw, _goalPitch;
    private bool _has;

    /// <summary>Point aimed at, relative to the target, in its axes (not scaled with it).</summary>
    public Vector3 TrackedObjectOffset { get; set; }
    /// <summary>Seconds to close 99% of a turn left or right; 0 is rigid.</summary>
    public float HorizontalDamping { get; set; } = 0.2f;
    /// <summary>Seconds to close 99% of a turn up or down; 0 is rigid.</summary>
    public float VerticalDamping { get; set; } = 0.2f;

    protected internal override void OnEnabled() => GetComponent<VirtualCamera>()?.StagesChanged();
    protected internal override void OnDisabled() => GetComponent<VirtualCamera>()?.StagesChanged();

    /// <summary>The world point the camera aims at.</summary>
    public static Vector3 AimPoint(Transform target, Vector3 offset) => target.Position + Vector3.Transform(offset, target.Rotation);

    internal void UpdateAim(VirtualCamera vcam, Transform target, float dt, bool snap)
    {
        var dir = AimPoint(target, TrackedObjectOffset) - vcam.Transform.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector3.Normalize(dir);
        float yaw = MathF.Atan2(dir.X, dir.Z) * Euler.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * Euler.Rad2Deg;
        if (snap || !_has)
        {
            _yaw = yaw;
            _pitch = pitch;
            _has = true;
        }
        else
        {
            // The aim point moves steadily during a frame: chase it as a moving goal.
            float yawGap = Damping.Track(Damping.DeltaAngle(_yaw, _goalYaw), Damping.DeltaAngle(_goalYaw, yaw), HorizontalDamping, dt);
            float pitchGap = Damping.Track(_goalPitch - _pitch, pitch - _goalPitch, VerticalDamping, dt);
            _yaw = Damping.WrapAngle(yaw - yawGap);
            _pitch = pitch - pitchGap;
        }
        _goalYaw = yaw;
        _goalPitch = pitch;
        // Kept off the poles, where "level" has no meaning.
        float p = Math.Clamp(_pitch, -89f, 89f) * Euler.Deg2Rad;
        float y = _yaw * Euler.Deg2Rad;
        var f = new Vector3(MathF.Cos(p) * MathF.Sin(y), MathF.Sin(p), MathF.Cos(p) * MathF.Cos(y));
        vcam.Transform.Rotation = Look.Rotation(f, Vector3.UnitY);
    }
}
