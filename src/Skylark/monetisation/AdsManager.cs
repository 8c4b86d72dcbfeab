using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.RemoteConfig;
using Skylark.Frontend;

namespace Skylark.Monetisation;

/// <summary>
/// The ad facade every scene calls, by placement name. It decides by itself whether an ad
/// can be shown; callers never test readiness. A rewarded request carries the action to run
/// once the reward is earned; at most one is pending.
/// </summary>
/// <remarks>
/// The networks report on threads of their own. Each report goes onto the runtime's
/// end-of-frame queue (posting takes its lock), and runs on the main thread when the queue is
/// drained at the end of a frame; so a reward action always runs on the main thread, on a
/// later frame, never inside <see cref="ShowRewarded"/>. Everything else is main thread only.
/// </remarks>
public sealed class AdsManager : Component, IAdKitFacade
{
    public const string NoInternetText = "Sorry, No Internet Connection!";
    public const string PrivacyMissingText = "PrivacyPolicy is missing!";
    public const string RemoteSettingsKey = "AdsSettings";

    public static AdsManager? Instance;

    /// <summary>The reward action of the pending rewarded request, if any.</summary>
    public Action? OnRewardComplete;

    /// <summary>No interstitial is shown until the game clock is past this time.</summary>
    public float InterstitialTimer;

    /// <summary>No automatic app-open ad until the game clock is past this time.</summary>
    public float AppOpenTimer;

    /// <summary>Seconds app-open ads are held back after a full-screen ad or a privacy-page visit.</summary>
    public int NextAppOpenDelay = 5;

    public bool BannerStatus;
    public bool MrecStatus;
    public bool BannerWasActive;
    public bool MrecWasActive;

    /// <summary>The first app-open switch after installation is ignored.</summary>
    public bool SkipFirstAppopen = true;

    /// <summary>Address of the privacy-policy page.</summary>
    public string PrivacyPolicy = GameConfig.Current.PrivacyPolicyUrl;

    public AdsRemoteSettings RemoteSettings = new();

    private AdNetworkBase? _first;
    private AdNetworkBase? _second;
    private Runtime? _runtime;
    private MainThreadQueue? _queue;

    // True while the interstitial on screen stands in for a rewarded ad: its close pays the reward.
    private bool _interstitialPaysReward;

    /// <summary>The preferred network.</summary>
    public AdNetworkBase? FirstNetwork
    {
        get => _first;
        set => Replace(ref _first, value);
    }

    /// <summary>The fallback network; medium rectangles come only from it.</summary>
    public AdNetworkBase? SecondNetwork
    {
        get => _second;
        set => Replace(ref _second, value);
    }

    /// <summary>Back to the state of a fresh launch (for tests and a fresh run in one process).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        Muted = false;
    }

    /// <summary>While a replay plays: no ad is asked for or shown, since a replay is a film of a flight, not play.</summary>
    public static bool Muted;

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
        _runtime = Runtime;
        _queue = _runtime.EndOfFrame;
        LoadCachedSettings();
        _runtime.RemoteConfig.FetchCompleted += OnFetchCompleted;
    }

    protected override void OnDestroyed()
    {
        if (_runtime != null) _runtime.RemoteConfig.FetchCompleted -= OnFetchCompleted;
        FirstNetwork = null;
        SecondNetwork = null;
        if (Instance == this) Instance = null;
    }

    private float Now => (float)Runtime.Clock.Time;

    // ---------------------------------------------------------------- requests

    /// <summary>Shows an interstitial if one is ready and the interval since the last full-screen ad has passed.</summary>
    public void ShowInterstitial(string placementName)
    {
        if (Muted) return;
        AnalyticsManager.PlacementName = placementName;
        OnRewardComplete = null;
        TraceAd("request", AdFormat.Interstitial, placementName, null);
        float now = Now;
        if (!(now > InterstitialTimer)) return;
        var net = _first != null && _first.HasInterstitial(true) ? _first
            : _second != null && _second.HasInterstitial(true) ? _second
            : null;
        if (net == null) return;
        StartFullScreenTimers(now);
        _interstitialPaysReward = false;
        net.ShowInterstitial(placementName);
    }

    /// <summary>
    /// Shows a rewarded ad (or, failing that, the first network's interstitial) and runs
    /// <paramref name="UserReward"/> once the reward is earned. Offline, a long toast says so
    /// and nothing else happens.
    /// </summary>
    public void ShowRewarded(Action? UserReward, string placementName)
    {
        if (Muted) return;
        var rt = Runtime;
        TraceAd("request", AdFormat.Rewarded, placementName, null);
        if (!rt.Device.IsNetworkReachable)
        {
            rt.Device.Toast(NoInternetText, longToast: true);
            return;
        }
        OnRewardComplete = UserReward;
        AnalyticsManager.PlacementName = placementName;

        AdNetworkBase? net = null;
        bool standIn = false;
        if (_first != null && _first.HasRewarded(true)) net = _first;
        else if (_first != null && _first.HasInterstitial(true)) { net = _first; standIn = true; }
        else if (_second != null && _second.HasRewarded(true)) net = _second;
        if (net == null) return;

        StartFullScreenTimers(Now);
        if (standIn)
        {
            _interstitialPaysReward = true;
            net.ShowInterstitial(placementName);
        }
        else
        {
            _interstitialPaysReward = false;
            net.ShowRewarded(placementName);
        }
    }

    private void StartFullScreenTimers(float now)
    {
        AppOpenTimer = now + NextAppOpenDelay;
        InterstitialTimer = now + RemoteSettings.NextInterstitialDelay;
    }

    // ---------------------------------------------------------------- banner and MREC

    public void ShowBanner()
    {
        if (Muted) return;
        BannerStatus = true;
        TraceAd("request", AdFormat.Banner, null, null);
        if (_first != null && _first.IsBannerLoaded)
        {
            _second?.HideBanner();
            _first.ShowBanner();
        }
        else if (_second != null && _second.IsBannerLoaded)
        {
            _first?.HideBanner();
            _second.ShowBanner();
        }
    }

    public void ShowMREC()
    {
        if (Muted) return;
        MrecStatus = true;
        TraceAd("request", AdFormat.Mrec, null, null);
        if (_second != null && _second.IsMrecLoaded) _second.ShowMrec();
    }

    public void HideMREC()
    {
        MrecStatus = false;
        _second?.HideMrec();
    }

    /// <summary>The kit calls this before it shows an app-open ad: both small formats make way for it.</summary>
    bool IAdKitFacade.ShowInternetPopup => RemoteSettings.ShowInternetPopup;
    float IAdKitFacade.AppOpenTimer => AppOpenTimer;
    void IAdKitFacade.HideSmallAdsForAppOpen() => HideSmallAdsForAppOpen();
    int IAdKitFacade.ChosenPlane => Frontend.Garage.PlaneIndex;

    internal void HideSmallAdsForAppOpen()
    {
        BannerWasActive = BannerStatus;
        MrecWasActive = MrecStatus;
        _first?.HideBanner();
        _second?.HideBanner();
        _second?.HideMrec();
    }

    private void RestoreSmallAdsAfterAppOpen()
    {
        if (BannerWasActive) ShowBanner();
        if (MrecWasActive) ShowMREC();
    }

    // ---------------------------------------------------------------- app-open and privacy page

    /// <summary>Tells the first network whether to show app-open ads; the very first call after installation is ignored.</summary>
    public void SetAppOpenAutoShow(bool value)
    {
        if (SkipFirstAppopen)
        {
            SkipFirstAppopen = false;
            var prefs = Runtime.Prefs;
            if (!prefs.HasKey(PrefKeys.FirstLaunch))
            {
                prefs.SetInt(PrefKeys.FirstLaunch, 1);
                return;
            }
        }
        _first?.SetAppOpenAutoShow(value);
    }

    /// <summary>Opens the privacy-policy page, holding app-open ads back for the way back from the browser.</summary>
    public void VisitPrivacyPolicy()
    {
        var rt = Runtime;
        AppOpenTimer = Now + NextAppOpenDelay;
        // Only a web address goes to the browser; anything else counts as no address at all.
        if (string.IsNullOrEmpty(PrivacyPolicy) || !GameConfig.IsWebAddress(PrivacyPolicy))
            rt.Device.Toast(PrivacyMissingText, longToast: false);
        else
            rt.Device.OpenUrl(PrivacyPolicy);
    }

    /// <summary>
    /// Starts the networks: the second always, the first unless the device has at most
    /// 2048 MB and the remote settings keep it off such devices.
    /// </summary>
    public void InitializeNetworks()
    {
        var rt = Runtime;
        bool lowMemory = rt.Device.SystemMemoryMb <= 2048;
        if (_first != null && !_first.isInitialized && (!lowMemory || RemoteSettings.ShowMediationOn2GB)) _first.Initialize();
        if (_second != null && !_second.isInitialized) _second.Initialize();
    }

    // ---------------------------------------------------------------- remote settings

    private void LoadCachedSettings()
    {
        var prefs = _runtime!.Prefs;
        if (prefs.HasKey(PrefKeys.RemoteValues))
        {
            // A cached record that cannot be read is left as it is; the defaults apply.
            if (AdsRemoteSettings.TryParse(prefs.GetString(PrefKeys.RemoteValues, ""), out var cached)) RemoteSettings = cached;
            return;
        }
        RemoteSettings = new AdsRemoteSettings();
        prefs.SetString(PrefKeys.RemoteValues, RemoteSettings.ToJson());
    }

    private void OnFetchCompleted(FetchResponse response)
    {
        if (!response.IsSuccess || _runtime == null) return;
        var text = _runtime.RemoteConfig.GetJson(RemoteSettingsKey, "{}");
        // An absent value, an empty object or text that is not a record leave the known one.
        if (!AdsRemoteSettings.TryParse(text, out var fetched)) return;
        RemoteSettings = fetched;
        _runtime.Prefs.SetString(PrefKeys.RemoteValues, fetched.ToJson());
    }

    // ---------------------------------------------------------------- network reports

    private void Replace(ref AdNetworkBase? slot, AdNetworkBase? value)
    {
        if (slot == value) return;
        if (slot != null)
        {
            slot.AdShown -= OnNetworkShown;
            slot.AdClosed -= OnNetworkClosed;
            slot.RewardEarned -= OnNetworkReward;
        }
        slot = value;
        if (value != null)
        {
            value.AdShown += OnNetworkShown;
            value.AdClosed += OnNetworkClosed;
            value.RewardEarned += OnNetworkReward;
        }
    }

    // These three run on the network's thread: they only hand the report to the main thread.
    private void OnNetworkShown(AdNetworkBase net, AdFormat format) => _queue?.Post(() => HandleShown(format));
    private void OnNetworkClosed(AdNetworkBase net, AdFormat format) => _queue?.Post(() => HandleClosed(format));
    private void OnNetworkReward(AdNetworkBase net) => _queue?.Post(HandleReward);

    private void HandleShown(AdFormat format)
    {
        if (IsDestroyed) return;
        if (format is AdFormat.Interstitial or AdFormat.Rewarded) AnalyticsManager.ReportPlacement(KindOf(format));
        if (format is AdFormat.Interstitial or AdFormat.Rewarded or AdFormat.AppOpen) OnAdCamHandler.HideCamera();
    }

    private void HandleClosed(AdFormat format)
    {
        if (IsDestroyed) return;
        if (format is AdFormat.Interstitial or AdFormat.Rewarded) AnalyticsManager.ReportPlacement(KindOf(format));
        if (format == AdFormat.Interstitial && _interstitialPaysReward)
        {
            _interstitialPaysReward = false;
            RunReward();
        }
        if (format is AdFormat.Interstitial or AdFormat.Rewarded or AdFormat.AppOpen) OnAdCamHandler.ActiveCamera();
        if (format == AdFormat.AppOpen) RestoreSmallAdsAfterAppOpen();
    }

    private void HandleReward()
    {
        if (IsDestroyed) return;
        RunReward();
    }

    private string KindOf(AdFormat format) =>
        format == AdFormat.Rewarded ? "Rewarded" : _interstitialPaysReward ? "RewardedInt" : "Interstitial";

    /// <summary>Runs the pending reward action, if any, at most once.</summary>
    private void RunReward()
    {
        var action = OnRewardComplete;
        // Cleared first: an action that makes a new rewarded request keeps that one pending.
        OnRewardComplete = null;
        action?.Invoke();
    }

    private void TraceAd(string op, AdFormat format, string? placement, int? network) =>
        (_runtime ?? Runtime).Trace.Ad(op, AdFormatNames.Name(format), placement, network);
}
