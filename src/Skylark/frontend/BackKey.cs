using Skylark.Engine;
using Skylark.Engine.Input;

namespace Skylark.Frontend;

/// <summary>
/// The desktop's way back: Esc (or B / Back on a pad) does what the scene's back button
/// does. It holds the rig button "Cancel", so scripts press it with <c>button Cancel down</c>.
/// </summary>
public sealed class BackKey : Component
{
    public const string RigButton = "Cancel";

    /// <summary>What back means here (close the open panel, leave the scene, open the exit panel).</summary>
    public Action? Back;

    protected override void OnEnabled()
    {
        var rig = Runtime.Rig;
        rig.ClearBindings(RigButton);
        rig.BindKey(RigButton, Key.Escape);
        rig.BindKey(RigButton, Key.Backspace);
        rig.BindPadButton(RigButton, PadButton.B);
        rig.BindPadButton(RigButton, PadButton.Back);
    }

    protected override void OnFrame()
    {
        // A panel holding the keys over the scene (a full-screen ad above all) takes Esc itself;
        // passed through, it would act on the menu hidden below and be seen once the ad is gone.
        if (Runtime.Rig.GetButtonDown(RigButton) && Runtime.Ui.KeyHolder == null) Back?.Invoke();
    }
}
