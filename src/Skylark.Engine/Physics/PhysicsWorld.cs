namespace Skylark.Engine.Physics;

// STUB: the physics owner replaces this file.
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;
    public System.Numerics.Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    internal void Step(float dt) { _ = _runtime; }
}
