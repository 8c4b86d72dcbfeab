using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// A slider: a value in [<see cref="MinValue"/>, <see cref="MaxValue"/>] shown as a filled
/// track with a handle. Its value-changed notification fires on every change of the value,
/// whether a finger drags it or code sets it (changing the range can change it too); only
/// <see cref="SetValueWithoutNotify"/> is silent. It catches touches on its own rect.
/// </summary>
public sealed class Slider : Component, IPointerHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _whole;
    private float _grabOffset;
    private float _rigCarry;
    private UiSystem? _ui;

    public float MinValue { get => _min; set { _min = Finite(value); Value = _value; } }
    public float MaxValue { get => _max; set { _max = Finite(value); Value = _value; } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Value = _value; } }
    public bool Interactable { get; set; } = true;
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            var v = Constrain(value);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Sets the value without raising the notification.</summary>
    public void SetValueWithoutNotify(float value) => _value = Constrain(value);

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(Finite(value), 0f, 1f);
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    /// <summary>Catches touches (and blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Held right now by a finger or a script drag.</summary>
    public bool IsDragging { get; private set; }

    public Color TrackColor { get; set; } = new(0.06f, 0.08f, 0.12f, 0.55f);
    public Color FillColor { get; set; } = new(0.25f, 0.78f, 1f, 1f);
    public Color HandleColor { get; set; } = Color.White;
    public bool ShowHandle { get; set; } = true;
    /// <summary>Handle diameter in canvas pixels; 0 uses the slider's thickness.</summary>
    public float HandleSize { get; set; }
    /// <summary>Track thickness in canvas pixels; 0 uses 40% of the slider's thickness.</summary>
    public float TrackThickness { get; set; }

    /// <summary>
    /// A rig axis that moves the value while it is off centre (keys or a pad on a throttle), at
    /// <see cref="RigSpeed"/> of the range per second; null for none.
    /// </summary>
    public string? RigAxis { get; set; }
    public float RigSpeed { get; set; } = 0.6f;

    private float Constrain(float value)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Where the handle travels on the canvas, and the drawn sizes, for a slider occupying <paramref name="r"/>.</summary>
    public void Geometry(in RectF r, out Vector2 from, out Vector2 to, out float handleRadius, out float track)
    {
        float cross = Vertical ? r.Width : r.Height;
        handleRadius = ShowHandle ? (HandleSize > 0 ? HandleSize : cross) * 0.5f : 0f;
        track = TrackThickness > 0 ? TrackThickness : cross * 0.4f;
        var c = r.Center;
        float inset = MathF.Max(handleRadius, track * 0.5f);
        switch (Direction)
        {
            case SliderDirection.RightToLeft:
                from = new Vector2(r.Right - inset, c.Y); to = new Vector2(r.Left + inset, c.Y); break;
            case SliderDirection.BottomToTop:
                from = new Vector2(c.X, r.Bottom - inset); to = new Vector2(c.X, r.Top + inset); break;
            case SliderDirection.TopToBottom:
                from = new Vector2(c.X, r.Top + inset); to = new Vector2(c.X, r.Bottom - inset); break;
            default:
                from = new Vector2(r.Left + inset, c.Y); to = new Vector2(r.Right - inset, c.Y); break;
        }
    }

    private float NormalizedAt(Vector2 p)
    {
        Geometry(UiRect.FrameOf(SceneObject).CanvasRect, out var from, out var to, out _, out _);
        var axis = to - from;
        float len2 = axis.LengthSquared();
        if (len2 <= 1e-6f) return NormalizedValue;
        return Math.Clamp(Vector2.Dot(p - from, axis) / len2 + _grabOffset, 0f, 1f);
    }

    void IPointerHandler.OnPointerDown(Vector2 p)
    {
        if (!Interactable) return;
        IsDragging = true;
        // On the handle: keep the grip so the handle does not jump under the finger; elsewhere: jump to the finger.
        _grabOffset = 0;
        Geometry(UiRect.FrameOf(SceneObject).CanvasRect, out var from, out var to, out float hr, out _);
        var handle = Vector2.Lerp(from, to, NormalizedValue);
        if (hr > 0 && Vector2.Distance(p, handle) <= hr) _grabOffset = NormalizedValue - NormalizedAt(p);
        NormalizedValue = NormalizedAt(p);
    }

    void IPointerHandler.OnPointerMove(Vector2 p, Vector2 delta)
    {
        if (!IsDragging || !Interactable) return;
        if (delta != Vector2.Zero) NormalizedValue = NormalizedAt(p);
    }

    void IPointerHandler.OnPointerUp(Vector2 p, bool releasedOver) => IsDragging = false;
    void IPointerHandler.OnPointerCancel() => IsDragging = false;

    /// <summary>Each frame: a bound rig axis nudges the value.</summary>
    internal void FollowRig(Input.TouchRig rig, float dt)
    {
        if (RigAxis == null || !Interactable || IsDragging) return;
        float a = rig.GetAxis(RigAxis);
        if (a == 0) return;
        if (_whole)
        {
            // Whole-number sliders gather the motion and step by whole units, or rounding would eat it.
            _rigCarry += a * RigSpeed * (_max - _min) * dt;
            if (MathF.Abs(_rigCarry) >= 1) { Value += MathF.Truncate(_rigCarry); _rigCarry -= MathF.Truncate(_rigCarry); }
            return;
        }
        Value += a * RigSpeed * (_max - _min) * dt;
    }

    protected internal override void OnEnabled()
    {
        _ui = AttachedRuntime?.Ui;
        _ui?.AddSlider(this);
    }

    protected internal override void OnDisabled()
    {
        IsDragging = false;
        _ui?.RemoveSlider(this);
    }
}
