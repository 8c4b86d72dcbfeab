using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.AdKit;

/// <summary>
/// The kit's no-connection panel: while the network is unreachable (looked at every
/// <see cref="CheckInterval"/> unscaled seconds, and at once on "NoInternetRetry"), and the
/// remote settings allow it, a panel says so; it goes when the connection is back. The player
/// can always close it ("NoInternetClose") and play on without ads: it then stays away until
/// the connection has come back and is lost again.
/// </summary>
public sealed class NoConnectionCheck : Component
{
    public const float CheckInterval = 2f;
    public const string Title = "No connection";

    public const string PanelText = "No internet connection. Ads and rewards need one; check your connection and try again.";

    private Runtime _rt = null!;
    private AdKitState _kit = null!;
    private SceneObject _panel = null!;
    private double _nextCheck;
    private bool _dismissed;

    public bool IsPanelShown => _panel.ActiveSelf;

    protected override void OnCreated()
    {
        _rt = Runtime;
        _kit = AdKitState.Of(_rt);
        var look = _kit.Look;
        _panel = new SceneObject("NoInternetPanel", SceneObject);
        look.ScreenCanvas(_panel, look.NoConnectionOrder);
        var card = look.Card(_panel, "NoInternetCard", new Vector2(660, 440)).SceneObject;
        look.Picture(card, "NoInternetSign", AnchorPreset.TopCenter, new Vector2(0, 22), new Vector2(120, 120), look.Art(() => AdArt.Offline));
        look.Title(card, "NoInternetTitle", Title, AnchorPreset.TopCenter, new Vector2(0, 146), new Vector2(600, 54), 44f);
        look.Body(card, "NoInternetText", PanelText, AnchorPreset.TopCenter, new Vector2(0, 204), new Vector2(580, 100), 26f);
        look.Button(card, "NoInternetRetry", "Retry", AnchorPreset.BottomCenter, new Vector2(-160, -30), new Vector2(280, 80), UiFactory.ButtonOrange, 34f).Clicked += Check;
        look.Button(card, "NoInternetClose", "Play on", AnchorPreset.BottomCenter, new Vector2(160, -30), new Vector2(280, 80), UiFactory.ButtonBlue, 34f).Clicked += Close;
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
        bool allowed = _kit.Facade?.ShowInternetPopup ?? true;
        bool online = _kit.IsOnline;
        if (online) _dismissed = false;
        bool show = allowed && !online && !_dismissed;
        if (show != _panel.ActiveSelf) _panel.SetActive(show);
    }

    /// <summary>Bound to "NoInternetClose": the player plays on offline.</summary>
    public void Close()
    {
        _dismissed = true;
        _panel.SetActive(false);
    }
}
