using Skylark.Engine;

namespace Skylark.Frontend;

/// <summary>
/// The level-selection scene's controller. Its statics carry the chosen mode and the call
/// flags across the scene change into the gameplay scene, which reads them at level start
/// and at completion.
/// </summary>
public partial class LevelSelection : Component
{
    /// <summary>0 career, 1 passenger, 2 race, 3 rescue, 4 open world (turned into 0, 2 or 3 before play), 5 bonus.</summary>
    public static int ModeNum;

    /// <summary>The level about to be played was drawn by the open-world mode.</summary>
    public static bool OpenWorldLevelCall;

    /// <summary>The bonus world is the next thing the gameplay scene plays.</summary>
    public static bool PlayBonusLevel;

    /// <summary>Set with <see cref="CareerLevelCall"/> when a rescue mission is started from the career list.</summary>
    public static bool RescueLevelCall;

    /// <summary>See <see cref="RescueLevelCall"/>.</summary>
    public static bool CareerLevelCall;

    /// <summary>The level about to be played was opened for one play by a rewarded video.</summary>
    public static bool TempUnlock;

    /// <summary>Back to a fresh launch's values.</summary>
    internal static void ResetStatics()
    {
        ModeNum = 0;
        OpenWorldLevelCall = PlayBonusLevel = RescueLevelCall = CareerLevelCall = TempUnlock = false;
    }
}
