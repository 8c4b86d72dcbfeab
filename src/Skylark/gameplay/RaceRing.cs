using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Flight;
using Skylark.Gameplay;

namespace Skylark.Gameplay;

/// <summary>
/// Keeps a race ring's volume open for the opponent after the player has passed it. The
/// contact rules switch a ring's volume off once the player's plane has counted it (the ring
/// itself stays in view on the race level); the opponent moves on along its route only by
/// entering ring volumes, so without this a player who leads through a ring would leave the
/// opponent circling that ring for the rest of the race.
/// </summary>
/// <remarks>
/// <para>The volume comes back as soon as the player's plane and the opponent are clear of it
/// (their centres more than <see cref="ClearMargin"/> outside the box), so it never counts twice.</para>
/// <para>An opponent close behind the player can still reach the ring while it is shut: at a
/// sprint it crosses a ring's depth in one or two steps. So while the volume is off, the ring
/// watches the opponent itself, step by step, and an opponent that flies through it while this
/// ring is the one it is flying at counts it as if the volume had been open.</para>
/// <para>Runs on the main thread every frame and every physics step; allocates nothing.</para>
/// </remarks>
public sealed class RaceRing : Component
{
    /// <summary>How far outside the volume the player's plane must be before it opens again, metres: more than a plane's half length.</summary>
    public const float ClearMargin = 8f;

    /// <summary>The ring's checkpoint volume.</summary>
    public BoxCollider? Volume;

    /// <summary>The race opponent, and the index of this ring's point on the course's route.</summary>
    public AeroplaneAiControl? Opponent;
    public AIWayPointManager? Route;
    public int RouteIndex;

    // Where the opponent was at the last step, in this ring's frame.
    private Vector3 _lastOpponent;
    private bool _haveLast;

    /// <summary>
    /// The player's plane has flown through this ring. Only the player's contact rules switch a
    /// ring's volume off (the opponent has none), so an off volume is the player's pass; the
    /// ring counter and the next-ring marker read it, since on the race the ring stays in view.
    /// </summary>
    public bool Passed { get; private set; }

    protected override void OnFrame()
    {
        var volume = Volume;
        if (volume == null || volume.Enabled) return;
        Passed = true;
        var plane = GameManager._Instance?.CurrentPlane;
        bool playerClear = plane == null || !plane.SceneObject.ActiveInHierarchy || Clear(volume, plane.Transform.Position);
        // Nor while the opponent is inside: opened round it, it would count the ring a second time.
        var ai = Opponent;
        bool opponentClear = ai == null || !ai.SceneObject.ActiveInHierarchy || Clear(volume, ai.Transform.Position);
        if (playerClear && opponentClear) volume.Enabled = true;
    }

    protected override void OnPhysicsStep()
    {
        var ai = Opponent;
        if (ai == null || !ai.SceneObject.ActiveInHierarchy)
        {
            _haveLast = false;
            return;
        }
        var volume = Volume;
        var local = Transform.InverseTransformPoint(ai.Transform.Position) - (volume?.Center ?? Vector3.Zero);
        bool shut = volume != null && !volume.Enabled;
        if (shut && _haveLast && ai.wayPointManager == Route && ai.WayPointIndex == RouteIndex && Through(volume!, _lastOpponent, local))
            ai.VolumeEntered("CheckPoint");
        _lastOpponent = local;
        _haveLast = true;
    }

    /// <summary>The step from <paramref name="a"/> to <paramref name="b"/> (ring frame) crosses the ring's middle plane inside its opening.</summary>
    private static bool Through(BoxCollider volume, Vector3 a, Vector3 b)
    {
        if (a.Z > 0f == b.Z > 0f) return false;
        float t = a.Z / (a.Z - b.Z);
        var at = a + (b - a) * t;
        var half = volume.Size * 0.5f;
        return MathF.Abs(at.X) <= half.X && MathF.Abs(at.Y) <= half.Y;
    }

    private bool Clear(BoxCollider volume, Vector3 at)
    {
        var local = Transform.InverseTransformPoint(at) - volume.Center;
        var half = volume.Size * 0.5f + new Vector3(ClearMargin);
        return MathF.Abs(local.X) > half.X || MathF.Abs(local.Y) > half.Y || MathF.Abs(local.Z) > half.Z;
    }
}
