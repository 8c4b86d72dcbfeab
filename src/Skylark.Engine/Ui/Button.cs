using System.Numerics;
using Skylark.Engine.Input;

namespace Skylark.Engine.Ui;

/// <summary>
/// A button: bound operations run on click (press and release on this same button); press and
/// release are reported too, for hold-to-act controls like a brake. It needs a raycast-target
/// image on itself or a child to be touched.
/// </summary>
/// <remarks>
/// With <see cref="RigButton"/> set it works both ways: while a finger holds it the rig button
/// of that name is held (so "Fire1" can be an on-screen button), and when the keyboard, a pad or
/// a script presses that rig button the button presses, releases and clicks as if touched, so
/// it also works without the mouse.
/// </remarks>
public sealed class Button : Component, IPointerHandler
{
    private string? _rigButton;
    private RigButtonFeed? _feed;
    private bool _hotkeyHeld;
    private UiSystem? _ui;

    /// <summary>A button that is not interactable still catches touches (it blocks what lies under it) but does nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The button the focus starts on when its screen opens (the menu's PLAY, the results' NEXT).</summary>
    public bool FocusFirst { get; set; }

    /// <summary>False keeps the keyboard's focus off it (a hold-to-act control, an ad's call to action); a finger still presses it.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Operations bound to a click, run in binding order.</summary>
    public event Action? Clicked;
    public event Action? PointerPressed;
    public event Action? PointerReleased;

    /// <summary>Held down right now (by a finger, a script or its hotkey).</summary>
    public bool IsPressed { get; private set; }
    private bool _pressedByHotkey;

    /// <summary>Rig button this one holds while pressed and follows as a hotkey; null for none.</summary>
    public string? RigButton
    {
        get => _rigButton;
        set
        {
            if (_rigButton == value) return;
            _rigButton = value;
            ReopenFeed();
        }
    }

    /// <summary>How far a pressed button shrinks (about its centre).</summary>
    public float PressedScale { get; set; } = 0.93f;
    /// <summary>Multiplied into the colours of the button and everything on it while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);
    /// <summary>Multiplied into the colours of the button and everything on it while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.58f, 0.85f);

    /// <summary>Runs the click operations, if the button is interactable and active.</summary>
    public void Click() { if (Interactable && IsActiveAndEnabled) Clicked?.Invoke(); }

    /// <summary>Presses it (if interactable and active and not already held).</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled || IsPressed) return;
        IsPressed = true;
        if (_feed != null) _feed.Held = true;
        PointerPressed?.Invoke();
    }

    /// <summary>Lets it go, if it was held. A button switched to non-interactable while held still reports the release.</summary>
    public void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        _pressedByHotkey = false;
        if (_feed != null) _feed.Held = false;
        if (IsActiveAndEnabled) PointerReleased?.Invoke();
    }

    void IPointerHandler.OnPointerDown(Vector2 p) => Press();
    void IPointerHandler.OnPointerMove(Vector2 p, Vector2 delta) { }

    void IPointerHandler.OnPointerUp(Vector2 p, bool releasedOver)
    {
        bool wasPressed = IsPressed;
        Release();
        if (wasPressed && releasedOver) Click();
    }

    void IPointerHandler.OnPointerCancel() => Release();

    /// <summary>Each frame: follow the rig button as a hotkey.</summary>
    internal void FollowHotkey(TouchRig rig)
    {
        if (_rigButton == null) return;
        bool held = rig.IsHeldExceptOnScreen(_rigButton);
        if (held == _hotkeyHeld)
        {
            // Its key went down and up again since the last frame: a whole press, still a click.
            if (!held && !IsPressed && rig.WasTappedExceptOnScreen(_rigButton))
            {
                Press();
                Release();
                Click();
            }
            return;
        }
        _hotkeyHeld = held;
        if (held)
        {
            if (IsPressed) return;
            Press();
            _pressedByHotkey = IsPressed;
        }
        else if (IsPressed && _pressedByHotkey)
        {
            Release();
            Click();
        }
    }

    private void ReopenFeed()
    {
        var rig = AttachedRuntime?.Rig;
        if (rig == null) return;
        rig.CloseButtonFeed(_feed);
        _feed = null;
        if (_rigButton != null && IsActiveAndEnabled)
        {
            _feed = rig.OpenButtonFeed(_rigButton);
            _feed.Held = IsPressed;
            _hotkeyHeld = rig.IsHeldExceptOnScreen(_rigButton);
        }
    }

    protected internal override void OnEnabled()
    {
        _ui = AttachedRuntime?.Ui;
        _ui?.AddButton(this);
        ReopenFeed();
    }

    protected internal override void OnDisabled()
    {
        // A button hidden mid-press lets go quietly: its object is gone, so nobody hears the release.
        IsPressed = false;
        _pressedByHotkey = false;
        _ui?.RemoveButton(this);
        AttachedRuntime?.Rig.CloseButtonFeed(_feed);
        _feed = null;
    }
}
