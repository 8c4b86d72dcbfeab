using Skylark.Engine;

namespace Skylark.Gameplay;

/// <summary>
/// Takes a level scene's figure away when the rescue cut scene that shows that person being
/// picked up starts, so the person is never seen twice.
/// </summary>
public sealed class HideOnRescueCutScene : Component
{
    /// <summary>The rescue cut scene that takes this figure's place.</summary>
    public int Index;
    public SceneObject? Target;

    private GameManager? _manager;

    protected override void OnStart()
    {
        _manager = GameManager._Instance;
        if (_manager != null) _manager.RescueCutSceneRequested += Started;
    }

    protected override void OnDestroyed()
    {
        if (_manager != null) _manager.RescueCutSceneRequested -= Started;
    }

    private void Started(int index)
    {
        if (index == Index) Target?.SetActive(false);
    }
}
