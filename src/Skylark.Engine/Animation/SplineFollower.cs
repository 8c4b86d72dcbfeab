using System.Numerics;

namespace Skylark.Engine.Animation;

/// <summary>
/// Moves its object along a <see cref="Spline"/> at <see cref="Speed"/> metres a second, turning
/// it along the path when <see cref="FollowRotation"/>. The path's points are in the space of
/// <see cref="PathRoot"/> (so a stunt path carried by a plane moves with it), or in the world.
/// At the end of an open, non-looping path it stops and raises <see cref="Ended"/> once.
/// </summary>
public sealed class SplineFollower : Component
{
    private bool _following;
    private bool _endedRaised;

    public Spline? Spline { get; set; }
    public Transform? PathRoot { get; set; }
    public float Speed { get; set; } = 10f;
    public bool FollowRotation { get; set; } = true;
    /// <summary>Goes round again at the end instead of stopping (no Ended then).</summary>
    public bool Loop { get; set; }
    /// <summary>Starts following at the object's first frame.</summary>
    public bool FollowOnStart { get; set; } = true;
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Metres along the path.</summary>
    public float Distance { get; set; }
    /// <summary>0 at the start, 1 at the end.</summary>
    public float Percent => Spline == null || Spline.Length <= 0 ? 0 : Distance / Spline.Length;
    public bool IsFollowing => _following;

    /// <summary>Raised once when the follower reaches the end of the path; Restart arms it again.</summary>
    public event Action? Ended;

    /// <summary>Back to <paramref name="distance"/> metres (the start by default), placed there at once, and following.</summary>
    public void Restart(float distance = 0)
    {
        Distance = distance;
        _following = true;
        _endedRaised = false;
        Place();
    }

    public void Stop() => _following = false;
    public void Resume() => _following = true;

    protected internal override void OnStart()
    {
        if (FollowOnStart && !_following) Restart(Distance);
    }

    protected internal override void OnFrame()
    {
        if (!_following || Spline == null) return;
        var clock = Runtime.Clock;
        Advance(IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Moves on by <paramref name="dt"/> seconds; the frame callback calls it.</summary>
    public void Advance(float dt)
    {
        var s = Spline;
        if (!_following || s == null || dt <= 0) return;
        Distance += Speed * dt;
        bool ended = false;
        if (s.Closed || Loop)
        {
            if (s.Length > 0)
            {
                Distance %= s.Length;
                if (Distance < 0) Distance += s.Length;
            }
        }
        else if (Distance >= s.Length)
        {
            Distance = s.Length;
            ended = true;
        }
        else if (Distance <= 0 && Speed < 0)
        {
            Distance = 0;
            ended = true;
        }
        Place();
        if (!ended) return;
        _following = false;
        if (_endedRaised) return;
        _endedRaised = true;
        Ended?.Invoke();
    }

    /// <summary>Puts the object where the path says it is now.</summary>
    public void Place()
    {
        var s = Spline;
        if (s == null) return;
        var p = s.PointAt(Distance);
        var root = PathRoot;
        var pos = root != null ? root.TransformPoint(p) : p;
        if (!FollowRotation)
        {
            Transform.Position = pos;
            return;
        }
        var f = s.TangentAt(Distance);
        var u = s.UpAt(Distance);
        if (Speed < 0) f = -f;
        if (root != null)
        {
            f = root.TransformDirection(f);
            u = root.TransformDirection(u);
        }
        Transform.SetPositionAndRotation(pos, Look.Rotation(f, u));
    }
}
