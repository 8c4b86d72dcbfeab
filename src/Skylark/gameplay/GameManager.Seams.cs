namespace Skylark.Gameplay;

// Calls the contact rules make into the shield. They are here so the rules stand whole; the cockpit fills them.
public partial class GameManager
{
    /// <summary>Told when a raised shield absorbs a crash.</summary>
    public event Action? SheildCollided;
}
