using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.Gameplay;

/// <summary>
/// A cover over a button: while it is on, the button under it takes no touch (the cover's
/// clear image catches them) and no key either, since its hotkey would go round the cover.
/// </summary>
public sealed class TouchBlocker : Component
{
    public Button? Covered;

    protected override void OnEnabled()
    {
        if (Covered != null) Covered.Interactable = false;
    }

    protected override void OnDisabled()
    {
        if (Covered is { IsDestroyed: false }) Covered.Interactable = true;
    }
}
