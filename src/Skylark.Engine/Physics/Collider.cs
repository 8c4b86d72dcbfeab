namespace Skylark.Engine.Physics;

// STUB: the physics owner replaces this file.
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public string Tag => SceneObject.Tag;
}
