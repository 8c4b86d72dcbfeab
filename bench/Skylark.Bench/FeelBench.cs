/*
 * Measures how the planes handle by flying them in a headless run of the sandbox scene, in fixed
 * steps of game time, so the speed of the machine does not enter the figures. Run either prints
 * one of three traces of a single plane or calls Measure for the planes in the table. Measure
 * flies a fresh Probe for each manoeuvre, so nothing carries over from one to the next except the
 * lift-off speed, which sets the speed for the two ground checks. A Probe owns its runtime but
 * also sets static game state, so one must be disposed before the next is made.
 */
using System.Globalization;
using System.Numerics;
using Skylark.Content;
using Skylark.Content.FlightSandbox;
using Skylark.Content.Planes;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Physics;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Frontend;

namespace Skylark.Bench;

/// <summary>
/// How each plane feels, flown in the sandbox by the real scene: lift-off speed, roll time to
/// 60°, the turn of a full sideways yoke and of a pulled one, climb, top speed, what a full
/// sideways yoke does on the take-off roll, the brakes, and the pitch and bank a held key gives.
/// Prints one table, the figures the README's table of plane character comes from.
/// </summary>
/// <remarks>
/// <c>feel</c> prints the table, <c>feel N</c> plane N only; <c>feel N X Y</c> flies plane N from
/// cruise with the yoke held at (X, Y) and prints its path every half second, <c>feel N roll</c>
/// the take-off roll with a full sideways yoke, <c>feel N brake</c> a stop from its take-off roll.
/// </remarks>
public static class FeelBench
{
    /// <summary>
    /// The step counts below, such as 10 * 60 for ten seconds, take 60 steps a second for granted,
    /// so this cannot change alone.
    /// </summary>
    private const float Dt = 1f / 60f;
    /// <summary>The take-off roll speed of the ground checks, as a share of the plane's lift-off speed.</summary>
    private const float RollShare = 0.6f;
    /// <summary>Seconds into the take-off roll at which "feel N roll" gives a second of full sideways yoke.</summary>
    private const int RollYokeAt = 4;
    private const float Deg = 180f / MathF.PI;

    public static int Run(string[] args)
    {
        // A missing or unreadable number gives -1, which the table takes as all planes. A number
        // past the last slot matches none and leaves just the heading.
        int only = args.Length > 1 && int.TryParse(args[1], out var s) ? s : -1;
        if (args.Length > 2 && args[2] == "roll") { TraceRoll(only); return 0; }
        if (args.Length > 2 && args[2] == "brake") { TraceBrake(only); return 0; }
        // Both X and Y must be given; with X alone the call falls through to the table. The
        // invariant culture keeps the point as the decimal sign on every machine.
        if (args.Length > 3) { Trace(only, float.Parse(args[2], CultureInfo.InvariantCulture), float.Parse(args[3], CultureInfo.InvariantCulture)); return 0; }
        Console.WriteLine("plane         liftoff  roll60  turn10s  dh10s  circle  dhCircle  minV  climb10s  top   gndRoll  gndHop  brake  brakeDrift  key1sPitch  key1sBank");
        for (int slot = 0; slot < PlaneBuilder.SlotCount; slot++)
        {
            if (only >= 0 && slot != only) continue;
            var r = Measure(slot);
            // The brake column reads as seconds to stop, then @ and the speed at which the brakes
            // went on. NaN marks a figure the plane did not reach within its time limit.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{PlaneTuning.Slots[slot].Name,-13} {r.LiftOff,6:F1}  {r.Roll60,6:F2}  {r.Turn10,6:F0}  {r.Dh10,6:F0}  {r.Circle,6:F1}  {r.DhCircle,7:F0}  {r.MinV,5:F0}  {r.Climb10,7:F0}  {r.Top,5:F0}  {r.GroundRoll,6:F1}  {r.GroundHop,6:F2}  {r.Brake,5:F1}@{r.RollV,3:F0}  {r.BrakeDrift,6:F2}  {r.KeyPitch,8:F0}  {r.KeyBank,8:F0}"));
        }
        return 0;
    }

    /// <summary>
    /// Angles and turns are in degrees, Roll60, Circle and Brake in seconds. RollV is the speed
    /// when braking began, and Climb10 and the Dh figures are changes of height.
    /// </summary>
    private sealed record Result(float LiftOff, float Roll60, float Turn10, float Dh10, float Circle, float DhCircle, float MinV, float Climb10, float Top,
        float GroundRoll, float GroundHop, float Brake, float RollV, float BrakeDrift, float KeyPitch, float KeyBank);

    private static Result Measure(int slot)
    {
        float liftOff;
        using (var p = new Probe(slot))
        {
            p.Throttle();
            // Lift-off is the first step with no wheel on the ground, the yoke left alone. The
            // wait ends after 2,400 steps, 40 s, and then the speed reached by that time is used.
            int n = 0;
            while (p.Grounded > 0 && n++ < 40 * 60) p.Step();
            liftOff = p.Plane.ForwardSpeed;
        }
        float groundRoll = 0, groundHop = 0;
        using (var p = new Probe(slot))
        {
            p.Throttle();
            // Taken at rest before the run, so the hop is height above the standing plane. The
            // wait below needs no step limit: the first probe already reached liftOff from the
            // same start with the same throttle. With a liftOff of 50 the yoke goes over at 30.
            float y0 = p.Body.Position.Y;
            while (p.Plane.ForwardSpeed < RollShare * liftOff) p.Step();
            p.Yoke(1, 0);
            for (int i = 0; i < 60; i++)
            {
                p.Step();
                groundRoll = MathF.Max(groundRoll, MathF.Abs(p.Plane.RollAngle * Deg));
                groundHop = MathF.Max(groundHop, p.Body.Position.Y - y0);
            }
        }
        // Stays NaN if the plane is still moving after 10 s. Stopped means the body's whole
        // velocity is under 2, so a sideways slide counts as movement, which ForwardSpeed alone
        // could miss. Drift is the largest change in X, which takes the run to be along Z.
        float brake = float.NaN, drift = 0, rollV = 0;
        using (var p = new Probe(slot))
        {
            p.Throttle();
            while (p.Plane.ForwardSpeed < RollShare * liftOff) p.Step();
            float x0 = p.Body.Position.X;
            rollV = p.Plane.ForwardSpeed;
            p.Brake(true);
            for (int i = 0; i < 10 * 60; i++)
            {
                p.Step();
                drift = MathF.Max(drift, MathF.Abs(p.Body.Position.X - x0));
                // The loop counts from 0, so stopping at i = 89 means 90 steps, or 1.5 s.
                if (p.Body.Velocity.Length() < 2f) { brake = (i + 1) * Dt; break; }
            }
        }
        // The test is on the signed angle, so only a bank to the positive side counts; NaN if 60°
        // is not reached in 5 s.
        float roll60 = float.NaN;
        using (var p = new Probe(slot))
        {
            p.Cruise();
            p.Yoke(1, 0);
            for (int i = 0; i < 5 * 60; i++)
            {
                p.Step();
                if (p.Plane.RollAngle * Deg >= 60) { roll60 = (i + 1) * Dt; break; }
            }
        }
        float turn10, dh10;
        using (var p = new Probe(slot))
        {
            p.Cruise();
            float y0 = p.Body.Position.Y;
            p.Yoke(1, 0);
            // Heading jumps between 180 and -180, so the turn is summed from small wrapped steps.
            // From 179 to -179 the plain difference is -358, which Wrap makes 2. The sum can
            // therefore pass 360.
            float h = 0, last = p.Heading;
            for (int i = 0; i < 10 * 60; i++)
            {
                p.Step();
                h += Wrap(p.Heading - last);
                last = p.Heading;
            }
            turn10 = h;
            dh10 = p.Body.Position.Y - y0;
        }
        // Height change and lowest speed cover the flight up to the full circle, or all 30 s if it
        // is not closed, when circle stays NaN.
        float circle = float.NaN, dhCircle = 0, minV = float.MaxValue;
        using (var p = new Probe(slot))
        {
            p.Cruise();
            float y0 = p.Body.Position.Y;
            // Full sideways and half back on the round on-screen stick, which keeps the yoke inside its circle.
            var stick = Vector2.Normalize(new Vector2(1, -0.5f));
            // The vector (1, -0.5) is 1.118 long, so the yoke gets about 0.89 sideways and 0.45
            // back; negative Y is back.
            p.Yoke(stick.X, stick.Y);
            float h = 0, last = p.Heading;
            for (int i = 0; i < 30 * 60; i++)
            {
                p.Step();
                h += Wrap(p.Heading - last);
                last = p.Heading;
                dhCircle = MathF.Max(dhCircle, MathF.Abs(p.Body.Position.Y - y0));
                minV = MathF.Min(minV, p.Plane.ForwardSpeed);
                if (h >= 360) { circle = (i + 1) * Dt; break; }
            }
        }
        float climb;
        using (var p = new Probe(slot))
        {
            p.Cruise();
            float y0 = p.Body.Position.Y;
            p.Yoke(0, -0.25f);
            p.Step(10 * 60);
            climb = p.Body.Position.Y - y0;
        }
        float top;
        using (var p = new Probe(slot))
        {
            p.Cruise();
            // Comes on top of the 6 s of settling in Cruise, with the yoke never touched.
            p.Step(30 * 60);
            top = p.Plane.ForwardSpeed;
        }
        // Each key gets its own probe so that pitch and bank do not mix. The pitch sign is turned
        // round for the table, while the traces print PitchAngle as it comes.
        float keyPitch, keyBank;
        using (var p = new Probe(slot))
        {
            p.Cruise();
            p.Key(Key.Down, true);
            p.Step(60);
            keyPitch = -p.Plane.PitchAngle * Deg;
        }
        using (var p = new Probe(slot))
        {
            p.Cruise();
            p.Key(Key.Right, true);
            p.Step(60);
            keyBank = p.Plane.RollAngle * Deg;
        }
        return new Result(liftOff, roll60, turn10, dh10, circle, dhCircle, minV, climb, top, groundRoll, groundHop, brake, rollV, drift, keyPitch, keyBank);
    }

    private static void Trace(int slot, float x, float y)
    {
        using var p = new Probe(slot);
        p.Cruise();
        float y0 = p.Body.Position.Y, h = 0, last = p.Heading;
        p.Yoke(x, y);
        for (int i = 0; i < 20 * 60; i++)
        {
            p.Step();
            h += Wrap(p.Heading - last);
            last = p.Heading;
            // True after 30, 60, 90 steps, so the first line is at t = 0.5.
            if (i % 30 == 29)
            {
                // The nose's elevation comes from the body's forward vector as a check beside
                // PitchAngle: a Y of 0.5 gives 30°.
                var f = Vector3.Transform(Vector3.UnitZ, p.Body.Rotation);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"t={(i + 1) * Dt,5:F1} head={h,6:F0} dh={p.Body.Position.Y - y0,6:F1} v={p.Plane.ForwardSpeed,5:F1} roll={p.Plane.RollAngle * Deg,5:F0} pitchA={p.Plane.PitchAngle * Deg,5:F1} noseElev={MathF.Asin(f.Y) * Deg,5:F1} pin={p.Plane.PitchInput,5:F2}"));
            }
        }
    }

    private static void TraceBrake(int slot)
    {
        // Estimates lift-off from the cruise speed rather than flying to measure it, so braking
        // may begin at another speed than in the table. A cruise speed of 50 gives 40, and brakes
        // at 24.
        float liftOff = 0.8f * PlaneTuning.Slots[slot].CruiseSpeed;
        using var p = new Probe(slot);
        p.Throttle();
        while (p.Plane.ForwardSpeed < RollShare * liftOff) p.Step();
        p.Brake(true);
        for (int i = 0; i < 7 * 60; i++)
        {
            p.Step();
            if (i % 15 == 14)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"t={(i + 1) * Dt,5:F2} v={p.Body.Velocity.Length(),5:F1} fwd={p.Plane.ForwardSpeed,5:F1} x={p.Body.Position.X,6:F2} head={p.Heading,6:F1} roll={p.Plane.RollAngle * Deg,6:F1} pitch={p.Plane.PitchAngle * Deg,6:F1} wheels={p.Grounded} yaw={p.Plane.YawInput,5:F2}"));
        }
    }

    private static void TraceRoll(int slot)
    {
        using var p = new Probe(slot);
        p.Throttle();
        float y0 = p.Body.Position.Y;
        for (int i = 0; i < 20 * 60; i++)
        {
            p.Step();
            // Set after the step, so the yoke acts on the next 60 steps, exactly one second,
            // before it is centred. It goes by time here, not by speed as in Measure.
            if (i == RollYokeAt * 60) p.Yoke(1, 0);
            if (i == RollYokeAt * 60 + 60) p.Yoke(0, 0);
            if (i % 15 == 14)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"t={(i + 1) * Dt,5:F2} v={p.Plane.ForwardSpeed,5:F1} dh={p.Body.Position.Y - y0,6:F2} roll={p.Plane.RollAngle * Deg,6:F1} pitch={p.Plane.PitchAngle * Deg,6:F1} wheels={p.Grounded} rin={p.Plane.RollInput,5:F2}"));
        }
    }

    /// <summary>
    /// Brings an angle in degrees into -180 to 180, both ends included: 350 becomes -10, and 180
    /// stays 180.
    /// </summary>
    private static float Wrap(float a)
    {
        while (a > 180) a -= 360;
        while (a < -180) a += 360;
        return a;
    }

    private sealed class Probe : IDisposable
    {
        public readonly Runtime Rt;
        public readonly AeroplaneController Plane;
        public readonly RigidBody Body;
        public readonly PlaneModel Model;
        private readonly FlightSandboxController _controller;

        /// <summary>
        /// The plane is chosen after the reset and before the scene loads. The objects are looked
        /// up after a first tick, and 30 more steps let the plane settle on its wheels. The fixed
        /// seed gives each probe of a slot the same start.
        /// </summary>
        public Probe(int slot)
        {
            GameStatics.Reset();
            Garage.PlaneIndex = slot;
            Rt = new Runtime(new RuntimeOptions { Seed = 1 });
            GameSetup.Configure(Rt);
            Rt.Scenes.Load(FlightSandboxScene.Name);
            Rt.Tick(Dt);
            Model = Rt.Find(FlightSandboxScene.PlayerName)!.GetComponent<PlaneModel>()!;
            Plane = Model.Controller!;
            Body = Model.Body!;
            _controller = Rt.FindFirst<FlightSandboxController>()!;
            Step(30);
        }

        public int Grounded
        {
            get
            {
                int n = 0;
                foreach (var w in Plane.m_WheelColliders) if (w.IsGrounded) n++;
                return n;
            }
        }

        /// <summary>
        /// Degrees from +Z, growing toward +X, so a nose along +X gives 90. Only the level part of
        /// the forward vector counts, whatever the climb.
        /// </summary>
        public float Heading
        {
            get
            {
                var f = Vector3.Transform(Vector3.UnitZ, Body.Rotation);
                return MathF.Atan2(f.X, f.Z) * Deg;
            }
        }

        public void Throttle() => Rt.Find("ThrottleSlider")!.GetComponent<Slider>()!.Value = float.MaxValue;

        public void Brake(bool held) => _controller.Brake(held);

        /// <summary>
        /// The values hold until the next call, so one call is enough for a whole manoeuvre and (0,
        /// 0) is needed to centre the yoke.
        /// </summary>
        public void Yoke(float x, float y)
        {
            Rt.Rig.SetScriptAxis("Mouse X", x);
            Rt.Rig.SetScriptAxis("Mouse Y", y);
        }

        public void Key(Key k, bool down) => Rt.Input.SetKey(k, down);

        /// <summary>High over the island at cruise speed, level, throttle open and settled.</summary>
        public void Cruise()
        {
            Throttle();
            // Placing the plane directly makes the start independent of any take-off. Facing +Z
            // and moving along +Z agree, and spin is cleared so none is carried up from the
            // ground. Height may drift from 900 while it settles, so callers read their own
            // starting height afterwards.
            Body.Position = new Vector3(0, 900, 0);
            Body.Rotation = Quaternion.Identity;
            Body.Velocity = new Vector3(0, 0, Model.Tuning.CruiseSpeed);
            Body.AngularVelocity = Vector3.Zero;
            Step(6 * 60);
        }

        public void Step(int n = 1)
        {
            for (int i = 0; i < n; i++) Rt.Tick(Dt);
        }

        public void Dispose()
        {
            Rt.Dispose();
            GameStatics.Reset();
        }
    }
}
