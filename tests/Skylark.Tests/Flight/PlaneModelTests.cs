/*
 * Builds the plane of each builder slot and checks its wiring, then flies it to see that the
 * control surfaces, the propellers or flame and the landing gear respond; a last test checks the
 * inertia of a bare body. The slot tests make a Rig, and those that fly it measure parts in the
 * plane's own frame, call Hold and then look again. Rig clears the static game state before
 * building and again when disposed, so that nothing carries over between cases. With the pilot
 * switched off, Hold has to call Move before every Tick, or the flight model gets no new input.
 */
using System.Numerics;
using Skylark.Content;
using Skylark.Content.Planes;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Flight;
using Skylark.Gameplay;
using SurfaceType = Skylark.Flight.AeroplaneControlSurfaceAnimator.Type;

namespace Skylark.Tests.Flight;

/// <summary>The plane models as the builder makes them: wired for flight, and every moving part moving the way its control asks.</summary>
[Collection(FlightStatics.Name)]
public sealed class PlaneModelTests
{
    private const float Dt = 1f / 60f;

    public static TheoryData<int> Planes()
    {
        var data = new TheoryData<int>();
        // A slot index makes a test case of its own, so a failure tells which plane it concerns,
        // and raising SlotCount brings a new plane under test without a change here.
        for (int i = 0; i < PlaneBuilder.SlotCount; i++) data.Add(i);
        return data;
    }

    /// <summary>A plane high above an empty world, its pilot switched off so the test makes the Move calls.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(int slot)
        {
            // The order counts: old static state goes first, and the runtime must exist before
            // Build, which is not handed one and yet makes objects that this runtime then ticks.
            GameStatics.Reset();
            Runtime = new Runtime();
            Plane = PlaneBuilder.Build(slot);
            Plane.Transform.Position = new Vector3(0, 500, 0);
            Model = Plane.GetComponent<PlaneModel>()!;
            Body = Plane.GetComponent<RigidBody>()!;
            Body.UseGravity = false;
            Flight = Model.Controller!;
            // Done before the first tick, so the pilot has no frame in which to send inputs of its
            // own.
            Model.Pilot!.Enabled = false;
            // Runs the pending start-ups, so that the parts are ready before a test measures them
            // or calls Move.
            Runtime.Tick(Dt);
        }

        public Runtime Runtime { get; }
        public SceneObject Plane { get; }
        public PlaneModel Model { get; }
        public RigidBody Body { get; }
        public AeroplaneController Flight { get; }

        /// <summary>Flies one second with the same inputs every step.</summary>
        public void Hold(float roll, float pitch, float yaw, float throttle, float seconds = 1f)
        {
            // At 60 steps a second, 3 seconds gives 180 steps; a leftover fraction of a step is
            // cut off.
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                // Move adds its force and torque to the body, and the Tick after it is the step
                // that uses them up, so the two have to alternate.
                Flight.Move(roll, pitch, yaw, throttle, false);
                Runtime.Tick(Dt);
            }
        }

        /// <summary>A point just behind a surface's hinge, in the plane's frame.</summary>
        public Vector3 TrailingEdge(Transform surface) => Plane.Transform.InverseTransformPoint(surface.TransformPoint(new Vector3(0, 0, -0.3f)));

        public void Dispose()
        {
            // The finally clears the statics even when disposing the runtime throws, so one
            // failing case does not disturb the next.
            try { Runtime.Dispose(); }
            finally { GameStatics.Reset(); }
        }
    }

    [Theory]
    [MemberData(nameof(Planes))]
    public void A_plane_model_is_wired_for_flight(int slot)
    {
        using var r = new Rig(slot);
        var t = PlaneTuning.Slots[slot];
        Assert.Equal(t.Mass, r.Body.Mass);
        Assert.Equal(t.Inertia, r.Body.Inertia);
        Assert.Equal(Vector3.Zero, r.Body.CenterOfMass);
        // The count needs its own check, because Assert.All passes on an empty list.
        Assert.Equal(t.Wheels.Count, r.Flight.m_WheelColliders.Length);
        Assert.All(r.Flight.m_WheelColliders, w => Assert.Equal(0.18f, w.MotorTorque));
        Assert.Equal(t.Lift, r.Flight.m_Lift);
        Assert.Same(r.Flight, r.Model.Pilot!.m_Aeroplane);
        Assert.Equal(CheckPlaneType.Player, r.Model.Pilot.checkPlaneType);
        Assert.NotNull(r.Plane.GetComponent<AeroplaneAudio>()!.m_EngineSoundSource!.Clip);
        Assert.True(r.Plane.GetComponentsInChildren<BoxCollider>().Count >= 2);
        Assert.NotNull(r.Model.PlaneMainBody!.GetComponent<MeshRenderer>()!.Mesh);
        // Planes 2 and 3 come in several liveries, and repainting one copy leaves the others alone.
        if (slot is 2 or 3)
        {
            Assert.True(r.Model.HaveExtraTextures);
            var other = PlaneBuilder.Build(slot, name: "Other").GetComponent<PlaneModel>()!;
            // If the two copies shared one material, this call would change the second plane's
            // picture as well.
            r.Model.SetLivery(1);
            Assert.Same(r.Model.PlaneBodyTexture[1], r.Model.PlaneBodyMaterial!.MainTexture);
            Assert.Same(other.PlaneBodyTexture[0], other.PlaneBodyMaterial!.MainTexture);
        }
    }

    [Theory]
    [MemberData(nameof(Planes))]
    public void Control_surfaces_move_the_way_the_controls_ask(int slot)
    {
        using var r = new Rig(slot);
        var surfaces = r.Plane.GetComponent<AeroplaneControlSurfaceAnimator>()!.m_ControlSurfaces;
        // The checks after the flight only look at surfaces that exist, so a plane lacking one of
        // these kinds has to be caught here.
        Assert.Contains(surfaces, s => s.type == SurfaceType.Aileron);
        Assert.Contains(surfaces, s => s.type == SurfaceType.Elevator);
        Assert.Contains(surfaces, s => s.type == SurfaceType.Rudder);
        // Measured before any input and in the same order as surfaces, so rest[i] belongs to
        // surfaces[i]. The plane's own frame takes out the plane's flight and leaves only the
        // hinge movement.
        var rest = surfaces.Select(s => r.TrailingEdge(s.transform!)).ToArray();

        // Roll right, nose down, yaw right.
        r.Hold(1f, 1f, 1f, 0f);
        for (int i = 0; i < surfaces.Length; i++)
        {
            var s = surfaces[i];
            var moved = r.TrailingEdge(s.transform!) - rest[i];
            // The sign of X tells the side. A right aileron (X above 0) rising by 0.03 gives 0.03,
            // and a left one dropping by 0.03 gives -0.03 × -1 = 0.03, so one test serves both; an
            // aileron on the centre line would give 0 and fail.
            var centre = r.Plane.Transform.InverseTransformPoint(s.transform!.Position);
            switch (s.type)
            {
                case SurfaceType.Aileron:
                    // The right aileron rises, the left one drops.
                    Assert.True(moved.Y * MathF.Sign(centre.X) > 0.02f, $"{s.transform!.Owner.Name} moved {moved}");
                    break;
                case SurfaceType.Elevator:
                    // Positive pitch asks for nose down, so the trailing edge has to drop.
                    Assert.True(moved.Y < -0.02f, $"{s.transform!.Owner.Name} moved {moved}");
                    break;
                case SurfaceType.Rudder:
                    // Positive yaw asks for a right turn, so the trailing edge has to swing to the
                    // right, towards positive X.
                    Assert.True(moved.X > 0.02f, $"{s.transform!.Owner.Name} moved {moved}");
                    break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Planes))]
    public void Engines_spin_up_and_gear_folds_away(int slot)
    {
        using var r = new Rig(slot);
        var props = r.Plane.Components.OfType<AeroplanePropellerAnimator>().ToList();
        // Forward speed is given at the start because a jet's flame needs more than 10 along the
        // nose as well as the running engine.
        r.Body.Velocity = new Vector3(0, 0, 40);
        r.Hold(0, 0, 0, 1f, 3f); // the throttle runs up to 0.9
        foreach (var p in props)
        {
            Assert.False(p.m_PropellorModelRenderer!.Enabled);
            Assert.True(p.m_PropellorBlurRenderer!.Enabled);
            // The throttle ends above the blur range, so the last image shows: with four images,
            // state 3.
            Assert.Equal(p.m_PropellorBlurTextures.Length - 1, p.m_PropellorBlurState);
        }
        var flame = r.Plane.GetComponent<Speed>();
        // Propellers on the propeller planes, a flame on the jets.
        Assert.Equal(slot is 3 or 7, flame != null);
        // On a jet the loop above has nothing to check, so the empty list is confirmed here.
        Assert.Equal(slot is 3 or 7, props.Count == 0);
        if (flame != null) Assert.True(flame.flames!.ActiveSelf);

        if (!r.Model.HaveLandingGear) return;
        var wheels = r.Plane.GetComponentsInChildren<WheelSpin>();
        // Taken with the gear down and in the plane's frame, so that the flight itself does not
        // count as wheel movement.
        var down = wheels.Select(w => r.Plane.Transform.InverseTransformPoint(w.Transform.Position)).ToArray();
        r.Model.ToggleGear();
        // The extra 0.2 seconds lets the folding finish before the wheels are measured.
        r.Hold(0, 0, 0, 1f, PlaneBuilder.GearSeconds + 0.2f);
        for (int i = 0; i < wheels.Count; i++)
        {
            var up = r.Plane.Transform.InverseTransformPoint(wheels[i].Transform.Position);
            Assert.True(up.Y > down[i].Y + 0.3f, $"{wheels[i].Name} only rose from {down[i]} to {up}");
        }
        Assert.True(r.Model.IsPressed);
        r.Model.ToggleGear();
        r.Hold(0, 0, 0, 1f, PlaneBuilder.GearSeconds + 0.2f);
        // A full cycle has to bring the wheels back to where they began, within a centimetre if a
        // unit is a metre, so no error builds up from toggle to toggle.
        for (int i = 0; i < wheels.Count; i++)
            Assert.True(Vector3.Distance(down[i], r.Plane.Transform.InverseTransformPoint(wheels[i].Transform.Position)) < 0.01f);
    }

    [Fact]
    public void A_body_turns_by_its_own_principal_inertia()
    {
        using var rt = new Runtime();
        var o = new SceneObject("Body");
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        // Three very different moments show a mixed-up axis at once, and zero angular drag keeps
        // the expected speeds exact.
        var body = o.AddComponent(new RigidBody { UseGravity = false, AngularDrag = 0, Mass = 3, Inertia = new Vector3(2, 50, 200) });
        rt.Tick(Dt);
        body.AddTorque(new Vector3(10, 10, 10));
        rt.Tick(Dt);
        // Torque × step over each moment.
        var w = body.AngularVelocity;
        // 10 × (1/60) / 2 is about 0.0833, against 0.0033 for Y and 0.0008 for Z; the smaller
        // values are compared to one more decimal.
        Assert.Equal(10 * Dt / 2, w.X, 4);
        Assert.Equal(10 * Dt / 50, w.Y, 5);
        Assert.Equal(10 * Dt / 200, w.Z, 5);
        // A new mass keeps the moments as set.
        body.Mass = 30;
        Assert.Equal(new Vector3(2, 50, 200), body.Inertia);
        // Clearing the spin leaves only the second torque in the reading. Had the moments grown
        // tenfold with the mass, X would come out near 0.0083 instead of 0.0833.
        body.AngularVelocity = Vector3.Zero;
        body.AddTorque(new Vector3(10, 0, 0));
        rt.Tick(Dt);
        Assert.Equal(10 * Dt / 2, body.AngularVelocity.X, 4);
    }
}
