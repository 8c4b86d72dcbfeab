using Skylark.Engine;
using Skylark.Engine.CameraRig;

namespace Skylark.Gameplay;

/// <summary>
/// The camera brain's on/off switch as its own object: the brain must share its object with
/// the main camera, and switching that object off would leave nothing drawing the scene. So
/// the level start switches this object, and this object switches the brain.
/// </summary>
public sealed class BrainSwitch : Component
{
    public CameraBrain? Brain;

    protected override void OnEnabled()
    {
        if (Brain != null) Brain.Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (Brain != null && !Brain.IsDestroyed) Brain.Enabled = false;
    }
}
