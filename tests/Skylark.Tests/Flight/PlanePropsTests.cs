/*
 * Checks the parts that follow the flight model without steering it: propeller, engine flame,
 * engine and wind sound, and control surfaces. Tests that need a plane take a PlaneFixture, attach
 * the animator or audio component, set the controller's state through SetThrottle or Move, and
 * then tick the runtime so that the component reads that state. A tick of 0 updates the component
 * without a physics step, which keeps the posed velocity intact; a tick with a length is used
 * where something has to turn or settle. PropellerTurn and SoundAt build a fresh plane for each
 * reading, so earlier readings leave no trace.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Audio;
using Skylark.Engine.Rendering;
using Skylark.Flight;

namespace Skylark.Tests.Flight;

[Collection(FlightStatics.Name)]
public sealed class PlanePropsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A separate one-pixel texture per call, so that Assert.Same can tell which image is on show.
    /// </summary>
    private static Texture Tex(string name) => new(name, 1, 1, new byte[4]);

    /// <summary>Sets the throttle in one Move by making the throttle change speed match.</summary>
    private static void SetThrottle(PlaneFixture f, float throttle)
    {
        // At 60 a second and a step of 1/60 second, one Move shifts the throttle by its whole
        // input. The first call, with -1, takes it down to 0 from wherever it was, and the second
        // adds the wanted value: for 0.5, 0 and then 0.5. Both calls are needed, since the input
        // is a change and not a setting.
        f.Controller.m_ThrottleChangeSpeed = 60f;
        f.Controller.Move(0.1f, 0.1f, 0, -1, false);
        f.Controller.Move(0.1f, 0.1f, 0, throttle, false);
        Assert.Equal(throttle, f.Controller.Throttle, 5);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(0.375f, 1)]
    [InlineData(0.45f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(1f, 3)]
    public void Propeller_blur_steps_through_the_images(float throttle, int state)
    {
        // The rows fit a ramp from throttle 0.25 to 0.5, multiplied by the last index and rounded
        // down. With four images, 0.375 is halfway, 0.5 × 3 = 1.5, so image 1; 0.45 gives 0.8 × 3
        // = 2.4, so image 2.
        var p = new AeroplanePropellerAnimator { m_PropellorBlurTextures = new[] { Tex("b0"), Tex("b1"), Tex("b2"), Tex("b3") } };
        Assert.Equal(state, p.BlurState(throttle));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Propeller_with_too_few_images_stays_solid(int images)
    {
        var p = new AeroplanePropellerAnimator { m_PropellorBlurTextures = Enumerable.Range(0, images).Select(i => Tex("b" + i)).ToArray() };
        Assert.Equal(0, p.BlurState(1f));
        // A blur range of no width must still give state 0 rather than a failed division.
        p.m_ThrottleBlurEnd = p.m_ThrottleBlurStart;
        Assert.Equal(0, p.BlurState(1f));
    }

    [Fact]
    public void Propeller_shows_solid_blades_then_the_blur_disc()
    {
        using var f = new PlaneFixture();
        var model = new SceneObject("Propellor", f.Plane);
        var modelRenderer = model.AddComponent<MeshRenderer>();
        var blur = new SceneObject("PropellorBlur", f.Plane);
        var blurRenderer = blur.AddComponent<MeshRenderer>();
        var textures = new[] { Tex("b0"), Tex("b1"), Tex("b2"), Tex("b3") };
        var animator = f.Plane.AddComponent(new AeroplanePropellerAnimator { m_PropellorModel = model, m_PropellorBlur = blur, m_PropellorBlurTextures = textures });
        // Before the first frame the state is -1, which is no valid image index, so the change to
        // 0 below shows that a frame has really set it.
        Assert.Equal(-1, animator.m_PropellorBlurState);
        f.Start();
        // Start-up hangs the blur disc under the blades' object, so it follows their movement, and
        // finds the controller without being given it.
        Assert.Same(model, blur.Parent);
        Assert.Same(f.Controller, animator.m_Plane);

        // The throttle is still 0 here, so the solid blades show and the disc is hidden.
        f.Runtime.Tick(Dt);
        Assert.Equal(0, animator.m_PropellorBlurState);
        Assert.True(modelRenderer.Enabled);
        Assert.False(blurRenderer.Enabled);

        SetThrottle(f, 0.5f);
        var before = model.Transform.LocalRotation;
        f.Runtime.Tick(Dt);
        Assert.Equal(3, animator.m_PropellorBlurState);
        Assert.False(modelRenderer.Enabled);
        Assert.True(blurRenderer.Enabled);
        // Half throttle is the top of the blur range, so the last of the four images is used.
        Assert.Same(textures[3], blurRenderer.TextureOverride);
    }

    /// <summary>How far (degrees) the propeller turns about its own vertical axis in a frame of <paramref name="seconds"/> at a throttle.</summary>
    private static float PropellerTurn(float throttle, float seconds)
    {
        using var f = new PlaneFixture();
        var model = new SceneObject("Propellor", f.Plane);
        // A resting turn of 25° makes sure that the spin is added to the propeller's own pose and
        // does not replace it.
        model.Transform.LocalRotation = Euler.FromEuler(0, 25, 0);
        f.Plane.AddComponent(new AeroplanePropellerAnimator { m_PropellorModel = model, m_PropellorBlur = new SceneObject("PropellorBlur", f.Plane) });
        f.Start();
        SetThrottle(f, throttle);
        // Read after SetThrottle and just before the tick, so the difference covers this one frame
        // only.
        var before = model.Transform.LocalRotation;
        f.Runtime.Tick(seconds);
        // Undoing the old rotation on the left leaves the turn as seen in the propeller's own
        // frame.
        var turned = Quaternion.Inverse(before) * model.Transform.LocalRotation;
        var axis = new Vector3(turned.X, turned.Y, turned.Z);
        Assert.True(MathF.Abs(axis.X) < 1e-5f && MathF.Abs(axis.Z) < 1e-5f, $"the propeller turned about {axis}, not its own vertical axis");
        // A turn by angle a about Y has Y = sin(a/2) and W = cos(a/2), so twice the arc tangent
        // gives the angle back: Y = 1 and W = 0 is 180°. Past a half turn the result no longer
        // tells the true angle, so callers have to keep the frame short.
        return 2 * MathF.Atan2(axis.Y, turned.W) * 180 / MathF.PI;
    }

    [Fact]
    public void The_propeller_turns_about_its_own_axis_in_step_with_the_throttle()
    {
        // A frame short enough that no turn comes round past a half.
        const float Frame = 0.0005f;
        Assert.Equal(0f, PropellerTurn(0f, Frame), 4);
        // The full-throttle turn is the yardstick: half and quarter throttle must give a half and
        // a quarter of it, and a frame twice as long must double it. No absolute speed is fixed
        // here, only its sign.
        float full = PropellerTurn(1f, Frame);
        Assert.True(full > 0, $"full throttle turned it {full}°");
        Assert.Equal(full / 2, PropellerTurn(0.5f, Frame), 3);
        Assert.Equal(full / 4, PropellerTurn(0.25f, Frame), 3);
        Assert.Equal(full * 2, PropellerTurn(1f, 2 * Frame), 3);
    }

    [Theory]
    [InlineData(90f, 50f, true)]    // fast along world x: the heading does not matter
    [InlineData(0f, 11f, true)]
    [InlineData(180f, 11f, true)]   // the same speed flying south
    [InlineData(0f, 10f, false)]    // strictly above 10
    [InlineData(180f, -30f, false)] // sliding backwards: no forward speed
    public void The_flame_burns_only_when_flying_fast_along_the_nose(float heading, float speed, bool lit)
    {
        using var f = new PlaneFixture();
        var flames = new SceneObject("flames", f.Plane);
        f.Plane.AddComponent(new Speed { flames = flames });
        f.Start();
        Assert.False(flames.ActiveSelf);
        // Turns a speed along the nose into world axes: heading 90 with speed 50 becomes 50 along
        // world X. A test of world Z alone would get that row wrong.
        var velocity = Vector3.Transform(new Vector3(0, 0, speed), Euler.FromEuler(0, heading, 0));
        f.Pose(headingDeg: heading, velocity: velocity);
        // Move has to follow Pose so that the controller works from the new velocity, and the tick
        // then lets the flame react to it.
        f.Controller.Move(0.1f, 0.1f, 0, 0, false);
        f.Runtime.Tick(0);
        Assert.Equal(lit, flames.ActiveSelf);
    }

    [Fact]
    public void Engine_and_wind_sound_follow_power_and_airspeed()
    {
        using var f = new PlaneFixture();
        f.Start();
        var clip = new AudioClip("engine", new float[441]);
        var audio = f.Plane.AddComponent(new AeroplaneAudio { m_EngineSound = clip, m_WindSound = clip, m_Plane = f.Controller, m_Rigidbody = f.Body });
        // Both sound sources can be read straight after AddComponent, with no tick in between, so
        // they are made as the component is added.
        var engine = audio.m_EngineSoundSource!;
        var wind = audio.m_WindSoundSource!;
        Assert.True(engine.Loop && wind.Loop && engine.IsPlaying && wind.IsPlaying);
        Assert.Equal((50f, 1000f, 1f), (engine.MinDistance, engine.MaxDistance, engine.DopplerLevel));
        Assert.Equal((10f, 100f, 1f), (wind.MinDistance, wind.MaxDistance, wind.DopplerLevel));

        // 30 up and 40 forward make a total speed of 50, the figure used in the upper limits
        // below: 2 + 50 × 0.002 = 2.1 for the engine and 0.2 + 50 × 0.004 = 0.4 for the wind.
        f.Pose(velocity: new Vector3(0, 30, 40));
        SetThrottle(f, 0.5f); // engine power 20 of 40
        f.Runtime.Tick(0);
        // Between the engine's idle and full-power pitch, raised a little by the speed; any thrust of 1 or more plays at 0.1.
        Assert.InRange(engine.Pitch, 0.4f, 2f + 50f * 0.002f);
        Assert.Equal(0.1f, engine.Volume, 6);
        Assert.InRange(wind.Pitch, 0.2f, 0.2f + 50f * 0.004f);
        Assert.InRange(wind.Volume, 0.01f, 0.5f);
    }

    /// <summary>The engine's and the wind's pitch and volume at a throttle and a speed along the nose.</summary>
    private static (float EnginePitch, float EngineVolume, float WindPitch, float WindVolume) SoundAt(float throttle, float speed)
    {
        using var f = new PlaneFixture();
        f.Start();
        var audio = f.Plane.AddComponent(new AeroplaneAudio { m_Plane = f.Controller, m_Rigidbody = f.Body });
        f.Pose(velocity: new Vector3(0, 0, speed));
        SetThrottle(f, throttle);
        // The sound takes up the new power and speed, while a tick of no length leaves the body's
        // velocity at the value asked for.
        f.Runtime.Tick(0);
        return (audio.m_EngineSoundSource!.Pitch, audio.m_EngineSoundSource.Volume, audio.m_WindSoundSource!.Pitch, audio.m_WindSoundSource.Volume);
    }

    [Fact]
    public void The_engine_runs_from_its_idle_to_its_full_power_pitch_and_the_wind_swells_to_its_full_volume_at_100()
    {
        // At rest: the two ends of the engine's range, and a silent wind at its base pitch.
        var idle = SoundAt(0f, 0f);
        var full = SoundAt(1f, 0f);
        Assert.Equal(0.4f, idle.EnginePitch, 4);
        Assert.Equal(2f, full.EnginePitch, 4);
        Assert.Equal(0f, idle.EngineVolume, 6);
        Assert.Equal(0.1f, full.EngineVolume, 6);
        Assert.Equal((0.2f, 0f), (idle.WindPitch, idle.WindVolume));

        // More power or more speed never lowers a pitch; the wind is loudest (half volume) from 100 m/s on.
        float[] throttles = [0f, 0.25f, 0.5f, 0.75f, 1f];
        var byPower = throttles.Select(t => SoundAt(t, 20f).EnginePitch).ToArray();
        // Zipping the list with itself less its first entry pairs each reading with the next, so
        // five throttles give four comparisons.
        Assert.All(byPower.Zip(byPower.Skip(1)), p => Assert.True(p.Second > p.First, $"pitch {p.First} then {p.Second}"));
        float[] speeds = [0f, 20f, 50f, 80f, 100f, 150f];
        var bySpeed = speeds.Select(s => SoundAt(0.5f, s)).ToArray();
        Assert.All(bySpeed.Zip(bySpeed.Skip(1)), p =>
        {
            Assert.True(p.Second.EnginePitch > p.First.EnginePitch);
            Assert.True(p.Second.WindPitch > p.First.WindPitch);
            // Volume may stay level where the pitches must rise, because it stops growing at 100.
            Assert.True(p.Second.WindVolume >= p.First.WindVolume);
        });
        // Index 3 is speed 80, still below the full volume; 4 and 5 are speeds 100 and 150, both
        // at it.
        Assert.True(bySpeed[3].WindVolume < 0.5f);
        Assert.Equal(0.5f, bySpeed[4].WindVolume, 5);
        Assert.Equal(0.5f, bySpeed[5].WindVolume, 5);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.4f)]     // no ceiling: power share 0
    [InlineData(1f, 0.5f, 0.05f)]    // under one unit of thrust the engine is quieter
    public void Engine_sound_edge_cases(float ceiling, float throttle, float expectedVolumeOrPitch)
    {
        using var f = new PlaneFixture();
        f.Start();
        var audio = f.Plane.AddComponent(new AeroplaneAudio { m_Plane = f.Controller, m_Rigidbody = f.Body, m_WindMaxSpeedVolume = 0 });
        // Set before SetThrottle, whose Move calls work out the engine power from this ceiling.
        // With ceiling 1 and throttle 0.5 the power is 0.5, and 0.5 × 0.1 gives the volume 0.05.
        f.Controller.m_MaxEnginePower = ceiling;
        SetThrottle(f, throttle);
        f.Runtime.Tick(0);
        var engine = audio.m_EngineSoundSource!;
        // The third number of a row is a pitch when the ceiling is 0 and a volume otherwise. A
        // ceiling of 0 must give the idle pitch 0.4 and not a division by zero.
        if (ceiling == 0f) Assert.Equal(expectedVolumeOrPitch, engine.Pitch, 5);
        else Assert.Equal(expectedVolumeOrPitch, engine.Volume, 5);
        Assert.Equal(0f, audio.m_WindSoundSource!.Volume);
    }

    [Fact]
    public void Control_surfaces_settle_on_their_deflection()
    {
        using var f = new PlaneFixture();
        var aileron = new SceneObject("Aileron", f.Plane).Transform;
        // The aileron starts tilted, so the test notices if a deflection replaces the resting pose
        // in place of adding to it.
        var rest = Euler.FromEuler(0, 0, 10);
        aileron.LocalRotation = rest;
        var ruddervator = new SceneObject("Ruddervator", f.Plane).Transform;
        var surfaces = new[]
        {
            new AeroplaneControlSurfaceAnimator.ControlSurface { transform = aileron, amount = 20, type = AeroplaneControlSurfaceAnimator.Type.Aileron },
            new AeroplaneControlSurfaceAnimator.ControlSurface { transform = ruddervator, amount = 30, type = AeroplaneControlSurfaceAnimator.Type.RuddervatorNegative },
        };
        f.Plane.AddComponent(new AeroplaneControlSurfaceAnimator { m_Plane = f.Controller, m_ControlSurfaces = surfaces });
        f.Start();
        // Start-up stores the resting rotation, so a surface has to be in its neutral pose before
        // Start.
        Assert.Equal(rest, surfaces[0].originalLocalRotation);

        f.Pose(velocity: new Vector3(0, 0, 30));
        // One Move is enough for the frames that follow, because the controller keeps the last
        // inputs. A roll of 0.5 on an amount of 20° asks the aileron for 10° about its own X axis.
        f.Controller.Move(0.5f, -0.2f, 0.4f, 0, false);
        f.Runtime.Tick(Dt);
        var firstStep = aileron.LocalRotation;
        Assert.False(Near(rest * Euler.FromEuler(10, 0, 0), firstStep)); // moving, not there yet
        // Five seconds of frames, long enough for the gradual approach to reach its target.
        for (int i = 0; i < 300; i++) f.Runtime.Tick(Dt);
        Assert.True(Near(rest * Euler.FromEuler(10, 0, 0), aileron.LocalRotation));
        // The V-tail takes the yaw less the pitch: 0.4 + 0.2 of its 30° about its own z axis.
        Assert.True(Near(Euler.FromEuler(0, 0, 18), ruddervator.LocalRotation));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// lets through a difference of about half a degree.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
}
