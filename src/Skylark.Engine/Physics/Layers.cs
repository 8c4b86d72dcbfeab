namespace Skylark.Engine.Physics;

/// <summary>
/// Object layers for ray casts: a layer is a number from 0 to 31 and a mask has one bit per
/// layer. The engine uses the three below; every other number is the game's to name with its
/// own constants (the game keeps them in one class next to its program).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>The one layer rays ignore.</summary>
    public const int IgnoreRaycast = 2;
    public const int Ui = 5;
    /// <summary>Every layer except the one rays ignore.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
