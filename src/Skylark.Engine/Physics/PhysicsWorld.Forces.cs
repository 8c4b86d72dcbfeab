/*
 * Changes body velocities once per physics step, ahead of collision solving. OnPreStep walks the
 * bodies, copies each one's velocities into locals, applies drag, gravity and queued forces, hands
 * the locals by reference to the wheel solver, masks frozen axes and writes them back. SolveWheels
 * first calls ProbeWheel, which stores contact data on the wheel, then adds suspension, side,
 * brake and drive impulses through Push, and ends in Spin. The wheel fields carry state between
 * those stages, so a wheel must be probed before it is solved. Kinematic bodies take a shorter
 * path that only probes and spins their wheels.
 */
using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skylark.Engine.Physics;

// What acts on bodies within a step: drag, gravity, continuous forces and wheels.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Passes over all wheels of a body per step. Each wheel's impulse disturbs the others, so
    /// fewer passes leave more error between them, and cost grows in proportion.
    /// </summary>
    private const int WheelIterations = 8;

    /// <summary>
    /// Runs inside Jitter's step, before collision detection and solving, so everything here
    /// changes velocity within this step. Velocities are written straight into the body data:
    /// going through the body's setters or impulses would keep resting bodies from sleeping.
    /// </summary>
    private void OnPreStep(TimeStep ts)
    {
        float dt = ts.StepDt;
        var gravityStep = Gravity * dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            var rb = e.Component!;
            var jb = e.Body;
            if (rb.IsKinematic)
            {
                // Forces are dropped here, or they would pile up and hit all at once if the body
                // stopped being kinematic.
                if (rb.HasForces) rb.ClearForces();
                if (e.Wheels.Count > 0) ProbeWheels(e, dt);
                continue;
            }
            if (!jb.IsActive)
            {
                // A sleeping body without forces skips gravity and wheels too, so its wheels keep
                // their last values. A queued force wakes it.
                if (!rb.HasForces) continue;
                jb.SetActivationState(true);
            }

            ref var data = ref jb.Data;
            var v = data.Velocity.ToN();
            var w = data.AngularVelocity.ToN();
            // Clamped at zero so strong drag stops the body instead of reversing it: drag 2 at dt
            // 0.02 keeps 0.96 of the speed, and anything from 50 up keeps none. Velocity added
            // further down is not damped until the next step.
            if (rb.Drag > 0) v *= MathF.Max(0f, 1f - rb.Drag * dt);
            if (rb.AngularDrag > 0) w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            if (rb.UseGravity) v += gravityStep;
            if (rb.HasForces)
            {
                v += rb.Force * (dt / rb.Mass);
                w += WorldInverseInertia(jb, rb.Torque * dt);
                rb.ClearForces();
            }
            // Runs after gravity and forces so the suspension can counter them within the same
            // step.
            if (e.Wheels.Count > 0) SolveWheels(e, ref v, ref w, dt);
            // Comes last to clear whatever velocity the steps above put on frozen axes.
            if (rb.Constraints != FreezeAxes.None) Mask(rb.Constraints, ref v, ref w);
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
        }
    }

    /// <summary>World inverse inertia applied to an angular impulse.</summary>
    private static Vector3 WorldInverseInertia(JBody jb, Vector3 worldImpulse)
    {
        // The inverse inertia is in body space, so the impulse is turned into that frame, scaled
        // and turned back.
        var q = jb.Orientation.ToN();
        var local = Vector3.Transform(worldImpulse, Quaternion.Conjugate(q));
        var inv = jb.InverseInertia;
        return Vector3.Transform(JConvert.Mul(inv, local), q);
    }

    /// <summary>
    /// Same result from values already read, for the wheel solver, which calls it many times per
    /// body.
    /// </summary>
    private static Vector3 WorldInverseInertia(Quaternion q, in JSymmetricMatrix inv, Vector3 worldImpulse) =>
        Vector3.Transform(JConvert.Mul(inv, Vector3.Transform(worldImpulse, Quaternion.Conjugate(q))), q);

    private static void Mask(FreezeAxes f, ref Vector3 v, ref Vector3 w)
    {
        if ((f & FreezeAxes.PositionX) != 0) v.X = 0;
        if ((f & FreezeAxes.PositionY) != 0) v.Y = 0;
        if ((f & FreezeAxes.PositionZ) != 0) v.Z = 0;
        if ((f & FreezeAxes.RotationX) != 0) w.X = 0;
        if ((f & FreezeAxes.RotationY) != 0) w.Y = 0;
        if ((f & FreezeAxes.RotationZ) != 0) w.Z = 0;
    }

    /// <summary>
    /// Gives 1 for a free axis and 0 for a frozen one, to multiply into velocity changes.
    /// </summary>
    private static Vector3 LinearMask(FreezeAxes f) => new(
        (f & FreezeAxes.PositionX) != 0 ? 0 : 1, (f & FreezeAxes.PositionY) != 0 ? 0 : 1, (f & FreezeAxes.PositionZ) != 0 ? 0 : 1);

    private static Vector3 AngularMask(FreezeAxes f) => new(
        (f & FreezeAxes.RotationX) != 0 ? 0 : 1, (f & FreezeAxes.RotationY) != 0 ? 0 : 1, (f & FreezeAxes.RotationZ) != 0 ? 0 : 1);

    /// <summary>Casts each wheel's ray and fills its contact frame; true when it touches ground.</summary>
    private bool ProbeWheel(WheelCollider wheel, PhysicsBody e, Vector3 com)
    {
        if (!wheel.IsActiveAndEnabled)
        {
            // The other contact fields keep their old values, so check IsGrounded before reading
            // them.
            wheel.IsGrounded = false;
            return false;
        }
        var t = wheel.Transform;
        var up = t.Up;
        float radius = MathF.Max(1e-3f, wheel.Radius);
        float travel = MathF.Max(0f, wheel.SuspensionDistance);
        float length = travel + radius;
        // Uses the cast that applies no pending changes, since this runs inside the step, and
        // ignores the wheel's own body.
        if (!CastRayCore(t.Position, -up, length, Layers.DefaultRaycastLayers, hitTriggers: false, ignore: e, out var hit))
        {
            wheel.IsGrounded = false;
            wheel.Compression = 0;
            wheel.GroundCollider = null;
            wheel._hitDistance = length;
            return false;
        }
        wheel.IsGrounded = true;
        wheel._hitDistance = hit.Distance;
        wheel.GroundPoint = hit.Point;
        wheel.GroundNormal = hit.Normal;
        wheel.GroundCollider = hit.Collider;
        // 0 is fully extended, 1 fully compressed. With travel 0.3 and radius 0.35 the ray is 0.65
        // long, so a hit at 0.5 gives 0.5. A wheel without travel counts as fully compressed.
        wheel.Compression = travel > 0 ? Math.Clamp((length - hit.Distance) / travel, 0f, 1f) : 1f;
        wheel._axis = up;
        wheel._arm = hit.Point - com;

        // Heading along the ground: the wheel's forward turned by the steering angle.
        var heading = Vector3.Transform(Vector3.UnitZ, t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, wheel.SteerAngle * Euler.Deg2Rad));
        var n = hit.Normal;
        var fwd = heading - n * Vector3.Dot(heading, n);
        float len = fwd.Length();
        // When the heading points straight along the ground normal its projection vanishes, so
        // forward is taken from the wheel's right axis instead.
        fwd = len > 1e-6f ? fwd / len : Vector3.Cross(t.Right, n);
        wheel._forward = fwd;
        wheel._side = Vector3.Cross(n, fwd);

        wheel._groundVelocity = Vector3.Zero;
        var ground = hit.Collider?.Entry;
        if (ground != null && !ground.IsStatic)
        {
            var gb = ground.Body;
            // Velocity of the ground body at the contact point, spin included, so grip and rolling
            // are measured relative to a moving platform.
            wheel._groundVelocity = gb.Velocity.ToN() + Vector3.Cross(gb.AngularVelocity.ToN(), hit.Point - gb.Position.ToN());
        }
        return true;
    }

    /// <summary>Wheels of a kinematic body only report ground; they push nothing.</summary>
    private void ProbeWheels(PhysicsBody e, float dt)
    {
        var jb = e.Body;
        var com = jb.Position.ToN();
        for (int i = 0; i < e.Wheels.Count; i++)
        {
            var wheel = e.Wheels[i];
            bool grounded = ProbeWheel(wheel, e, com);
            var pv = grounded
                ? jb.Velocity.ToN() + Vector3.Cross(jb.AngularVelocity.ToN(), wheel._arm) - wheel._groundVelocity
                : Vector3.Zero;
            // No impulse is solved for a kinematic body, so there is no load to report.
            wheel.Load = 0;
            Spin(wheel, grounded, grounded ? Vector3.Dot(pv, wheel._forward) : 0f, dt);
        }
    }

    /// <summary>
    /// Suspension, side grip, brake and drive for all wheels of one body, solved together by a
    /// few Gauss-Seidel passes on the body's velocity. The suspension is a soft constraint
    /// (spring and damper integrated implicitly), so it is stable for any stiffness and mass.
    /// </summary>
    private void SolveWheels(PhysicsBody e, ref Vector3 v, ref Vector3 w, float dt)
    {
        var jb = e.Body;
        var rb = e.Component!;
        var com = jb.Position.ToN();
        var q = jb.Orientation.ToN();
        var invI = jb.InverseInertia;
        float invMass = 1f / rb.Mass;
        var lin = LinearMask(rb.Constraints);
        var ang = AngularMask(rb.Constraints);
        var wheels = e.Wheels;

        int grounded = 0;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wh = wheels[i];
            // Impulse totals start from zero each step, for wheels off the ground as well, because
            // Load is read from them at the end.
            wh._impulseN = wh._impulseS = wh._impulseB = 0;
            if (!ProbeWheel(wh, e, com)) continue;
            grounded++;
            // A floor of 1 keeps soft above zero, so the divisions below stay finite.
            float k = MathF.Max(1f, wh.SuspensionSpring);
            float c = MathF.Max(0f, wh.SuspensionDamper);
            float soft = c + dt * k;
            // Softness and bias turn spring and damper into a velocity target. With k 20000, c
            // 1500 and dt 0.02, soft is 1900, gamma 1/38 and beta 0.21; a compression of 0.1 gives
            // a bias of 1.05. At zero contact speed that settles at 1.05 × 38 = 40, which equals k
            // × 0.1 × dt.
            wh._gamma = 1f / (dt * soft);
            float beta = dt * k / soft;
            // In metres, unlike the 0 to 1 Compression property.
            float compression = MathF.Max(0f, wh.SuspensionDistance + wh.Radius - wh._hitDistance);
            wh._bias = beta / dt * compression;
            // Needs gamma from above. The side and forward rows pass zero softness because they
            // are rigid.
            wh._massN = EffectiveMass(wh._arm, wh._axis, q, invI, invMass, lin, ang, wh._gamma);
            wh._massS = EffectiveMass(wh._arm, wh._side, q, invI, invMass, lin, ang, 0f);
            wh._massF = EffectiveMass(wh._arm, wh._forward, q, invI, invMass, lin, ang, 0f);
        }

        if (grounded > 0)
        {
            for (int it = 0; it < WheelIterations; it++)
            {
                for (int i = 0; i < wheels.Count; i++)
                {
                    var wh = wheels[i];
                    if (!wh.IsGrounded) continue;
                    var arm = wh._arm;

                    var vp = v + Vector3.Cross(w, arm) - wh._groundVelocity;
                    float vn = Vector3.Dot(wh._axis, vp);
                    // The running total is clamped, not the change, so a later pass can take back
                    // what an earlier one overdid while the suspension still never pulls the body
                    // down.
                    float next = MathF.Max(0f, wh._impulseN - wh._massN * (vn - wh._bias + wh._gamma * wh._impulseN));
                    Push(ref v, ref w, arm, wh._axis * (next - wh._impulseN), q, invI, invMass, lin, ang);
                    wh._impulseN = next;

                    vp = v + Vector3.Cross(w, arm) - wh._groundVelocity;
                    // Grip depends on the suspension impulse just updated, which is why suspension
                    // is solved first.
                    float maxSide = MathF.Max(0f, wh.SidewaysFriction) * wh._impulseN;
                    next = Math.Clamp(wh._impulseS - wh._massS * Vector3.Dot(wh._side, vp), -maxSide, maxSide);
                    Push(ref v, ref w, arm, wh._side * (next - wh._impulseS), q, invI, invMass, lin, ang);
                    wh._impulseS = next;

                    if (wh.BrakeTorque > 0)
                    {
                        // Contact velocity is measured again because the side push has just
                        // changed v and w.
                        vp = v + Vector3.Cross(w, arm) - wh._groundVelocity;
                        // The brake is limited by its torque and by grip, whichever is smaller:
                        // 700 at radius 0.35 and dt 0.02 allows 40.
                        float maxBrake = MathF.Min(wh.BrakeTorque / MathF.Max(1e-3f, wh.Radius) * dt, MathF.Max(0f, wh.ForwardFriction) * wh._impulseN);
                        next = Math.Clamp(wh._impulseB - wh._massF * Vector3.Dot(wh._forward, vp), -maxBrake, maxBrake);
                        Push(ref v, ref w, arm, wh._forward * (next - wh._impulseB), q, invI, invMass, lin, ang);
                        wh._impulseB = next;
                    }
                }
            }

            for (int i = 0; i < wheels.Count; i++)
            {
                var wh = wheels[i];
                // Drive waits until the passes are done, so grip uses the final suspension
                // impulse. It is pushed once, as it has no target speed to converge on.
                if (!wh.IsGrounded || wh.MotorTorque == 0) continue;
                float grip = MathF.Max(0f, wh.ForwardFriction) * wh._impulseN;
                float drive = Math.Clamp(wh.MotorTorque / MathF.Max(1e-3f, wh.Radius) * dt, -grip, grip);
                Push(ref v, ref w, wh._arm, wh._forward * drive, q, invI, invMass, lin, ang);
            }
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            var wh = wheels[i];
            // Impulse over time gives force: 40 at dt 0.02 is a load of 2000.
            wh.Load = wh.IsGrounded ? wh._impulseN / dt : 0f;
            float rolling = 0;
            if (wh.IsGrounded)
            {
                var vp = v + Vector3.Cross(w, wh._arm) - wh._groundVelocity;
                rolling = Vector3.Dot(vp, wh._forward);
            }
            Spin(wh, wh.IsGrounded, rolling, dt);
        }
    }

    /// <summary>
    /// Inverse of the velocity change along dir at the contact point per unit impulse. Returns 0
    /// when constraints leave no motion and there is no softness, so that row pushes nothing
    /// instead of dividing by zero.
    /// </summary>
    private static float EffectiveMass(Vector3 arm, Vector3 dir, Quaternion q, in JSymmetricMatrix invI, float invMass, Vector3 lin, Vector3 ang, float softness)
    {
        var rn = Vector3.Cross(arm, dir);
        float k = invMass * Vector3.Dot(dir * lin, dir) + Vector3.Dot(rn, WorldInverseInertia(q, invI, rn) * ang) + softness;
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// Masking each push keeps frozen axes still during the passes, so the other rows never rely on
    /// motion that would be removed later.
    /// </summary>
    private static void Push(ref Vector3 v, ref Vector3 w, Vector3 arm, Vector3 impulse, Quaternion q, in JSymmetricMatrix invI, float invMass, Vector3 lin, Vector3 ang)
    {
        v += impulse * invMass * lin;
        w += WorldInverseInertia(q, invI, Vector3.Cross(arm, impulse)) * ang;
    }

    private static void Spin(WheelCollider wh, bool grounded, float rollingSpeed, float dt)
    {
        float radius = MathF.Max(1e-3f, wh.Radius);
        // On the ground the wheel rolls without slip: 7 m/s at radius 0.35 is 20 rad/s, about 191
        // rpm. In the air a brake stops it at once; otherwise its spin fades by half its value per
        // second.
        if (grounded) wh._omega = rollingSpeed / radius;
        else if (wh.BrakeTorque > 0) wh._omega = 0;
        else wh._omega *= MathF.Max(0f, 1f - 0.5f * dt);
        wh.Rpm = wh._omega * (60f / (2f * MathF.PI));
        float angle = wh.SpinAngle + wh._omega * dt * Euler.Rad2Deg;
        // The remainder keeps its sign, so reverse rolling needs the next line: -10 becomes 350.
        angle %= 360f;
        if (angle < 0) angle += 360f;
        wh.SpinAngle = angle;
    }
}
