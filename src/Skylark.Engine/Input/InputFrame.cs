using System.Numerics;

namespace Skylark.Engine.Input;

/// <summary>
/// Everything the devices told the game in one frame: the keys held and pressed, the pointer,
/// the wheel, the first pad and the canvas the window made. A value type kept by value, so a
/// recording can hold a frame without touching the live sets.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    /// <summary>Bit k set: <see cref="Key"/> k is held (every key's number is under 64).</summary>
    public ulong Held;
    /// <summary>Bit k set: key k went down, or was tapped, during this frame.</summary>
    public ulong Pressed;
    public Vector2 Pointer;
    public bool PointerDown;
    public float Wheel;
    public bool GamepadConnected;
    public PadAxes Axes;
    /// <summary>Bit b set: <see cref="PadButton"/> b is held.</summary>
    public ushort PadButtons;
    /// <summary>The canvas the UI laid out on: its width (720 high) and the window pixels per canvas pixel.</summary>
    public float CanvasWidth, PixelScale;

    [System.Runtime.CompilerServices.InlineArray((int)PadAxis.Count)]
    public struct PadAxes
    {
        private float _first;
    }

    public readonly bool Equals(InputFrame o)
    {
        if (Held != o.Held || Pressed != o.Pressed || PointerDown != o.PointerDown || GamepadConnected != o.GamepadConnected
            || PadButtons != o.PadButtons || !Same(Pointer.X, o.Pointer.X) || !Same(Pointer.Y, o.Pointer.Y) || !Same(Wheel, o.Wheel)
            || !Same(CanvasWidth, o.CanvasWidth) || !Same(PixelScale, o.PixelScale)) return false;
        for (int i = 0; i < (int)PadAxis.Count; i++) if (!Same(Axes[i], o.Axes[i])) return false;
        return true;
    }

    // By bits: a recording must give back exactly what was read, -0 and NaN included.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);
    public override readonly int GetHashCode() => HashCode.Combine(Held, Pressed, PointerDown, PadButtons);
}
