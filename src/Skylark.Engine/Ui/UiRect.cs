using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// Where a UI object sits inside its parent's rectangle (the nearest parent object with a
/// UiRect, else the canvas). All values are canvas pixels with +y down: anchors and pivot run
/// 0..1 from the top-left; <see cref="Size"/> is added to the span between the anchors (so with
/// both anchors on one point it is simply the size, and with stretched anchors a negative size
/// insets); <see cref="AnchoredPosition"/> moves the pivot away from its anchor point. The
/// object's transform scale (x, y) scales it and its children about the pivot.
/// </summary>
/// <remarks>
/// The rectangle is worked out on demand from the current values, so code that moves a rect
/// can read positions straight away; there is no layout pass to wait for.
/// </remarks>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Anchors and pivot from a preset, keeping position and size.</summary>
    public UiRect SetAnchors(AnchorPreset preset)
    {
        (AnchorMin, AnchorMax, Pivot) = preset switch
        {
            AnchorPreset.TopLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            AnchorPreset.TopCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            AnchorPreset.TopRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            AnchorPreset.MiddleLeft => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            AnchorPreset.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            AnchorPreset.MiddleRight => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.BottomLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            AnchorPreset.BottomCenter => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            AnchorPreset.BottomRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            AnchorPreset.StretchAll => (new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f)),
            AnchorPreset.StretchTop => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            AnchorPreset.StretchBottom => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            AnchorPreset.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            AnchorPreset.StretchRight => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
            _ => throw new ArgumentOutOfRangeException(nameof(preset)),
        };
        return this;
    }

    /// <summary>Anchors from a preset, then position and size in one call.</summary>
    public UiRect Place(AnchorPreset preset, Vector2 position, Vector2 size)
    {
        SetAnchors(preset);
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public UiRect Stretch(float inset = 0) => Place(AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    /// <summary>The rectangle in its parent's layout space, before scale.</summary>
    internal RectF ComputeLayout(in RectF parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + Size.X, h = ay1 - ay0 + Size.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>Where it is on the canvas now, scale included.</summary>
    public RectF Rect => FrameOf(SceneObject).CanvasRect;

    /// <summary>Width and height before scale.</summary>
    public Vector2 LayoutSize => FrameOf(SceneObject).Layout.Size;

    /// <summary>The pivot's position on the canvas (what "its position" means for a UI object).</summary>
    public Vector2 Position
    {
        get
        {
            var f = FrameOf(SceneObject);
            return f.ToCanvas(f.Pivot);
        }
    }

    /// <summary>A canvas point in this rect's own space: relative to its pivot, with its scale undone.</summary>
    public Vector2 InverseTransformPoint(Vector2 canvasPoint)
    {
        var f = FrameOf(SceneObject);
        return f.ToLayout(canvasPoint) - f.Pivot;
    }

    /// <summary>A point of this rect's own space (relative to its pivot) on the canvas.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var f = FrameOf(SceneObject);
        return f.ToCanvas(f.Pivot + local);
    }

    /// <summary>Canvas pixels per layout pixel of this rect's parent: how far a change of AnchoredPosition moves on screen.</summary>
    internal Vector2 ParentScale => SceneObject.Parent == null ? Vector2.One : FrameOf(SceneObject.Parent).Scale;

    /// <summary>The frame of any object under a canvas, walking up to the canvas (or to the root when there is none).</summary>
    internal static UiFrame FrameOf(SceneObject o)
    {
        if (o.GetComponent<Canvas>() != null || o.Parent == null)
        {
            var root = UiFrame.Root(Runtime.Current?.Ui.CanvasSize ?? new Vector2(CanvasScale.ReferenceWidth, CanvasScale.ReferenceHeight));
            if (o.GetComponent<Canvas>() != null) return root;
            return root.Child(o, o.GetComponent<UiRect>());
        }
        return FrameOf(o.Parent).Child(o, o.GetComponent<UiRect>());
    }
}
