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

    private static Texture Tex(string name) => new(name, 1, 1, new byte[4]);

    /// <summary>Sets the throttle in one Move by making the throttle change speed match.</summary>
    private static void SetThrottle(PlaneFixture f, float throttle)
    {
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
        Assert.Equal(-1, animator.m_PropellorBlurState);
        f.Start();
        Assert.Same(model, blur.Parent);
        Assert.Same(f.Controller, animator.m_Plane);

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
        Assert.Same(textures[3], blurRenderer.TextureOverride);
        // 2000 rpm × 0.5 × dt × 60 degrees about the propeller's own vertical axis.
        var turned = Quaternion.Inverse(before) * model.Transform.LocalRotation;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2000f * 0.5f * Dt * 60f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.9999f);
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
        var velocity = Vector3.Transform(new Vector3(0, 0, speed), Euler.FromEuler(0, heading, 0));
        f.Pose(headingDeg: heading, velocity: velocity);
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
        var engine = audio.m_EngineSoundSource!;
        var wind = audio.m_WindSoundSource!;
        Assert.True(engine.Loop && wind.Loop && engine.IsPlaying && wind.IsPlaying);
        Assert.Equal((50f, 1000f, 1f), (engine.MinDistance, engine.MaxDistance, engine.DopplerLevel));
        Assert.Equal((10f, 100f, 1f), (wind.MinDistance, wind.MaxDistance, wind.DopplerLevel));

        f.Pose(velocity: new Vector3(0, 30, 40));
        SetThrottle(f, 0.5f); // engine power 20 of 40
        f.Runtime.Tick(0);
        Assert.Equal(0.4f + 1.6f * 0.5f + 40f * 0.002f, engine.Pitch, 4);
        Assert.Equal(0.1f, engine.Volume, 6);
        float airspeed = f.Body.Velocity.Length(); // a little under 50: the flight model bent it towards the nose
        Assert.InRange(airspeed, 45f, 50f);
        Assert.Equal(0.2f + airspeed * 0.004f, wind.Pitch, 5);
        Assert.Equal(airspeed / 100f * 0.5f, wind.Volume, 5);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.4f)]     // no ceiling: power share 0
    [InlineData(1f, 0.5f, 0.05f)]    // under one unit of thrust the engine is quieter
    public void Engine_sound_edge_cases(float ceiling, float throttle, float expectedVolumeOrPitch)
    {
        using var f = new PlaneFixture();
        f.Start();
        var audio = f.Plane.AddComponent(new AeroplaneAudio { m_Plane = f.Controller, m_Rigidbody = f.Body, m_WindMaxSpeedVolume = 0 });
        f.Controller.m_MaxEnginePower = ceiling;
        SetThrottle(f, throttle);
        f.Runtime.Tick(0);
        var engine = audio.m_EngineSoundSource!;
        if (ceiling == 0f) Assert.Equal(expectedVolumeOrPitch, engine.Pitch, 5);
        else Assert.Equal(expectedVolumeOrPitch, engine.Volume, 5);
        Assert.Equal(0f, audio.m_WindSoundSource!.Volume);
    }

    [Fact]
    public void Control_surfaces_settle_on_their_deflection()
    {
        using var f = new PlaneFixture();
        var aileron = new SceneObject("Aileron", f.Plane).Transform;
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
        Assert.Equal(rest, surfaces[0].originalLocalRotation);

        f.Pose(velocity: new Vector3(0, 0, 30));
        f.Controller.Move(0.5f, -0.2f, 0.4f, 0, false);
        f.Runtime.Tick(Dt);
        var firstStep = aileron.LocalRotation;
        Assert.False(Near(rest * Euler.FromEuler(10, 0, 0), firstStep)); // moving, not there yet
        for (int i = 0; i < 300; i++) f.Runtime.Tick(Dt);
        Assert.True(Near(rest * Euler.FromEuler(10, 0, 0), aileron.LocalRotation));
        Assert.True(Near(Euler.FromEuler(0, 0, 30 * (0.4f + 0.2f)), ruddervator.LocalRotation));
    }

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
}
