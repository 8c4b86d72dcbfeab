using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Input;

namespace Skylark.Replay;

/// <summary>
/// The replay's free camera: it circles the plane at a distance the wheel or W/S sets, turned by
/// a mouse drag, the arrows or A/D and the pad's right stick. It only works out a pose; the
/// replay puts it on the camera for the picture and takes it off again before the next frame,
/// so the flight never sees it. A photo or a spectator view could use it as well.
/// </summary>
public sealed class ReplayOrbit
{
    public float Yaw = 30f, Pitch = 15f, Distance = 28f;
    public const float MinDistance = 8f, MaxDistance = 250f;
    private Vector2 _lastPointer;
    private bool _dragging;

    /// <summary>Turns and zooms by this frame's real controls over <paramref name="seconds"/>.</summary>
    public void Steer(InputState input, float seconds)
    {
        float turn = 90f * seconds;
        if (input.IsHeld(Key.Left) || input.IsHeld(Key.A)) Yaw += turn;
        if (input.IsHeld(Key.Right) || input.IsHeld(Key.D)) Yaw -= turn;
        if (input.IsHeld(Key.Up)) Pitch += turn;
        if (input.IsHeld(Key.Down)) Pitch -= turn;
        Yaw -= input.GetPadAxis(PadAxis.RightX) * turn;
        Pitch -= input.GetPadAxis(PadAxis.RightY) * turn;
        if (input.PointerDown)
        {
            if (_dragging)
            {
                var d = input.Pointer - _lastPointer;
                Yaw -= d.X * 0.3f;
                Pitch += d.Y * 0.3f;
            }
            _dragging = true;
            _lastPointer = input.Pointer;
        }
        else _dragging = false;
        float zoom = 1f;
        if (input.IsHeld(Key.W)) zoom *= MathF.Pow(0.5f, seconds);
        if (input.IsHeld(Key.S)) zoom *= MathF.Pow(2f, seconds);
        if (input.Wheel != 0f) zoom *= MathF.Pow(0.85f, input.Wheel);
        Distance = Math.Clamp(Distance * zoom, MinDistance, MaxDistance);
        Pitch = Math.Clamp(Pitch, -80f, 85f);
        Yaw = MathF.IEEERemainder(Yaw, 360f);
    }

    /// <summary>Where the camera stands and how it turns to look at <paramref name="target"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) Pose(Vector3 target)
    {
        float yaw = Yaw * Euler.Deg2Rad, pitch = Pitch * Euler.Deg2Rad;
        var back = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var position = target + back * Distance;
        return (position, Look.Rotation(target - position, Vector3.UnitY));
    }
}
