using System.Numerics;
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Content.Ui;

/// <summary>
/// Builds the loading screen every scene carries: an object "Loading" holding the
/// <see cref="LoadingScript"/> and, hidden until a load starts, its full-screen panel
/// "loadingScreen" (sky, title, a plane, the bar "loadingSlider" and the text "loadingText").
/// Its canvas sits above the scene's own UI and below the ad side's panels.
/// </summary>
public static class LoadingScreen
{
    public const int SortOrder = 600;
    public const string Hint = "Tip: push the throttle up, then pull gently to lift off.";

    public static LoadingScript Build(string name = "Loading", SceneObject? parent = null)
    {
        var host = new SceneObject(name, parent);
        host.AddComponent<Canvas>().SortOrder = SortOrder;
        var (panel, bar, text) = Panel(host, paintLater: false);
        panel.SetActive(false);
        return host.AddComponent(new LoadingScript { loadingScreen = panel, loadingSlider = bar, loadingText = text });
    }

    /// <summary>The full-screen panel under <paramref name="host"/>; its pictures painted at once, or beside the first frames.</summary>
    private static (SceneObject Panel, Slider Bar, Label Text) Panel(SceneObject host, bool paintLater)
    {
        var panel = new SceneObject("loadingScreen", host);
        panel.AddComponent<UiRect>().Stretch();
        var sky = UiLook.Picture(panel, "LoadingSky", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, paintLater ? null : UiLook.Art(() => AdArt.Sky), Color.FromBytes(60, 150, 235));
        sky.PreserveAspect = false;
        // A full-screen catcher: nothing under the loading screen can be pressed while it shows.
        sky.RaycastTarget = true;
        UiFactory.Panel(panel, "LoadingShade", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.05f, 0.15f, 0.35f), 0f).RaycastTarget = false;
        MenuLook.BigTitle(panel, "LoadingTitle", "SKYLARK", AnchorPreset.TopCenter, new Vector2(0, 70), new Vector2(900, 150), 130f);
        var plane = UiLook.Picture(panel, "LoadingPlane", AnchorPreset.Center, new Vector2(0, -30), new Vector2(520, 260), paintLater ? null : UiLook.Art(() => AdArt.Plane(3)));
        plane.SceneObject.AddComponent(new UiDrift { BobHeight = 10, BobPeriod = 2.4f });
        if (paintLater)
        {
            PictureArrival.Later(sky, () => AdArt.Sky);
            PictureArrival.Later(plane, () => AdArt.Plane(3));
        }
        var bar = MenuLook.ProgressBar(panel, "LoadingBarBack", "loadingSlider", new Vector2(0, -116), new Vector2(740, 34), new Vector2(760, 46), 26, Color.FromBytes(255, 190, 40));
        var text = UiFactory.Label(panel, "loadingText", LoadingScript.ProgressText(0f), AnchorPreset.BottomCenter, new Vector2(0, -160), new Vector2(300, 50), 30f);
        text.OutlineWidth = 2f;
        text.OutlineColor = MenuLook.TitleBlue;
        var hint = UiFactory.Label(panel, "LoadingHint", Hint, AnchorPreset.BottomCenter, new Vector2(0, -205), new Vector2(1000, 40), 24f);
        hint.Bold = false;
        return (panel, bar, text);
    }

    /// <summary>
    /// The loading screen as a runtime of its own, for the window to show while a straight start
    /// into a level (<c>--fly</c>) builds that level beside it: the same panel, its bar creeping
    /// towards the end however long the build takes. It holds no game state and plays nothing.
    /// Leaves <paramref name="game"/> the runtime current on this thread.
    /// </summary>
    public static Runtime StandIn(Runtime game)
    {
        var rt = new Runtime(new RuntimeOptions { App = game.Options.App, Headless = false });
        rt.Scenes.Register(StandInScene, _ =>
        {
            var host = new SceneObject("Loading");
            host.AddComponent<Canvas>().SortOrder = SortOrder;
            var (_, bar, text) = Panel(host, paintLater: true);
            host.AddComponent(new CreepingBar { Bar = bar, Text = text });
        });
        rt.Scenes.Load(StandInScene);
        game.MakeCurrent();
        return rt;
    }

    public const string StandInScene = "LoadingStandIn";

    /// <summary>
    /// The loading screen as a runtime of its own for the window to show while a load's scene is
    /// built beside it (see <c>SceneLoader.BuildAside</c>): the same panel, its pictures the ones
    /// the game's own screen already painted, its bar going on from where the game's stands
    /// (<see cref="Continue"/>) at the game's own pace. Leaves <paramref name="game"/> current.
    /// </summary>
    public static Runtime Aside(Runtime game)
    {
        var rt = new Runtime(new RuntimeOptions { App = game.Options.App, Headless = false });
        rt.Scenes.Register(AsideScene, _ =>
        {
            var host = new SceneObject("Loading");
            host.AddComponent<Canvas>().SortOrder = SortOrder;
            var (_, bar, text) = Panel(host, paintLater: false);
            host.AddComponent(new CreepingBar { Bar = bar, Text = text, Steady = true });
        });
        rt.Scenes.Load(AsideScene);
        game.MakeCurrent();
        return rt;
    }

    public const string AsideScene = "LoadingAside";

    /// <summary>Sets <paramref name="aside"/>'s bar (made by <see cref="Aside"/>) to <paramref name="bar"/>, going on from there.</summary>
    public static void Continue(Runtime aside, float bar)
    {
        var creep = aside.FindFirst<CreepingBar>();
        if (creep == null) return;
        creep.From = bar;
        creep.Restart();
    }

    /// <summary>
    /// A bar for a load of unknown length: it covers half of what is left every
    /// <see cref="HalfSeconds"/>, never quite full. <see cref="Steady"/>: it goes on from
    /// <see cref="From"/> as the game's own loading bar fills, a full bar in <see cref="LoadingScript.LoadSeconds"/>.
    /// </summary>
    private sealed class CreepingBar : Component
    {
        public const float HalfSeconds = 0.6f, Most = 0.95f;
        public Slider? Bar;
        public Label? Text;
        public bool Steady;
        public float From;
        private float _t;

        public void Restart() => _t = 0f;

        protected override void OnFrame()
        {
            _t += Runtime.Clock.UnscaledDeltaTime;
            float v = Steady ? MathF.Min(1f, From + _t / LoadingScript.LoadSeconds) : Most * (1f - MathF.Pow(0.5f, _t / HalfSeconds));
            if (Bar != null) Bar.Value = v;
            if (Text != null) Text.Text = LoadingScript.ProgressText(v);
        }
    }
}
