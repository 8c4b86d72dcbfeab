/*
 * Registers a builder under the scene's name, so nothing is created until that builder is invoked.
 * Build then lays out the backdrop, title and card, and wires the way out last, because the button
 * and the back key both call LoadScene on the one SplashController made here. The class holds only
 * constants; everything that changes belongs to the objects Build creates.
 */
using System.Numerics;
using Skylark.AdKit;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Content;

/// <summary>
/// The second start-up scene. On the first launch it is a welcome screen that stays until the
/// player taps its "LoadScene" button; on every later launch its <see cref="SplashController"/>
/// goes straight on to the main menu.
/// </summary>
public static class WelcomeScene
{
    public const string Name = SceneNames.Welcome;
    public const string Heading = "Welcome, pilot!";
    public const string Text =
        "Take off from the island's airport, fly through the rings, land on mountain, desert and snow runways, "
        + "race rival pilots and fly rescue missions. Earn coins to fill your hangar with eight planes.";

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        SharedServices.Ensure();
        var root = MenuLook.Backdrop("WelcomeCanvas");
        new SceneObject("HoverHighlight").AddComponent<HoverHighlight>();
        MenuLook.BigTitle(root, "WelcomeTitle", "SKYLARK", AnchorPreset.TopCenter, new Vector2(0, 26), new Vector2(900, 130), 120f);

        var card = UiLook.Card(root, "WelcomeCard", new Vector2(900, 380), new Vector2(0, 36)).SceneObject;
        UiLook.Header(card, "WelcomeHeader", Heading, UiFactory.ButtonBlue, 900);
        // Offsets are centred on the middle picture: i = 0, 1, 2 gives x = -250, 0, 250, so
        // pictures 220 wide keep a gap of 30.
        for (int i = 0; i < 3; i++)
            UiLook.Picture(card, $"WelcomePlane{i}", AnchorPreset.TopCenter, new Vector2((i - 1) * 250, 104), new Vector2(220, 110), UiLook.Art(() => AdArt.Plane(i * 3 + 1)));
        UiLook.Body(card, "WelcomeText", Text, AnchorPreset.TopCenter, new Vector2(0, 220), new Vector2(820, 110), 25f);

        // Built before the controller, which receives it through its initializer.
        var loading = LoadingScreen.Build();
        var controller = new SceneObject("SplashController").AddComponent(new SplashController { _LoadingScript = loading });
        var go = UiLook.Button(root, "LoadScene", "LET'S FLY!", AnchorPreset.BottomCenter, new Vector2(0, -34), new Vector2(420, 96), UiFactory.ButtonGreen, 44f);
        // Subscribed ahead of LoadScene, so the click is requested before the scene change starts.
        go.Clicked += () => SoundManagerClick();
        go.Clicked += controller.LoadScene;
        new SceneObject("BackKey").AddComponent(new BackKey { Back = controller.LoadScene });
    }

    /// <summary>
    /// Without a SoundManager instance the click is skipped silently and the button still works.
    /// </summary>
    private static void SoundManagerClick() => SoundManager.instance?.PlaySoundsOneShot("click");
}
