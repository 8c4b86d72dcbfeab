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

    /// <summary>Called by the runtime after each frame: clears the per-frame latches.</summary>
    internal void EndFrame()
    {
        _pressedThisFrame.Clear();
        Array.Clear(_padPressedThisFrame);
        Wheel = 0;
    }
}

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
