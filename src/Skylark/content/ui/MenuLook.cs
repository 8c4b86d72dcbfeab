using System.Numerics;
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Content.Ui;

/// <summary>
/// The menus' side of the shared look: the sky backdrop with drifting clouds, the big title,
/// the coin counter with its "+" for free coins, round icon buttons, and the dark glass
/// panels the lists sit on. Built on <see cref="UiLook"/>, so menus and the kit's panels match.
/// </summary>
public static class MenuLook
{
    public static readonly Color Glass = new(0.03f, 0.07f, 0.18f, 0.62f);
    public static readonly Color GlassRim = new(1f, 1f, 1f, 0.55f);
    public static readonly Color TitleBlue = Color.FromBytes(12, 50, 120);
    public static readonly Color Purple = Color.FromBytes(135, 95, 225);
    public static readonly Color Red = Color.FromBytes(230, 70, 60);
    /// <summary>The sky picture's blue a fifth of the way down, where a cropped sky ends.</summary>
    public static readonly Color SkyBelow = Color.FromBytes(42, 122, 222);

    /// <summary>A full-screen canvas with the sky picture and, unless a big panel will cover them anyway, a strip of drifting clouds.</summary>
    /// <remarks>With <paramref name="paintLater"/> (the first screen of a launch) the pictures are painted beside the game and come in a few frames after the first; a plain blue stands in.</remarks>
    /// <param name="skyTop">Above 0, only that top share of the sky picture is drawn and the
    /// window's clear colour, a matching blue, fills the rest: for a scene whose panels cover
    /// the middle of the screen anyway (PERF: a full-screen picture costs most of an empty frame).</param>
    public static SceneObject Backdrop(string name, int sortOrder = 0, bool clouds = true, bool paintLater = false, float skyTop = 0f)
    {
        var canvas = UiFactory.Canvas(name, sortOrder);
        // A menu: the arrows and the d-pad walk the focus over its buttons.
        canvas.Navigation = FocusNavigation.Full;
        var root = canvas.SceneObject;
        bool painting = UiLook.Art(() => MenuArt.Dot) != null;
        paintLater &= painting;
        var sky = paintLater ? null : UiLook.Art(() => AdArt.Sky);
        var back = UiLook.Picture(root, name + "Sky", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, sky, Color.FromBytes(60, 150, 235));
        back.PreserveAspect = false;
        if (skyTop > 0f && skyTop < 1f)
        {
            // The top of the picture only: a fill from the top edge crops it, sky and all.
            back.HasFill = true;
            back.FillMethod = FillMethod.Vertical;
            back.FillReversed = true;
            back.FillAmount = skyTop;
            Runtime.RequireCurrent.Render.ClearColor = SkyBelow;
        }
        if (paintLater) PictureArrival.Later(back, () => AdArt.Sky);
        var cloudArt = clouds && painting ? (paintLater ? null : UiLook.Art(() => AdArt.Clouds)) : null;
        if (clouds && painting)
        {
            // Two copies side by side wrap into one endless strip. PERF: one strip; a second,
            // nearer one cost about a millisecond a frame on software GL for little to see.
            for (int layer = 0; layer < 1; layer++)
            {
                float w = layer == 0 ? 1600 : 2200, h = w / 4f;
                for (int k = 0; k < 2; k++)
                {
                    var im = UiLook.Picture(root, $"{name}Clouds{layer}_{k}", AnchorPreset.TopLeft, new Vector2(k * w, layer == 0 ? 40 : 150), new Vector2(w + 2, h), cloudArt);
                    im.PreserveAspect = false;
                    float alpha = layer == 0 ? 0.55f : 0.85f;
                    // Unseen until its picture is there, then as see-through as clouds should be.
                    im.Color = cloudArt == null ? Color.Clear : new Color(1, 1, 1, alpha);
                    if (cloudArt == null) PictureArrival.Later(im, () => AdArt.Clouds, alpha);
                    im.SceneObject.AddComponent(new UiDrift { Speed = layer == 0 ? 12 : 24, WrapWidth = w });
                }
            }
        }
        return root;
    }

    /// <summary>A line of capitals under a title, with the title's blue shadow (an outline would draw it nine times).</summary>
    /// <summary>
    /// The loading bar of the splash and the loading screen: a dark rimmed backing with a
    /// fill bar inside it, anchored at the bottom centre; the backing stands 6 px above the bar.
    /// </summary>
    public static Slider ProgressBar(SceneObject parent, string backName, string barName, Vector2 at, Vector2 size, Vector2 backSize, float thickness, Color fill)
    {
        var back = UiFactory.Panel(parent, backName, AnchorPreset.BottomCenter, at + new Vector2(0, 6), backSize, new Color(0.02f, 0.05f, 0.14f, 0.6f), backSize.Y / 2f);
        back.OutlineWidth = 3f;
        back.OutlineColor = Color.White;
        back.RaycastTarget = false;
        var bar = UiFactory.Slider(parent, barName, AnchorPreset.BottomCenter, at, size, 0f, 1f, 0f);
        bar.ShowHandle = false;
        bar.Interactable = false;
        bar.RaycastTarget = false;
        bar.TrackThickness = thickness;
        bar.TrackColor = new Color(1, 1, 1, 0.15f);
        bar.FillColor = fill;
        return bar;
    }

    public static Label Subtitle(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var l = UiFactory.Label(parent, name, text, anchor, position, size, fontSize);
        l.ShadowOffset = new Vector2(0, 3);
        l.ShadowColor = TitleBlue;
        return l;
    }

    /// <summary>"SKYLARK" in big letters with a deep shadow.</summary>
    public static Label BigTitle(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, float fontSize = 120f)
    {
        var title = UiFactory.Label(parent, name, text, anchor, position, size, fontSize);
        // PERF: a deep solid shadow instead of an outline: an outline draws the text eight more
        // times, which for letters this big is most of a menu's frame on software GL.
        title.ShadowOffset = new Vector2(0, fontSize * 0.07f);
        title.ShadowColor = TitleBlue;
        title.ShrinkToFit = true;
        return title;
    }

    /// <summary>A dark glass panel with a light rim.</summary>
    public static Image GlassPanel(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, float radius = 28f)
    {
        var p = UiFactory.Panel(parent, name, anchor, position, size, Glass, radius);
        p.OutlineWidth = 3f;
        p.OutlineColor = GlassRim;
        return p;
    }

    /// <summary>The coin counter (its label named <paramref name="labelName"/>) with a "+" button for the free-coins offer.</summary>
    public static (Label Coins, Button Plus) CoinBar(SceneObject parent, string name, string labelName, AnchorPreset anchor, Vector2 position)
    {
        var bar = UiFactory.Panel(parent, name, anchor, position, new Vector2(290, 66), new Color(0.02f, 0.05f, 0.14f, 0.62f), 33f);
        bar.RaycastTarget = false;
        bar.OutlineWidth = 3f;
        bar.OutlineColor = new Color(1, 1, 1, 0.8f);
        var b = bar.SceneObject;
        UiLook.Picture(b, name + "Icon", AnchorPreset.MiddleLeft, new Vector2(4, 0), new Vector2(58, 58), UiLook.Art(() => MenuArt.Coin), UiLook.Gold);
        var coins = UiFactory.Label(b, labelName, "0", AnchorPreset.StretchAll, new Vector2(2, 0), new Vector2(-140, 0), 34f, TextAlign.Right);
        coins.ShrinkToFit = true;
        var plus = UiFactory.Button(b, name + "Plus", "+", AnchorPreset.MiddleRight, new Vector2(-6, 0), new Vector2(54, 54), UiFactory.ButtonGreen, 40f);
        var im = plus.SceneObject.GetComponent<Image>()!;
        im.CornerRadius = 27f;
        im.DropShadow = false;
        im.OutlineWidth = 2.5f;
        im.OutlineColor = Color.White;
        return (coins, plus);
    }

    /// <summary>A button of the second rank (settings, links, small offers): the look of <see cref="UiLook.Button"/> without its layered shadow, which costs as much as the button. PERF.</summary>
    public static Button FlatButton(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, Color color, float fontSize = 32f)
    {
        var b = UiLook.Button(parent, name, text, anchor, position, size, color, fontSize);
        b.SceneObject.GetComponent<Image>()!.DropShadow = false;
        // Its label keeps the drop shadow but not the outline, which draws the text eight times more.
        var label = b.SceneObject.FindDeep(name + "Text")?.GetComponent<Label>();
        if (label != null) label.OutlineWidth = 0f;
        return b;
    }

    /// <summary>A round glossy button with an icon (or a symbol when painting is skipped).</summary>
    public static Button IconButton(SceneObject parent, string name, Texture? icon, string fallback, AnchorPreset anchor, Vector2 position, float size, Color color)
    {
        var b = UiFactory.Button(parent, name, icon == null ? fallback : null, anchor, position, new Vector2(size, size), color, size * 0.45f);
        var im = b.SceneObject.GetComponent<Image>()!;
        im.CornerRadius = size * 0.5f;
        // PERF: the white rim sets it off; a layered shadow would double its cost on software GL.
        im.DropShadow = false;
        im.OutlineWidth = 3f;
        im.OutlineColor = new Color(1, 1, 1, 0.9f);
        if (icon != null) UiLook.Picture(b.SceneObject, name + "Icon", AnchorPreset.Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), icon);
        return b;
    }

    /// <summary>A white card panel with a coloured title band, hidden; <paramref name="closeName"/> names its close button.</summary>
    public static (SceneObject Panel, SceneObject Card, Button Close) Dialog(SceneObject parent, string name, string title, Color band, Vector2 size, string closeName, int sortOrder = 60)
    {
        var panel = new SceneObject(name, parent);
        UiLook.ScreenCanvas(panel, sortOrder, dim: 0.55f);
        var card = UiLook.Card(panel, name + "Card", size).SceneObject;
        // Right of centre: the medium rectangle that comes up with a menu panel sits on the left.
        card.GetComponent<UiRect>()!.Place(AnchorPreset.MiddleRight, new Vector2(-70, 20), size);
        UiLook.Header(card, name + "Header", title, band, size.X);
        var close = IconButton(card, closeName, null, "X", AnchorPreset.TopRight, new Vector2(22, -22), 68, Red);
        panel.SetActive(false);
        return (panel, card, close);
    }
}
