/*
 * Follows the AdMob unit record through FetchAdmobAdUnits: the built-in record is stored about a
 * second after the start, a remote fetch may replace it, and a later start loads what was stored.
 * Tests advance an AdRig with Run, feed it documents through FetchDocument, then compare
 * RemoteAdUnits with the text in the preferences. Running 1.5 seconds before a fetch puts the
 * built-in record in place first, so a refused fetch shows as no change. The tests for bad
 * identifiers also check that the first network keeps the units it had.
 */
using Skylark.Engine;
using Skylark.Monetisation;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Monetisation;

[Collection(GameStaticsCollection.Name)]
public sealed class FetchAdmobAdUnitsTests
{
    /// <summary>
    /// Compared with the stored preference as exact text, so member order and spacing count as well
    /// as the values.
    /// </summary>
    private const string BuiltIn =
        """{"BannerID":"example-1/banner-0001","MrecID":"example-1/mrec-0001","InterstitialID":"example-1/interstitial-0001","RewardedID":"example-1/rewarded-0001","AppOpenID":"example-1/appopen-0001"}""";

    private const string Remote = """{"BannerID":"r/b","MrecID":"r/m","InterstitialID":"r/i","RewardedID":"r/r","AppOpenID":"r/a"}""";

    /// <summary>Fetches a document from a file, as a successful fetch, and runs to its end.</summary>
    private static void FetchDocument(AdRig rig, TempFolder dir, string document)
    {
        var path = dir.File("remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, document);
        // An earlier fetch may have left a response, so the wait is for one that differs from it
        // and not merely for one to exist.
        var before = rig.Rt.RemoteConfig.LastResponse;
        rig.Rt.RemoteConfig.Fetch(path);
        rig.TickUntil(() => rig.Rt.RemoteConfig.LastResponse != before);
        Assert.True(rig.Rt.RemoteConfig.LastResponse!.IsSuccess);
    }

    private static FetchAdmobAdUnits NewRecord() => new SceneObject("AdUnits").AddComponent<FetchAdmobAdUnits>();

    [Fact]
    public void On_a_first_run_without_network_the_built_in_record_is_stored_after_one_second()
    {
        using var rig = new AdRig();
        var units = rig.Ads.GetComponent<FetchAdmobAdUnits>()!;
        // 0.9 s and then 1.1 s in total fall on either side of the one-second delay.
        rig.Run(0.9f);
        Assert.False(rig.Rt.Prefs.HasKey(FetchAdmobAdUnits.AdUnitsKey));
        rig.Run(0.2f);

        Assert.Equal(BuiltIn, rig.Rt.Prefs.GetString(FetchAdmobAdUnits.AdUnitsKey, ""));
        Assert.Equal("example-1/appopen-0001", units.RemoteAdUnits.AppOpenID);
    }

    /// <summary>
    /// The rows cover a missing key, an empty object as text and as an object, an empty string, and
    /// text that holds an array.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"AdmobSettings":"{}"}""")]
    [InlineData("""{"AdmobSettings":{}}""")]
    [InlineData("""{"AdmobSettings":""}""")]
    [InlineData("""{"AdmobSettings":"[]"}""")]
    public void A_fetch_with_an_empty_value_changes_nothing(string document)
    {
        using var dir = new TempFolder();
        using var rig = new AdRig();
        rig.Run(1.5f);
        var units = rig.Ads.GetComponent<FetchAdmobAdUnits>()!;
        var before = units.RemoteAdUnits;

        FetchDocument(rig, dir, document);

        // The very same instance is expected, not just a record with equal values.
        Assert.Same(before, units.RemoteAdUnits);
        Assert.Equal(BuiltIn, rig.Rt.Prefs.GetString(FetchAdmobAdUnits.AdUnitsKey, ""));
    }

    [Fact]
    public void A_full_record_replaces_all_five_at_once_and_the_next_start_loads_it()
    {
        using var dir = new TempFolder();
        using var rig = new AdRig();
        rig.Run(1.5f);
        var units = rig.Ads.GetComponent<FetchAdmobAdUnits>()!;

        // With two dollar signs the double braces insert Remote, so the value here is a JSON
        // object; other tests send it as a string that holds JSON.
        FetchDocument(rig, dir, $$"""{"AdmobSettings":{{Remote}}}""");

        Assert.Equal(Remote, rig.Rt.Prefs.GetString(FetchAdmobAdUnits.AdUnitsKey, ""));
        Assert.Equal(["r/b", "r/m", "r/i", "r/r", "r/a"],
            new[] { units.RemoteAdUnits.BannerID, units.RemoteAdUnits.MrecID, units.RemoteAdUnits.InterstitialID, units.RemoteAdUnits.RewardedID, units.RemoteAdUnits.AppOpenID });

        // A later start of the component reads the stored record back.
        var later = NewRecord();
        // The new component has a start delay of its own to pass. No further fetch happens, so its
        // values come from the preferences, and its start must not put the built-in record back.
        rig.Run(1.1f);
        Assert.Equal("r/m", later.RemoteAdUnits.MrecID);
        Assert.Equal(Remote, rig.Rt.Prefs.GetString(FetchAdmobAdUnits.AdUnitsKey, ""));
    }

    [Fact]
    public void A_fetch_before_the_start_delay_is_saved_first_and_read_back_unchanged()
    {
        using var dir = new TempFolder();
        using var rig = new AdRig();
        var units = rig.Ads.GetComponent<FetchAdmobAdUnits>()!;
        FetchDocument(rig, dir, $$"""{"AdmobSettings":{{Remote}}}""");
        // Guards the order under test: had the fetch ended after the delay, this would only repeat
        // the ordinary case of replacing a record already loaded.
        Assert.True(rig.Rt.Clock.Time < 1.0, "the fetch should finish before the start delay");
        rig.Run(1.5f);

        Assert.Equal("r/b", units.RemoteAdUnits.BannerID);
        Assert.Equal(Remote, rig.Rt.Prefs.GetString(FetchAdmobAdUnits.AdUnitsKey, ""));
    }

    [Fact]
    public void A_disabled_record_does_not_listen()
    {
        using var dir = new TempFolder();
        using var rig = new AdRig();
        rig.Run(1.5f);
        var units = rig.Ads.GetComponent<FetchAdmobAdUnits>()!;
        // Disabled only after its start has run, so the built-in record is already stored and must
        // stay.
        units.Enabled = false;

        FetchDocument(rig, dir, $$"""{"AdmobSettings":{{Remote}}}""");

        Assert.Equal(BuiltIn, rig.Rt.Prefs.GetString(FetchAdmobAdUnits.AdUnitsKey, ""));
    }

    [Fact]
    public void A_fetched_record_survives_a_restart_through_the_preference_file()
    {
        using var dir = new TempFolder();
        using (var rig = new AdRig(dataDir: dir.Path))
        {
            rig.Run(1.5f);
            FetchDocument(rig, dir, $$"""{"AdmobSettings":{{Remote}}}""");
        }
        // The first rig is disposed by now, and the second makes no fetch: it has only the data
        // folder to take the record from.
        using var next = new AdRig(dataDir: dir.Path);
        next.Run(1.5f);
        Assert.Equal("r/a", next.Ads.GetComponent<FetchAdmobAdUnits>()!.RemoteAdUnits.AppOpenID);
    }

    [Theory]
    [InlineData("BannerID", "ban\u0000ner")]
    [InlineData("MrecID", "m\u001b[31m")]
    [InlineData("InterstitialID", "in\nter")]
    [InlineData("RewardedID", "long")]
    public void An_identifier_the_configuration_file_would_refuse_is_neither_stored_nor_handed_on(string field, string id)
    {
        // "long" is a marker, swapped here for 150,000 characters to keep the attribute short.
        if (id == "long") id = new string('r', 150_000);
        using var dir = new TempFolder();
        using var rig = new AdRig();
        rig.Run(1.5f);
        var units = rig.Ads.GetComponent<FetchAdmobAdUnits>()!;
        var before = units.RemoteAdUnits;
        var handed = rig.Ads.FirstNetwork!.AdUnits;
        // Four good identifiers surround the bad one, so the checks below show that one bad field
        // refuses the whole record.
        var record = new Dictionary<string, string> { ["BannerID"] = "r/b", ["MrecID"] = "r/m", ["InterstitialID"] = "r/i", ["RewardedID"] = "r/r", ["AppOpenID"] = "r/a" };
        record[field] = id;

        // Serialized twice: the inner call escapes the control characters and the outer one wraps
        // that text as a string, so they come back only when the record itself is parsed.
        FetchDocument(rig, dir, System.Text.Json.JsonSerializer.Serialize(new { AdmobSettings = System.Text.Json.JsonSerializer.Serialize(record) }));

        Assert.Same(before, units.RemoteAdUnits);
        Assert.Equal(BuiltIn, rig.Rt.Prefs.GetString(FetchAdmobAdUnits.AdUnitsKey, ""));
        Assert.Equal(handed, rig.Ads.FirstNetwork!.AdUnits);
        var log = Assert.Single(rig.Lines, l => l.Contains("\"log\"") && l.Contains("refused"));
        Assert.Contains(field, log);
        // The bound tells most in the row with 150,000 characters, where quoting the identifier
        // would far exceed it.
        Assert.True(log.Length < 1000, "the refusal line quotes no identifier");
    }

    [Fact]
    public void A_stored_record_with_a_bad_identifier_is_not_handed_on()
    {
        using var rig = new AdRig();
        var handed = rig.Ads.FirstNetwork!.AdUnits;
        rig.Rt.Prefs.SetString(FetchAdmobAdUnits.AdUnitsKey, "{\"BannerID\":\"a\\u0000b\"}");
        rig.Run(1.5f);
        Assert.Equal(handed, rig.Ads.FirstNetwork!.AdUnits);
        Assert.Equal("example-1/banner-0001", rig.Ads.GetComponent<FetchAdmobAdUnits>()!.RemoteAdUnits.BannerID);
    }
}
