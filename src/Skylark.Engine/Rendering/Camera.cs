namespace Skylark.Engine.Rendering;

/// <summary>The real camera the presenter draws from; the first enabled one wins.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 5000f;
}
