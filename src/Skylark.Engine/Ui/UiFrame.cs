using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// A node's place during a walk of the UI tree: its rectangle in its own layout space (before
/// any scale) and the mapping from that space to the canvas, canvas = Offset + Scale * layout.
/// Children lay out against the unscaled rectangle; scales compose through the mapping, so a
/// button scaled to 0.9 shrinks its label with it.
/// </summary>
public readonly struct UiFrame
{
    public readonly RectF Layout;
    public readonly Vector2 Pivot;
    public readonly Vector2 Offset;
    public readonly Vector2 Scale;

    public UiFrame(RectF layout, Vector2 pivot, Vector2 offset, Vector2 scale)
    {
        Layout = layout;
        Pivot = pivot;
        Offset = offset;
        Scale = scale;
    }

    public static UiFrame Root(System.Numerics.Vector2 canvasSize)
    {
        var r = new RectF(0, 0, canvasSize.X, canvasSize.Y);
        return new UiFrame(r, r.Center, Vector2.Zero, Vector2.One);
    }

    public Vector2 ToCanvas(Vector2 layoutPoint) => Offset + Scale * layoutPoint;
    public Vector2 ToLayout(Vector2 canvasPoint) => new(Div(canvasPoint.X - Offset.X, Scale.X), Div(canvasPoint.Y - Offset.Y, Scale.Y));

    /// <summary>The rectangle on the canvas.</summary>
    public RectF CanvasRect
    {
        get
        {
            var a = ToCanvas(Layout.Min);
            var b = ToCanvas(Layout.Max);
            return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>The frame of a child object: laid out by its rect (or filling this one) and scaled about its pivot.</summary>
    public UiFrame Child(SceneObject o, UiRect? rect)
    {
        RectF layout;
        Vector2 pivot;
        if (rect != null)
        {
            layout = rect.ComputeLayout(Layout);
            pivot = new Vector2(layout.X + layout.Width * rect.Pivot.X, layout.Y + layout.Height * rect.Pivot.Y);
        }
        else
        {
            layout = Layout;
            pivot = Layout.Center;
        }
        return WithScale(layout, pivot, o.Transform.LocalScale);
    }

    /// <summary>This frame scaled by <paramref name="k"/> about its pivot (a pressed button's squeeze).</summary>
    public UiFrame Scaled(float k) => WithScale(Layout, Pivot, new Vector3(k, k, 1));

    private UiFrame WithScale(RectF layout, Vector2 pivot, Vector3 scale3)
    {
        var k = new Vector2(scale3.X, scale3.Y);
        if (k == Vector2.One) return new UiFrame(layout, pivot, Offset, Scale);
        // M_child(p) = M_this(c + k (p - c)) = Offset + Scale (c - k c) + Scale k p
        return new UiFrame(layout, pivot, Offset + Scale * (pivot - k * pivot), Scale * k);
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
