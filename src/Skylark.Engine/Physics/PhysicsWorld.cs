using System.Numerics;

namespace Skylark.Engine.Physics;

// STUB: the physics owner replaces this file.
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;
    public System.Numerics.Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    internal void Step(float dt) { _ = _runtime; }

    // STUB: temporary, so the flight model can measure its altitude; the physics owner
    // implements it with this exact signature. Until then nothing is ever hit.
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, bool hitTriggers = false)
    {
        _ = origin; _ = direction; _ = maxDistance; _ = layerMask; _ = hitTriggers;
        hit = default;
        return false;
    }
}
