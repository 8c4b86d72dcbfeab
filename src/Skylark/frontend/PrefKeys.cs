namespace Skylark.Frontend;

/// <summary>
/// Every other key the game keeps in the preference store, beside the progress keys of
/// <see cref="PrefData"/>. Per-level patterns take the level index through
/// <see cref="PrefData.LevelKey"/>.
/// </summary>
public static class PrefKeys
{
    /// <summary>1 when career level {0} was opened by a rewarded video.</summary>
    public const string RewardLevelPattern = "RewardLevel{0}";
    /// <summary>Career index {0} itself, stored with that rewarded unlock.</summary>
    public const string TempLevelIndexPattern = "TempLevelIndex{0}";
    public const string RescueRewardLevelPattern = "RescueRewardLevel{0}";
    public const string RescueTempLevelIndexPattern = "RescueTempLevelIndex{0}";

    /// <summary>"Plane1" … "Plane8": 1 when the garage plane at that position is owned; "Plane1" is plane index 0.</summary>
    public const string PlanePattern = "Plane{0}";

    public const string QualityIndex = "QualityIndex";
    public const string FirstTimeGameLaunch = "FirstTimeGameLaunch";
    public const string Rating = "Rating";
    public const string IsRated = "IsRated";

    /// <summary>String: JSON of the cached ad-unit identifiers.</summary>
    public const string AdmobSettings = "AdmobSettings";
    /// <summary>String: JSON of the cached remote ad settings.</summary>
    public const string RemoteValues = "RemoteValues";
    public const string PrivacyPolicy = "PrivacyPolicy";

    /// <summary>The ad side's note that the first app-open switch after installation has happened.</summary>
    public const string FirstLaunch = "FirstLaunch";

    /// <summary>The owned-plane key of garage plane index <paramref name="planeIndex"/> (0 gives "Plane1").</summary>
    public static string Plane(int planeIndex) => PrefData.LevelKey(PlanePattern, planeIndex + 1);
}
