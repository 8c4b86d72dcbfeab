using System.Globalization;
using Skylark.Engine.Hosting;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark;

/// <summary>
/// What <c>--fly MODE LEVEL [PLANE]</c> asks for: straight into a level of a mode, with a
/// plane, skipping the menus and the garage. The mode is a number (0 career, 1 passenger,
/// 2 race, 3 rescue, 5 bonus) or its name; open world (4) draws its level in level
/// selection, so it is not one to fly straight into.
/// </summary>
public sealed record FlyRequest(int Mode, int Level, int? Plane)
{
    public const string Option = "--fly";

    /// <summary>The name level selection gives mode <paramref name="mode"/> (its card's), for analytics and the bonus timer.</summary>
    public static string ModeNameOf(int mode)
    {
        foreach (var card in Content.LevelSelectionScene.Cards)
            if (card.Mode == mode) return card.ModeName;
        return "";
    }

    private static readonly string[] Words = ["career", "passenger", "race", "rescue", "openworld", "bonus"];

    public static CommandOption Command => new(Option, "MODE LEVEL [PLANE]",
        "fly a level at once: MODE 0 career, 1 passenger, 2 race, 3 rescue, 5 bonus (or its name); LEVEL its index; PLANE 0 to 7",
        2, 3, Parse);

    private static object Parse(IReadOnlyList<string> v)
    {
        int mode = Array.IndexOf(Words, v[0].ToLowerInvariant());
        if (mode < 0 && !int.TryParse(v[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out mode)) mode = -1;
        if (mode is < GameMode.Career or > GameMode.Bonus)
            throw new CommandLineException($"--fly needs a mode from 0 to 5 or one of {string.Join(", ", Words)}, got '{v[0]}'");
        if (mode == GameMode.OpenWorld)
            throw new CommandLineException("--fly cannot start open world (it draws a level of another mode); fly career, race or rescue instead");
        int max = mode == GameMode.Rescue ? LevelsDataHandler.RescueRecordsNeeded - 1 : LevelsDataHandler.CareerRecordsNeeded - 1;
        if (!int.TryParse(v[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 0 || level > max)
            throw new CommandLineException($"--fly needs a level from 0 to {max} for mode {mode}, got '{v[1]}'");
        int plane = 0;
        if (v.Count > 2 && (!int.TryParse(v[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out plane) || plane < 0 || plane >= GameOptions.PlaneCount))
            throw new CommandLineException($"--fly needs a plane number from 0 to {GameOptions.PlaneCount - 1}, got '{v[2]}'");
        return new FlyRequest(mode, level, v.Count > 2 ? plane : null);
    }

    /// <summary>
    /// The career record a flight of <paramref name="mode"/> flies. Passenger flights and races
    /// each fly one record, as their mode cards store it; flown with another, the plane would
    /// start at that record's spawn, an island away from the course.
    /// </summary>
    public static int CareerRecordOf(int mode, int level) => mode switch
    {
        GameMode.Passenger => GameManager.PassengerLevel,
        GameMode.Race => GameManager.RaceLevel,
        _ => level,
    };

    /// <summary>Sets the statics and progress level selection and the garage would have set, so the flight pass runs at once.</summary>
    public void Apply()
    {
        LevelSelection.ModeNum = Mode;
        LevelSelection.PlayBonusLevel = Mode == GameMode.Bonus;
        Frontend.Mode.ModeName = ModeNameOf(Mode);
        if (Mode == GameMode.Rescue) PrefData.RescueSetCurrentLevel(Level, false);
        else PrefData.SetCurrentLevel(CareerRecordOf(Mode, Level), false);
        // Without a plane of its own, --fly keeps the one --plane chose.
        if (Plane is int p) Garage.PlaneIndex = p;
        GameManager.PlaneSelectionOpened = false;
    }
}
