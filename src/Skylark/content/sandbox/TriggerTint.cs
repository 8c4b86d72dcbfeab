/*
 * Keeps a running count of the colliders inside a trigger and recolours the renderer beside it on
 * each change; SandboxController reads the count for its status line.
 */
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;

namespace Skylark.Content.Sandbox;

/// <summary>Colours a trigger volume while anything is inside it, so a glance shows the trigger works.</summary>
public sealed class TriggerTint : Component
{
    public Color Empty = new(0.2f, 0.55f, 1f, 0.35f);
    public Color Occupied = new(0.25f, 1f, 0.35f, 0.5f);
    public int Inside { get; private set; }
    private MeshRenderer? _renderer;

    protected override void OnCreated()
    {
        _renderer = GetComponent<MeshRenderer>();
        Apply();
    }

    protected override void OnTriggerEntered(Collider other) { Inside++; Apply(); }
    /// <summary>
    /// With two inside, one leaving gives 1 and the box stays Occupied; an unmatched exit stops at
    /// 0.
    /// </summary>
    protected override void OnTriggerExited(Collider other) { Inside = Math.Max(0, Inside - 1); Apply(); }

    private void Apply()
    {
        if (_renderer != null) _renderer.ColorOverride = Inside > 0 ? Occupied : Empty;
    }
}
