/*
 * Runs the camera rig end to end on a real runtime and reads the result from the main object's
 * transform and Camera. The constructor puts a Camera and a CameraBrain on that object; a test
 * then adds virtual cameras, advances time with Tick or Run, and checks that the brain has carried
 * the winning camera's pose and field of view across. Objects join the current runtime without
 * being handed it, so a runtime has to exist before they are made. Chase builds the follow-and-aim
 * rig that the orbit and aim tests share, while small private components move targets or sweep the
 * offset from inside the tick.
 */
using Skylark.Engine.CameraRig;
using Skylark.Engine.Rendering;
using System.Numerics;

namespace Skylark.Engine.Tests.CameraRig;

public sealed class CameraRigTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Field initialisers run before the constructor body, so this runtime is already current when
    /// the main object is created there.
    /// </summary>
    private readonly Runtime _rt = new();
    private readonly SceneObject _main;
    private readonly Camera _camera;
    private readonly CameraBrain _brain;

    public CameraRigTests()
    {
        _main = new SceneObject("CameraMainObject");
        // The Camera has to go on before the brain, because attaching a CameraBrain to an object
        // without one throws.
        _camera = _main.AddComponent<Camera>();
        _brain = _main.AddComponent<CameraBrain>();
    }

    public void Dispose() => _rt.Dispose();

    private void Run(float seconds, float dt = Dt)
    {
        // Rounding matters because seconds / dt may land just under a whole number, and truncation
        // would then drop a tick. Run(0.9f) gives 54 ticks and Run(0.55f) gives 33.
        for (int i = 0; i < (int)Math.Round(seconds / dt); i++) _rt.Tick(dt);
    }

    /// <summary>
    /// The order of calls counts as well as the priority: a camera made later is switched on later,
    /// which decides ties.
    /// </summary>
    private static VirtualCamera Fixed(string name, Vector3 at, int priority, float fov = 60)
    {
        var o = SceneObject.Create(name, at);
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    /// <summary>
    /// Compares by straight-line distance in world units, not axis by axis. A NaN in the actual
    /// position fails too, since NaN &lt;= tol is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// No blend time is set here, so the asserts rely on the default letting each switch land
    /// within a single tick.
    /// </summary>
    [Fact]
    public void Brain_shows_the_highest_priority_and_the_newest_among_equals()
    {
        var a = Fixed("A", new Vector3(1, 0, 0), 10, fov: 50);
        var b = Fixed("B", new Vector3(2, 0, 0), 20, fov: 70);
        _rt.Tick(Dt);
        Assert.Same(b, _brain.ActiveCamera);
        Near(new Vector3(2, 0, 0), _main.Transform.Position);
        Assert.Equal(70f, _camera.FieldOfView);

        // A disabled camera drops out of the choice whatever its priority, so A wins with 10
        // although B still holds 20.
        b.Enabled = false;
        _rt.Tick(Dt);
        Assert.Same(a, _brain.ActiveCamera);
        Assert.Equal(50f, _camera.FieldOfView);

        var c = Fixed("C", new Vector3(3, 0, 0), 10);
        _rt.Tick(Dt);
        Assert.Same(c, _brain.ActiveCamera); // tie: the most recently switched on

        // Toggling the object, not just the component, also counts as switching on again, so A
        // overtakes C with no priority changed.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        _rt.Tick(Dt);
        Assert.Same(a, _brain.ActiveCamera);
        Near(new Vector3(1, 0, 0), _main.Transform.Position);
    }

    /// <summary>
    /// The check runs inside AddComponent, so the mistake surfaces where the brain is attached and
    /// not on a later tick.
    /// </summary>
    [Fact]
    public void A_brain_without_a_camera_says_what_is_missing()
    {
        var o = new SceneObject("Brain");
        var e = Assert.Throws<InvalidOperationException>(() => o.AddComponent<CameraBrain>());
        Assert.Contains("Camera", e.Message);
    }

    [Fact]
    public void Switching_blends_over_the_blend_time_and_the_first_camera_cuts()
    {
        _brain.DefaultBlend = 1f;
        var a = Fixed("A", new Vector3(0, 0, 0), 10, fov: 40);
        _rt.Tick(Dt);
        Near(Vector3.Zero, _main.Transform.Position); // nothing to blend from: a cut
        var b = Fixed("B", new Vector3(10, 0, 0), 20, fov: 80);
        // 30 ticks are half of the one-second blend, so the position should be near 5 (between 0
        // and 10) and the field of view near 60 (between 40 and 80).
        Run(0.5f);
        Assert.True(_brain.IsBlending);
        Near(new Vector3(5, 0, 0), _main.Transform.Position, 0.2f); // an in-out ease is half way at half time
        Assert.InRange(_camera.FieldOfView, 58f, 62f);
        // 33 more ticks make 63 in all, three more than the 60 that the blend lasts, so the end
        // does not hinge on one frame.
        Run(0.55f);
        Assert.False(_brain.IsBlending);
        Near(new Vector3(10, 0, 0), _main.Transform.Position);
        _ = a;
    }

    [Fact]
    public void Brain_switched_off_leaves_the_camera_and_on_again_cuts()
    {
        // The long blend is what makes the last assert meaningful: blending from 1 to 9 over two
        // seconds would barely have moved after one tick, so reaching 9 proves a cut.
        _brain.DefaultBlend = 2f;
        var a = Fixed("A", new Vector3(1, 0, 0), 10);
        _rt.Tick(Dt);
        _main.SetActive(false);
        // B outranks A, but it appears while the main object is inactive, so the tick that follows
        // must leave the camera at A's position.
        var b = Fixed("B", new Vector3(9, 0, 0), 20);
        _rt.Tick(Dt);
        Near(new Vector3(1, 0, 0), _main.Transform.Position);
        _main.SetActive(true);
        _rt.Tick(Dt);
        Near(new Vector3(9, 0, 0), _main.Transform.Position);
        _ = (a, b);
    }

    /// <summary>
    /// Builds a target at x = 100 and a separate camera object that both follows it and looks at
    /// it. With rigid set, all damping is zero and the exact pose can be checked after one tick;
    /// otherwise the components keep their default damping. The parts are returned so that a test
    /// can change them before it ticks.
    /// </summary>
    private (SceneObject Plane, VirtualCamera Vcam, OrbitalFollow Orbit, AimComposer Aim) Chase(Vector3 offset, bool rigid)
    {
        var plane = SceneObject.Create("Plane", new Vector3(100, 0, 0));
        var cam = new SceneObject("PlaneCamera");
        var v = cam.AddComponent<VirtualCamera>();
        var orbit = cam.AddComponent(new OrbitalFollow { FollowOffset = offset });
        var aim = cam.AddComponent<AimComposer>();
        if (rigid)
        {
            orbit.PositionDamping = Vector3.Zero;
            orbit.HeadingDamping = 0;
            aim.HorizontalDamping = aim.VerticalDamping = 0;
        }
        v.Follow = plane.Transform;
        v.LookAt = plane.Transform;
        return (plane, v, orbit, aim);
    }

    /// <summary>
    /// Expected x and z come from turning the offset (0, 5, -10) about the up axis by yaw plus
    /// axis, then adding the plane's x of 100. Yaw 90 with axis 90 makes 180, so -10 along z
    /// becomes +10. WorldSpace leaves the yaw out of the sum. The height stays 5 in each case.
    /// </summary>
    [Theory]
    [InlineData(FollowBinding.LockToTargetWithWorldUp, 0f, 0f, 100f, -10f)]
    [InlineData(FollowBinding.LockToTargetWithWorldUp, 90f, 0f, 90f, 0f)]     // plane faces +x: camera on its −x side
    [InlineData(FollowBinding.LockToTargetWithWorldUp, 90f, 90f, 100f, 10f)]  // orbit a quarter further round
    [InlineData(FollowBinding.LockToTargetWithWorldUp, 0f, -90f, 110f, 0f)]
    [InlineData(FollowBinding.WorldSpace, 90f, 0f, 100f, -10f)]               // ignores the heading
    [InlineData(FollowBinding.WorldSpace, 90f, 180f, 100f, 10f)]
    public void Orbital_follow_puts_the_camera_at_its_offset_turned_by_heading_and_axis(FollowBinding binding, float yaw, float axis, float x, float z)
    {
        var (plane, _, orbit, _) = Chase(new Vector3(0, 5, -10), rigid: true);
        orbit.Binding = binding;
        orbit.HorizontalAxis = axis;
        plane.Transform.Rotation = Euler.FromEuler(0, yaw, 0);
        _rt.Tick(Dt);
        Near(new Vector3(x, 5, z), _main.Transform.Position);
        // The aim turns the camera to the plane.
        Assert.True(Vector3.Dot(_main.Transform.Forward, Vector3.Normalize(plane.Transform.Position - _main.Transform.Position)) > 0.9999f);
    }

    [Fact]
    public void World_up_binding_stays_level_when_the_plane_banks_and_climbs()
    {
        var (plane, _, _, _) = Chase(new Vector3(0, 5, -10), rigid: true);
        plane.Transform.Rotation = Euler.FromEuler(-30, 0, 60); // nose up, banked
        _rt.Tick(Dt);
        // Pitch and bank leave the heading at zero, so the expected place is the same as for a
        // level plane: the plain offset added to (100, 0, 0).
        Near(new Vector3(100, 5, -10), _main.Transform.Position);
        // A right vector with no vertical part means no roll, while still allowing the camera to
        // pitch down towards the plane.
        Assert.True(Vector3.Dot(_main.Transform.Right, Vector3.UnitY) is > -1e-4f and < 1e-4f, "camera rolled");
    }

    [Fact]
    public void Axis_values_wrap_into_a_half_turn_either_way()
    {
        // No tick and no virtual camera are needed, because the property itself normalises what is
        // written: 270 - 360 = -90, and NaN becomes 0 instead of spreading into the camera
        // position.
        var orbit = new SceneObject("C").AddComponent<OrbitalFollow>();
        orbit.HorizontalAxis = 270;
        Assert.Equal(-90f, orbit.HorizontalAxis, 3);
        orbit.HorizontalAxis = float.NaN;
        Assert.Equal(0f, orbit.HorizontalAxis);
    }

    [Fact]
    public void Recenter_waits_then_swings_back_behind_the_heading()
    {
        var (_, _, orbit, _) = Chase(new Vector3(0, 5, -10), rigid: true);
        orbit.RecenterWaitTime = 1;
        orbit.RecenteringTime = 2;
        orbit.HorizontalAxis = 90;
        orbit.RecenterToTargetHeading = true;
        // 0.9 s is still inside the one-second wait, so the axis must not have moved.
        Run(0.9f);
        Assert.Equal(90f, orbit.HorizontalAxis, 3);
        // Now 1.9 s in, which is 0.9 s into the two-second swing. The wide range only asks that it
        // is partway, without fixing the shape of the curve.
        Run(1f);
        Assert.InRange(orbit.HorizontalAxis, 5f, 80f);
        orbit.HorizontalAxis = 45; // a drag: the wait starts again
        Run(0.9f);
        Assert.Equal(45f, orbit.HorizontalAxis, 3);
        // 0.9 + 2.3 = 3.2 s since the drag, just past the wait of 1 s plus the swing of 2 s, so
        // the camera should be back behind the plane.
        Run(2.3f);
        Assert.InRange(orbit.HorizontalAxis, -0.5f, 0.5f);
        Near(new Vector3(100, 5, -10), _main.Transform.Position, 0.1f);
    }

    [Fact]
    public void Without_recenter_the_orbit_stays_where_it_was_dragged()
    {
        // Recentering is not touched here, so the test also depends on its default leaving the
        // axis alone for the five seconds.
        var (_, _, orbit, _) = Chase(new Vector3(0, 5, -10), rigid: true);
        orbit.HorizontalAxis = 90;
        Run(5f);
        Assert.Equal(90f, orbit.HorizontalAxis, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 0f)]
    [InlineData(90f, 0f, 0f, 10f)]   // a point 10 m ahead of a plane facing +x
    public void Aim_looks_at_the_tracked_point_in_the_targets_axes(float yaw, float ox, float oy, float oz)
    {
        var (plane, vcam, _, aim) = Chase(Vector3.Zero, rigid: true);
        vcam.Follow = null; // parked: only the aim works
        vcam.Transform.Position = new Vector3(100, 30, -40);
        plane.Transform.Rotation = Euler.FromEuler(0, yaw, 0);
        aim.TrackedObjectOffset = new Vector3(ox, oy, oz);
        _rt.Tick(Dt);
        var point = AimComposer.AimPoint(plane.Transform, aim.TrackedObjectOffset);
        Assert.True(Vector3.Dot(_main.Transform.Forward, Vector3.Normalize(point - _main.Transform.Position)) > 0.99999f);
        // The check above takes its expected point from AimPoint itself, so this one ties AimPoint
        // to a value worked by hand: 10 ahead of a plane at x = 100 that faces +x is x = 110.
        if (yaw == 90) Near(new Vector3(110, 0, 0), point);
    }

    [Fact]
    public void Cleared_follow_leaves_the_camera_put_while_it_keeps_looking()
    {
        var (plane, vcam, _, _) = Chase(new Vector3(0, 5, -10), rigid: true);
        _rt.Tick(Dt);
        vcam.Follow = null;
        // With no follow target the position written here must survive the tick. It is worked out
        // before the plane climbs, which is why the expected height is 0 and not 50.
        vcam.Transform.Position = plane.Transform.Position + new Vector3(0, 0, -500);
        plane.Transform.Position += new Vector3(0, 50, 0);
        _rt.Tick(Dt);
        Near(new Vector3(100, 0, -500), _main.Transform.Position);
        // The plane is 50 up and 500 away, so a camera aimed at it has Forward.Y of about 50 /
        // 502.5 = 0.0995. One that had stopped turning would stay near 0.
        Assert.True(_main.Transform.Forward.Y > 0.09f, "camera stopped looking at the plane");
        vcam.Follow = plane.Transform; // follows again at once, no swoop back
        _rt.Tick(Dt);
        Near(plane.Transform.Position + new Vector3(0, 5, -10), _main.Transform.Position);
    }

    /// <summary>
    /// Moves its object in the physics step, so the distance covered in a frame depends on how many
    /// steps that frame holds.
    /// </summary>
    private sealed class StepMover : Component
    {
        public Vector3 Velocity;
        protected internal override void OnPhysicsStep() => Transform.Position += Velocity * Runtime.RequireCurrent.Clock.FixedDeltaTime;
    }

    [Fact]
    public void Chase_camera_rides_a_fast_plane_without_lag_or_jitter()
    {
        var (plane, _, _, _) = Chase(new Vector3(0, 37.61f, -140), rigid: false); // damped, as in the game
        plane.AddComponent<StepMover>().Velocity = new Vector3(0, 0, 150);
        var offsets = new List<Vector3>();
        var looks = new List<Vector3>();
        // 100 frames of 1/40 s and 200 of 1/75 s come to about 5.2 s, or some 775 units at speed
        // 150. That clears the 500 asked for below, which rules out passing with a plane that
        // never moved.
        for (int i = 0; i < 300; i++)
        {
            // Frames of uneven length: some hold two physics steps, some none.
            _rt.Tick(i % 3 == 0 ? 1f / 40 : 1f / 75);
            offsets.Add(_main.Transform.Position - plane.Transform.Position);
            looks.Add(_main.Transform.Forward);
        }
        Assert.True(plane.Transform.Position.Z > 500, "the plane did not fly");
        // The first frame is left out. From then on the full offset must hold even with damping
        // on, so steady flight may not drag the camera behind.
        foreach (var o in offsets.Skip(1)) Near(new Vector3(0, 37.61f, -140), o, 1e-2f);
        foreach (var f in looks.Skip(1)) Near(looks[1], f, 1e-4f);
    }

    /// <summary>
    /// Flies a steady turn. The heading is kept in a field and applied before the move, so each
    /// frame travels along the new direction.
    /// </summary>
    private sealed class Turner : Component
    {
        public float Speed = 120, YawRate = 30;
        private float _yaw;
        protected internal override void OnFrame()
        {
            float dt = Runtime.RequireCurrent.Clock.DeltaTime;
            _yaw += YawRate * dt;
            Transform.Rotation = Euler.FromEuler(0, _yaw, 0);
            Transform.Position += Transform.Forward * Speed * dt;
        }
    }

    /// <summary>
    /// Moves the offset from -40 to -80 in z over half a second of game time, for example -60 at
    /// 0.25 s, and then holds it. Orbit must be set before the first frame.
    /// </summary>
    private sealed class Sweep : Component
    {
        public OrbitalFollow Orbit = null!;
        public double Start;
        protected internal override void OnFrame()
        {
            float t = Math.Clamp((float)((Runtime.RequireCurrent.Clock.Time - Start) / 0.5), 0, 1);
            Orbit.FollowOffset = new Vector3(0, 10, -40 - 40 * t);
        }
    }

    [Fact]
    public void Damping_gives_the_same_camera_at_any_frame_rate()
    {
        Vector3 Fly(float fps)
        {
            // This runtime becomes the current one, so the objects below join it and not the
            // fixture's.
            using var rt = new Runtime();
            var main = new SceneObject("Main");
            main.AddComponent<Camera>();
            main.AddComponent<CameraBrain>();
            var plane = new SceneObject("Plane");
            plane.AddComponent<Turner>();
            var cam = new SceneObject("PlaneCamera");
            var v = cam.AddComponent<VirtualCamera>();
            var orbit = cam.AddComponent(new OrbitalFollow { FollowOffset = new Vector3(0, 10, -40), PositionDamping = new Vector3(1, 1, 1), HeadingDamping = 1 });
            v.Follow = plane.Transform;
            rt.Tick(1f / fps);
            // A camera sweep out while turning, written every frame on the game clock like the
            // game's far-plane sweep: −40 to −80 over half a second.
            var sweep = cam.AddComponent(new Sweep { Orbit = orbit, Start = rt.Clock.Time });
            // 0.6 s is 18 ticks at 30 fps and 86 at 144 fps.
            for (int i = 0; i < (int)Math.Round(0.6f * fps); i++) rt.Tick(1f / fps);
            // Turner's path itself varies a little with the frame length, so the camera is
            // compared in the plane's own axes instead of in world space.
            return plane.Transform.InverseTransformPoint(main.Transform.Position);
        }
        var slow = Fly(30);
        var fast = Fly(144);
        // Within a quarter metre at 70 m: a tenth of a degree.
        Assert.True(Vector3.Distance(slow, fast) < 0.25f, $"30 fps puts the camera at {slow}, 144 fps at {fast}");
        // The offset has already reached -80, but the damped camera is still catching up.
        // Comparing in mid-motion matters, since at rest any damping would agree.
        Assert.True(slow.Z < -60 && slow.Z > -80, $"the sweep out is still under way at {slow.Z}");
    }

    [Fact]
    public void A_respawned_target_is_followed_at_once()
    {
        // Damping stays on, yet the jump of 4900 units must be covered in a single tick and not
        // eased across.
        var (plane, _, _, _) = Chase(new Vector3(0, 5, -10), rigid: false);
        Run(0.2f);
        plane.Transform.Position = new Vector3(5000, 0, 0);
        _rt.Tick(Dt);
        Near(new Vector3(5000, 5, -10), _main.Transform.Position);
    }

    /// <summary>
    /// Damp returns the part of the remaining distance to close in one step, and 1% is left once
    /// the damping time has passed. With time 1, each 0.1 s step keeps 0.01^0.1, about 0.63, and
    /// ten of them leave 0.01, as do eighty steps of 0.0125 s. Time 0 closes everything at the
    /// first step.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(1f, 0.0125f)]
    [InlineData(0f, 0.02f)]
    public void Damping_closes_the_same_share_however_the_time_is_cut(float time, float dt)
    {
        float left = 1;
        for (int i = 0; i < (int)Math.Round(1f / dt); i++) left -= Damping.Damp(left, time, dt);
        Assert.Equal(time == 0 ? 0f : 0.01f, left, 4);
    }
}
