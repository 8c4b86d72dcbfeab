/*
 * Checks PrefData's typed accessors, its general ones and the key builders against a live
 * Runtime's preferences. PrefData is static and is handed no runtime, so it works on the one that
 * is current, which a newly built Runtime becomes. Tests write through PrefData and read the raw
 * key through the runtime, or the other way round, so a wrong key shows up. The setters take a
 * value and a flag: true adds to what is stored, false overwrites it, and the result is returned.
 */
using Skylark.Engine;
using Skylark.Frontend;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class PrefDataTests : IDisposable
{
    private readonly Runtime _rt;

    public PrefDataTests()
    {
        // The reset comes first, so the new runtime starts with no statics left by an earlier
        // test.
        GameStatics.Reset();
        _rt = new Runtime();
    }

    public void Dispose()
    {
        // The statics are reset even if disposing throws, so a failure here does not spill into
        // the next test of the collection.
        try { _rt.Dispose(); }
        finally { GameStatics.Reset(); }
    }

    /// <summary>Each typed pair: its key, getter and setter.</summary>
    public static TheoryData<string, string> Pairs => new()
    {
        { "Coins", nameof(PrefData.GetCoinsAmount) },
        { "CurrentLevel", nameof(PrefData.GetCurrentLevel) },
        { "TempCareer", nameof(PrefData.GetTempCareerLevel) },
        { "RescueCurrentLevel", nameof(PrefData.RescueGetCurrentLevel) },
        { "UnlockLevels", nameof(PrefData.GetUnlockLevel) },
        { "RescueUnlockLevels", nameof(PrefData.RescueGetUnlockLevel) },
        { "TotalLevels", nameof(PrefData.GetTotalLevel) },
        { "TotalRescueLevels", nameof(PrefData.GetTotalRescueLevel) },
        { "Rank1", nameof(PrefData.GetUserRank) },
        { "Rank2", nameof(PrefData.GetUserRank2) },
        { "ModeActivation", nameof(PrefData.GetCurrentMode) },
        { "NewModeImageShown", nameof(PrefData.GetCurrentImage) },
    };

    /// <summary>
    /// The theory rows carry only strings, which the test runner can list as separate cases, and
    /// the delegates are looked up here by getter name. A row added to Pairs needs an entry here
    /// too, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, (Func<int> Get, Func<int, bool, int> Set)> Accessors = new()
    {
        [nameof(PrefData.GetCoinsAmount)] = (PrefData.GetCoinsAmount, PrefData.SetCoinsAmount),
        [nameof(PrefData.GetCurrentLevel)] = (PrefData.GetCurrentLevel, PrefData.SetCurrentLevel),
        [nameof(PrefData.GetTempCareerLevel)] = (PrefData.GetTempCareerLevel, PrefData.SetTempCareerLevel),
        [nameof(PrefData.RescueGetCurrentLevel)] = (PrefData.RescueGetCurrentLevel, PrefData.RescueSetCurrentLevel),
        [nameof(PrefData.GetUnlockLevel)] = (PrefData.GetUnlockLevel, PrefData.SetUnlockLevel),
        [nameof(PrefData.RescueGetUnlockLevel)] = (PrefData.RescueGetUnlockLevel, PrefData.RescueSetUnlockLevel),
        [nameof(PrefData.GetTotalLevel)] = (PrefData.GetTotalLevel, PrefData.SetTotalLevel),
        [nameof(PrefData.GetTotalRescueLevel)] = (PrefData.GetTotalRescueLevel, PrefData.SetTotalRescueLevel),
        [nameof(PrefData.GetUserRank)] = (PrefData.GetUserRank, PrefData.SetUserRank),
        [nameof(PrefData.GetUserRank2)] = (PrefData.GetUserRank2, PrefData.SetUserRank2),
        [nameof(PrefData.GetCurrentMode)] = (PrefData.GetCurrentMode, PrefData.SetCurrentMode),
        [nameof(PrefData.GetCurrentImage)] = (PrefData.GetCurrentImage, PrefData.SetCurrentImage),
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_value_reads_zero_on_a_fresh_install_and_lives_under_its_own_key(string key, string getter)
    {
        var (get, set) = Accessors[getter];
        Assert.Equal(0, get());
        // Adding to a key that does not exist counts from zero, so the result is 500.
        Assert.Equal(500, set(500, true));
        // The default of -1 tells a missing key apart from a stored value.
        Assert.Equal(500, _rt.Prefs.GetInt(key, -1));
        Assert.Equal(500, get());
        Assert.Equal(1, Accessors.Values.Count(a => a.Get() == 500)); // and no other accessor sees it
    }

    [Fact]
    public void The_temporary_career_level_is_stored_as_TempCareer_and_never_under_the_field_name()
    {
        PrefData.SetTempCareerLevel(12, false);
        Assert.Equal(12, _rt.Prefs.GetInt("TempCareer", 0));
        // TempCareerLevel is only the constant's name; its value, "TempCareer", is the key.
        // Changing that value would make levels already saved read as zero.
        Assert.False(_rt.Prefs.HasKey("TempCareerLevel"));
        Assert.Equal("TempCareer", PrefData.TempCareerLevel);
    }

    /// <summary>
    /// A null start means the key is absent. With the flag set, 9 and 1 give 10, and 10 and -3 give
    /// 7; without it the old value does not matter.
    /// </summary>
    [Theory]
    [InlineData(null, 9, false, 9)]
    [InlineData(3, 9, false, 9)]
    [InlineData(9, 1, true, 10)]
    [InlineData(null, 1, true, 1)]
    [InlineData(10, -3, true, 7)]
    public void Setters_add_or_overwrite_as_their_flag_says_and_return_what_they_stored(int? stored, int value, bool add, int result)
    {
        if (stored.HasValue) _rt.Prefs.SetInt("UnlockLevels", stored.Value);
        Assert.Equal(result, PrefData.SetUnlockLevel(value, add));
        Assert.Equal(result, PrefData.GetUnlockLevel());
    }

    /// <summary>
    /// Plain int addition would turn int.MaxValue + 1 into int.MinValue. The last row adds the two
    /// extremes, whose sum of -1 fits the range and so must come out exact.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 500, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MinValue + 5, int.MinValue, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    public void Adding_saturates_at_the_ends_of_the_int_range_instead_of_wrapping(int stored, int add, int result)
    {
        PrefData.SetCoinsAmount(stored, false);
        Assert.Equal(result, PrefData.SetCoinsAmount(add, true));
        Assert.Equal(result, PrefData.GetCoinsAmount());
    }

    [Fact]
    public void Deleting_the_low_rank_digit_makes_it_read_zero_again()
    {
        PrefData.SetUserRank(4, false);
        PrefData.DeleteRank1();
        Assert.False(_rt.Prefs.HasKey("Rank1"));
        Assert.Equal(0, PrefData.GetUserRank());
        // Adding 1 gives 1, not 5, so nothing of the earlier 4 is left.
        Assert.Equal(1, PrefData.SetUserRank(1, true));
    }

    [Fact]
    public void The_general_accessors_read_with_the_given_default()
    {
        Assert.Equal(-7, PrefData.GetInt("Nothing", -7));
        PrefData.SetInt("Something", 3);
        Assert.Equal(3, PrefData.GetInt("Something", -7));
        Assert.Equal(5, PrefData.ModifyInt("Something", 2, true));
    }

    /// <summary>
    /// The index goes in unpadded and unshifted, so 0 stays 0, unlike the plane keys below.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.RewardLevelPattern, 3, "RewardLevel3")]
    [InlineData(PrefKeys.RewardLevelPattern, 12, "RewardLevel12")]
    [InlineData(PrefKeys.TempLevelIndexPattern, 12, "TempLevelIndex12")]
    [InlineData(PrefKeys.RescueRewardLevelPattern, 0, "RescueRewardLevel0")]
    [InlineData(PrefKeys.RescueTempLevelIndexPattern, 3, "RescueTempLevelIndex3")]
    public void Level_keys_carry_the_index_in_plain_digits(string pattern, int index, string key)
    {
        Assert.Equal(key, PrefData.LevelKey(pattern, index));
    }

    [Theory]
    [InlineData(0, "Plane1")]
    [InlineData(7, "Plane8")]
    public void Plane_keys_count_from_one(int planeIndex, string key) => Assert.Equal(key, PrefKeys.Plane(planeIndex));

    [Fact]
    public void Values_survive_a_save_and_a_new_run_on_the_same_data_folder()
    {
        // Declared before the runtimes that use it, so it is disposed after both of them.
        using var dir = new TempFolder();
        // This runtime is now the current one, so the PrefData calls in the block write to its
        // folder and not to the preferences of _rt.
        using (var first = new Runtime(new RuntimeOptions { DataDir = dir.Path }))
        {
            PrefData.SetCoinsAmount(1234, true);
            PrefData.SetUnlockLevel(6, false);
            PrefData.SetTempCareerLevel(11, false);
            // The explicit save puts the values on disk before the second runtime reads the
            // folder.
            first.Prefs.Save();
        }
        using var second = new Runtime(new RuntimeOptions { DataDir = dir.Path });
        Assert.Equal(1234, PrefData.GetCoinsAmount());
        Assert.Equal(6, PrefData.GetUnlockLevel());
        Assert.Equal(11, PrefData.GetTempCareerLevel());
        Assert.Equal(0, PrefData.GetCurrentMode());
        // Makes the fixture's runtime current again before the second one is disposed at the end
        // of the method.
        _rt.MakeCurrent();
    }
}
