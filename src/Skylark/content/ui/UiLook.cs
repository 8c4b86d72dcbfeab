using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Content.Ui;

/// <summary>
/// The look shared by the kit's panels (privacy policy, no connection, review, the star
/// popup): a dimmed screen, a white card with soft corners and a shadow, a bold title, dark
/// body text and big glossy buttons. Every panel is its own canvas so it sits above the
/// game's UI whatever scene is open.
/// </summary>
public static class UiLook
{
    public static readonly Color Ink = Color.FromBytes(34, 44, 66);
    public static readonly Color SoftInk = Color.FromBytes(80, 92, 118);
    public static readonly Color CardWhite = Color.FromBytes(252, 252, 255);
    public static readonly Color Grey = Color.FromBytes(150, 160, 178);
    public static readonly Color Gold = Color.FromBytes(255, 200, 40);

    /// <summary>Canvas draw orders: the game's UI sits below 100.</summary>
    public const int RatingOrder = 700, PrivacyOrder = 800, AdOrder = 900, NoConnectionOrder = 950, ReviewOrder = 960;

    /// <summary>Art for the player's devices; a run with scripted devices (headless by default) skips painting.</summary>
    public static Texture? Art(Func<Texture> art) =>
        Runtime.Current is { Options.UsesScriptedDevices: false } ? art() : null;

    /// <summary>Makes <paramref name="panel"/> a canvas of its own whose whole screen is dimmed (and blocks touches to what lies under it).</summary>
    public static void ScreenCanvas(SceneObject panel, int sortOrder, float dim = 0.62f)
    {
        var canvas = panel.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // A dialog over the screen: its buttons take the arrows and Enter, wherever it shows.
        canvas.Navigation = FocusNavigation.Full;
        panel.AddComponent<Image>().Color = new Color(0.02f, 0.04f, 0.1f, dim);
    }

    /// <summary>The white card in the middle of the screen.</summary>
    public static Image Card(SceneObject parent, string name, Vector2 size, Vector2? position = null)
    {
        var card = UiFactory.Panel(parent, name, AnchorPreset.Center, position ?? Vector2.Zero, size, CardWhite, 30f);
        card.DropShadow = true;
        return card;
    }

    /// <summary>A coloured band across the top of a card, with the title on it.</summary>
    public static Label Header(SceneObject card, string name, string title, Color color, float width, float height = 84f)
    {
        var band = UiFactory.Panel(card, name, AnchorPreset.TopCenter, new Vector2(0, 14), new Vector2(width - 28, height), color, 22f);
        band.Gloss = true;
        band.RaycastTarget = false;
        var label = UiFactory.Label(band.SceneObject, name + "Title", title, AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-24, 0), 42f);
        label.OutlineWidth = 2.5f;
        label.OutlineColor = new Color(0, 0, 0, 0.25f);
        label.ShadowOffset = new Vector2(0, 3);
        label.ShrinkToFit = true;
        return label;
    }

    public static Label Title(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, float fontSize = 44f)
    {
        var l = UiFactory.Label(parent, name, text, anchor, position, size, fontSize);
        l.Color = Ink;
        l.ShadowOffset = Vector2.Zero;
        l.ShrinkToFit = true;
        return l;
    }

    public static Label Body(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, float fontSize = 26f)
    {
        var l = UiFactory.Label(parent, name, text, anchor, position, size, fontSize);
        l.Color = SoftInk;
        l.Bold = false;
        l.ShadowOffset = Vector2.Zero;
        l.LineSpacing = 1.1f;
        l.ShrinkToFit = true;
        return l;
    }

    /// <summary>A big glossy button with its label (named <c>{name}Text</c>) and a white rim.</summary>
    public static Button Button(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, Color color, float fontSize = 32f)
    {
        var b = UiFactory.Button(parent, name, text, anchor, position, size, color, fontSize);
        var im = b.SceneObject.GetComponent<Image>()!;
        im.CornerRadius = size.Y * 0.5f;
        im.OutlineWidth = 3f;
        im.OutlineColor = new Color(1, 1, 1, 0.85f);
        var label = b.SceneObject.FindDeep(name + "Text")?.GetComponent<Label>();
        if (label != null)
        {
            label.OutlineWidth = 2f;
            label.OutlineColor = new Color(0, 0, 0, 0.3f);
        }
        return b;
    }

    /// <summary>A picture that lets touches through (so it never covers a button).</summary>
    public static Image Picture(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, Texture? art, Color? fallback = null)
    {
        var r = UiFactory.Rect(parent, name, anchor, position, size);
        var im = r.SceneObject.AddComponent<Image>();
        im.Sprite = art;
        im.Color = art != null ? Color.White : fallback ?? Color.Clear;
        im.PreserveAspect = true;
        im.RaycastTarget = false;
        return im;
    }

    /// <summary>The small yellow "AD" badge an ad carries.</summary>
    public static void AdBadge(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, float scale = 1f)
    {
        var badge = UiFactory.Panel(parent, name, anchor, position, new Vector2(64, 34) * scale, Gold, 10f * scale);
        badge.RaycastTarget = false;
        badge.OutlineWidth = 2f;
        badge.OutlineColor = new Color(0, 0, 0, 0.35f);
        var l = UiFactory.Label(badge.SceneObject, name + "Text", "AD", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, 22f * scale);
        l.Color = Ink;
        l.ShadowOffset = Vector2.Zero;
    }
}
