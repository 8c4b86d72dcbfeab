using Skylark.Content.FlightSandbox;
using Skylark.Engine;

namespace Skylark.Gameplay;

/// <summary>
/// The tutorial's yoke and camera steps on the keyboard and the pad: on the yoke step, a push
/// of the arrows or the left stick counts as the slide on the yoke; on the camera step, Q/E or
/// the bumpers count as the drag across the screen. The mouse and touch gestures still work as
/// before; this only gives the other hands the same way on.
/// </summary>
/// <remarks>
/// It reads the rig's axes after they are sampled, every frame on the main thread, and acts
/// only while the step's hint is on screen, so a key held from the step before moves nothing
/// on out of turn. Allocates nothing.
/// </remarks>
public sealed class TutorialKeys : Component
{
    /// <summary>How far an axis must be pushed to count, out of 1: past a pad's resting drift.</summary>
    public const float Push = 0.3f;

    public GameManager? Gm;

    protected override void OnFrame()
    {
        var gm = Gm;
        if (gm == null || gm.IsDestroyed) return;
        var rig = Runtime.Rig;
        var yoke = gm.YokeJoyStick;
        if (gm.YokeMovement is { ActiveInHierarchy: true } && yoke != null && yoke.RaycastTarget
            && (MathF.Abs(rig.GetAxisRaw("Mouse X")) > Push || MathF.Abs(rig.GetAxisRaw("Mouse Y")) > Push))
            gm.SlideUpSide(true);
        if (gm.DragCameraTutorialBlock && gm.DragScreen is { ActiveInHierarchy: true }
            && MathF.Abs(rig.GetAxisRaw(FlightKeys.CameraAxis)) > Push)
            gm.CameraKeysTurned();
    }
}
