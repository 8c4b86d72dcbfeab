using Skylark.Engine;

namespace Skylark.AdKit;

/// <summary>
/// Where the simulated networks show their ads: one full-screen ad at a time (interstitial,
/// rewarded video or app-open ad) and the two small formats, each a panel of its own. A
/// rewarded video plays for <see cref="RewardedVideoSeconds"/> and earns its reward when it
/// ends; closed before that it earns nothing. An interstitial can be closed once its
/// countdown of <see cref="InterstitialCloseDelay"/> has run. With the kit's auto-end on, a
/// shown ad ends by itself after the kit's auto-end time, a rewarded one with its reward.
/// Times are unscaled: ads also show while the game is paused. What the player sees (house
/// ads for the garage planes, the countdowns, the small panels) is <see cref="AdScreenView"/>.
/// </summary>
public sealed class AdScreen : Component
{
    public const float RewardedVideoSeconds = 5f;
    public const float InterstitialCloseDelay = 3f;

    private Runtime _rt = null!;
    private AdKitState _kit = null!;

    private SimulatedNetwork? _net;
    private AdFormat _format;
    private string? _placement;
    private double _shownAt;
    private bool _rewardEarned;

    private SimulatedNetwork? _banner;
    private SimulatedNetwork? _mrec;

    private AdScreenView _view = null!;
    private int _houseAds;

    public bool IsShowingFullScreen => _net != null;

    /// <summary>The format on screen, or null when no full-screen ad shows.</summary>
    public AdFormat? ShowingFormat => _net == null ? null : _format;

    public string? ShowingPlacement => _net == null ? null : _placement;

    /// <summary>1 or 2 while a full-screen ad shows, else 0.</summary>
    public int ShowingNetwork => _net?.Number ?? 0;

    /// <summary>Whether the rewarded video on screen has already earned its reward.</summary>
    public bool ShowingRewardEarned => _net != null && _rewardEarned;

    /// <summary>Unscaled seconds the full-screen ad has been on screen.</summary>
    public double SecondsShown => _net == null ? 0 : _rt.Clock.UnscaledTime - _shownAt;

    /// <summary>Network showing the banner (1 or 2), or 0.</summary>
    public int BannerNetwork => _banner?.Number ?? 0;

    /// <summary>Network showing the medium rectangle (1 or 2), or 0.</summary>
    public int MrecNetwork => _mrec?.Number ?? 0;

    protected override void OnCreated()
    {
        _rt = Runtime;
        _kit = AdKitState.Of(_rt);
        _view = new AdScreenView(_rt, SceneObject, _kit.Look, Close, CallToAction);
    }

    /// <summary>The garage plane the next house ad shows: the ones after the plane being flown, in turn.</summary>
    private int NextHousePlane() => (_kit.Facade?.ChosenPlane ?? 0) + 1 + _houseAds++;

    // The call to action of a house ad closes it like the cross, once that is allowed.
    private void CallToAction()
    {
        if (_net != null && CloseAllowed(SecondsShown)) Close();
    }

    private bool CloseAllowed(double t) => _format != AdFormat.Interstitial || t >= InterstitialCloseDelay - 1e-6;

    protected override void OnFrame()
    {
        if (_net == null)
        {
            // PERF: a plain loop over a list kept by the kit, nothing made per frame.
            var networks = _kit.Networks;
            for (int i = 0; i < networks.Count && _net == null; i++) networks[i].PollAppOpen(_rt);
            return;
        }
        double t = SecondsShown;
        if (_format == AdFormat.Rewarded && !_rewardEarned && t >= RewardedVideoSeconds - 1e-6) EarnReward();
        if (_kit.AutoEnd && t >= _kit.AutoEndSeconds - 1e-6)
        {
            Complete();
            return;
        }
        bool allowed = CloseAllowed(t);
        _view.CloseButton.Interactable = allowed;
        _view.Update((float)t, _rewardEarned, allowed, (float)Math.Min(1, t / InterstitialCloseDelay));
    }

    internal void ShowFullScreen(SimulatedNetwork net, AdFormat format, string? placement)
    {
        if (_net != null) return;
        _net = net;
        _format = format;
        _placement = placement;
        _shownAt = _rt.Clock.UnscaledTime;
        _rewardEarned = false;
        _view.CloseButton.Interactable = format != AdFormat.Interstitial;
        _view.ShowFullScreen(format, NextHousePlane());
        _rt.Trace.Ad("show", AdFormatNames.Name(format), placement, net.Number);
        net.SendShown(format);
    }

    /// <summary>The ad on screen ends as if watched through: a rewarded video earns its reward first.</summary>
    public void Complete()
    {
        if (_net == null) return;
        if (_format == AdFormat.Rewarded && !_rewardEarned) EarnReward();
        Close();
    }

    /// <summary>The player closes the ad on screen; a rewarded video closed before its end earns nothing.</summary>
    public void Close()
    {
        var net = _net;
        if (net == null) return;
        var format = _format;
        var placement = _placement;
        _net = null;
        _placement = null;
        _view.HideFullScreen();
        _rt.Trace.Ad("close", AdFormatNames.Name(format), placement, net.Number);
        net.SendClosed(format);
    }

    private void EarnReward()
    {
        _rewardEarned = true;
        _rt.Trace.Ad("reward", AdFormatNames.Name(AdFormat.Rewarded), _placement, _net!.Number);
        _net.SendRewardEarned();
    }

    internal void ShowSmall(SimulatedNetwork net, AdFormat format)
    {
        ref var slot = ref format == AdFormat.Banner ? ref _banner : ref _mrec;
        if (slot == net) return;
        if (slot != null) HideSmall(slot, format);
        slot = net;
        _view.SetSmall(format, true, NextHousePlane());
        _rt.Trace.Ad("show", AdFormatNames.Name(format), null, net.Number);
    }

    internal void HideSmall(SimulatedNetwork net, AdFormat format)
    {
        ref var slot = ref format == AdFormat.Banner ? ref _banner : ref _mrec;
        if (slot != net) return;
        slot = null;
        _view.SetSmall(format, false, 0);
        _rt.Trace.Ad("close", AdFormatNames.Name(format), null, net.Number);
    }
}
