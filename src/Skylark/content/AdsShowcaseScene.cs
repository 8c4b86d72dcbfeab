using Skylark.Content.Audio;
using Skylark.Content.Ui;
using System.Globalization;
using System.Numerics;
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Content;

/// <summary>
/// A development scene (<c>--scene AdsShowcase</c>) that lays out the whole ad side on one screen: the privacy-policy
/// step on the first launch, then the banner and the medium rectangle, and buttons that ask
/// for an interstitial, a rewarded video (2000 coins), the star popup and the store review,
/// open the privacy page, and switch the network off and on (the no-connection panel).
/// </summary>
public static class AdsShowcaseScene
{
    public const string Name = SceneNames.AdsShowcase;

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        SoundLibrary.CreateSoundManager();
        AdKitSetup.CreateAdsManager();
        FakeRatingPopup.Create();

        var canvas = UiFactory.Canvas("ShowcaseCanvas");
        var root = canvas.SceneObject;
        var sky = UiLook.Art(() => AdArt.Sky);
        var back = root.AddComponent<Image>();
        back.Sprite = sky;
        back.Color = sky != null ? Color.White : Color.FromBytes(40, 140, 230);

        var title = UiFactory.Label(root, "ShowcaseTitle", "SKYLARK", AnchorPreset.TopLeft, new Vector2(36, 18), new Vector2(520, 110), 96f, TextAlign.Left);
        title.OutlineWidth = 5f;
        title.OutlineColor = Color.FromBytes(12, 50, 120);
        title.ShadowOffset = new Vector2(0, 7);

        var coins = UiFactory.Panel(root, "CoinsPanel", AnchorPreset.TopRight, new Vector2(-36, 30), new Vector2(250, 64), new Color(0.02f, 0.05f, 0.14f, 0.6f), 32f);
        coins.RaycastTarget = false;
        coins.OutlineWidth = 3f;
        coins.OutlineColor = new Color(1, 1, 1, 0.8f);
        var coin = UiFactory.Panel(coins.SceneObject, "CoinIcon", AnchorPreset.MiddleLeft, new Vector2(8, 0), new Vector2(50, 50), UiLook.Gold, 25f);
        coin.Gloss = true;
        coin.RaycastTarget = false;
        coin.OutlineWidth = 3f;
        coin.OutlineColor = Color.FromBytes(200, 120, 0);
        var coinText = UiFactory.Label(coins.SceneObject, "CoinText", "0", AnchorPreset.StretchAll, new Vector2(26, 0), new Vector2(-70, 0), 34f, TextAlign.Right);
        coinText.ShrinkToFit = true;

        var menu = UiFactory.Panel(root, "ShowcaseMenu", AnchorPreset.MiddleRight, new Vector2(-36, 20), new Vector2(470, 520), new Color(0.02f, 0.05f, 0.14f, 0.55f), 30f);
        menu.DropShadow = true;
        menu.OutlineWidth = 3f;
        menu.OutlineColor = new Color(1, 1, 1, 0.6f);
        var m = menu.SceneObject;
        var controller = root.AddComponent(new Controller { CoinText = coinText });
        string[] names = ["InterstitialBtn", "RewardedBtn", "RatingBtn", "ReviewBtn", "PrivacyPolicyBtn", "NetworkBtn"];
        string[] texts = ["Interstitial", "Rewarded video +2000", "Rate us \u2605", "Store review", "Privacy policy", "Network: on"];
        Color[] colors = [UiFactory.ButtonOrange, UiFactory.ButtonGreen, Color.FromBytes(250, 185, 20), UiFactory.ButtonBlue, Color.FromBytes(120, 95, 220), Color.FromBytes(90, 110, 140)];
        Action?[] actions = [controller.RequestInterstitial, controller.RequestRewarded, controller.ShowRating, controller.Review, null, controller.ToggleNetwork];
        for (int i = 0; i < names.Length; i++)
        {
            var b = UiLook.Button(m, names[i], texts[i], AnchorPreset.TopCenter, new Vector2(0, 26 + i * 80), new Vector2(400, 66), colors[i], 30f);
            b.Clicked += controller.Click;
            // The privacy button is the facade's own little component, as a menu would carry it.
            b.Clicked += actions[i] ?? b.SceneObject.AddComponent<PrivacyPolicyBtn>().VisitWebsite;
        }
        controller.NetworkText = m.FindDeep("NetworkBtnText")!.GetComponent<Label>();

        AdKitSetup.CreateSplashStep(controller);
    }

    /// <summary>The scene's controller: what its buttons do, and the start once the policy is accepted.</summary>
    private sealed class Controller : SplashCallback
    {
        public Label? CoinText;
        public Label? NetworkText;

        protected override void OnStart() => ShowCoins();

        public override void OnPolicyAccepted()
        {
            var ads = AdsManager.Instance;
            ads?.ShowBanner();
            ads?.ShowMREC();
            SoundManager.instance?.PlayMusic("mainmenumusic");
        }

        public void Click() => SoundManager.instance?.PlaySoundsOneShot("click");

        public void RequestInterstitial() => AdsManager.Instance?.ShowInterstitial("_LevelComplete");

        public void RequestRewarded() => AdsManager.Instance?.ShowRewarded(() =>
        {
            PrefData.SetCoinsAmount(2000, true);
            SoundManager.instance?.PlaySoundsOneShot("purchased");
            ShowCoins();
        }, "_GetFreeCoins");

        // The prompts come up over a clear screen: the medium rectangle makes way, as around any panel.
        public void ShowRating()
        {
            AdsManager.Instance?.HideMREC();
            FakeRating.instance?.ShowFakeRatingPanel();
        }

        public void Review()
        {
            AdsManager.Instance?.HideMREC();
            AppRating.instance?.RateAndReview();
        }

        public void ToggleNetwork()
        {
            var kit = AdKitState.Of(Runtime);
            kit.IsOnline = !kit.IsOnline;
            if (NetworkText != null) NetworkText.Text = kit.IsOnline ? "Network: on" : "Network: off";
            Runtime.FindFirst<NoConnectionCheck>()?.Check();
        }

        private void ShowCoins()
        {
            if (CoinText != null) CoinText.Text = PrefData.GetCoinsAmount().ToString("N0", CultureInfo.InvariantCulture);
        }
    }
}
