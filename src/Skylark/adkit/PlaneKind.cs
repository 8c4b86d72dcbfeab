namespace Skylark.AdKit;

/// <summary>The three builds of plane the house ads draw.</summary>
public enum PlaneKind
{
    Prop,
    Biplane,
    Jet,
}
