namespace Skylark.AdKit;

/// <summary>
/// One advertising network client behind the facade. The facade calls every operation on the
/// main thread; the client reports what its ads did (shown, closed, reward earned) on a thread
/// of its own, through the three report events.
/// </summary>
public abstract class AdNetworkBase
{
    public bool isInitialized;

    /// <summary>Raised on the network's own thread when a full-screen ad has appeared.</summary>
    public event Action<AdNetworkBase, AdFormat>? AdShown;

    /// <summary>Raised on the network's own thread when a full-screen ad has gone.</summary>
    public event Action<AdNetworkBase, AdFormat>? AdClosed;

    /// <summary>Raised on the network's own thread when a rewarded ad has earned its reward.</summary>
    public event Action<AdNetworkBase>? RewardEarned;

    /// <summary>1 for the first network, 2 for the second; it labels trace lines.</summary>
    public virtual int Number => 0;

    /// <summary>The unit identifiers the client requests ads with.</summary>
    public AdUnitIds? AdUnits { get; set; }

    public virtual void Initialize() => isInitialized = true;

    /// <summary>Whether an interstitial is ready; with <paramref name="doRequest"/> a client without one starts loading one.</summary>
    public virtual bool HasInterstitial(bool doRequest) => false;

    /// <summary>Whether a rewarded ad is ready; with <paramref name="doRequest"/> a client without one starts loading one.</summary>
    public virtual bool HasRewarded(bool doRequest) => false;

    public virtual void ShowInterstitial(string placement) { }
    public virtual void ShowRewarded(string placement) { }

    public virtual bool IsBannerLoaded => false;
    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }

    public virtual bool IsMrecLoaded => false;
    public virtual void ShowMrec() { }
    public virtual void HideMrec() { }

    /// <summary>Whether to show an app-open ad as soon as one is loaded.</summary>
    public virtual void SetAppOpenAutoShow(bool value) { }

    protected void ReportShown(AdFormat format) => AdShown?.Invoke(this, format);
    protected void ReportClosed(AdFormat format) => AdClosed?.Invoke(this, format);
    protected void ReportRewardEarned() => RewardEarned?.Invoke(this);
}
