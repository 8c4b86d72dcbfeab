using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Frontend;

/// <summary>
/// On the desktop a button under the mouse shows that it can be pressed: its face brightens
/// and its rim glows until the mouse leaves it. One per menu scene; it touches only the
/// button's own image and puts back exactly what it changed.
/// </summary>
public sealed class HoverHighlight : Component
{
    public const float Brighten = 0.22f;
    public const float RimWidth = 5f;
    public static readonly Color Rim = new(1f, 0.95f, 0.6f, 1f);

    private Button? _hovered;
    private Image? _image;
    private Color _color, _rim, _setColor;
    private Texture? _sprite;
    private float _rimWidth;

    /// <summary>The button the mouse is over now, if any.</summary>
    public Button? Hovered => _hovered;

    protected override void OnLateFrame()
    {
        var rt = Runtime;
        // PERF: a headless run has no mouse to follow; skip the hit test.
        if (rt.Options.Headless) return;
        var over = rt.Ui.PointerHeld ? null : ButtonAt(rt.Ui.HitTest(rt.Input.Pointer));
        if (over != null && (!over.Interactable || !over.IsActiveAndEnabled)) over = null;
        if (over == _hovered) return;
        Restore();
        if (over == null) return;
        _hovered = over;
        _image = over.GetComponent<Image>();
        if (_image == null) return;
        _color = _image.Color;
        _sprite = _image.Sprite;
        _rim = _image.OutlineColor;
        _rimWidth = _image.OutlineWidth;
        _setColor = Color.Lerp(_color, Color.White, Brighten).WithAlpha(_color.A);
        _image.Color = _setColor;
        _image.OutlineColor = Rim;
        _image.OutlineWidth = MathF.Max(_rimWidth, RimWidth);
    }

    protected override void OnDisabled() => Restore();

    private void Restore()
    {
        // A menu may have swapped the sprite or colour meanwhile (a switch flipped): keep its change.
        if (_image != null && !_image.IsDestroyed)
        {
            if (_image.Color == _setColor && _image.Sprite == _sprite) _image.Color = _color;
            _image.OutlineColor = _rim;
            _image.OutlineWidth = _rimWidth;
        }
        _hovered = null;
        _image = null;
    }

    private static Button? ButtonAt(SceneObject? o)
    {
        for (var cur = o; cur != null; cur = cur.Parent)
        {
            var b = cur.GetComponent<Button>();
            if (b != null) return b;
            if (cur.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
