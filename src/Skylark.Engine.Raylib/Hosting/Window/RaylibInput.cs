using System.Numerics;
using Raylib_cs;
using Skylark.Engine.Input;

namespace Skylark.Engine.Hosting.Window;

/// <summary>Copies raylib's keyboard, mouse and first gamepad into the runtime's input state once per drawn frame.</summary>
internal static class RaylibInput
{
    public const float StickDeadzone = 0.15f;
    public const float TriggerDeadzone = 0.05f;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    private static readonly (PadButton Button, GamepadButton Raylib)[] Buttons =
    {
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Num0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public static void Read(InputState input)
    {
        foreach (var (key, rl) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl));
        // A key pressed and let go again between two polls is not down any more, but raylib
        // queued its press: hand it on as a tap, so a quick tap is never lost.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach (var (key, rl) in Keys)
                if ((int)rl == code) { input.Tap(key); break; }

        // The UI lays out on a 1280×720 canvas scaled to the window's height.
        input.Pointer = Ui.CanvasScale.ScreenToCanvas(Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Wheel = Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (!pad)
        {
            for (int a = 0; a < (int)PadAxis.Count; a++) input.SetPadAxis((PadAxis)a, 0);
            foreach (var (b, _) in Buttons) input.SetPadButton(b, false);
            return;
        }
        input.SetPadAxis(PadAxis.LeftX, Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
        input.SetPadAxis(PadAxis.LeftY, Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        input.SetPadAxis(PadAxis.RightX, Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX)));
        input.SetPadAxis(PadAxis.RightY, Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        // A pad without analogue triggers reports 0 for them, which would read as half pressed.
        bool triggers = Raylib.GetGamepadAxisCount(0) > (int)GamepadAxis.RightTrigger;
        input.SetPadAxis(PadAxis.LeftTrigger, triggers ? Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)) : 0);
        input.SetPadAxis(PadAxis.RightTrigger, triggers ? Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)) : 0);
        foreach (var (b, rl) in Buttons) input.SetPadButton(b, Raylib.IsGamepadButtonDown(0, rl));
    }

    /// <summary>Stick axis with a deadzone; the rest is rescaled so it still reaches ±1.</summary>
    public static float Stick(float v)
    {
        float a = MathF.Abs(v);
        if (a < StickDeadzone || float.IsNaN(v)) return 0;
        return MathF.CopySign(MathF.Min(1, (a - StickDeadzone) / (1 - StickDeadzone)), v);
    }

    /// <summary>Trigger from raylib's -1 (rest) .. 1 (pressed) to 0..1, with a small deadzone at rest.</summary>
    public static float Trigger(float v)
    {
        if (float.IsNaN(v)) return 0;
        float t = Math.Clamp((v + 1) * 0.5f, 0, 1);
        return t < TriggerDeadzone ? 0 : (t - TriggerDeadzone) / (1 - TriggerDeadzone);
    }

    internal static Vector2 ToCanvas(Vector2 mouse, int screenHeight) => Ui.CanvasScale.ScreenToCanvas(mouse, screenHeight);
}
