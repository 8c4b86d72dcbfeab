using System.Numerics;
using Skylark.Content;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Flight;

namespace Skylark.Tests.Flight;

/// <summary>
/// A plane with its tuning on an ideal rigid body: this class integrates the force and torque
/// the flight model hands over (explicit Euler, gravity, drag as a per-step fraction, the
/// tuning's principal inertia) without any physics world, so the tuning can be judged on the
/// flight model's equations alone. The yoke is turned into inputs as the pilot's controls do.
/// </summary>
internal sealed class IdealBody : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly PlaneTuning _tuning;
    private readonly AeroplaneUserControl4Axis _pilot;
    private readonly SceneObject _plane;
    private Vector3 _spin;

    public IdealBody(PlaneTuning tuning)
    {
        _tuning = tuning;
        Runtime = new Runtime();
        _plane = new SceneObject(tuning.Name);
        var plane = _plane;
        Body = plane.AddComponent(new RigidBody { UseGravity = false });
        Controller = new AeroplaneController { m_Rigidbody = Body };
        tuning.Apply(Controller, Body);
        plane.AddComponent(Controller);
        // The pilot is only used for its attitude command; this class makes the Move calls.
        _pilot = plane.AddComponent(new AeroplaneUserControl4Axis { m_Aeroplane = Controller, Enabled = false });
        Runtime.Tick(0);
    }

    public Runtime Runtime { get; }
    public RigidBody Body { get; }
    public AeroplaneController Controller { get; }
    /// <summary>Keeps the body on a runway at height 0: no bank, nose no lower than level.</summary>
    public bool OnRunway { get; set; }

    /// <summary>Level flight at cruise speed, high up, with the throttle already open.</summary>
    public void Cruise(float bankRightDeg = 0)
    {
        for (int i = 0; i < 300; i++)
        {
            Body.Velocity = new Vector3(0, 0, _tuning.CruiseSpeed);
            Controller.Move(0.001f, 0.001f, 0, 1, false);
        }
        Body.Position = new Vector3(0, 1000, 0);
        Body.Rotation = Euler.FromEuler(0, 0, -bankRightDeg);
        Body.Velocity = new Vector3(0, 0, _tuning.CruiseSpeed);
        _spin = Vector3.Zero;
    }

    public float SpinRate => _spin.Length();

    public void Step(float yokeX, float yokeY, float throttle = 1)
    {
        float roll = yokeX, pitch = yokeY;
        _pilot.AdjustInputForMobileControls(ref roll, ref pitch, ref throttle);
        var f0 = Body.AccumulatedForce;
        var t0 = Body.AccumulatedTorque;
        Controller.Move(roll, pitch, 0, throttle, false);
        var force = Body.AccumulatedForce - f0;
        var torque = Body.AccumulatedTorque - t0;

        var v = Body.Velocity;
        var q = Body.Rotation;
        v += (force / _tuning.Mass + new Vector3(0, -9.81f, 0)) * Dt;
        var local = Vector3.Transform(torque, Quaternion.Conjugate(q)) / _tuning.Inertia;
        _spin += Vector3.Transform(local, q) * Dt;
        v *= MathF.Max(0, 1 - Body.Drag * Dt);
        _spin *= MathF.Max(0, 1 - Body.AngularDrag * Dt);
        var p = Body.Position + v * Dt;
        var dq = new Quaternion(_spin * Dt * 0.5f, 0) * q;
        q = Quaternion.Normalize(new Quaternion(q.X + dq.X, q.Y + dq.Y, q.Z + dq.Z, q.W + dq.W));

        if (OnRunway && p.Y <= 0)
        {
            p.Y = 0;
            if (v.Y < 0) v.Y = 0;
            var forward = Vector3.Transform(Vector3.UnitZ, q);
            float heading = MathF.Atan2(forward.X, forward.Z);
            float noseUp = MathF.Max(0, MathF.Asin(Math.Clamp(forward.Y, -1, 1)));
            q = Quaternion.CreateFromYawPitchRoll(heading, -noseUp, 0);
            _spin = new Vector3(0, _spin.Y, 0);
        }
        Body.Position = p;
        Body.Velocity = v;
        Body.Rotation = q;
    }

    public void Dispose()
    {
        _plane.Destroy(); // the pilot leaves the throttle notification
        Runtime.Dispose();
    }
}
