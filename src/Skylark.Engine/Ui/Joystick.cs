using System.Numerics;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Ui;

/// <summary>
/// An on-screen stick: a knob in a round base. Touching it puts the knob under the finger
/// (held inside the base's reach); the output is -1..1 on each axis, right and up positive,
/// limited to the unit circle; on release it springs back to the centre and reads 0. While
/// enabled it feeds two named rig axes, by default "Mouse X" and "Mouse Y". When no finger is
/// on it, the knob shows what the keyboard or pad is doing to those axes.
/// </summary>
public sealed class Joystick : Component, IPointerHandler
{
    private string? _xAxis = "Mouse X";
    private string? _yAxis = "Mouse Y";
    private readonly RigAxisPair _feeds = new();
    private Vector2 _knob; // canvas pixels from the centre, +y down
    private UiSystem? _ui;

    public string? XAxis { get => _xAxis; set { if (_xAxis == value) return; _xAxis = value; ReopenFeeds(); } }
    public string? YAxis { get => _yAxis; set { if (_yAxis == value) return; _yAxis = value; ReopenFeeds(); } }

    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;
    /// <summary>How far the knob's centre may travel, as a fraction of the base's radius; full output at that reach.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Outputs below this magnitude read 0.</summary>
    public float DeadZone { get; set; }
    public bool Interactable { get; set; } = true;
    public bool RaycastTarget { get; set; } = true;
    public bool ShowRigInput { get; set; } = true;

    /// <summary>Knob radius as a fraction of the base's radius.</summary>
    public float KnobScale { get; set; } = 0.42f;
    public Color BaseColor { get; set; } = new(0.05f, 0.07f, 0.1f, 0.35f);
    public Color RingColor { get; set; } = new(1f, 1f, 1f, 0.55f);
    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.92f);
    public Texture? KnobSprite { get; set; }

    public event Action? Pressed;
    public event Action? Released;

    /// <summary>Output: x right, y up, each -1..1, length at most 1.</summary>
    public Vector2 Value { get; private set; }
    public float Horizontal => Value.X;
    public float Vertical => Value.Y;
    public bool IsHeld { get; private set; }

    /// <summary>Where the knob is drawn, as output units (x right, y up): the finger's, or the rig's when untouched.</summary>
    public Vector2 DisplayValue { get; private set; }

    private float Reach(in RectF r) => MathF.Max(1f, MathF.Min(r.Width, r.Height) * 0.5f * HandleRange);

    private void SetKnob(Vector2 offset, in RectF rect)
    {
        if (Axes == JoystickAxes.HorizontalOnly) offset.Y = 0;
        if (Axes == JoystickAxes.VerticalOnly) offset.X = 0;
        float reach = Reach(rect);
        float len = offset.Length();
        if (len > reach) offset *= reach / len;
        _knob = offset;
        var v = new Vector2(offset.X / reach, -offset.Y / reach);
        if (v.Length() < DeadZone) v = Vector2.Zero;
        Value = v;
        DisplayValue = new Vector2(offset.X / reach, -offset.Y / reach);
        WriteFeeds();
    }

    private void Begin()
    {
        IsHeld = true;
        Pressed?.Invoke();
    }

    private void End()
    {
        bool was = IsHeld;
        IsHeld = false;
        _knob = Vector2.Zero;
        Value = Vector2.Zero;
        DisplayValue = Vector2.Zero;
        WriteFeeds();
        if (was) Released?.Invoke();
    }

    void IPointerHandler.OnPointerDown(Vector2 p)
    {
        if (!Interactable) return;
        var r = UiRect.FrameOf(SceneObject).CanvasRect;
        Begin();
        SetKnob(p - r.Center, r);
    }

    void IPointerHandler.OnPointerMove(Vector2 p, Vector2 delta)
    {
        if (!IsHeld) return;
        var r = UiRect.FrameOf(SceneObject).CanvasRect;
        SetKnob(p - r.Center, r);
    }

    void IPointerHandler.OnPointerUp(Vector2 p, bool releasedOver) => End();
    void IPointerHandler.OnPointerCancel() => End();

    /// <summary>A drag as a finger gives it: down at the centre if not yet held, then moved by <paramref name="delta"/> canvas pixels; it stays held there.</summary>
    internal void ScriptDrag(Vector2 delta)
    {
        var r = UiRect.FrameOf(SceneObject).CanvasRect;
        if (!IsHeld) { Begin(); _knob = Vector2.Zero; }
        SetKnob(_knob + delta, r);
    }

    internal void ScriptRelease() => End();

    /// <summary>Each frame: what the knob shows when no finger is on it.</summary>
    internal void FrameUpdate(TouchRig rig)
    {
        if (IsHeld || !ShowRigInput) return;
        float x = _xAxis != null && Axes != JoystickAxes.VerticalOnly ? rig.GetAxisExceptOnScreen(_xAxis) : 0f;
        float y = _yAxis != null && Axes != JoystickAxes.HorizontalOnly ? rig.GetAxisExceptOnScreen(_yAxis) : 0f;
        var v = new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        DisplayValue = v;
    }

    private void WriteFeeds()
    {
        _feeds.Write(Value.X, Value.Y);
    }

    private void ReopenFeeds()
    {
        _feeds.Reopen(_xAxis, _yAxis, IsActiveAndEnabled);
        WriteFeeds();
    }

    protected internal override void OnEnabled()
    {
        _ui = AttachedRuntime?.Ui;
        _ui?.AddJoystick(this);
        ReopenFeeds();
    }

    protected internal override void OnDisabled()
    {
        // Hidden mid-drag: the yoke lets go and stops steering at once.
        IsHeld = false;
        _knob = Vector2.Zero;
        Value = Vector2.Zero;
        DisplayValue = Vector2.Zero;
        _ui?.RemoveJoystick(this);
        _feeds.Close();
    }
}
