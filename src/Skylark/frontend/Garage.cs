using Skylark.Engine;

namespace Skylark.Frontend;

/// <summary>The garage scene's controller; it leaves the chosen plane for the gameplay scene.</summary>
public partial class Garage : Component
{
    /// <summary>The plane shown and, on play, flown: an index into the gameplay scene's plane models.</summary>
    public static int PlaneIndex;
}
