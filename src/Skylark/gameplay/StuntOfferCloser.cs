using Skylark.Engine;

namespace Skylark.Gameplay;

/// <summary>Takes the ring-stunt offer away once the flight has ended (the results or the failure are up): a stunt then has nothing to fly.</summary>
public sealed class StuntOfferCloser : Component
{
    public GameManager? Manager;

    protected override void OnFrame()
    {
        if (Manager is { } gm && (gm.LevelCompletePanel is { ActiveSelf: true } || gm.isFailed)) SceneObject.SetActive(false);
    }
}
