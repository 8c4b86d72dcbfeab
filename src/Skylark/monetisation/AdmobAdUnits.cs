using System.Text.Json;
using Skylark.AdKit;
using Skylark.Frontend;

namespace Skylark.Monetisation;

/// <summary>
/// Advertising unit identifiers, one per ad format, as the remote configuration and the
/// preference store keep them: a JSON object with one member per field, in this order.
/// </summary>
public sealed class AdmobAdUnits
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public string BannerID = "";
    public string MrecID = "";
    public string InterstitialID = "";
    public string RewardedID = "";
    public string AppOpenID = "";

    /// <summary>An empty record: every identifier is "".</summary>
    public AdmobAdUnits() { }

    /// <summary>The built-in identifiers of the game's configuration (the argument is not used).</summary>
    public AdmobAdUnits(int builtIn)
    {
        _ = builtIn;
        var ids = GameConfig.Current.FirstNetworkAdUnits;
        BannerID = ids.BannerID;
        MrecID = ids.MrecID;
        InterstitialID = ids.InterstitialID;
        RewardedID = ids.RewardedID;
        AppOpenID = ids.AppOpenID;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>
    /// Reads a record; members that are missing (or null) leave their identifier empty. False
    /// for text that is not a JSON object of string members.
    /// </summary>
    public static bool TryParse(string? text, out AdmobAdUnits units)
    {
        units = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            var parsed = JsonSerializer.Deserialize<AdmobAdUnits>(text, Json);
            if (parsed == null) return false;
            parsed.BannerID ??= "";
            parsed.MrecID ??= "";
            parsed.InterstitialID ??= "";
            parsed.RewardedID ??= "";
            parsed.AppOpenID ??= "";
            units = parsed;
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>These identifiers over <paramref name="current"/>: an empty one keeps the current value.</summary>
    public AdUnitIds Over(AdUnitIds current) => new(
        BannerID.Length > 0 ? BannerID : current.BannerID,
        MrecID.Length > 0 ? MrecID : current.MrecID,
        InterstitialID.Length > 0 ? InterstitialID : current.InterstitialID,
        RewardedID.Length > 0 ? RewardedID : current.RewardedID,
        AppOpenID.Length > 0 ? AppOpenID : current.AppOpenID);
}
