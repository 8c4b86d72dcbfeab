namespace Skylark;

/// <summary>
/// The mode numbers <see cref="Frontend.LevelSelection.ModeNum"/> takes. It stays a plain int: the
/// mode cards pass their index, and a completion compares it with the stored progress ladders.
/// </summary>
public static class GameMode
{
    public const int Career = 0;
    public const int Passenger = 1;
    public const int Race = 2;
    public const int Rescue = 3;
    /// <summary>Open world: drawn at random into career, race or rescue before play starts.</summary>
    public const int OpenWorld = 4;
    public const int Bonus = 5;
}
