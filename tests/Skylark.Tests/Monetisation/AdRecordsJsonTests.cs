/*
 * Holds the ToJson and TryParse of AdmobAdUnits and AdsRemoteSettings against what JsonSerializer
 * gives for the same data with the two option objects below. The writing tests demand an identical
 * string from both ways. The loading tests parse one text both ways and compare the results member
 * by member, so the expected values come from the serializer and are not spelled out.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Skylark.Monetisation;

namespace Skylark.Tests.Monetisation;

/// <summary>
/// The ad records are read and written by code generated at build time (the release build has no
/// reflection). The text must stay what earlier builds wrote and read through reflection: the
/// preference store holds it across versions, and the remote configuration sends it.
/// </summary>
public class AdRecordsJsonTests
{
    // What earlier builds read and wrote with.
    private static readonly JsonSerializerOptions UnitsBefore = new() { IncludeFields = true };
    /// <summary>
    /// Unlike the options for ad units, these also accept a number in quotes, so the reference
    /// reads "15" as 15.
    /// </summary>
    private static readonly JsonSerializerOptions SettingsBefore = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    [Theory]
    [InlineData("", "", "", "", "")]
    [InlineData("ca-app-pub-1/2", "m\"q", "int/ü", "reward<&>", "open\\x")]
    public void Ad_units_are_written_as_before(string banner, string mrec, string inter, string rewarded, string open)
    {
        var units = new AdmobAdUnits { BannerID = banner, MrecID = mrec, InterstitialID = inter, RewardedID = rewarded, AppOpenID = open };
        Assert.Equal(JsonSerializer.Serialize(units, UnitsBefore), units.ToJson());
    }

    [Theory]
    [InlineData("""{"BannerID":"b1","MrecID":"m1","InterstitialID":"i1","RewardedID":"r1","AppOpenID":"o1"}""")]
    [InlineData("""{"AppOpenID":"o1","BannerID":"b\u00fc1"}""")]
    [InlineData("""{"BannerID":null,"RewardedID":"r1","Later":{"x":[1,2]}}""")]
    public void Stored_ad_units_load_as_before(string text)
    {
        var before = JsonSerializer.Deserialize<AdmobAdUnits>(text, UnitsBefore)!;
        Assert.True(AdmobAdUnits.TryParse(text, out var now, out var why), why);
        // A null or absent identifier must come out of TryParse as an empty string: the third
        // row's null BannerID is expected as "".
        Assert.Equal(before.BannerID ?? "", now.BannerID);
        Assert.Equal(before.MrecID ?? "", now.MrecID);
        Assert.Equal(before.InterstitialID ?? "", now.InterstitialID);
        Assert.Equal(before.RewardedID ?? "", now.RewardedID);
        Assert.Equal(before.AppOpenID ?? "", now.AppOpenID);
    }

    /// <summary>
    /// Wrong root kind, a number in place of a string, and cut-off text: TryParse must answer false
    /// and not throw.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("""{"BannerID":5}""")]
    [InlineData("{")]
    public void Ad_units_that_were_refused_are_refused(string text) =>
        Assert.False(AdmobAdUnits.TryParse(text, out _, out _));

    [Fact]
    public void Ad_settings_are_written_as_before()
    {
        var s = new AdsRemoteSettings { ShowInternetPopup = false, ShowMediationOn2GB = true, NextInterstitialDelay = 25 };
        Assert.Equal(JsonSerializer.Serialize(s, SettingsBefore), s.ToJson());
    }

    /// <summary>
    /// Members a row leaves out must get the same defaults both ways, and the unknown "Later" must
    /// be skipped without failing the parse.
    /// </summary>
    [Theory]
    [InlineData("""{"ShowInternetPopup":false,"ShowMediationOn2GB":false,"NextInterstitialDelay":45}""")]
    [InlineData("""{"NextInterstitialDelay":"15"}""")]
    [InlineData("""{"ShowInternetPopup":false,"Later":true}""")]
    public void Stored_ad_settings_load_as_before(string text)
    {
        var before = JsonSerializer.Deserialize<AdsRemoteSettings>(text, SettingsBefore)!;
        Assert.True(AdsRemoteSettings.TryParse(text, out var now));
        Assert.Equal(before.ShowInternetPopup, now.ShowInternetPopup);
        Assert.Equal(before.ShowMediationOn2GB, now.ShowMediationOn2GB);
        Assert.Equal(before.NextInterstitialDelay, now.NextInterstitialDelay);
    }
}
