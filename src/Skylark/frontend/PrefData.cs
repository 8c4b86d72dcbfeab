using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Services;

namespace Skylark.Frontend;

/// <summary>
/// The player's progress, one integer per key in the preference store. Getters read with
/// default 0; every setter takes a value and a flag that chooses between adding it to the
/// stored value and overwriting, and returns what it stored. Nothing here flushes the store.
/// </summary>
/// <remarks>Main thread only, like the preference store itself.</remarks>
public static class PrefData
{
    public static readonly string Coins = "Coins";
    public static readonly string UnlockLevels = "UnlockLevels";
    public static readonly string TotalLevels = "TotalLevels";
    public static readonly string RescueUnlockLevels = "RescueUnlockLevels";
    public static readonly string TotalRescueLevels = "TotalRescueLevels";
    public static readonly string CurrentLevel = "CurrentLevel";
    // The key is shorter than the field: saves from every earlier version use "TempCareer".
    public static readonly string TempCareerLevel = "TempCareer";
    public static readonly string RescueCurrentLevel = "RescueCurrentLevel";
    public static readonly string UserRank1 = "Rank1";
    public static readonly string UserRank2 = "Rank2";
    public static readonly string ModeActivation = "ModeActivation";
    public static readonly string NewModeImageShown = "NewModeImageShown";

    private static PreferenceStore Store => Runtime.RequireCurrent.Prefs;

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>
    /// Adds <paramref name="value"/> to the stored value (absent reads 0) when
    /// <paramref name="increase"/> is set, otherwise overwrites it; returns what was stored.
    /// The sum saturates at the ends of the int range: a coin balance that wrapped round to a
    /// large debt would be a far worse outcome than one that stops growing.
    /// </summary>
    public static int ModifyInt(string key, int value, bool increase)
    {
        if (increase)
        {
            long sum = (long)GetInt(key, 0) + value;
            value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        }
        SetInt(key, value);
        return value;
    }

    /// <summary>
    /// A per-level key: the index in plain decimal digits in place of {0}, as in
    /// <c>LevelKey("RewardLevel{0}", 3)</c> = "RewardLevel3".
    /// </summary>
    public static string LevelKey(string pattern, int index) =>
        string.Format(CultureInfo.InvariantCulture, pattern, index.ToString(CultureInfo.InvariantCulture));

    public static int GetCoinsAmount() => GetInt(Coins, 0);
    public static int SetCoinsAmount(int amount, bool increaseCoins) => ModifyInt(Coins, amount, increaseCoins);

    public static int GetCurrentLevel() => GetInt(CurrentLevel, 0);
    public static int SetCurrentLevel(int index, bool increaseLevelIndex) => ModifyInt(CurrentLevel, index, increaseLevelIndex);

    public static int GetTempCareerLevel() => GetInt(TempCareerLevel, 0);
    public static int SetTempCareerLevel(int index, bool increaseLevelIndex) => ModifyInt(TempCareerLevel, index, increaseLevelIndex);

    public static int RescueGetCurrentLevel() => GetInt(RescueCurrentLevel, 0);
    public static int RescueSetCurrentLevel(int index, bool increaseLevelIndex) => ModifyInt(RescueCurrentLevel, index, increaseLevelIndex);

    public static int GetUnlockLevel() => GetInt(UnlockLevels, 0);
    public static int SetUnlockLevel(int index, bool increaseLevelIndex) => ModifyInt(UnlockLevels, index, increaseLevelIndex);

    public static int RescueGetUnlockLevel() => GetInt(RescueUnlockLevels, 0);
    public static int RescueSetUnlockLevel(int index, bool increaseLevelIndex) => ModifyInt(RescueUnlockLevels, index, increaseLevelIndex);

    public static int GetTotalLevel() => GetInt(TotalLevels, 0);
    public static int SetTotalLevel(int index, bool increaseLevelIndex) => ModifyInt(TotalLevels, index, increaseLevelIndex);

    public static int GetTotalRescueLevel() => GetInt(TotalRescueLevels, 0);
    public static int SetTotalRescueLevel(int index, bool increaseLevelIndex) => ModifyInt(TotalRescueLevels, index, increaseLevelIndex);

    public static int GetUserRank() => GetInt(UserRank1, 0);
    public static int SetUserRank(int index, bool increaseUserRank) => ModifyInt(UserRank1, index, increaseUserRank);

    public static int GetUserRank2() => GetInt(UserRank2, 0);
    public static int SetUserRank2(int index, bool increaseUserRank) => ModifyInt(UserRank2, index, increaseUserRank);

    /// <summary>Deletes "Rank1", so it reads 0 again.</summary>
    public static void DeleteRank1() => Store.DeleteKey(UserRank1);

    public static int GetCurrentMode() => GetInt(ModeActivation, 0);
    public static int SetCurrentMode(int index, bool increaseModeIndex) => ModifyInt(ModeActivation, index, increaseModeIndex);

    public static int GetCurrentImage() => GetInt(NewModeImageShown, 0);
    public static int SetCurrentImage(int index, bool increaseImageIndex) => ModifyInt(NewModeImageShown, index, increaseImageIndex);
}
