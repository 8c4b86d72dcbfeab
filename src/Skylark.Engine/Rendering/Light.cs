namespace Skylark.Engine.Rendering;

/// <summary>
/// A light in the scene. The renderer uses one directional light (the first live one) and up
/// to <see cref="MaxPointLights"/> point lights, the nearest to the camera first, fewer on
/// lower quality presets.
/// </summary>
public sealed class Light : Component
{
    public const int MaxPointLights = 8;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Point lights: the distance at which the light has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The direction the light travels (directional lights): the object's forward axis.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;
}
