using System.Numerics;

namespace Skylark.Engine.Input;

/// <summary>
/// Raw device state for this frame, written by the host before each tick: the pointer (mouse
/// as touch), keys held, and the first gamepad. Presses are latched for the frame so that
/// several physics steps in one frame all see them.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly float[] _padAxes = new float[(int)PadAxis.Count];
    private readonly bool[] _padButtons = new bool[(int)PadButton.Count];
    private readonly bool[] _padPressedThisFrame = new bool[(int)PadButton.Count];

    /// <summary>Pointer position in reference-canvas pixels (1280x720 space).</summary>
    public Vector2 Pointer { get; set; }
    public bool PointerDown { get; set; }
    /// <summary>Mouse wheel movement this frame.</summary>
    public float Wheel { get; set; }
    public bool GamepadConnected { get; set; }

    public bool IsHeld(Key k) => _held.Contains(k);
    /// <summary>Went down during this frame.</summary>
    public bool WasPressed(Key k) => _pressedThisFrame.Contains(k);

    public void SetKey(Key k, bool down)
    {
        if (down) { if (_held.Add(k)) _pressedThisFrame.Add(k); }
        else _held.Remove(k);
    }

    /// <summary>
    /// A key that went down and up again since the last frame (the host polls only once a frame):
    /// it counts as pressed this frame without being held, so a quick tap is never lost.
    /// </summary>
    public void Tap(Key k)
    {
        if (!_held.Contains(k)) _pressedThisFrame.Add(k);
    }

    /// <summary>Gamepad axis after the host's deadzone; sticks -1..1, triggers 0..1.</summary>
    public float GetPadAxis(PadAxis a) => _padAxes[(int)a];
    public void SetPadAxis(PadAxis a, float v) => _padAxes[(int)a] = v;
    public bool GetPadButton(PadButton b) => _padButtons[(int)b];

    /// <summary>The pad button went down during this frame (also when it came up again before the frame ran).</summary>
    public bool WasPadPressed(PadButton b) => _padPressedThisFrame[(int)b];

    public void SetPadButton(PadButton b, bool down)
    {
        if (down && !_padButtons[(int)b]) _padPressedThisFrame[(int)b] = true;
        _padButtons[(int)b] = down;
    }

    /// <summary>This frame's devices and the canvas, as a value a recording keeps.</summary>
    public InputFrame Capture(Ui.UiSystem ui)
    {
        var f = new InputFrame
        {
            Pointer = Pointer,
            PointerDown = PointerDown,
            Wheel = Wheel,
            GamepadConnected = GamepadConnected,
            CanvasWidth = ui.CanvasSize.X,
            PixelScale = ui.PixelScale,
        };
        foreach (var k in _held) f.Held |= 1UL << (int)k;
        foreach (var k in _pressedThisFrame) f.Pressed |= 1UL << (int)k;
        for (int i = 0; i < _padAxes.Length; i++) f.Axes[i] = _padAxes[i];
        for (int i = 0; i < _padButtons.Length; i++) if (_padButtons[i]) f.PadButtons |= (ushort)(1 << i);
        return f;
    }

    /// <summary>Puts back the devices and the canvas of a recorded frame, in place of what the host read.</summary>
    public void Restore(in InputFrame f, Ui.UiSystem ui)
    {
        _held.Clear();
        _pressedThisFrame.Clear();
        for (int k = 0; k < 64; k++)
        {
            if ((f.Held & (1UL << k)) != 0) _held.Add((Key)k);
            if ((f.Pressed & (1UL << k)) != 0) _pressedThisFrame.Add((Key)k);
        }
        Pointer = f.Pointer;
        PointerDown = f.PointerDown;
        Wheel = f.Wheel;
        GamepadConnected = f.GamepadConnected;
        for (int i = 0; i < _padAxes.Length; i++) _padAxes[i] = f.Axes[i];
        for (int i = 0; i < _padButtons.Length; i++) _padButtons[i] = (f.PadButtons & (1 << i)) != 0;
        ui.SetCanvas(new Vector2(f.CanvasWidth, Ui.CanvasScale.ReferenceHeight), f.PixelScale);
    }

    /// <summary>Called by the runtime after each frame: clears the per-frame latches.</summary>
    internal void EndFrame()
    {
        _pressedThisFrame.Clear();
        Array.Clear(_padPressedThisFrame);
        Wheel = 0;
    }
}

/// <summary>Keyboard keys the game reads. A recording keeps them as bits of one 64-bit mask, so there are at most 64.</summary>
public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, PageUp, PageDown,
}

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public enum PadButton { A, B, X, Y, LeftBumper, RightBumper, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight, Count }
