namespace Skylark.Gameplay;

// Calls the contact rules make into parts of the game that arrive with the rescue missions
// and the shield. They are here so the rules stand whole; the missions fill them.
public partial class GameManager
{
    /// <summary>Told when a reach point of a rescue mission starts that mission's cut scene <c>index</c>.</summary>
    public event Action<int>? RescueCutSceneRequested;

    /// <summary>Starts rescue cut scene <paramref name="index"/>.</summary>
    public void StartRescueLevelCutScenes(int index) => RescueCutSceneRequested?.Invoke(index);

    /// <summary>Told when a raised shield absorbs a crash (the respawn itself is the shield's, with the stunts).</summary>
    public event Action? SheildCollided;
}
