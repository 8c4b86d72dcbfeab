using System.Runtime.CompilerServices;
using Skylark.Engine;

namespace Skylark.AdKit;

/// <summary>
/// The advertising kit's settings for one run: which network has which ad ready, whether a
/// shown ad ends by itself, network reachability and the device's memory. The script commands
/// change them; the simulated networks and the ad screen read them. Main thread only.
/// </summary>
public sealed class AdKitState
{
    private static readonly ConditionalWeakTable<Runtime, AdKitState> States = new();

    private readonly Runtime _runtime;
    private readonly bool[,] _ready = new bool[2, 5];
    private AdScreen? _screen;
    private readonly List<SimulatedNetwork> _networks = new();

    private AdKitState(Runtime runtime)
    {
        _runtime = runtime;
        for (int n = 0; n < 2; n++)
            for (int f = 0; f < 5; f++)
                _ready[n, f] = (AdFormat)f != AdFormat.AppOpen;
        AutoEnd = runtime.Options.UsesScriptedDevices;
    }

    public static AdKitState Of(Runtime runtime) => States.GetValue(runtime, static rt => new AdKitState(rt));

    /// <summary>The game's ad facade, handed to the kit when the facade is made; null (or destroyed) when there is none.</summary>
    public IAdKitFacade? Facade
    {
        get => _facade is { IsDestroyed: false } ? _facade : null;
        set => _facade = value;
    }

    private IAdKitFacade? _facade;
    private IAdKitLook? _look;

    /// <summary>
    /// The game's look, which the kit's panels and ads are made in; handed to the kit with the
    /// facade by the game's set-up. Asking before it was handed is a set-up fault.
    /// </summary>
    public IAdKitLook Look
    {
        get => _look ?? throw new InvalidOperationException("the ad kit was handed no look; the game's set-up hands it one with the facade");
        set => _look = value;
    }

    /// <summary>A shown ad ends by itself after <see cref="AutoEndSeconds"/> (a rewarded one with its reward).</summary>
    public bool AutoEnd { get; set; }

    public float AutoEndSeconds { get; set; } = 1f;

    /// <summary>Memory of the device, for the low-memory rule of the first network.</summary>
    public int MemoryMegabytes
    {
        get => _runtime.Device.SystemMemoryMb;
        set => _runtime.Device.SystemMemoryMbOverride = value;
    }

    /// <summary>
    /// Network reachability, as the device services answer it. Setting it pins the device's
    /// answer (scripts and tests switch the network off and on this way); a headless run
    /// starts online, a window run asks the machine until something pins it.
    /// </summary>
    public bool IsOnline
    {
        get => _runtime.Device.IsNetworkReachable;
        set => _runtime.Device.NetworkReachableOverride = value;
    }

    /// <summary>Whether network 1 or 2 has an ad of that format ready to show.</summary>
    public bool IsReady(int network, AdFormat format) => network is 1 or 2 && _ready[network - 1, (int)format];

    public void SetReady(int network, AdFormat format, bool ready)
    {
        if (network is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(network), network, "the networks are 1 and 2");
        _ready[network - 1, (int)format] = ready;
    }

    /// <summary>The started networks, in the order they started.</summary>
    public IReadOnlyList<SimulatedNetwork> Networks => _networks;

    internal void Register(SimulatedNetwork network)
    {
        if (!_networks.Contains(network)) _networks.Add(network);
    }

    /// <summary>The screen that shows this run's ads, made on first use and kept across scene loads.</summary>
    public AdScreen Screen
    {
        get
        {
            if (_screen != null && !_screen.IsDestroyed) return _screen;
            var existing = _runtime.FindFirst<AdScreen>();
            if (existing != null) return _screen = existing;
            var host = new SceneObject("AdScreen");
            host.KeepAcrossSceneLoads();
            return _screen = host.AddComponent<AdScreen>();
        }
    }
}
