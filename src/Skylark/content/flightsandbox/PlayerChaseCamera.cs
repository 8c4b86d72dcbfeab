using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.CameraRig;

namespace Skylark.Content.FlightSandbox;

/// <summary>
/// The chase camera a player flies behind, the same in the sandbox and in every level: it
/// keeps the world's up, swings round with the camera-orbit keys and drag, and settles back
/// behind the heading three seconds after the player lets go.
/// </summary>
public static class PlayerChaseCamera
{
    /// <summary>Makes <paramref name="chase"/> follow <paramref name="target"/> from <paramref name="followOffset"/>, aiming <paramref name="trackedOffset"/> above it.</summary>
    public static void Add(SceneObject chase, Transform target, Vector3 followOffset, Vector3 trackedOffset)
    {
        chase.AddComponent(new VirtualCamera { Follow = target, LookAt = target, FieldOfView = 60 });
        chase.AddComponent(new OrbitalFollow
        {
            FollowOffset = followOffset,
            Binding = FollowBinding.LockToTargetWithWorldUp,
            PositionDamping = new Vector3(0.25f, 0.35f, 0.25f),
            HeadingDamping = 0.7f,
            InputAxisName = FlightKeys.CameraAxis,
            InputAxisSpeed = 90f,
            RecenterToTargetHeading = true,
            RecenterWaitTime = 3f,
        });
        chase.AddComponent(new AimComposer { TrackedObjectOffset = trackedOffset, HorizontalDamping = 0.15f, VerticalDamping = 0.15f });
    }
}
