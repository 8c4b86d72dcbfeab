namespace Skylark.Engine.Rendering;

public enum LightType
{
    /// <summary>Sunlight: parallel rays along the object's forward axis; only the first live one counts.</summary>
    Directional,
    /// <summary>A lamp at the object's position that fades to nothing at its range.</summary>
    Point,
}
