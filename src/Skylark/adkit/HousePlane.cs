using Skylark.Engine;

namespace Skylark.AdKit;

/// <summary>One of the game's planes as its house ads show it: a name for the copy, a build and its colours.</summary>
public sealed record HousePlane(string Name, PlaneKind Kind, Color Body, Color Accent, string Pitch)
{
    /// <summary>The eight garage planes, in garage order.</summary>
    public static readonly IReadOnlyList<HousePlane> All =
    [
        new("Sky Cub", PlaneKind.Prop, Color.FromBytes(255, 200, 40), Color.FromBytes(220, 50, 45), "Your first wings. Take off today!"),
        new("Meadow Hopper", PlaneKind.Prop, Color.FromBytes(245, 245, 250), Color.FromBytes(30, 110, 230), "Land on mountain, desert and snow runways!"),
        new("Twin Wing", PlaneKind.Biplane, Color.FromBytes(230, 55, 50), Color.FromBytes(250, 240, 225), "Loops, rolls and stunt rings galore!"),
        new("Jet Arrow", PlaneKind.Jet, Color.FromBytes(150, 175, 200), Color.FromBytes(255, 140, 20), "Break the sound barrier over the island!"),
        new("Sea Hawk", PlaneKind.Prop, Color.FromBytes(30, 170, 170), Color.FromBytes(250, 250, 250), "Rescue missions need a brave pilot!"),
        new("Red Comet", PlaneKind.Jet, Color.FromBytes(220, 40, 60), Color.FromBytes(255, 215, 60), "Race the fastest pilots in the sky!"),
        new("Storm Falcon", PlaneKind.Jet, Color.FromBytes(95, 70, 170), Color.FromBytes(90, 230, 255), "Fly through rain and snow storms!"),
        new("Golden Eagle", PlaneKind.Biplane, Color.FromBytes(240, 175, 30), Color.FromBytes(60, 45, 35), "The legend of the skies awaits you!"),
    ];
}
