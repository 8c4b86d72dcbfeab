namespace Skylark.Engine.Input;

/// <summary>What a script or a built-in driver did to the controls directly, rather than through a device.</summary>
public enum InputActionKind : byte
{
    /// <summary>Held a rig axis at <see cref="InputAction.A"/>.</summary>
    Axis,
    /// <summary>Let go of a rig axis.</summary>
    ClearAxis,
    /// <summary>Held a rig button down (<see cref="InputAction.A"/> 1) or let it go (0).</summary>
    Button,
    /// <summary>Let go of every axis and button a script held.</summary>
    ClearOverrides,
    /// <summary>Tapped a button by name.</summary>
    Tap,
    /// <summary>Pressed a button by name and held it.</summary>
    Press,
    /// <summary>Lifted the finger from what was held by name.</summary>
    Release,
    /// <summary>Moved a slider to <see cref="InputAction.A"/>.</summary>
    Slide,
    /// <summary>Dragged a control by (<see cref="InputAction.A"/>, <see cref="InputAction.B"/>) canvas pixels.</summary>
    Drag,
}

/// <summary>
/// One direct action on the controls during a recording, with the frame it belongs to and
/// whether it came between frames (a script, before the tick) or during one (a driver running
/// as a component, inside the tick).
/// </summary>
public readonly record struct InputAction(int Frame, bool InTick, InputActionKind Kind, string Name, float A = 0f, float B = 0f);
