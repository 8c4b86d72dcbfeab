using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Flight;

/// <summary>The guide arrow: turns to face its target on the level and shows only while the target is far.</summary>
public sealed class Arrow : Component
{
    public Transform? TargetPoint;
    /// <summary>The arrow shows only farther than this from its target.</summary>
    public float activationDistance = 10f;
    public MeshRenderer? meshRenderer { get; private set; }

    protected override void OnCreated() => meshRenderer = GetComponent<MeshRenderer>();

    protected override void OnLateFrame()
    {
        if (TargetPoint == null) return;
        var target = TargetPoint.Position;
        // PERF: which way it points is for the eye alone; a run that draws nothing leaves it be.
        if (!Runtime.Options.DrawsNothing)
        {
            Transform.LookAt(target);
            // Keep only the heading, so the arrow stays flat.
            Transform.EulerAngles = new Vector3(0f, Transform.EulerAngles.Y, 0f);
        }
        if (meshRenderer != null) meshRenderer.Enabled = Vector3.Distance(Transform.Position, target) > activationDistance;
    }
}
