using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// A window onto a larger <see cref="Content"/> rect (usually its child): a finger drag or the
/// mouse wheel moves the content, a flick keeps it gliding, and with <see cref="Clamp"/> the
/// content never leaves a gap at either end (a content smaller than the view sits at its start).
/// Children are clipped to the view, for drawing and for touches. A finger that presses a
/// button inside and then moves scrolls instead, and the button does not click.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler
{
    private UiSystem? _ui;

    public UiRect? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Clamp { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas pixels moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;
    public bool ClipContent { get; set; } = true;
    public bool Interactable { get; set; } = true;
    /// <summary>Catches touches on its own rect, between its children, even without an image.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Glide velocity, canvas pixels per second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }

    /// <summary>Raised with the content's movement whenever it moves by drag, wheel, glide or clamp.</summary>
    public event Action<Vector2>? Scrolled;

    /// <summary>0 at the start (left, top) to 1 at the end (right, bottom) of the content's travel.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var view = UiRect.FrameOf(SceneObject).CanvasRect;
            var c = Content.Rect;
            float rx = c.Width - view.Width, ry = c.Height - view.Height;
            return new Vector2(rx > 0 ? Math.Clamp((view.Left - c.Left) / rx, 0, 1) : 0, ry > 0 ? Math.Clamp((view.Top - c.Top) / ry, 0, 1) : 0);
        }
        set
        {
            if (Content == null) return;
            var view = UiRect.FrameOf(SceneObject).CanvasRect;
            var c = Content.Rect;
            float rx = MathF.Max(0, c.Width - view.Width), ry = MathF.Max(0, c.Height - view.Height);
            var target = new Vector2(view.Left - Math.Clamp(value.X, 0, 1) * rx, view.Top - Math.Clamp(value.Y, 0, 1) * ry);
            var d = target - c.Min;
            MoveContent(new Vector2(Horizontal ? d.X : 0, Vertical ? d.Y : 0));
        }
    }

    /// <summary>Moves the content by canvas pixels along the enabled axes, then clamps.</summary>
    public void ScrollBy(Vector2 delta)
    {
        MoveContent(new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0));
        ClampNow();
    }

    /// <summary>Scrolls the least that brings <paramref name="rect"/> (canvas pixels) into the view, <paramref name="margin"/> from its edges.</summary>
    public void ScrollToShow(in RectF rect, float margin = 0f)
    {
        if (Content == null) return;
        var view = UiRect.FrameOf(SceneObject).CanvasRect;
        Velocity = Vector2.Zero;
        ScrollBy(new Vector2(Into(rect.Left - margin, rect.Right + margin, view.Left, view.Right), Into(rect.Top - margin, rect.Bottom + margin, view.Top, view.Bottom)));
    }

    private static float Into(float min, float max, float viewMin, float viewMax)
    {
        if (min < viewMin) return viewMin - min;
        if (max > viewMax) return viewMax - max;
        return 0f;
    }

    void IPointerHandler.OnPointerDown(Vector2 p)
    {
        if (!Interactable) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
    }

    void IPointerHandler.OnPointerMove(Vector2 p, Vector2 delta)
    {
        if (!IsDragging) return;
        var d = new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        float dt = _ui?.FrameDelta ?? 0f;
        if (dt > 0) Velocity = Vector2.Lerp(Velocity, d / dt, MathF.Min(1f, dt * 10f));
        if (d != Vector2.Zero) { MoveContent(d); ClampNow(); }
    }

    void IPointerHandler.OnPointerUp(Vector2 p, bool releasedOver)
    {
        IsDragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    void IPointerHandler.OnPointerCancel() => IsDragging = false;

    internal void Wheel(float notches)
    {
        if (!Interactable || Content == null) return;
        Velocity = Vector2.Zero;
        // Wheel up shows what lies above (or to the left): the content moves down (or right).
        var d = Vertical ? new Vector2(0, notches * WheelStep) : new Vector2(notches * WheelStep, 0);
        ScrollBy(d);
    }

    /// <summary>Each frame: the glide after a flick.</summary>
    internal void FrameUpdate(float dt)
    {
        if (IsDragging || Content == null || dt <= 0) return;
        if (Velocity == Vector2.Zero) return;
        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (Velocity.Length() < 1f) { Velocity = Vector2.Zero; return; }
        MoveContent(Velocity * dt);
        ClampNow();
    }

    /// <summary>Keeps the content covering the view; run after every move and at the end of each frame.</summary>
    internal void ClampNow()
    {
        if (!Clamp || Content == null || !Content.IsActiveAndEnabled) return;
        var view = UiRect.FrameOf(SceneObject).CanvasRect;
        var c = Content.Rect;
        var shift = new Vector2(Horizontal ? Fit(c.Left, c.Right, view.Left, view.Right) : 0, Vertical ? Fit(c.Top, c.Bottom, view.Top, view.Bottom) : 0);
        if (shift.X != 0) Velocity = Velocity with { X = 0 };
        if (shift.Y != 0) Velocity = Velocity with { Y = 0 };
        if (shift != Vector2.Zero) MoveContent(shift);
    }

    private static float Fit(float cMin, float cMax, float vMin, float vMax)
    {
        const float eps = 0.001f;
        if (cMax - cMin <= vMax - vMin) return MathF.Abs(vMin - cMin) > eps ? vMin - cMin : 0;
        if (cMin > vMin + eps) return vMin - cMin;
        if (cMax < vMax - eps) return vMax - cMax;
        return 0;
    }

    private void MoveContent(Vector2 canvasDelta)
    {
        if (Content == null || canvasDelta == Vector2.Zero) return;
        var s = Content.ParentScale;
        Content.AnchoredPosition += new Vector2(s.X == 0 ? 0 : canvasDelta.X / s.X, s.Y == 0 ? 0 : canvasDelta.Y / s.Y);
        Scrolled?.Invoke(canvasDelta);
    }

    protected internal override void OnEnabled()
    {
        _ui = AttachedRuntime?.Ui;
        _ui?.AddScrollView(this);
    }

    protected internal override void OnDisabled()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
        _ui?.RemoveScrollView(this);
    }
}
