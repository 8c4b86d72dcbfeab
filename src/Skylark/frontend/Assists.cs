namespace Skylark.Frontend;

/// <summary>
/// The flying aids a player can switch on in the settings: a tank that never empties, a
/// slower game, and a warning when the plane sinks toward the ground or slows near the stall.
/// Each is stored in the preference store as 0 (off, the default) or 1 (on) and read afresh
/// where it acts, so a change in the settings holds from the next flight on. A level completed
/// with any of them on shows a mark on the results panel; the rewards do not change.
/// </summary>
/// <remarks>Main thread only, like the preference store.</remarks>
public static class Assists
{
    public const string InfiniteFuelKey = "AssistInfiniteFuel";
    public const string SlowMotionKey = "AssistSlowMotion";
    public const string WarningsKey = "AssistWarnings";

    /// <summary>Every assist key, in the order the settings list them.</summary>
    public static readonly IReadOnlyList<string> Keys = [InfiniteFuelKey, SlowMotionKey, WarningsKey];

    /// <summary>How fast the game clock runs with the slower game on.</summary>
    public const float SlowMotionScale = 0.75f;

    public static bool InfiniteFuel => IsOn(InfiniteFuelKey);
    public static bool SlowMotion => IsOn(SlowMotionKey);
    public static bool Warnings => IsOn(WarningsKey);

    /// <summary>True when any assist is on.</summary>
    public static bool Any => InfiniteFuel || SlowMotion || Warnings;

    /// <summary>
    /// On only when stored as exactly 1: any other value (a damaged or hand-edited store) reads
    /// as off, the state a fresh player has, rather than turning an aid on unasked.
    /// </summary>
    public static bool IsOn(string key) => PrefData.GetInt(key, 0) == 1;

    public static void Set(string key, bool on) => PrefData.SetInt(key, on ? 1 : 0);

    /// <summary>Flips the assist stored under <paramref name="key"/> and returns its new state.</summary>
    public static bool Toggle(string key)
    {
        bool on = !IsOn(key);
        Set(key, on);
        return on;
    }

    /// <summary>The settings' and the results mark's name for an assist.</summary>
    public static string Title(string key) => key switch
    {
        InfiniteFuelKey => "INFINITE FUEL",
        SlowMotionKey => "SLOWER GAME",
        WarningsKey => "GROUND AND STALL WARNING",
        _ => key,
    };
}
