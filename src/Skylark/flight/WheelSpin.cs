using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;

namespace Skylark.Flight;

/// <summary>Turns a wheel mesh about its axle as its wheel collider rolls.</summary>
public sealed class WheelSpin : Component
{
    public WheelCollider? Wheel;

    protected override void OnLateFrame()
    {
        if (Wheel == null) return;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Wheel.SpinAngle * Euler.Deg2Rad);
    }
}
