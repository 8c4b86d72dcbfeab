using System.Numerics;

namespace Skylark.Engine.Audio;

/// <summary>
/// Velocity of something that is only ever seen at its position, once a frame. Physics moves
/// bodies in fixed steps, so a frame may hold zero, one or two steps of motion, and the raw
/// delta over the frame's length would wobble by a factor of two (and the doppler pitch with
/// it). So the caller measures time in physics steps: a frame without a step is skipped, and
/// its movement, if any, counts towards the next. A light smoothing takes out what is left.
/// A jump faster than <c>teleportSpeed</c> is a respawn or a cut, not motion.
/// </summary>
internal struct VelocityTracker
{
    private Vector3 _last;
    private bool _has;

    public Vector3 Velocity { get; private set; }

    public void Reset()
    {
        _has = false;
        Velocity = Vector3.Zero;
    }

    public void Update(Vector3 position, float dt, float smoothingSeconds, float teleportSpeed)
    {
        if (!_has)
        {
            _has = true;
            _last = position;
            Velocity = Vector3.Zero;
            return;
        }
        if (dt <= 0) return; // no step this frame (or paused): keep the estimate, measure across it
        var raw = (position - _last) / dt;
        _last = position;
        if (raw.LengthSquared() > teleportSpeed * teleportSpeed)
        {
            Velocity = Vector3.Zero;
            return;
        }
        float k = smoothingSeconds <= 0 ? 1f : 1f - MathF.Exp(-dt / smoothingSeconds);
        Velocity += (raw - Velocity) * k;
    }
}
