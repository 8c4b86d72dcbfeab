using Skylark.Engine;
using Skylark.Engine.Hosting;

namespace Skylark.AdKit;

/// <summary>
/// The input-script commands of the advertising kit:
/// <list type="bullet">
/// <item><c>ads NETWORK FORMAT ready|none</c>: whether network 1 or 2 has an ad of that format
/// (interstitial, rewarded, banner, mrec, appopen) ready.</item>
/// <item><c>ad auto on|off</c>: whether a shown ad ends by itself after a second.</item>
/// <item><c>ad reward</c>: the rewarded ad on screen plays to its end and pays its reward.</item>
/// <item><c>ad start</c>: starts the networks as the start-up step does (a run that jumps straight into a level skips that step).</item>
/// <item><c>ad close</c>: the player closes the ad on screen (a rewarded one closed early pays nothing).</item>
/// <item><c>online true|false</c>: network reachability.</item>
/// </list>
/// Bad arguments throw <see cref="ArgumentException"/> with a message saying what was expected.
/// </summary>
public static class AdKitScriptCommands
{
    /// <summary>The commands with how many arguments each takes, for the script parser.</summary>
    public static IReadOnlyList<ScriptVerb> Verbs { get; } =
    [
        new("ads", 3, 3, Execute),
        new("ad", 1, 2, Execute),
        new("online", 1, 1, Execute),
    ];

    public static readonly IReadOnlyList<string> Commands = [.. Verbs.Select(v => v.Name)];

    public static bool Handles(string command) => Commands.Contains(command);

    public static void Execute(Runtime rt, string command, string[] args)
    {
        ArgumentNullException.ThrowIfNull(rt);
        args ??= [];
        var kit = AdKitState.Of(rt);
        switch (command)
        {
            case "ads": Ads(kit, args); break;
            case "ad": Ad(kit, args); break;
            case "online":
                Expect(args, 1, "online true|false");
                kit.IsOnline = args[0] switch
                {
                    "true" => true,
                    "false" => false,
                    _ => throw new ArgumentException($"online: expected true or false, got '{args[0]}'"),
                };
                break;
            default:
                throw new ArgumentException($"'{command}' is not an ad command (expected one of: ads, ad, online)");
        }
    }

    private static void Ads(AdKitState kit, string[] args)
    {
        const string usage = "ads NETWORK FORMAT ready|none";
        Expect(args, 3, usage);
        int network = args[0] switch
        {
            "1" => 1,
            "2" => 2,
            _ => throw new ArgumentException($"ads: the network is 1 or 2, got '{args[0]}' (usage: {usage})"),
        };
        if (!AdFormatNames.TryParse(args[1], out var format) || args[1] != AdFormatNames.Name(format))
            throw new ArgumentException($"ads: unknown format '{args[1]}' (expected interstitial, rewarded, banner, mrec or appopen)");
        bool ready = args[2] switch
        {
            "ready" => true,
            "none" => false,
            _ => throw new ArgumentException($"ads: expected ready or none, got '{args[2]}' (usage: {usage})"),
        };
        kit.SetReady(network, format, ready);
    }

    private static void Ad(AdKitState kit, string[] args)
    {
        if (args.Length == 0) throw new ArgumentException("ad: expected 'auto on|off', 'reward' or 'close'");
        switch (args[0])
        {
            case "auto":
                Expect(args, 2, "ad auto on|off");
                kit.AutoEnd = args[1] switch
                {
                    "on" => true,
                    "off" => false,
                    _ => throw new ArgumentException($"ad auto: expected on or off, got '{args[1]}'"),
                };
                break;
            case "reward":
                Expect(args, 1, "ad reward");
                if (kit.Screen.ShowingFormat != AdFormat.Rewarded)
                    throw new ArgumentException($"ad reward: no rewarded ad is on screen ({Showing(kit)})");
                kit.Screen.Complete();
                break;
            case "start":
                Expect(args, 1, "ad start");
                // A run that jumps straight into a level (--fly) skips the start-up step that starts them.
                if (kit.Facade == null) throw new ArgumentException("ad start: no ad facade is running");
                kit.Facade.InitializeNetworks();
                break;
            case "close":
                Expect(args, 1, "ad close");
                if (!kit.Screen.IsShowingFullScreen) throw new ArgumentException("ad close: no ad is on screen");
                kit.Screen.Close();
                break;
            default:
                throw new ArgumentException($"ad: unknown '{args[0]}' (expected 'auto on|off', 'start', 'reward' or 'close')");
        }
    }

    private static string Showing(AdKitState kit) =>
        kit.Screen.ShowingFormat is { } f ? "showing: " + AdFormatNames.Name(f) : "nothing is showing";

    private static void Expect(string[] args, int count, string usage)
    {
        if (args.Length != count)
            throw new ArgumentException($"expected '{usage}', got {args.Length} argument{(args.Length == 1 ? "" : "s")}");
    }
}
