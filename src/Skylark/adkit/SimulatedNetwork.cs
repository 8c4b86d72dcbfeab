using Skylark.Engine;

namespace Skylark.AdKit;

/// <summary>
/// A stand-in advertising network: it has an ad of a format ready when the kit's settings say
/// so (loading takes no time here, so a request just looks again), shows its ads on the kit's
/// ad screen, and reports shown, closed and reward earned from a thread of its own.
/// </summary>
public sealed class SimulatedNetwork : AdNetworkBase
{
    private readonly AdKitState _kit;
    private readonly NetworkThread _thread;
    private bool _appOpenWanted;

    /// <summary>Made on the main thread of <paramref name="runtime"/> (the current one when null).</summary>
    public SimulatedNetwork(int number, AdUnitIds adUnits, Runtime? runtime = null)
    {
        if (number is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(number), number, "the networks are 1 and 2");
        Number = number;
        AdUnits = adUnits;
        _kit = AdKitState.Of(runtime ?? Runtime.RequireCurrent);
        _thread = new NetworkThread($"ad-network-{number}");
    }

    public override int Number { get; }

    /// <summary>Whether app-open ads are shown as soon as one is loaded.</summary>
    public bool AppOpenAutoShow { get; private set; }

    /// <summary>Managed id of the thread the reports come from (0 before the first report).</summary>
    public int ReportThreadId => _thread.ThreadId;

    public override void Initialize()
    {
        isInitialized = true;
        _kit.Register(this);
        _ = _kit.Screen; // its frame call is what shows app-open ads
    }

    // Cheapest checks first: the app-open poll asks this every frame while one is wanted.
    private bool Has(AdFormat format) =>
        isInitialized && _kit.IsReady(Number, format) && !_kit.Screen.IsShowingFullScreen && _kit.IsOnline;

    public override bool HasInterstitial(bool doRequest) => Has(AdFormat.Interstitial);
    public override bool HasRewarded(bool doRequest) => Has(AdFormat.Rewarded);

    public override void ShowInterstitial(string placement)
    {
        if (Has(AdFormat.Interstitial)) _kit.Screen.ShowFullScreen(this, AdFormat.Interstitial, placement);
    }

    public override void ShowRewarded(string placement)
    {
        if (Has(AdFormat.Rewarded)) _kit.Screen.ShowFullScreen(this, AdFormat.Rewarded, placement);
    }

    public override bool IsBannerLoaded => isInitialized && _kit.IsOnline && _kit.IsReady(Number, AdFormat.Banner);

    public override void ShowBanner()
    {
        if (IsBannerLoaded) _kit.Screen.ShowSmall(this, AdFormat.Banner);
    }

    public override void HideBanner() => _kit.Screen.HideSmall(this, AdFormat.Banner);

    public override bool IsMrecLoaded => isInitialized && _kit.IsOnline && _kit.IsReady(Number, AdFormat.Mrec);

    public override void ShowMrec()
    {
        if (IsMrecLoaded) _kit.Screen.ShowSmall(this, AdFormat.Mrec);
    }

    public override void HideMrec() => _kit.Screen.HideSmall(this, AdFormat.Mrec);

    public override void SetAppOpenAutoShow(bool value)
    {
        AppOpenAutoShow = value;
        _appOpenWanted = value;
    }

    /// <summary>The app came back to the front: an app-open ad may show again.</summary>
    public void OnAppResumed()
    {
        if (AppOpenAutoShow) _appOpenWanted = true;
    }

    /// <summary>
    /// Called by the ad screen each frame while nothing covers the screen: shows an app-open
    /// ad once one is ready, if wanted and no longer held back by the facade.
    /// </summary>
    internal void PollAppOpen(Runtime rt)
    {
        if (!_appOpenWanted || !Has(AdFormat.AppOpen)) return;
        var ads = _kit.Facade;
        if (ads != null && !(rt.Clock.Time > ads.AppOpenTimer)) return;
        _appOpenWanted = false;
        ads?.HideSmallAdsForAppOpen();
        _kit.Screen.ShowFullScreen(this, AdFormat.AppOpen, null);
    }

    internal void SendShown(AdFormat format) => _thread.Run(() => ReportShown(format));
    internal void SendClosed(AdFormat format) => _thread.Run(() => ReportClosed(format));
    internal void SendRewardEarned() => _thread.Run(ReportRewardEarned);
}
