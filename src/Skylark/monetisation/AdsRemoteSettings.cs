using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skylark.Monetisation;

/// <summary>Ad settings that the remote configuration may change ("AdsSettings").</summary>
public sealed partial class AdsRemoteSettings
{
    // Written at build time rather than found by reflection, so the natively compiled release
    // reads and writes the same text; a number may also come as a string ("15").
    [JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowReadingFromString)]
    [JsonSerializable(typeof(AdsRemoteSettings))]
    private sealed partial class SettingsJson : JsonSerializerContext;

    /// <summary>Whether the kit's own no-connection panel may appear.</summary>
    public bool ShowInternetPopup = true;

    /// <summary>Whether the first network is also started on devices with at most 2048 MB of memory.</summary>
    public bool ShowMediationOn2GB = true;

    /// <summary>After any full-screen ad is shown, no interstitial is shown for this many seconds.</summary>
    public int NextInterstitialDelay = 10;

    public string ToJson() => JsonSerializer.Serialize(this, SettingsJson.Default.AdsRemoteSettings);

    /// <summary>
    /// Reads a record from JSON text: members that are missing keep their defaults. False (and
    /// no record) for text that is not a JSON object of these members, and for an object with
    /// no members at all, which says nothing.
    /// </summary>
    public static bool TryParse(string? text, out AdsRemoteSettings settings)
    {
        settings = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using (var doc = JsonDocument.Parse(text))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
                using var members = doc.RootElement.EnumerateObject();
                if (!members.MoveNext()) return false;
            }
            var parsed = JsonSerializer.Deserialize(text, SettingsJson.Default.AdsRemoteSettings);
            if (parsed == null) return false;
            settings = parsed;
            return true;
        }
        catch (JsonException) { return false; }
    }
}
