using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;

namespace Skylark.Flight;

/// <summary>
/// Waypoint traffic: moves its object along the points of a <see cref="Waypoint"/> list at a
/// constant speed, turning smoothly to face the point it heads for, without physics. In order
/// it loops from the last point back to the first; out of order it hops to a random point on
/// each arrival; with neither it stops on its point. Reaching a reach point completes the level.
/// </summary>
/// <remarks>
/// The object is placed directly each physics step. For the reach point to notice it, the
/// object carries a kinematic body with its colliders (two static volumes never meet).
/// Runs on the main thread inside the physics step; allocates nothing.
/// </remarks>
public sealed class Movement : Component
{
    /// <summary>Travel speed, m/s.</summary>
    public float speed = 5f;
    /// <summary>The point list.</summary>
    public Waypoint? wayPoint;
    /// <summary>Visit the points in order, from the last back to the first.</summary>
    public bool sequence = true;
    /// <summary>With <see cref="sequence"/> clear: hop to a random point on each arrival.</summary>
    public bool random;
    /// <summary>Distance, metres, at which a point counts as reached.</summary>
    public float changePointDistance = 0.2f;
    /// <summary>Turn rate, degrees per second.</summary>
    public float smoothRotationSpeed = 5f;
    /// <summary>Index of the point being approached.</summary>
    public int currentPoint;
    /// <summary>Last randomly chosen index.</summary>
    public int randomPointIndex;
    /// <summary>Distance to the current point, measured each step.</summary>
    public float distanceWaypoint;

    private bool _reachPointHit;

    /// <summary>The mover has entered a reach point.</summary>
    public bool ReachedReachPoint => _reachPointHit;

    protected override void OnPhysicsStep()
    {
        var points = wayPoint?.points;
        if (points == null || points.Length == 0) return;
        int count = points.Length;
        // An index past the list (a shortened route) wraps back into it rather than failing.
        if ((uint)currentPoint >= (uint)count) currentPoint = ((currentPoint % count) + count) % count;
        var point = points[currentPoint];
        if (point == null) return; // a point taken out of the scene: wait where we are

        var position = Transform.Position;
        distanceWaypoint = Vector3.Distance(position, point.Position);
        if (sequence && distanceWaypoint <= changePointDistance)
        {
            currentPoint = (currentPoint + 1) % count;
        }
        else if (!sequence && random && distanceWaypoint <= changePointDistance)
        {
            currentPoint = randomPointIndex = Runtime.Random.Index(count);
        }
        point = points[currentPoint];
        if (point == null) return;

        float dt = Runtime.Clock.FixedDeltaTime;
        var goal = point.Position;
        var moved = MoveTowards(position, goal, speed * dt);
        Transform.Position = moved;
        TurnTowards(goal - moved, smoothRotationSpeed * dt);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float distance = d.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return from + d / distance * maxStep;
    }

    private void TurnTowards(Vector3 direction, float maxDegrees)
    {
        // Standing on the point gives no direction to face: keep the heading it arrived with.
        if (Vectors.Normalized(direction) == Vector3.Zero) return;
        var current = Transform.Rotation;
        var wanted = Look.Rotation(direction, Vector3.UnitY);
        float dot = MathF.Abs(Quaternion.Dot(current, wanted));
        float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * Euler.Rad2Deg;
        Transform.Rotation = angle == 0f
            ? wanted
            : Vectors.Slerp(current, wanted, MathF.Min(1f, maxDegrees / angle));
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Tag == "ReachPoint") ReachPointEntered();
    }

    /// <summary>The mover has entered a reach point: the level is done, once, however many of its colliders touch it.</summary>
    internal void ReachPointEntered()
    {
        if (_reachPointHit) return;
        _reachPointHit = true;
        AiLevelHooks.ReachPoint();
    }
}
