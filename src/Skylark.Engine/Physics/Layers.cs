namespace Skylark.Engine.Physics;

/// <summary>Object layers for ray casts. Layer 2 is the one rays ignore.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int Ui = 5;
    /// <summary>Every layer except the one rays ignore.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
