namespace Skylark;

/// <summary>The game's own object layers, beside the engine's (<see cref="Engine.Physics.Layers"/>).</summary>
public static class GameLayers
{
    /// <summary>The sea: rays hit it (a plane can tell water from ground below it).</summary>
    public const int Water = 4;
}
