namespace Skylark.Engine.Physics;

// STUB: the physics owner replaces this file.
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
}
