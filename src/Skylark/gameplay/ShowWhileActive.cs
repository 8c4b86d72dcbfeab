using Skylark.Engine;

namespace Skylark.Gameplay;

/// <summary>Keeps another object (a canvas, say) switched on exactly while this one is.</summary>
public sealed class ShowWhileActive : Component
{
    public SceneObject? Target;

    protected override void OnEnabled() => Target?.SetActive(true);

    protected override void OnDisabled()
    {
        if (Target is { IsDestroyed: false }) Target.SetActive(false);
    }
}
