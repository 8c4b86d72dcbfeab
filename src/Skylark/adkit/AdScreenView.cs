using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.AdKit;

/// <summary>
/// What the ad screen looks like. The kit's networks show house ads for the game's own planes:
/// a full-screen sky with drifting clouds and a plane, the game's name and a call to action;
/// the rewarded video's plane flies its trailer under a countdown and a progress bar; the
/// banner and the medium rectangle are small panels at fixed places. Built once on the ad
/// screen's canvas; each frame only moves, scales and fills what is already there.
/// </summary>
/// <remarks>Main thread. PERF: nothing is made per frame; the countdown texts are made once.</remarks>
internal sealed class AdScreenView
{
    /// <summary>
    /// Both the width of one cloud strip and the distance after which the drift wraps. The two must
    /// stay equal, or the clouds would jump at each wrap.
    /// </summary>
    private const float CloudWidth = 1800f;

    /// <summary>
    /// Indexed by whole seconds left. Update clamps the index to 0..9, so a countdown longer than
    /// nine seconds would stand at "9" until it came into range.
    /// </summary>
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    /// <summary>
    /// Indexed by whole seconds left: entry 0 is the text for the last moment, and the last entry
    /// is for the full length of the video.
    /// </summary>
    private static readonly string[] RewardIn = MakeRewardTexts();

    private readonly Runtime _rt;
    private readonly SceneObject _root;
    private readonly Canvas _canvas;
    private readonly IAdKitLook _look;
    /// <summary>
    /// False under scripted devices, and also when there is no current runtime, because the pattern
    /// does not match null. The plane pictures then get no sprite and are made clear.
    /// </summary>
    private readonly bool _paintArt;

    // The full-screen ad.
    private readonly SceneObject _fullScreen;
    private readonly UiRect _cloudsA, _cloudsB;
    private readonly UiRect _plane;
    private readonly Image _planeImage;
    private readonly Label _title, _ribbonText, _pitch;
    private readonly SceneObject _ribbon;
    private readonly Button _callToAction;
    private readonly SceneObject _topBar;
    private readonly Label _rewardText;
    private readonly Image _timerRing;
    private readonly Label _timerText;
    private readonly SceneObject _timer;
    private readonly SceneObject _progress;
    private readonly Image _progressFill;
    private readonly SceneObject _earned;

    // The close button shows the interstitial's countdown until it may be used.
    private readonly Button _close;
    private readonly Label _closeIcon;
    private readonly Label _closeCount;
    private readonly Image _closeRing;

    // Small formats.
    private readonly SceneObject _banner;
    private readonly Label _bannerText;
    private readonly Image _bannerPlane;
    private readonly SceneObject _mrec;
    private readonly Image _mrecPlane;
    private readonly Label _mrecName;

    /// <summary>
    /// The format given to the last ShowFullScreen; Update chooses its animation and its
    /// close-button look by it.
    /// </summary>
    private AdFormat _format;
    /// <summary>
    /// The seconds figure last written to the countdown labels. The -1 matches no real figure,
    /// since the seconds left never go below 0, so the first Update of a video writes the texts.
    /// </summary>
    private int _shownDigit = -1;
    /// <summary>
    /// Ad time, in seconds, at which Update first saw the reward as earned; negative means not yet.
    /// </summary>
    private float _earnedAt = -1;

    public AdScreenView(Runtime rt, SceneObject root, IAdKitLook look, Action close, Action callToAction)
    {
        _rt = rt;
        _root = root;
        _look = look;
        _paintArt = !rt.Options.UsesScriptedDevices;
        _canvas = root.AddComponent<Canvas>();
        _canvas.SortOrder = _look.AdOrder;
        // Paint the house-ad planes off the main thread now, so the first ad does not stall a frame.
        if (_paintArt) ThreadPool.QueueUserWorkItem(static _ =>
        {
            for (int i = 0; i < HousePlane.All.Count; i++) _ = AdArt.Plane(i);
        });

        // ---- banner: a slim strip along the bottom edge, the size of a standard full banner,
        // so the cockpit's corner controls, the garage's plane bar and the menus' buttons stay
        // clear of it whatever scene it stays on.
        var banner = UiFactory.Panel(root, "AdBanner", AnchorPreset.BottomCenter, new Vector2(0, -4), new Vector2(468, 60), Color.FromBytes(20, 110, 215), 14f);
        banner.Sprite = _look.Art(() => AdArt.Sky);
        if (banner.Sprite != null) banner.Color = Color.White;
        banner.DropShadow = true;
        banner.OutlineWidth = 3f;
        banner.OutlineColor = new Color(1, 1, 1, 0.9f);
        _banner = banner.SceneObject;
        _look.Picture(_banner, "AdBannerIcon", AnchorPreset.MiddleLeft, new Vector2(8, 0), new Vector2(46, 46), _look.Art(() => AdArt.Icon));
        var bannerTitle = UiFactory.Label(_banner, "AdBannerTitle", "SKYLARK", AnchorPreset.MiddleLeft, new Vector2(62, -12), new Vector2(200, 26), 21f, TextAlign.Left);
        bannerTitle.Color = _look.Gold;
        bannerTitle.OutlineWidth = 2f;
        bannerTitle.OutlineColor = new Color(0.05f, 0.15f, 0.4f, 0.8f);
        _bannerText = UiFactory.Label(_banner, "AdBannerText", "", AnchorPreset.MiddleLeft, new Vector2(62, 12), new Vector2(230, 22), 15f, TextAlign.Left);
        _bannerText.ShrinkToFit = true;
        _bannerText.OutlineWidth = 1.5f;
        _bannerText.OutlineColor = new Color(0.05f, 0.15f, 0.4f, 0.7f);
        _bannerPlane = _look.Picture(_banner, "AdBannerPlane", AnchorPreset.MiddleRight, new Vector2(-100, 0), new Vector2(80, 40), null);
        Pill(_banner, "AdBannerPlay", "PLAY", AnchorPreset.MiddleRight, new Vector2(-10, 0), new Vector2(84, 40), UiFactory.ButtonGreen, 20f);
        _look.AdBadge(_banner, "AdBannerBadge", AnchorPreset.TopLeft, new Vector2(-6, -10), 0.7f);
        _banner.SetActive(false);

        // ---- medium rectangle: the standard 300x250, on the left beside a centred panel; at
        // 1280x720 it ends 8 px short of a 640-wide card, so it hides none of the card's buttons.
        var mrec = UiFactory.Panel(root, "AdMrec", AnchorPreset.MiddleLeft, new Vector2(12, 20), new Vector2(300, 250), Color.FromBytes(20, 110, 215), 20f);
        mrec.Sprite = _look.Art(() => AdArt.Sky);
        if (mrec.Sprite != null) mrec.Color = Color.White;
        mrec.DropShadow = true;
        mrec.OutlineWidth = 3f;
        mrec.OutlineColor = new Color(1, 1, 1, 0.9f);
        _mrec = mrec.SceneObject;
        var mrecTitle = UiFactory.Label(_mrec, "AdMrecTitle", "SKYLARK", AnchorPreset.TopCenter, new Vector2(0, 8), new Vector2(280, 46), 40f);
        mrecTitle.OutlineWidth = 3f;
        mrecTitle.OutlineColor = new Color(0.05f, 0.15f, 0.4f, 0.85f);
        mrecTitle.ShadowOffset = new Vector2(0, 4);
        _mrecName = UiFactory.Label(_mrec, "AdMrecName", "", AnchorPreset.TopCenter, new Vector2(0, 54), new Vector2(280, 28), 21f);
        _mrecName.Color = _look.Gold;
        _mrecName.OutlineWidth = 2f;
        _mrecName.OutlineColor = new Color(0.05f, 0.15f, 0.4f, 0.8f);
        _mrecPlane = _look.Picture(_mrec, "AdMrecPlane", AnchorPreset.Center, new Vector2(0, 12), new Vector2(250, 125), null);
        Pill(_mrec, "AdMrecPlay", "PLAY NOW", AnchorPreset.BottomCenter, new Vector2(0, -12), new Vector2(200, 50), UiFactory.ButtonGreen, 26f);
        _look.AdBadge(_mrec, "AdMrecBadge", AnchorPreset.TopLeft, new Vector2(-8, -10), 0.75f);
        _mrec.SetActive(false);

        // ---- the full-screen ad, drawn over both small formats.
        var full = new SceneObject("AdFullScreen", root);
        full.AddComponent<UiRect>().Stretch();
        var sky = full.AddComponent<Image>();
        sky.Sprite = _look.Art(() => AdArt.Sky);
        sky.Color = sky.Sprite != null ? Color.White : Color.FromBytes(40, 140, 230);
        _fullScreen = full;

        var clouds = _look.Art(() => AdArt.Clouds);
        _cloudsA = CloudStrip(full, "AdCloudsA", clouds);
        _cloudsB = CloudStrip(full, "AdCloudsB", clouds);

        _planeImage = _look.Picture(full, "AdPlane", AnchorPreset.Center, new Vector2(0, 30), new Vector2(660, 330), null);
        _plane = _planeImage.SceneObject.GetComponent<UiRect>()!;

        _title = UiFactory.Label(full, "AdTitle", "SKYLARK", AnchorPreset.TopCenter, new Vector2(0, 30), new Vector2(900, 140), 128f);
        _title.OutlineWidth = 6f;
        _title.OutlineColor = Color.FromBytes(12, 50, 120);
        _title.ShadowOffset = new Vector2(0, 9);
        _title.ShadowColor = new Color(0, 0, 0, 0.35f);

        var ribbon = UiFactory.Panel(full, "AdRibbon", AnchorPreset.TopCenter, new Vector2(0, 168), new Vector2(560, 60), UiFactory.ButtonOrange, 30f);
        ribbon.Gloss = true;
        ribbon.DropShadow = true;
        ribbon.RaycastTarget = false;
        ribbon.OutlineWidth = 3f;
        ribbon.OutlineColor = new Color(1, 1, 1, 0.9f);
        _ribbon = ribbon.SceneObject;
        _ribbonText = UiFactory.Label(_ribbon, "AdRibbonText", "", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-30, -6), 32f);
        _ribbonText.ShrinkToFit = true;
        _ribbonText.OutlineWidth = 2f;
        _ribbonText.OutlineColor = new Color(0.45f, 0.2f, 0f, 0.6f);

        _pitch = UiFactory.Label(full, "AdPitch", "", AnchorPreset.BottomCenter, new Vector2(0, -150), new Vector2(1000, 50), 36f);
        _pitch.ShrinkToFit = true;
        _pitch.OutlineWidth = 3f;
        _pitch.OutlineColor = Color.FromBytes(12, 50, 120);

        _callToAction = _look.Button(full, "AdCallToAction", "PLAY NOW \u25B6", AnchorPreset.BottomCenter, new Vector2(0, -40), new Vector2(400, 96), UiFactory.ButtonGreen, 46f);
        _callToAction.Clicked += callToAction;
        // The keys close an ad; they never follow it to a store page by a stray Enter.
        _callToAction.Focusable = false;

        // Rewarded video: a bar along the top with the reward countdown, a progress bar at the foot.
        var bar = UiFactory.Panel(full, "AdTopBar", AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0, 84), new Color(0.02f, 0.05f, 0.14f, 0.55f), 0f);
        bar.RaycastTarget = false;
        _topBar = bar.SceneObject;
        var timer = UiFactory.Panel(_topBar, "AdTimer", AnchorPreset.TopLeft, new Vector2(104, 16), new Vector2(52, 52), new Color(0.02f, 0.05f, 0.14f, 0.8f), 26f);
        timer.RaycastTarget = false;
        _timer = timer.SceneObject;
        _timerRing = Ring(_timer, "AdTimerRing", 52, _look.Gold);
        var timerHole = UiFactory.Panel(_timer, "AdTimerHole", AnchorPreset.Center, Vector2.Zero, new Vector2(40, 40), Color.FromBytes(20, 28, 48), 20f);
        timerHole.RaycastTarget = false;
        _timerText = UiFactory.Label(_timer, "AdTimerText", "", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, 26f);
        _rewardText = UiFactory.Label(_topBar, "AdRewardText", "", AnchorPreset.TopLeft, new Vector2(170, 16), new Vector2(700, 52), 30f, TextAlign.Left);
        _rewardText.ShrinkToFit = true;

        _look.AdBadge(full, "AdBadge", AnchorPreset.TopLeft, new Vector2(24, 24));

        var progress = UiFactory.Panel(full, "AdProgress", AnchorPreset.StretchBottom, Vector2.Zero, new Vector2(0, 12), new Color(0, 0, 0, 0.45f), 0f);
        progress.RaycastTarget = false;
        _progress = progress.SceneObject;
        var fill = new SceneObject("AdProgressFill", _progress);
        fill.AddComponent<UiRect>().Stretch();
        _progressFill = fill.AddComponent<Image>();
        _progressFill.Color = _look.Gold;
        _progressFill.HasFill = true;
        _progressFill.FillMethod = FillMethod.Horizontal;
        _progressFill.RaycastTarget = false;

        var earned = UiFactory.Panel(full, "AdRewardEarned", AnchorPreset.TopCenter, new Vector2(0, 130), new Vector2(560, 86), UiFactory.ButtonGreen, 43f);
        earned.Gloss = true;
        earned.DropShadow = true;
        earned.RaycastTarget = false;
        earned.OutlineWidth = 4f;
        earned.OutlineColor = Color.White;
        var earnedText = UiFactory.Label(earned.SceneObject, "AdRewardEarnedText", "\u2713  REWARD EARNED!", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-30, -8), 40f);
        earnedText.ShrinkToFit = true;
        earnedText.OutlineWidth = 2.5f;
        earnedText.OutlineColor = new Color(0, 0.3f, 0, 0.6f);
        _earned = earned.SceneObject;

        // The close button: a dark disc with a cross, showing the seconds left while it cannot be used yet.
        var closeImage = UiFactory.Panel(full, "AdCloseButton", AnchorPreset.TopRight, new Vector2(-24, 18), new Vector2(68, 68), new Color(0.02f, 0.05f, 0.14f, 0.7f), 34f);
        closeImage.OutlineWidth = 3f;
        closeImage.OutlineColor = new Color(1, 1, 1, 0.85f);
        closeImage.DropShadow = true;
        _close = closeImage.SceneObject.AddComponent<Button>();
        _close.DisabledTint = Color.White; // the countdown is its disabled look
        _close.Clicked += close;
        _close.FocusFirst = true;
        _closeRing = Ring(_close.SceneObject, "AdCloseRing", 60, _look.Gold);
        var hole = UiFactory.Panel(_close.SceneObject, "AdCloseHole", AnchorPreset.Center, Vector2.Zero, new Vector2(48, 48), Color.FromBytes(20, 28, 48), 24f);
        hole.RaycastTarget = false;
        _closeIcon = UiFactory.Label(_close.SceneObject, "AdCloseIcon", "\u2715", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, 34f);
        _closeCount = UiFactory.Label(_close.SceneObject, "AdCloseCount", "", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, 30f);

        _fullScreen.SetActive(false);
    }

    /// <summary>
    /// AdScreen sets Interactable through this, while Update changes only how the button looks.
    /// Both must follow the same "allowed" value, or the cross could show on a button that does not
    /// respond.
    /// </summary>
    public Button CloseButton => _close;

    /// <summary>Sets the full-screen ad up for <paramref name="format"/>, advertising garage plane <paramref name="plane"/>.</summary>
    public void ShowFullScreen(AdFormat format, int plane)
    {
        _format = format;
        _shownDigit = -1;
        _earnedAt = -1;
        var look = HousePlane.All[((plane % HousePlane.All.Count) + HousePlane.All.Count) % HousePlane.All.Count];
        _planeImage.Sprite = _paintArt ? AdArt.Plane(plane) : null;
        _planeImage.Color = _planeImage.Sprite != null ? Color.White : Color.Clear;

        bool rewarded = format == AdFormat.Rewarded;
        bool appOpen = format == AdFormat.AppOpen;
        _title.SceneObject.SetActive(!rewarded);
        _ribbon.SetActive(!rewarded);
        _callToAction.SceneObject.SetActive(!rewarded);
        _topBar.SetActive(rewarded);
        _progress.SetActive(rewarded);
        _earned.SetActive(false);
        _ribbonText.Text = appOpen ? "WELCOME BACK, PILOT!" : "NEW IN THE GARAGE: " + look.Name.ToUpperInvariant();
        _pitch.Text = rewarded ? "Watch to the end to earn your reward!" : appOpen ? "Your plane is fuelled and ready on the runway." : look.Pitch;
        _callToAction.SceneObject.FindDeep("AdCallToActionText")!.GetComponent<Label>()!.Text = appOpen ? "CONTINUE \u25B6" : "PLAY NOW \u25B6";
        _rewardText.Text = RewardIn[^1];
        _progressFill.FillAmount = 0;
        _fullScreen.SetActive(true);
        // The keys are the ad's while it covers the screen: Esc or Enter must not act on the
        // panel or menu hidden below it.
        _canvas.HoldsKeys = true;
        Update(0f, rewardEarned: false, closeAllowed: format != AdFormat.Interstitial, closeFraction: 0f);
    }

    public void HideFullScreen()
    {
        _fullScreen.SetActive(false);
        _canvas.HoldsKeys = false;
    }

    /// <summary>
    /// One frame of the full-screen ad, <paramref name="t"/> unscaled seconds after it opened.
    /// <paramref name="closeFraction"/> is how much of the interstitial's close countdown has run.
    /// </summary>
    public void Update(float t, bool rewardEarned, bool closeAllowed, float closeFraction)
    {
        var canvas = _rt.Ui.CanvasSize;
        bool rewarded = _format == AdFormat.Rewarded;

        // Clouds drift left, faster while the video's plane flies.
        float speed = rewarded ? 260f : 45f;
        float x = -(t * speed % CloudWidth);
        _cloudsA.AnchoredPosition = new Vector2(x, 70);
        _cloudsB.AnchoredPosition = new Vector2(x + CloudWidth, 70);

        if (rewarded)
        {
            // The trailer: the plane sweeps in from the left, then weaves about the middle.
            float enter = Math.Clamp(t / 1.4f, 0f, 1f);
            enter = 1 - (1 - enter) * (1 - enter) * (1 - enter);
            float px = (1 - enter) * -(canvas.X * 0.5f + 400) + MathF.Sin(t * 1.3f) * 70f * enter;
            float py = 20 + MathF.Sin(t * 2.1f) * 28f;
            _plane.AnchoredPosition = new Vector2(px, py);
            float k = 0.9f + 0.1f * MathF.Sin(t * 0.9f);
            _plane.SceneObject.Transform.LocalScale = new Vector3(k, k, 1);

            float left = MathF.Max(0, AdScreen.RewardedVideoSeconds - t);
            int secs = (int)MathF.Ceiling(left - 1e-4f);
            if (secs != _shownDigit)
            {
                _shownDigit = secs;
                _timerText.Text = rewardEarned ? "\u2713" : Digits[Math.Clamp(secs, 0, 9)];
                _rewardText.Text = rewardEarned ? "Reward earned! Close the video to carry on." : RewardIn[Math.Clamp(secs, 0, RewardIn.Length - 1)];
            }
            _timerRing.FillAmount = Math.Clamp(left / AdScreen.RewardedVideoSeconds, 0f, 1f);
            _progressFill.FillAmount = Math.Clamp(t / AdScreen.RewardedVideoSeconds, 0f, 1f);
            if (rewardEarned && _earnedAt < 0)
            {
                _earnedAt = t;
                _earned.SetActive(true);
                _timerText.Text = "\u2713";
                _rewardText.Text = "Reward earned! Close the video to carry on.";
                _pitch.Text = "Thanks for watching!";
            }
            if (_earnedAt >= 0)
            {
                // Pops in with a little overshoot (an ease-out-back).
                float u = Math.Clamp((t - _earnedAt) / 0.35f, 0f, 1f) - 1f;
                float pop = 1f + 2.70158f * u * u * u + 1.70158f * u * u;
                _earned.Transform.LocalScale = new Vector3(pop, pop, 1);
            }
        }
        else
        {
            // The house ad's plane bobs gently; the call to action breathes.
            _plane.AnchoredPosition = new Vector2(-20, 40 + MathF.Sin(t * 2.2f) * 10f);
            _plane.SceneObject.Transform.LocalScale = Vector3.One;
            float k = 1f + 0.045f * MathF.Sin(t * 5f);
            _callToAction.SceneObject.Transform.LocalScale = new Vector3(k, k, 1);
        }

        // Close button: the interstitial's countdown, then the cross.
        bool counting = !closeAllowed && _format == AdFormat.Interstitial;
        _closeIcon.SceneObject.SetActive(!counting);
        _closeCount.SceneObject.SetActive(counting);
        _closeRing.SceneObject.SetActive(counting);
        if (counting)
        {
            float left = (1 - closeFraction) * AdScreen.InterstitialCloseDelay;
            _closeCount.Text = Digits[Math.Clamp((int)MathF.Ceiling(left - 1e-4f), 0, 9)];
            _closeRing.FillAmount = 1 - closeFraction;
        }
    }

    public void SetSmall(AdFormat format, bool shown, int plane)
    {
        // Hiding ignores the plane index. Here and below, a format other than Banner is treated as
        // the medium rectangle, so callers must pass only those two.
        if (!shown)
        {
            (format == AdFormat.Banner ? _banner : _mrec).SetActive(false);
            return;
        }
        // The same wrap into the list as in ShowFullScreen. AdScreen draws both from one running
        // count, so small and full-screen ads take turns through the planes.
        var look = HousePlane.All[((plane % HousePlane.All.Count) + HousePlane.All.Count) % HousePlane.All.Count];
        if (format == AdFormat.Banner)
        {
            _bannerText.Text = $"Fly the {look.Name} today!";
            _bannerPlane.Sprite = _paintArt ? AdArt.Plane(plane) : null;
            _bannerPlane.Color = _bannerPlane.Sprite != null ? Color.White : Color.Clear;
            // Switched on last, once the text and the picture are those of the new plane.
            _banner.SetActive(true);
        }
        else
        {
            _mrecName.Text = look.Name.ToUpperInvariant();
            _mrecPlane.Sprite = _paintArt ? AdArt.Plane(plane) : null;
            _mrecPlane.Color = _mrecPlane.Sprite != null ? Color.White : Color.Clear;
            _mrec.SetActive(true);
        }
    }

    private static UiRect CloudStrip(SceneObject parent, string name, Engine.Rendering.Texture? art)
    {
        // A low bank of cloud, partly below the bottom edge, a little see-through so text over it still reads.
        var r = UiFactory.Rect(parent, name, AnchorPreset.BottomLeft, new Vector2(0, 70), new Vector2(CloudWidth, CloudWidth * 0.2f));
        // The strip is 1800 by 360. Update sets the position again each frame with the same height
        // of 70, so a change of height has to be made in both places.
        var im = r.SceneObject.AddComponent<Image>();
        im.Sprite = art;
        im.Color = art != null ? new Color(1, 1, 1, 0.88f) : Color.Clear;
        im.RaycastTarget = false;
        return r;
    }

    /// <summary>A round radial fill (a timer ring once a smaller disc covers its middle).</summary>
    private static Image Ring(SceneObject parent, string name, float size, Color color)
    {
        // A corner radius of half the size turns the square panel into a circle. Update then
        // drains the fill from 1 towards 0 as time runs out.
        var ring = UiFactory.Panel(parent, name, AnchorPreset.Center, Vector2.Zero, new Vector2(size, size), color, size * 0.5f);
        ring.HasFill = true;
        ring.FillMethod = FillMethod.Radial;
        ring.RaycastTarget = false;
        return ring;
    }

    /// <summary>A button-shaped decoration (the small formats' "play"; the whole ad is what a player would tap).</summary>
    private static void Pill(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, Color color, float fontSize)
    {
        // A radius of half the height rounds the ends completely: 84 by 40 gets a radius of 20.
        var pill = UiFactory.Panel(parent, name, anchor, position, size, color, size.Y * 0.5f);
        pill.Gloss = true;
        pill.RaycastTarget = false;
        pill.OutlineWidth = 2.5f;
        pill.OutlineColor = new Color(1, 1, 1, 0.85f);
        var l = UiFactory.Label(pill.SceneObject, name + "Text", text, AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-16, -6), fontSize);
        l.ShrinkToFit = true;
        l.OutlineWidth = 1.5f;
        l.OutlineColor = new Color(0, 0.25f, 0, 0.5f);
    }

    private static string[] MakeRewardTexts()
    {
        // One entry for each whole second plus one for zero: 5 seconds make six texts, indexes 0
        // to 5. Rounding up keeps the first countdown figure within the array even if the length
        // were not a whole number.
        var texts = new string[(int)MathF.Ceiling(AdScreen.RewardedVideoSeconds) + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = i == 0 ? "Reward in a moment..." : $"Reward in {i} second{(i == 1 ? "" : "s")}";
        return texts;
    }
}
