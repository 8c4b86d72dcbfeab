using Skylark.Engine;
using Skylark.Engine.Animation;

namespace Skylark.Gameplay;

/// <summary>Plays a panel's pop-in each time the panel opens.</summary>
public sealed class PanelPop : Component
{
    public Tween? Pop;

    protected override void OnEnabled() => Pop?.Restart();
}
