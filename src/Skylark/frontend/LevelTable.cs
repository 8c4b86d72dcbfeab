namespace Skylark.Frontend;

/// <summary>
/// What the front end reads of the level records: the objective line of each level list entry
/// and the plane a level requires. These belong to the gameplay scene's level records; until
/// the front end reads them from there, this is the one place that holds them (the list
/// builder copies the objectives into <c>LevelsObjectives</c> and <c>RescueLevelsObjectives</c>;
/// the garage asks <see cref="CareerPlane"/> and <see cref="RescuePlane"/>).
/// </summary>
public static class LevelTable
{
    /// <summary>Career list entries 0 to 9; entries 7 to 9 are the rescue missions flown inside the career.</summary>
    public static readonly IReadOnlyList<string> CareerObjectives =
    [
        "Learn to fly: throttle up, take off and follow the hints",
        "Take off and fly through all the rings",
        "Fly the rings over the mountains and land on the plateau runway",
        "Cross the desert through the rings and land on the desert strip",
        "Thread the rings between the snowy peaks and land on the snow runway",
        "Race the rival pilot round the island and finish first",
        "Pick up the passengers and drop them at the mountain airfield",
        "Rescue mission: find the stranded hiker and fly her home",
        "Rescue mission: reach the burning village and put out the fire",
        "Rescue mission: fly supplies to the snowbound cabin",
    ];

    /// <summary>Rescue levels 0 to 3.</summary>
    public static readonly IReadOnlyList<string> RescueObjectives =
    [
        "Find the stranded hiker on the mountain and fly her home",
        "Fly to the burning village and put out the fire",
        "Bring supplies to the snowbound cabin before nightfall",
        "Search the coast for the missing sailor and bring him back",
    ];

    /// <summary>Career record <paramref name="level"/>: whether it requires a plane, and which. The passenger flight needs the twin.</summary>
    public static (bool Require, int Plane) CareerPlane(int level) => level == 6 ? (true, 4) : (false, 0);

    /// <summary>Rescue record <paramref name="level"/>: the first three missions are flown in the second plane, the last in the jet.</summary>
    public static (bool Require, int Plane) RescuePlane(int level) => (true, level < 3 ? 1 : 3);
}
