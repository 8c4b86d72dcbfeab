/*
 * Follows the two remote records, ad settings and ad units, from an HTTP reply on the loopback
 * interface to the running ad system and the preference cache. StartUp performs a whole start: it
 * prepares the preferences, creates the splash step, ticks until the fetch has an answer and then
 * runs past the ad-unit record's delay. A test therefore sets up the server and any earlier stored
 * values first and only inspects the outcome afterwards. Usable records replace the cached ones,
 * unusable ones leave them, and defaults apply when there is neither.
 */
using Skylark.Testing;
using System.Text.Json;
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Frontend;
using Skylark.Monetisation;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Monetisation;

/// <summary>"AdsSettings" and "AdmobSettings" from the remote configuration, over a real connection.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RemoteSettingsTests
{
    /// <summary>
    /// The delay of 25 differs from the default of 10 and from the values served, so an assertion
    /// can tell which source was used.
    /// </summary>
    private const string EarlierAds = """{"ShowInternetPopup":true,"ShowMediationOn2GB":true,"NextInterstitialDelay":25}""";
    private const string EarlierUnits = """{"BannerID":"old/b","MrecID":"old/m","InterstitialID":"old/i","RewardedID":"old/r","AppOpenID":"old/a"}""";

    /// <summary>
    /// CreateSplashStep takes a SplashCallback, and this is the smallest one that can be given to
    /// it.
    /// </summary>
    private sealed class Callback : SplashCallback
    {
        public int Calls;
        public override void OnPolicyAccepted() => Calls++;
    }

    /// <summary>A start-up with the remote address set, the policy accepted before, and the fetch run to its end.</summary>
    private static AdRig StartUp(string address, Action<Runtime>? earlierRun = null)
    {
        // Serialize adds the quotes and escapes the address, so an empty address still produces
        // valid JSON.
        var config = ConfigFiles.With($$"""{"remoteConfigAddress": {{JsonSerializer.Serialize(address)}}, "remoteConfigTimeoutSeconds": 5}""");
        // The hook fills the preferences before the ad side exists, so its start reads them as if
        // left by an earlier run. Code passed as earlierRun can also change other state at that
        // point.
        var rig = new AdRig(startNetworks: false, config: config, beforeAds: rt =>
        {
            rt.Prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
            earlierRun?.Invoke(rt);
        });
        var step = AdKitSetup.CreateSplashStep(new SceneObject("Splash").AddComponent<Callback>());
        Assert.NotNull(step);
        // A failed fetch sets LastResponse too, so this wait also ends when offline, without an
        // address or after a server error.
        rig.TickUntil(() => rig.Rt.RemoteConfig.LastResponse != null);
        rig.Run(1.5f); // past the ad-unit record's own start
        return rig;
    }

    private static FetchAdmobAdUnits Units(AdRig rig) => rig.Ads.GetComponent<FetchAdmobAdUnits>()!;

    [Fact]
    public void Both_records_from_a_fetched_document_take_effect_are_cached_and_steer_the_ads()
    {
        // The server is declared before the rig and so is disposed after it, staying reachable for
        // as long as the rig runs.
        using var server = new LoopbackHttpServer();
        server.Serve("/skylark/remote.json", """
            {
              "AdsSettings": {"NextInterstitialDelay": 30, "ShowInternetPopup": false, "ShowMediationOn2GB": false},
              "AdmobSettings": {"BannerID":"r/b","MrecID":"r/m","InterstitialID":"r/i","RewardedID":"r/r","AppOpenID":"r/a"}
            }
            """);
        using var rig = StartUp(server.Url("/skylark/remote.json"));

        Assert.True(rig.Rt.RemoteConfig.LastResponse!.IsSuccess);
        Assert.Equal(30, rig.Ads.RemoteSettings.NextInterstitialDelay);
        Assert.False(rig.Ads.RemoteSettings.ShowInternetPopup);
        // The document listed NextInterstitialDelay first, yet the stored text has it last: the
        // record is written out anew and not copied from the reply.
        Assert.Equal("""{"ShowInternetPopup":false,"ShowMediationOn2GB":false,"NextInterstitialDelay":30}""",
            rig.Rt.Prefs.GetString(PrefKeys.RemoteValues, ""));
        Assert.Equal("""{"BannerID":"r/b","MrecID":"r/m","InterstitialID":"r/i","RewardedID":"r/r","AppOpenID":"r/a"}""",
            rig.Rt.Prefs.GetString(FetchAdmobAdUnits.AdUnitsKey, ""));
        Assert.Equal("r/i", Units(rig).RemoteAdUnits.InterstitialID);
        // The network must hold the fetched identifiers too, not only the component that received
        // them.
        Assert.Equal("r/r", rig.Ads.FirstNetwork!.AdUnits!.RewardedID);

        // The interval is now 30 s of game clock.
        rig.Ads.ShowInterstitial("_LevelComplete");
        // At 20 s the interval of 30 s is not over, so the "_LevelFailed" request below is
        // refused.
        rig.Run(20f);
        rig.Ads.ShowInterstitial("_LevelFailed");
        // This makes 31 s since the first ad. The refused request did not restart the interval, or
        // the next one would come only 11 s into it and be refused as well.
        rig.Run(11f);
        rig.Ads.ShowInterstitial("_NextLevelButton");
        rig.Run(1.5f);
        Assert.Equal(["show interstitial _LevelComplete 1", "show interstitial _NextLevelButton 1"],
            rig.AdLines.Where(l => l.StartsWith("show")));
    }

    [Fact]
    public void Records_sent_as_json_text_in_string_values_work_the_same()
    {
        using var server = new LoopbackHttpServer();
        // Both values are strings holding JSON, and the delay inside is itself the string "40",
        // which must still be read as a number.
        server.Serve("/c", """{"AdsSettings":"{\"NextInterstitialDelay\":\"40\"}","AdmobSettings":"{\"BannerID\":\"s/b\"}"}""");
        using var rig = StartUp(server.Url("/c"));

        Assert.Equal(40, rig.Ads.RemoteSettings.NextInterstitialDelay);
        Assert.True(rig.Ads.RemoteSettings.ShowInternetPopup); // missing members take their defaults
        Assert.Equal("s/b", Units(rig).RemoteAdUnits.BannerID);
        Assert.Equal("", Units(rig).RemoteAdUnits.MrecID);    // and missing identifiers stay empty
    }

    [Theory]
    [InlineData("server error")]
    [InlineData("document {}")]
    [InlineData("malformed document")]
    [InlineData("values {}")]
    [InlineData("values { }")]
    [InlineData("values not json")]
    [InlineData("values of the wrong type")]
    [InlineData("no address")]
    public void A_fetch_that_brings_no_usable_record_changes_nothing_and_raises_nothing(string kind)
    {
        using var server = new LoopbackHttpServer();
        var path = "/c";
        switch (kind)
        {
            // The body would be usable with a delay of 1, so the status 500 alone must keep it
            // from being applied.
            case "server error": server.Serve(path, """{"AdsSettings":{"NextInterstitialDelay":1}}""", 500); break;
            case "document {}": server.Serve(path, "{}"); break;
            // The last closing brace is missing, so the document as a whole cannot be parsed
            // although the inner record looks complete.
            case "malformed document": server.Serve(path, """{"AdsSettings":{"NextInterstitialDelay":1}"""); break;
            case "values {}": server.Serve(path, """{"AdsSettings":{},"AdmobSettings":{}}"""); break;
            // Blanks inside the braces mean a plain comparison with "{}" would not recognise these
            // values as empty.
            case "values { }": server.Serve(path, """{"AdsSettings":" { } ","AdmobSettings":"{ }"}"""); break;
            case "values not json": server.Serve(path, """{"AdsSettings":"not json","AdmobSettings":"[1,2"}"""); break;
            // The JSON is valid here and only the member types are wrong: text that is no number
            // for the delay, and a number for an identifier.
            case "values of the wrong type": server.Serve(path, """{"AdsSettings":{"NextInterstitialDelay":"soon"},"AdmobSettings":{"BannerID":5}}"""); break;
        }
        var address = kind == "no address" ? "" : server.Url(path);
        // Both records are cached beforehand, so "changes nothing" can be checked in memory as
        // well as in the stored text.
        using var rig = StartUp(address, rt =>
        {
            rt.Prefs.SetString(PrefKeys.RemoteValues, EarlierAds);
            rt.Prefs.SetString(FetchAdmobAdUnits.AdUnitsKey, EarlierUnits);
        });

        Assert.Equal(25, rig.Ads.RemoteSettings.NextInterstitialDelay);
        Assert.Equal(EarlierAds, rig.Rt.Prefs.GetString(PrefKeys.RemoteValues, ""));
        Assert.Equal(EarlierUnits, rig.Rt.Prefs.GetString(FetchAdmobAdUnits.AdUnitsKey, ""));
        Assert.Equal("old/i", Units(rig).RemoteAdUnits.InterstitialID);
        // A bad reply must not surface as an error either: the trace holds no "fault" entry.
        Assert.Empty(TraceLines.Of(rig.Lines, "fault"));
    }

    [Fact]
    public void Stored_records_that_are_not_json_are_left_alone_and_the_defaults_apply()
    {
        using var rig = StartUp("", rt =>
        {
            rt.Prefs.SetString(PrefKeys.RemoteValues, "{garbage");
            rt.Prefs.SetString(FetchAdmobAdUnits.AdUnitsKey, "not a record");
        });

        Assert.Equal(10, rig.Ads.RemoteSettings.NextInterstitialDelay);
        // Unreadable text stays in the preferences, unlike an absent record, which is replaced by
        // the stored defaults.
        Assert.Equal("{garbage", rig.Rt.Prefs.GetString(PrefKeys.RemoteValues, ""));
        Assert.Equal("not a record", rig.Rt.Prefs.GetString(FetchAdmobAdUnits.AdUnitsKey, ""));
        Assert.Equal(GameConfig.Current.FirstNetworkAdUnits.BannerID, Units(rig).RemoteAdUnits.BannerID);
    }

    [Fact]
    public void With_neither_a_fetched_nor_a_cached_record_the_defaults_are_cached()
    {
        // No address and no earlier run: nothing fetched and nothing cached, which leaves only the
        // defaults.
        using var rig = StartUp("");
        Assert.Equal("""{"ShowInternetPopup":true,"ShowMediationOn2GB":true,"NextInterstitialDelay":10}""",
            rig.Rt.Prefs.GetString(PrefKeys.RemoteValues, ""));
    }

    [Fact]
    public void Offline_the_start_up_fetch_fails_at_once_without_reaching_the_server()
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/c", """{"AdsSettings":{"NextInterstitialDelay":30}}""");
        // Going offline happens in the hook, before the splash step is created, so the start-up
        // fetch already finds no connection.
        using var rig = StartUp(server.Url("/c"), rt => AdKitState.Of(rt).IsOnline = false);

        Assert.False(rig.Rt.RemoteConfig.LastResponse!.IsSuccess);
        // The request count tells a fetch that was never sent from one that was sent and failed.
        Assert.Equal(0, server.Requests);
        Assert.Equal(10, rig.Ads.RemoteSettings.NextInterstitialDelay);
    }
}
