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
        var panel = new SceneObject("loadingScreen", host);
        panel.AddComponent<UiRect>().Stretch();
        var sky = UiLook.Picture(panel, "LoadingSky", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, UiLook.Art(() => AdArt.Sky), Color.FromBytes(60, 150, 235));
        sky.PreserveAspect = false;
        // A full-screen catcher: nothing under the loading screen can be pressed while it shows.
        sky.RaycastTarget = true;
        UiFactory.Panel(panel, "LoadingShade", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.05f, 0.15f, 0.35f), 0f).RaycastTarget = false;
        MenuLook.BigTitle(panel, "LoadingTitle", "SKYLARK", AnchorPreset.TopCenter, new Vector2(0, 70), new Vector2(900, 150), 130f);
        var plane = UiLook.Picture(panel, "LoadingPlane", AnchorPreset.Center, new Vector2(0, -30), new Vector2(520, 260), UiLook.Art(() => AdArt.Plane(3)));
        plane.SceneObject.AddComponent(new UiDrift { BobHeight = 10, BobPeriod = 2.4f });
        var bar = MenuLook.ProgressBar(panel, "LoadingBarBack", "loadingSlider", new Vector2(0, -116), new Vector2(740, 34), new Vector2(760, 46), 26, Color.FromBytes(255, 190, 40));
        var text = UiFactory.Label(panel, "loadingText", LoadingScript.ProgressText(0f), AnchorPreset.BottomCenter, new Vector2(0, -160), new Vector2(300, 50), 30f);
        text.OutlineWidth = 2f;
        text.OutlineColor = MenuLook.TitleBlue;
        var hint = UiFactory.Label(panel, "LoadingHint", Hint, AnchorPreset.BottomCenter, new Vector2(0, -205), new Vector2(1000, 40), 24f);
        hint.Bold = false;
        panel.SetActive(false);
        return host.AddComponent(new LoadingScript { loadingScreen = panel, loadingSlider = bar, loadingText = text });
    }
}
