using Skylark.AdKit;
using Skylark.Engine.Services;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Skylark;

/// <summary>
/// The game's configuration: the file <c>skylark.json</c> shipped beside the game, with any
/// setting overridden by a file of the same name in the data folder. It holds the ad-unit
/// identifiers, the privacy-policy, store and maker's addresses, the remote configuration
/// address, the package identifier and how the store's review service behaves.
/// </summary>
/// <remarks>
/// Every address is checked when the file is read: only absolute http:// and https://
/// addresses get through, so nothing else is ever handed to the system browser. Nothing is
/// fetched by default: the remote configuration address is empty unless a file sets it.
/// </remarks>
public sealed partial class GameConfig
{
    public const string FileName = "skylark.json";

    /// <summary>Largest settings file read.</summary>
    private const long MaxFileBytes = 1024 * 1024;

    /// <summary>The configuration of this run; the built-in one until the program loads the files.</summary>
    public static GameConfig Current { get; set; } = new();

    public string PackageId { get; private set; } = "com.example.skylark";

    /// <summary>The privacy-policy page; empty means there is none to show.</summary>
    public string PrivacyPolicyUrl { get; private set; } = "https://example.com/skylark/privacy";

    /// <summary>The store page of this app, with "{package}" where the package identifier goes.</summary>
    public string StoreUrlTemplate { get; private set; } = "https://example.com/store/apps/details?id={package}";

    /// <summary>The store page listing the maker's other games; empty hides the link.</summary>
    public string MakerUrl { get; private set; } = "https://example.com/store/developer?id=skylark-games";

    /// <summary>"" (none), an http(s) address, or a full file path.</summary>
    public string RemoteConfigAddress { get; private set; } = "";

    public TimeSpan RemoteConfigTimeout { get; private set; } = TimeSpan.FromSeconds(5);

    public AdUnitIds FirstNetworkAdUnits { get; private set; } = new(
        "example-1/banner-0001", "example-1/mrec-0001", "example-1/interstitial-0001", "example-1/rewarded-0001", "example-1/appopen-0001");

    public AdUnitIds SecondNetworkAdUnits { get; private set; } = new(
        "example-2/banner-0001", "example-2/mrec-0001", "example-2/interstitial-0001", "example-2/rewarded-0001", "example-2/appopen-0001");

    /// <summary>The review service cannot prepare a review flow.</summary>
    public bool ReviewPrepareFails { get; private set; }

    /// <summary>A launched review flow ends with an error.</summary>
    public bool ReviewLaunchFails { get; private set; }

    /// <summary>Whether the start-up step switches app-open ads on by itself.</summary>
    public bool AppOpenAtStartup { get; private set; } = true;

    /// <summary>The store page of this app, its package identifier escaped into the address.</summary>
    public string StoreUrl => StoreUrlTemplate.Replace("{package}", Uri.EscapeDataString(PackageId), StringComparison.Ordinal);

    /// <summary>
    /// Reads <c>skylark.json</c> from <paramref name="shippedDir"/> (it must be there), then
    /// applies the one in <paramref name="dataDir"/> if there is one.
    /// </summary>
    /// <exception cref="ConfigException">A file is missing, unreadable, not JSON, or holds a bad setting.</exception>
    public static GameConfig Load(string shippedDir, string? dataDir)
    {
        var config = new GameConfig();
        var shipped = Path.GetFullPath(Path.Combine(shippedDir, FileName));
        if (!File.Exists(shipped)) throw new ConfigException(shipped, "the file is missing; reinstall the game");
        config.ApplyFile(shipped);
        if (!string.IsNullOrEmpty(dataDir))
        {
            var local = Path.GetFullPath(Path.Combine(dataDir, FileName));
            if (File.Exists(local) && local != shipped) config.ApplyFile(local);
        }
        return config;
    }

    private void ApplyFile(string path)
    {
        ReadOnlyMemory<byte> bytes;
        // A pipe in the file's place is refused, not waited on; no settings file is anywhere near the limit.
        try { bytes = FileInput.WithoutBom(FileInput.ReadAll(path, MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(path, "cannot be read: " + e.Message);
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = 16,
            });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue
                ? string.Create(CultureInfo.InvariantCulture, $" at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}")
                : "";
            throw new ConfigException(path, $"not valid JSON{where}: {Reason(e.Message)}");
        }
        using (doc)
        {
            // Text that is not Unicode would stop the game the moment a setting is read; name it instead.
            if (JsonText.FindBadText(bytes.Span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 }) is { } bad)
                throw new ConfigException(path, $"{bad.Describe()} {JsonText.BadText.Fault}");
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ConfigException(path, "the file must hold one JSON object of settings");
            new Reader(this, path).Apply(doc.RootElement);
        }
    }

    private static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackagePattern();

    /// <summary>True for an absolute http:// or https:// address with a host and no user name in it.</summary>
    public static bool IsWebAddress(string? address) =>
        address != null && address.Length <= 2048
        && Uri.TryCreate(address, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && u.Host.Length > 0 && u.UserInfo.Length == 0;

    /// <summary>Applies one file's settings, naming the file and the setting in every fault.</summary>
    private sealed class Reader(GameConfig config, string path)
    {
        public void Apply(JsonElement root)
        {
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "packageId":
                        var id = String(p);
                        if (!PackagePattern().IsMatch(id) || id.Length > 200)
                            Fail(p.Name, "must be a package identifier such as com.example.skylark");
                        config.PackageId = id;
                        break;
                    case "privacyPolicyUrl": config.PrivacyPolicyUrl = Address(p, allowEmpty: true); break;
                    case "makerUrl": config.MakerUrl = Address(p, allowEmpty: true); break;
                    case "storeUrl":
                        var store = String(p);
                        if (!store.Contains("{package}", StringComparison.Ordinal)
                            || !IsWebAddress(store.Replace("{package}", "x", StringComparison.Ordinal)))
                            Fail(p.Name, "must be an http:// or https:// address containing {package}");
                        config.StoreUrlTemplate = store;
                        break;
                    case "remoteConfigAddress": config.RemoteConfigAddress = RemoteAddress(p); break;
                    case "remoteConfigTimeoutSeconds":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var s) || s < 0.1 || s > 60)
                            Fail(p.Name, "must be a number of seconds from 0.1 to 60");
                        config.RemoteConfigTimeout = TimeSpan.FromSeconds(p.Value.GetDouble());
                        break;
                    case "appOpenAtStartup": config.AppOpenAtStartup = Bool(p); break;
                    case "adUnits": ApplyAdUnits(p); break;
                    case "review": ApplyReview(p); break;
                    default: Fail(p.Name, "is not a setting of this game (check its spelling)"); break;
                }
            }
        }

        private void ApplyAdUnits(JsonProperty units)
        {
            RequireObject(units);
            foreach (var p in units.Value.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "first": config.FirstNetworkAdUnits = Units(p, config.FirstNetworkAdUnits); break;
                    case "second": config.SecondNetworkAdUnits = Units(p, config.SecondNetworkAdUnits); break;
                    default: Fail("adUnits." + p.Name, "is not a setting of this game (use \"first\" or \"second\")"); break;
                }
            }
        }

        private AdUnitIds Units(JsonProperty net, AdUnitIds current)
        {
            RequireObject(net, "adUnits.");
            var ids = current;
            foreach (var p in net.Value.EnumerateObject())
            {
                var name = $"adUnits.{net.Name}.{p.Name}";
                var v = UnitId(p, name);
                ids = p.Name switch
                {
                    "BannerID" => ids with { BannerID = v },
                    "MrecID" => ids with { MrecID = v },
                    "InterstitialID" => ids with { InterstitialID = v },
                    "RewardedID" => ids with { RewardedID = v },
                    "AppOpenID" => ids with { AppOpenID = v },
                    _ => throw new ConfigException(path, $"\"{name}\" is not a setting of this game"),
                };
            }
            return ids;
        }

        private void ApplyReview(JsonProperty review)
        {
            RequireObject(review);
            foreach (var p in review.Value.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "prepareFails": config.ReviewPrepareFails = Bool(p, "review."); break;
                    case "launchFails": config.ReviewLaunchFails = Bool(p, "review."); break;
                    default: Fail("review." + p.Name, "is not a setting of this game"); break;
                }
            }
        }

        private string UnitId(JsonProperty p, string name)
        {
            if (p.Value.ValueKind != JsonValueKind.String) Fail(name, "must be a string");
            var v = p.Value.GetString()!;
            if (!AdUnitIds.IsUsableId(v)) Fail(name, AdUnitIds.IdRule);
            return v;
        }

        private string RemoteAddress(JsonProperty p)
        {
            var v = String(p).Trim();
            if (v.Length == 0) return "";
            if (v.Contains("://", StringComparison.Ordinal))
            {
                if (!IsWebAddress(v)) Fail(p.Name, "must be empty, an http:// or https:// address, or a file path");
                return v;
            }
            try
            {
                if (v.Contains('\0')) throw new ArgumentException("the path holds a NUL character");
                // A relative path is read from beside the file that names it.
                return Path.GetFullPath(v, Path.GetDirectoryName(path)!);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Fail(p.Name, "is not a usable file path: " + e.Message);
                return "";
            }
        }

        private string Address(JsonProperty p, bool allowEmpty)
        {
            var v = String(p).Trim();
            if (v.Length == 0 && allowEmpty) return "";
            if (!IsWebAddress(v)) Fail(p.Name, allowEmpty ? "must be empty or an http:// or https:// address" : "must be an http:// or https:// address");
            return v;
        }

        private string String(JsonProperty p)
        {
            if (p.Value.ValueKind != JsonValueKind.String) Fail(p.Name, "must be a string");
            return p.Value.GetString()!;
        }

        private bool Bool(JsonProperty p, string prefix = "")
        {
            if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(prefix + p.Name, "must be true or false");
            return p.Value.GetBoolean();
        }

        private void RequireObject(JsonProperty p, string prefix = "")
        {
            if (p.Value.ValueKind != JsonValueKind.Object) Fail(prefix + p.Name, "must be a JSON object");
        }

        private void Fail(string setting, string fault) => throw new ConfigException(path, $"\"{setting}\" {fault}");
    }
}
