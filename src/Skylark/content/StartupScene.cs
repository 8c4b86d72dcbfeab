using System.Numerics;
using Skylark.AdKit;
using Skylark.Content.Audio;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Content;

/// <summary>
/// The first scene of every launch: it makes the shared instances (sound, ads, rating), shows
/// the splash picture with its bar, and holds the kit's start-up step, which asks for the
/// privacy policy on the first launch and then hands over to <see cref="SplashInitializer"/>.
/// </summary>
public static class StartupScene
{
    public const string Name = SceneNames.Startup;

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    /// <summary>Starts painting the splash's and the menus' pictures on the thread pool; whoever asks first waits for its own.</summary>
    internal static void PaintAhead()
    {
        Func<object>[] pictures =
        [
            () => AdArt.Icon, () => MenuArt.Coin, () => MenuArt.Lock,
            () => AdArt.Plane(5), () => MenuArt.CompleteFace, () => MenuArt.LockedFace, () => MenuArt.SelectedFace,
        ];
        foreach (var p in pictures) ThreadPool.QueueUserWorkItem(_ => p());
    }

    private static void Build(Scene scene)
    {
        var rt = Runtime.RequireCurrent;
        if (rt.Options.Headless)
        {
            // A headless run is the same every time: the clips are there before the first frame.
            SoundLibrary.CreateSoundManager();
        }
        else
        {
            // The first picture waits for nothing it does not show: the music and the art of the
            // later screens are made beside it.
            SoundLibrary.CreateSoundManagerWhileSynthesizing();
        }
        AdKitSetup.CreateAdsManager();
        // The star popup is first wanted in level selection; the menus make it (SharedServices)
        // under their loading screen, where its painting costs the player nothing.

        bool window = !rt.Options.Headless;
        var root = MenuLook.Backdrop("SplashCanvas", paintLater: window);
        MenuLook.BigTitle(root, "SplashTitle", "SKYLARK", AnchorPreset.TopCenter, new Vector2(0, 60), new Vector2(1000, 170), 150f);
        MenuLook.Subtitle(root, "SplashSubtitle", "ISLAND FLIGHT ADVENTURE", AnchorPreset.TopCenter, new Vector2(0, 222), new Vector2(800, 44), 32f);
        var plane = UiLook.Picture(root, "SplashPlane", AnchorPreset.Center, new Vector2(0, 50), new Vector2(560, 280), null);
        if (window) PictureArrival.Later(plane, () => AdArt.Plane(0));
        plane.SceneObject.AddComponent(new UiDrift { BobHeight = 12, BobPeriod = 2.8f });

        var bar = MenuLook.ProgressBar(root, "SplashBarBack", "LoadingBar", new Vector2(0, -76), new Vector2(684, 28), new Vector2(700, 40), 22, Color.FromBytes(120, 220, 90));
        var text = UiFactory.Label(root, "loadingText", SplashInitializer.SplashText(0f), AnchorPreset.BottomCenter, new Vector2(0, -116), new Vector2(240, 44), 28f);
        text.OutlineWidth = 2f;
        text.OutlineColor = MenuLook.TitleBlue;

        var names = new List<string>(rt.Scenes.Names);
        var initializer = new SceneObject("SplashInitializer").AddComponent(new SplashInitializer
        {
            LoadingBar = bar,
            loadingText = text,
            LevelToLoadIndex = names.IndexOf(WelcomeScene.Name),
        });
        // In the window the kit's step (and its privacy panel, with its pictures) comes once the
        // first frame is on the screen; a headless run has nothing to show and takes it at once.
        if (window) new SceneObject("SplashStepStarter").AddComponent(new StepStarter { Initializer = initializer });
        else AdKitSetup.CreateSplashStep(initializer);
    }

    /// <summary>Creates the kit's start-up step on the second frame, after the first has been drawn.</summary>
    private sealed class StepStarter : Component
    {
        public SplashInitializer? Initializer;
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames < 2) return;
            AdKitSetup.CreateSplashStep(Initializer);
            PaintAhead();
            SceneObject.Destroy();
        }
    }
}
