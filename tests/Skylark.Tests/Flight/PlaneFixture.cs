using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Tests.Flight;

/// <summary>
/// A plane as the scene builder makes one: a body and a flight model on one object, and
/// optionally the gameplay controller with its two read-outs. Gravity is off so that the
/// body only does what the test and the flight model tell it.
/// </summary>
internal sealed class PlaneFixture : IDisposable
{
    public PlaneFixture(bool withHud = true, Action<AeroplaneController>? tune = null)
    {
        GameStatics.Reset();
        Runtime = new Runtime();
        if (withHud)
        {
            var hud = new SceneObject("GameManager");
            SpeedLabel = new SceneObject("SpeedText", hud).AddComponent<Label>();
            AltitudeLabel = new SceneObject("Altitude", hud).AddComponent<Label>();
            Hud = hud.AddComponent(new GameManager { SpeedText = SpeedLabel, Altitude = AltitudeLabel });
        }
        Plane = new SceneObject("Plane");
        Body = Plane.AddComponent(new RigidBody { UseGravity = false });
        var controller = new AeroplaneController { m_Rigidbody = Body, Readouts = FlightLinks.Game };
        tune?.Invoke(controller);
        Controller = Plane.AddComponent(controller);
    }

    public Runtime Runtime { get; }
    public SceneObject Plane { get; }
    public RigidBody Body { get; }
    public AeroplaneController Controller { get; }
    public GameManager? Hud { get; }
    public Label? SpeedLabel { get; }
    public Label? AltitudeLabel { get; }

    /// <summary>Runs pending start-ups without a physics step.</summary>
    public PlaneFixture Start()
    {
        Runtime.Tick(0);
        return this;
    }

    /// <summary>Puts the body in a pose: bank right, nose down (degrees), heading, velocity.</summary>
    public void Pose(float bankRightDeg = 0, float noseDownDeg = 0, float headingDeg = 0, Vector3? velocity = null, Vector3? position = null)
    {
        // Bank right is a negative turn about the nose in this frame; nose down a positive one about the right axis.
        Body.Rotation = Euler.FromEuler(noseDownDeg, headingDeg, -bankRightDeg);
        Body.Velocity = velocity ?? Vector3.Zero;
        if (position is { } p) Body.Position = p;
    }

    /// <summary>Calls Move and returns the force and torque it handed to the body.</summary>
    public (Vector3 Force, Vector3 Torque) Move(float roll, float pitch, float yaw, float throttle, bool airBrakes = false)
    {
        var f0 = Body.AccumulatedForce;
        var t0 = Body.AccumulatedTorque;
        Controller.Move(roll, pitch, yaw, throttle, airBrakes);
        return (Body.AccumulatedForce - f0, Body.AccumulatedTorque - t0);
    }

    public void Dispose()
    {
        GameStatics.Reset();
        Runtime.Dispose();
    }
}
