using Skylark.Engine;

namespace Skylark.Gameplay;

/// <summary>
/// Keeps its object on screen for the first seconds of a flight, then takes it away: the key
/// list is wanted while the player finds the controls, not over the horizon where the next
/// rings appear. Game time, so a pause does not use it up.
/// </summary>
public sealed class ShowForSeconds : Component
{
    public float Seconds = 20f;
    private double _shownAt;

    protected override void OnEnabled() => _shownAt = Runtime.Clock.Time;

    protected override void OnFrame()
    {
        if (Runtime.Clock.Time - _shownAt >= Seconds) SceneObject.SetActive(false);
    }
}
