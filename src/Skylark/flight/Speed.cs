using Skylark.Engine;

namespace Skylark.Flight;

/// <summary>The afterburner flame: lit while the plane flies fast along its own nose, whatever its heading.</summary>
public sealed class Speed : Component
{
    private const float FlameAbove = 10f;

    public SceneObject? flames;
    public AeroplaneController? speedController { get; private set; }

    protected override void OnStart()
    {
        speedController = GetComponent<AeroplaneController>();
        flames?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (flames == null || speedController == null) return;
        // The plane's own forward speed: a flame read off the world's z axis would burn only
        // while the jet happened to fly north, and go out in a turn at full power.
        // A plane a cut scene carries (its flight model off) keeps its last speed: no flame then.
        flames.SetActive(speedController.Enabled && speedController.ForwardSpeed > FlameAbove);
    }
}
