using System.Numerics;
using Skylark.Engine.Input;

namespace Skylark.Engine.Ui;

/// <summary>
/// A touch surface that reports how far the finger moved each frame, for a camera drag or a
/// swipe gesture. <see cref="Dragged"/> fires on every movement with that frame's movement;
/// <see cref="Delta"/> holds it from the UI pass of one frame to the next (so physics steps of
/// the following frame see it too). With <see cref="XAxis"/>/<see cref="YAxis"/> set it also
/// feeds rig axes with the movement times <see cref="AxisScale"/>, right and up positive. It is
/// touched through a raycast-target image on itself or a child (a clear one for an invisible area).
/// </summary>
public sealed class DragArea : Component, IPointerHandler
{
    private string? _xAxis, _yAxis;
    private readonly RigAxisPair _feeds = new();
    private Vector2 _scriptDelta;
    private bool _scriptHeld, _scriptLiftNext;
    private UiSystem? _ui;

    public string? XAxis { get => _xAxis; set { if (_xAxis == value) return; _xAxis = value; ReopenFeeds(); } }
    public string? YAxis { get => _yAxis; set { if (_yAxis == value) return; _yAxis = value; ReopenFeeds(); } }
    /// <summary>Rig axis units per canvas pixel of movement.</summary>
    public float AxisScale { get; set; } = 0.1f;
    public bool Interactable { get; set; } = true;

    public event Action? Pressed;
    /// <summary>The finger moved; the argument is this frame's movement in canvas pixels (+y down).</summary>
    public event Action<Vector2>? Dragged;
    public event Action? Released;

    /// <summary>Movement during the last UI pass, canvas pixels, +y down.</summary>
    public Vector2 Delta { get; private set; }
    public bool IsDragging { get; private set; }

    void IPointerHandler.OnPointerDown(Vector2 p)
    {
        if (!Interactable || IsDragging) return;
        IsDragging = true;
        Pressed?.Invoke();
    }

    void IPointerHandler.OnPointerMove(Vector2 p, Vector2 delta)
    {
        if (!IsDragging || delta == Vector2.Zero) return;
        Move(delta);
    }

    void IPointerHandler.OnPointerUp(Vector2 p, bool releasedOver) => Lift();
    void IPointerHandler.OnPointerCancel() => Lift();

    private void Move(Vector2 delta)
    {
        Delta += delta;
        WriteFeeds();
        Dragged?.Invoke(delta);
    }

    private void Lift()
    {
        if (!IsDragging) return;
        IsDragging = false;
        _scriptHeld = _scriptLiftNext = false;
        Released?.Invoke();
    }

    /// <summary>
    /// A script's flick: down (if not already), moved by <paramref name="delta"/> now, seen as the
    /// next frame's movement, and lifted in the UI pass after that, as a quick swipe gives it.
    /// </summary>
    internal void ScriptDrag(Vector2 delta)
    {
        if (!IsDragging)
        {
            IsDragging = true;
            _scriptHeld = true;
            Pressed?.Invoke();
        }
        _scriptDelta += delta;
        Delta = _scriptDelta;
        WriteFeeds();
        Dragged?.Invoke(delta);
        _scriptLiftNext = false;
    }

    /// <summary>Start of each UI pass: last frame's movement is over.</summary>
    internal void BeginFrame()
    {
        if (_scriptDelta != Vector2.Zero)
        {
            Delta = _scriptDelta;
            _scriptDelta = Vector2.Zero;
            _scriptLiftNext = _scriptHeld;
        }
        else
        {
            Delta = Vector2.Zero;
            if (_scriptLiftNext) Lift();
        }
    }

    /// <summary>End of each UI pass: the rig axes carry this frame's movement.</summary>
    internal void EndPass() => WriteFeeds();

    private void WriteFeeds()
    {
        _feeds.Write(Delta.X * AxisScale, -Delta.Y * AxisScale);
    }

    private void ReopenFeeds()
    {
        _feeds.Reopen(_xAxis, _yAxis, IsActiveAndEnabled);
        WriteFeeds();
    }

    protected internal override void OnEnabled()
    {
        _ui = AttachedRuntime?.Ui;
        _ui?.AddDragArea(this);
        ReopenFeeds();
    }

    protected internal override void OnDisabled()
    {
        IsDragging = false;
        _scriptHeld = _scriptLiftNext = false;
        _scriptDelta = Vector2.Zero;
        Delta = Vector2.Zero;
        _ui?.RemoveDragArea(this);
        _feeds.Close();
    }
}
