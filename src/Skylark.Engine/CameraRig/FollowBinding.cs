namespace Skylark.Engine.CameraRig;

/// <summary>Which frame an <see cref="OrbitalFollow"/>'s offset is written in.</summary>
public enum FollowBinding
{
    /// <summary>The world's axes: the camera keeps its compass side of the target however it turns.</summary>
    WorldSpace,
    /// <summary>The target's heading only: behind the target as it turns, but level when it banks or climbs.</summary>
    LockToTargetWithWorldUp,
    /// <summary>The target's whole orientation: the camera rolls and pitches with it.</summary>
    LockToTarget,
}
