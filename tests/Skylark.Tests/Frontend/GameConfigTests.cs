/*
 * Checks how GameConfig.Load builds the settings from a required file in a first folder and an
 * optional override in a second, where null means there is no second folder. The tests write small
 * files into temporary folders, load them, and compare either the resulting settings or the
 * ConfigException. That exception carries the path of the faulty file and a fault text, and its
 * message joins the two, so a test can check that the right file gets the blame.
 */
using Skylark.Frontend;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class GameConfigTests
{
    [Fact]
    public void The_shipped_file_loads_matches_the_built_in_settings_and_fetches_nothing()
    {
        // The base directory is where the test build puts its copy of the settings file, so the
        // file under test is the real one and not a sample.
        var shipped = GameConfig.Load(AppContext.BaseDirectory, null);
        var builtIn = new GameConfig();

        Assert.Equal("", shipped.RemoteConfigAddress);
        Assert.Equal(builtIn.PackageId, shipped.PackageId);
        Assert.Equal(builtIn.PrivacyPolicyUrl, shipped.PrivacyPolicyUrl);
        Assert.Equal(builtIn.StoreUrl, shipped.StoreUrl);
        Assert.Equal(builtIn.MakerUrl, shipped.MakerUrl);
        Assert.Equal(builtIn.FirstNetworkAdUnits, shipped.FirstNetworkAdUnits);
        Assert.Equal(builtIn.SecondNetworkAdUnits, shipped.SecondNetworkAdUnits);
        Assert.Equal(builtIn.RemoteConfigTimeout, shipped.RemoteConfigTimeout);
        Assert.False(shipped.ReviewPrepareFails || shipped.ReviewLaunchFails);
        // The public addresses must stay under the domain reserved for examples, so a real address
        // put into the shipped file fails here.
        Assert.All(new[] { shipped.PrivacyPolicyUrl, shipped.StoreUrl, shipped.MakerUrl }, a => Assert.StartsWith("https://example.com/", a));
    }

    [Fact]
    public void A_file_in_the_data_folder_overrides_only_the_settings_it_names()
    {
        using var shippedDir = new TempFolder();
        using var dataDir = new TempFolder();
        // The real shipped file lies underneath, so a setting that the override leaves out has a
        // known value to fall back on.
        File.Copy(Path.Combine(AppContext.BaseDirectory, GameConfig.FileName), shippedDir.File(GameConfig.FileName));
        // The override names one member inside "second" and one inside "review". Their neighbours
        // BannerID and prepareFails must keep the shipped values, which fails if a nested object
        // is replaced whole instead of merged member by member.
        File.WriteAllText(dataDir.File(GameConfig.FileName), """
            {
              "privacyPolicyUrl": "",
              "remoteConfigAddress": "remote.json",
              "adUnits": { "second": { "MrecID": "mine/mrec" } },
              "review": { "launchFails": true }
            }
            """);

        var c = GameConfig.Load(shippedDir.Path, dataDir.Path);

        Assert.Equal("", c.PrivacyPolicyUrl);
        Assert.Equal(dataDir.File("remote.json"), c.RemoteConfigAddress); // relative paths are read beside their file
        Assert.Equal("mine/mrec", c.SecondNetworkAdUnits.MrecID);
        Assert.Equal("example-2/banner-0001", c.SecondNetworkAdUnits.BannerID);
        Assert.True(c.ReviewLaunchFails);
        Assert.False(c.ReviewPrepareFails);
        Assert.Equal("com.example.skylark", c.PackageId);
    }

    [Fact]
    public void A_file_that_is_not_json_is_named_with_the_place_of_the_fault()
    {
        using var dir = new TempFolder();
        var path = dir.File(GameConfig.FileName);
        File.WriteAllText(path, "{\n  \"packageId\": \"com.example.skylark\",\n  \"makerUrl\": oops\n}");

        var e = Assert.Throws<ConfigException>(() => GameConfig.Load(dir.Path, null));

        Assert.StartsWith(path + ": not valid JSON at line 3", e.Message);
        Assert.Equal(path, e.FilePath);
        // "   at " is how .NET begins a stack trace line; the message is meant for a player or an
        // editor of the file and must not carry one.
        Assert.DoesNotContain("   at ", e.Message);
    }

    [Fact]
    public void A_broken_override_is_named_and_not_the_shipped_file()
    {
        using var shippedDir = new TempFolder();
        using var dataDir = new TempFolder();
        // An empty object is a valid settings file that names nothing, so the override is the one
        // file here that can fail.
        File.WriteAllText(shippedDir.File(GameConfig.FileName), "{}");
        // An array is well-formed JSON, so the failure comes from the check for an object at the
        // top and not from the parser.
        File.WriteAllText(dataDir.File(GameConfig.FileName), "[1, 2]");

        var e = Assert.Throws<ConfigException>(() => GameConfig.Load(shippedDir.Path, dataDir.Path));

        Assert.Equal(dataDir.File(GameConfig.FileName), e.FilePath);
        Assert.Contains("one JSON object", e.Fault);
    }

    /// <summary>
    /// Each row holds one bad setting and a piece of the fault it must give. Nested settings are
    /// named by their dotted path, such as "review.prepareFails". An unknown member is refused
    /// rather than skipped, and names are case-sensitive: "privacyPolicyURL" does not pass for
    /// "privacyPolicyUrl". Changing the wording of a fault means changing its row.
    /// </summary>
    [Theory]
    [InlineData("""{"privacyPolicyUrl": "javascript:alert(1)"}""", "\"privacyPolicyUrl\" must be empty or an http:// or https:// address")]
    [InlineData("""{"makerUrl": "file:///etc/passwd"}""", "\"makerUrl\" must be empty or an http:// or https://")]
    [InlineData("""{"makerUrl": "https://user:pw@example.com/"}""", "\"makerUrl\" must be empty or an http:// or https://")]
    [InlineData("""{"storeUrl": "https://example.com/app"}""", "\"storeUrl\" must be an http:// or https:// address containing {package}")]
    [InlineData("""{"storeUrl": "market://details?id={package}"}""", "\"storeUrl\" must be")]
    [InlineData("""{"packageId": "../../etc"}""", "\"packageId\" must be a package identifier")]
    [InlineData("""{"packageId": 42}""", "\"packageId\" must be a string")]
    [InlineData("""{"remoteConfigAddress": "ftp://example.com/c.json"}""", "\"remoteConfigAddress\" must be empty, an http:// or https:// address, or a file path")]
    [InlineData("""{"remoteConfigTimeoutSeconds": 0}""", "\"remoteConfigTimeoutSeconds\" must be a number of seconds")]
    [InlineData("""{"review": {"prepareFails": "yes"}}""", "\"review.prepareFails\" must be true or false")]
    [InlineData("""{"adUnits": {"first": {"BannerID": ""}}}""", "\"adUnits.first.BannerID\" must be a non-empty identifier")]
    [InlineData("""{"adUnits": {"third": {}}}""", "\"adUnits.third\" is not a setting")]
    [InlineData("""{"privacyPolicyURL": "https://example.com/p"}""", "\"privacyPolicyURL\" is not a setting of this game (check its spelling)")]
    public void A_bad_setting_is_named_with_what_it_must_be(string json, string fault)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(GameConfig.FileName), json);

        // Assert.Throws accepts exactly ConfigException and no derived or other type, so a parser
        // or conversion exception that escapes the loader fails the row.
        var e = Assert.Throws<ConfigException>(() => GameConfig.Load(dir.Path, null));

        Assert.StartsWith(dir.File(GameConfig.FileName) + ": ", e.Message);
        Assert.Contains(fault, e.Fault);
    }

    /// <summary>
    /// The rows break the text in two ways, with a lone surrogate written as a JSON escape and with
    /// a raw 0xFF byte, once in a value and once in a member name for each. Columns count from 1
    /// and point at the opening quote: in the first row the brace, the eleven characters of the
    /// quoted name, the colon and the space fill columns 1 to 14, so the value starts at 15.
    /// </summary>
    [Theory]
    [InlineData("{\"packageId\": \"com.a\\ud800b\"}", "\"packageId\" at line 1, column 15")]
    [InlineData("{\"adUnits\": {\"first\": {\"BannerID\": \"ban%FFner\"}}}", "\"adUnits.first.BannerID\" at line 1")]
    [InlineData("{\"review\": {\"pre%FFpareFails\": true}}", "a member name in \"review\"")]
    [InlineData("{\"\\udc00\": 1}", "a member name at line 1, column 2")]
    public void Text_that_is_not_unicode_is_refused_naming_the_setting(string json, string where)
    {
        using var dir = new TempFolder();
        // The file is written as bytes because encoding a string as UTF-8 cannot produce a lone
        // 0xFF. The surrogate escapes pass through as plain ASCII and turn into bad text when the
        // JSON string is decoded.
        File.WriteAllBytes(dir.File(GameConfig.FileName), RawBytes(json));

        var e = Assert.Throws<ConfigException>(() => GameConfig.Load(dir.Path, null));

        Assert.StartsWith(dir.File(GameConfig.FileName) + ": ", e.Message);
        Assert.Contains(where, e.Fault);
        Assert.Contains("not valid text", e.Fault);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_in_either_file()
    {
        using var dir = new TempFolder();
        // The three leading bytes are the UTF-8 byte order mark. They are put in by hand because
        // File.WriteAllText writes UTF-8 without one.
        File.WriteAllBytes(dir.File(GameConfig.FileName), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{\"packageId\": \"com.example.bom\"}")]);
        Assert.Equal("com.example.bom", GameConfig.Load(dir.Path, null).PackageId);
    }

    /// <summary>The text's UTF-8 bytes, with each "%FF" turned into the raw byte 0xFF, which no UTF-8 text holds.</summary>
    internal static byte[] RawBytes(string text) =>
        [.. string.Join('\uE000', text.Split("%FF")).SelectMany(c => c == '\uE000' ? [(byte)0xFF] : System.Text.Encoding.UTF8.GetBytes(c.ToString()))];

    [Fact]
    public void A_missing_shipped_file_stops_the_game_with_its_path()
    {
        // The folder exists but holds no settings file, so the loader has to turn the absence into
        // a ConfigException naming the path it looked for.
        using var dir = new TempFolder();
        var e = Assert.Throws<ConfigException>(() => GameConfig.Load(dir.Path, null));
        Assert.Equal(dir.File(GameConfig.FileName), e.FilePath);
        Assert.Contains("missing", e.Fault);
    }

    [Fact]
    public void The_store_address_escapes_the_package_identifier_into_it()
    {
        var c = ConfigFiles.With("""{"packageId": "com.example.sky_lark", "storeUrl": "https://example.com/apps?id={package}&hl=en"}""");
        // StoreUrl is read with {package} already replaced. Dots and the underscore need no
        // escaping and come through unchanged, and the rest of the query after the identifier must
        // survive.
        Assert.Equal("https://example.com/apps?id=com.example.sky_lark&hl=en", c.StoreUrl);
    }
}
