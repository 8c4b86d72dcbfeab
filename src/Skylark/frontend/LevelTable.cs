using Skylark.Gameplay;

namespace Skylark.Frontend;

/// <summary>
/// What the front end reads of the level records: the objective line of each level list entry
/// and the plane a level requires, both straight from the records the gameplay scene flies
/// (<see cref="LevelsDataHandler.Shipped"/>), so a list can never promise another flight than
/// the one that starts.
/// </summary>
public static class LevelTable
{
    /// <summary>Career list entries shown before the rescue missions that the career list also offers.</summary>
    public const int CareerOnlyEntries = 7;

    /// <summary>Career list entries 0 to 9; entries 7 to 9 are rescue missions 0 to 2 flown inside the career.</summary>
    public static IReadOnlyList<string> CareerObjectives
    {
        get
        {
            var records = LevelsDataHandler.Shipped;
            var list = new List<string>(CareerOnlyEntries + 3);
            for (int i = 0; i < CareerOnlyEntries; i++) list.Add(records.levelData[i].Objective);
            for (int i = 0; i < 3; i++) list.Add(records.RescueLevelData[i].Objective);
            return list;
        }
    }

    /// <summary>Rescue levels 0 to 3.</summary>
    public static IReadOnlyList<string> RescueObjectives =>
        LevelsDataHandler.Shipped.RescueLevelData.Select(r => r.Objective).ToList();

    /// <summary>Career record <paramref name="level"/>: whether it requires a plane, and which.</summary>
    public static (bool Require, int Plane) CareerPlane(int level)
    {
        var data = LevelsDataHandler.Shipped.levelData;
        if (level < 0 || level >= data.Length) return (false, 0);
        return (data[level].RequireSpecificPlane, data[level].PlaneIndex);
    }

    /// <summary>Rescue record <paramref name="level"/>: whether it requires a plane, and which.</summary>
    public static (bool Require, int Plane) RescuePlane(int level)
    {
        var data = LevelsDataHandler.Shipped.RescueLevelData;
        if (level < 0 || level >= data.Length) return (false, 0);
        return (data[level].RequireSpecificPlane, data[level].PlaneIndex);
    }
}
