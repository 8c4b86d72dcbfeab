using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// Shorthands for scene builders: each creates a named object under a parent with its rect and
/// widget set up in the game's look, and returns the widget for further settings.
/// </summary>
public static class UiFactory
{
    public static readonly Color ButtonBlue = Color.FromBytes(38, 150, 240);
    public static readonly Color ButtonGreen = Color.FromBytes(76, 190, 80);
    public static readonly Color ButtonOrange = Color.FromBytes(255, 152, 30);
    public static readonly Color PanelDark = new(0.07f, 0.09f, 0.14f, 0.88f);

    /// <summary>A new root object with a canvas (in the scene being built or the active one).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static UiRect Rect(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<UiRect>().Place(anchor, position, size);
    }

    /// <summary>A rounded colour panel that catches touches (so what lies under it does not).</summary>
    public static Image Panel(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 18f)
    {
        var r = Rect(parent, name, anchor, position, size);
        var im = r.SceneObject.AddComponent<Image>();
        im.Color = color;
        im.CornerRadius = cornerRadius;
        return im;
    }

    public static Label Label(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, float fontSize = 28f, TextAlign align = TextAlign.Center)
    {
        var r = Rect(parent, name, anchor, position, size);
        var l = r.SceneObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = align;
        return l;
    }

    /// <summary>A glossy rounded button; with text, a child label named <c>{name}Text</c> fills it.</summary>
    public static Button Button(SceneObject parent, string name, string? text, AnchorPreset anchor, Vector2 position, Vector2 size, Color color, float fontSize = 30f)
    {
        var r = Rect(parent, name, anchor, position, size);
        var im = r.SceneObject.AddComponent<Image>();
        im.Color = color;
        im.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        im.Gloss = true;
        im.DropShadow = true;
        im.OutlineWidth = 2f;
        im.OutlineColor = new Color(0, 0, 0, 0.25f);
        var b = r.SceneObject.AddComponent<Button>();
        if (text != null)
        {
            var l = Label(r.SceneObject, name + "Text", text, AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-16, -8), fontSize);
            l.ShrinkToFit = true;
            l.ShadowOffset = new Vector2(0, 2.5f);
        }
        return b;
    }

    public static Slider Slider(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, float min, float max, float value,
        SliderDirection direction = SliderDirection.LeftToRight)
    {
        var r = Rect(parent, name, anchor, position, size);
        var s = r.SceneObject.AddComponent<Slider>();
        s.Direction = direction;
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Joystick Joystick(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, float diameter)
    {
        var r = Rect(parent, name, anchor, position, new Vector2(diameter, diameter));
        return r.SceneObject.AddComponent<Joystick>();
    }

    /// <summary>An invisible drag area (a clear image catches the touches).</summary>
    public static DragArea DragArea(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size)
    {
        var r = Rect(parent, name, anchor, position, size);
        r.SceneObject.AddComponent<Image>().Color = Color.Clear;
        return r.SceneObject.AddComponent<DragArea>();
    }

    /// <summary>A scroll view with a child <c>{name}Content</c> rect of <paramref name="contentLength"/> along the scroll direction, anchored at the start.</summary>
    public static ScrollView ScrollView(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, float contentLength, bool vertical = true)
    {
        var r = Rect(parent, name, anchor, position, size);
        var sv = r.SceneObject.AddComponent<ScrollView>();
        sv.Vertical = vertical;
        sv.Horizontal = !vertical;
        var content = new SceneObject(name + "Content", r.SceneObject).AddComponent<UiRect>();
        if (vertical)
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(1, 0);
            content.Pivot = new Vector2(0.5f, 0);
            content.Size = new Vector2(0, contentLength);
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.Size = new Vector2(contentLength, 0);
        }
        sv.Content = content;
        return sv;
    }
}
