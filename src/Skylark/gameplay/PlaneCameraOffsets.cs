using System.Numerics;

namespace Skylark.Gameplay;

/// <summary>Where the chase camera sits behind one plane and which point of the plane it aims at, both in the plane's frame.</summary>
public sealed class PlaneCameraOffsets
{
    public Vector3 FollowOffSet = new(0, 4, -14);
    public Vector3 TrackedObjectOffSet = new(0, 1, 0);
}
