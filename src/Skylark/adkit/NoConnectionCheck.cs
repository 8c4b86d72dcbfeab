using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Monetisation;

namespace Skylark.AdKit;

/// <summary>
/// The kit's no-connection panel: while the network is unreachable (looked at every
/// <see cref="CheckInterval"/> unscaled seconds, and at once on "NoInternetRetry"), and the
/// remote settings allow it, a panel says so; it goes when the connection is back.
/// </summary>
public sealed class NoConnectionCheck : Component
{
    public const float CheckInterval = 2f;
    public const string PanelText = "No internet connection. Ads and rewards need one; check your connection and try again.";

    private Runtime _rt = null!;
    private AdKitState _kit = null!;
    private SceneObject _panel = null!;
    private double _nextCheck;

    public bool IsPanelShown => _panel.ActiveSelf;

    protected override void OnCreated()
    {
        _rt = Runtime.RequireCurrent;
        _kit = AdKitState.Of(_rt);
        _panel = new SceneObject("NoInternetPanel", SceneObject);
        _panel.AddComponent<Image>();
        new SceneObject("NoInternetText", _panel).AddComponent<Label>().Text = PanelText;
        var retry = new SceneObject("NoInternetRetry", _panel);
        retry.AddComponent<Image>();
        retry.AddComponent<Button>().Clicked += Check;
        _panel.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_rt.Clock.UnscaledTime < _nextCheck) return;
        Check();
    }

    public void Check()
    {
        _nextCheck = _rt.Clock.UnscaledTime + CheckInterval;
        bool allowed = AdsManager.Instance?.RemoteSettings.ShowInternetPopup ?? true;
        bool show = allowed && !_kit.IsOnline;
        if (show != _panel.ActiveSelf) _panel.SetActive(show);
    }
}
