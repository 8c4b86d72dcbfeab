using Skylark.Engine;

namespace Skylark.Flight;

/// <summary>The afterburner flame: lit while the plane flies fast along the world's forward axis.</summary>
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
        // The world z of the velocity, not the speed: the flame depends on the heading too.
        flames.SetActive(speedController.newVelocity.Z > FlameAbove);
    }
}
