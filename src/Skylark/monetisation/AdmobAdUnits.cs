using System.Text.Json;
using System.Text.Json.Serialization;
using Skylark.AdKit;
using Skylark.Frontend;

namespace Skylark.Monetisation;

/// <summary>
/// Advertising unit identifiers, one per ad format, as the remote configuration and the
/// preference store keep them: a JSON object with one member per field, in this order.
/// </summary>
public sealed partial class AdmobAdUnits
{
    // Written at build time rather than found by reflection, so the natively compiled release
    // reads and writes the same text; the options are the serializer's defaults plus fields.
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(AdmobAdUnits))]
    private sealed partial class AdUnitsJson : JsonSerializerContext;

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

    public string ToJson() => JsonSerializer.Serialize(this, AdUnitsJson.Default.AdmobAdUnits);

    /// <summary>
    /// Reads a record; members that are missing (or null) leave their identifier empty. False
    /// for text that is not a JSON object of string members, or that holds an identifier the
    /// configuration file would refuse (see <see cref="AdUnitIds.IsUsableId"/>).
    /// </summary>
    public static bool TryParse(string? text, out AdmobAdUnits units) => TryParse(text, out units, out _);

    /// <summary>As <see cref="TryParse(string?, out AdmobAdUnits)"/>, saying in <paramref name="why"/> what is wrong.</summary>
    public static bool TryParse(string? text, out AdmobAdUnits units, out string why)
    {
        units = null!;
        why = "the text is empty";
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            var parsed = JsonSerializer.Deserialize(text, AdUnitsJson.Default.AdmobAdUnits);
            why = "the text is not a record";
            if (parsed == null) return false;
            parsed.BannerID ??= "";
            parsed.MrecID ??= "";
            parsed.InterstitialID ??= "";
            parsed.RewardedID ??= "";
            parsed.AppOpenID ??= "";
            // An empty identifier keeps the current one (see Over); any other must pass the
            // same rule as the configuration file's before it is stored or handed to a network.
            foreach (var (name, id) in parsed.Fields())
            {
                if (id.Length > 0 && !AdUnitIds.IsUsableId(id))
                {
                    why = $"\"{name}\" {AdUnitIds.IdRule}, without control characters";
                    return false;
                }
            }
            units = parsed;
            why = "";
            return true;
        }
        catch (JsonException)
        {
            why = "the text is not a JSON object of strings";
            return false;
        }
    }

    private IEnumerable<(string Name, string Id)> Fields()
    {
        yield return (nameof(BannerID), BannerID);
        yield return (nameof(MrecID), MrecID);
        yield return (nameof(InterstitialID), InterstitialID);
        yield return (nameof(RewardedID), RewardedID);
        yield return (nameof(AppOpenID), AppOpenID);
    }

    /// <summary>These identifiers over <paramref name="current"/>: an empty one keeps the current value.</summary>
    public AdUnitIds Over(AdUnitIds current) => new(
        BannerID.Length > 0 ? BannerID : current.BannerID,
        MrecID.Length > 0 ? MrecID : current.MrecID,
        InterstitialID.Length > 0 ? InterstitialID : current.InterstitialID,
        RewardedID.Length > 0 ? RewardedID : current.RewardedID,
        AppOpenID.Length > 0 ? AppOpenID : current.AppOpenID);
}
