/*
 * Exercises the small scenery components: the guide arrow, balloons, fire, a flickering lamp,
 * pick-up zones and the material check. Most tests build a few objects in a fresh Runtime and call
 * Tick(0), which runs the components' set-up without letting time pass, and then read the result
 * or go on in steps of Dt. The pick-up tests need no tick, because they call Entered and Exited
 * directly. Expected values are mostly worked out in the assertions from the starting values, so a
 * change to a component's constants has to be repeated here.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Rendering;
using Skylark.Flight;

namespace Skylark.Tests.Flight;

[Collection(FlightStatics.Name)]
public sealed class WorldPropsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A fire's particle system with round starting values.</summary>
    private static ParticleSystem Fire() => new() { StartSpeed = 2f, EmissionRate = 100f, Lifetime = 3f, StartSize = 0.5f, PlayOnStart = false };

    /// <summary>
    /// The limit itself still hides the arrow: 10 is hidden and 10.01 is shown. The arrow stands at
    /// the origin, so the target's Z is the distance.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.01f, true)]
    [InlineData(3f, false)]
    [InlineData(250f, true)]
    public void The_arrow_shows_only_beyond_its_distance(float distance, bool shown)
    {
        using var rt = new Runtime();
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0, 0, distance);
        var arrow = new SceneObject("Arrow");
        var mesh = arrow.AddComponent<MeshRenderer>();
        var a = arrow.AddComponent(new Arrow { TargetPoint = target });
        // The renderer is found as soon as the component is added, before any tick, so it has to
        // be on the object first.
        Assert.Same(mesh, a.meshRenderer);
        rt.Tick(0);
        Assert.Equal(shown, mesh.Enabled);
    }

    [Fact]
    public void The_arrow_keeps_only_its_heading()
    {
        using var rt = new Runtime();
        var target = new SceneObject("Target").Transform;
        // Equal X and Z put the target at a heading of 45°, where both forward parts are √0.5,
        // about 0.707. The height of 40 must not tilt the arrow.
        target.Position = new Vector3(30, 40, 30);
        var arrow = new SceneObject("Arrow");
        // Starts pitched and rolled, so that a level result has to come from the tick.
        arrow.Transform.Rotation = Euler.FromEuler(20, 0, 35);
        arrow.AddComponent(new Arrow { TargetPoint = target });
        rt.Tick(0);
        var forward = arrow.Transform.Forward;
        Assert.Equal(0f, forward.Y, 5);
        Assert.Equal(MathF.Sqrt(0.5f), forward.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), forward.Z, 4);
        // Forward alone would not reveal a leftover roll; an upright Up vector does.
        Assert.Equal(1f, arrow.Transform.Up.Y, 5);
    }

    [Fact]
    public void A_balloon_holds_the_colour_it_is_drawn_with()
    {
        using var rt = new Runtime();
        var shared = new Material("Balloon", Color.Red);
        var plain = new SceneObject("Balloon0");
        plain.AddComponent(new MeshRenderer { Material = shared });
        var tinted = new SceneObject("Balloon1");
        // Both balloons share the red material, so blue can only come from the override, which
        // wins over the material's colour.
        tinted.AddComponent(new MeshRenderer { Material = shared, ColorOverride = Color.Blue });
        var a = plain.AddComponent<BalloonPop>();
        var b = tinted.AddComponent<BalloonPop>();
        rt.Tick(0);
        Assert.Equal(Color.Red, a.color);
        Assert.Equal(Color.Blue, b.color);
    }

    [Fact]
    public void Fire_settles_back_towards_its_initial_values_when_calm()
    {
        using var rt = new Runtime();
        var fire = new SceneObject("Fire");
        var p = fire.AddComponent(Fire());
        var w = fire.AddComponent<fire_wiggle>();
        rt.Tick(0);
        // The starting values are recorded during the first tick, so the changes made below do not
        // move the values the fire returns to.
        Assert.Equal((2f, 100f, 3f, 0.5f), (w.initialStartSpeed, w.initialEmissionRate, w.initialLifetime, w.initialSize));
        Assert.InRange(w.randomizer, 0.75f, 1.25f);

        // Two values are set below their start and two above, to show the pull from both sides.
        p.EmissionRate = 40f;
        p.Lifetime = 1f;
        p.StartSpeed = 5f;
        p.StartSize = 1.5f;
        rt.Tick(Dt);
        // Each tick closes a fixed share of the gap. Dt / 30 is 1/1800, so the rate goes from 40
        // to about 40.033. Lifetime uses Dt / 100 and recovers more slowly, from 1 to about
        // 1.00033.
        Assert.Equal(40f + 60f * (Dt / 30f), p.EmissionRate, 4);
        Assert.Equal(1f + 2f * (Dt / 100f), p.Lifetime, 5);
        Assert.Equal(5f - 3f * (Dt / 30f), p.StartSpeed, 5);
        Assert.Equal(1.5f - 1f * (Dt / 30f), p.StartSize, 5);
        // The fire's clock runs at a random pace of 0.75 to 1.25 times real time and was still 0
        // after the empty tick.
        Assert.Equal(Dt * w.randomizer, w.t, 6);
    }

    [Fact]
    public void Fire_bursts_once_a_flare_has_died_down()
    {
        using var rt = new Runtime();
        var fire = new SceneObject("Fire");
        var p = fire.AddComponent(Fire());
        var w = fire.AddComponent(new fire_wiggle { fireIntensity = 2f });
        rt.Tick(0);

        // Flaring, not yet low enough to burst: the rate and lifetime sink towards the flare values.
        w.t = 100f;
        p.EmissionRate = 100f;
        rt.Tick(Dt);
        // The flare's target rate is 100 × 0.4 × 2 = 80, so one tick takes 100 down to about
        // 99.989.
        Assert.Equal(100f + (100f * 0.4f * 2f - 100f) * (Dt / 30f), p.EmissionRate, 4);
        // At intensity 2 the lifetime target is 3 × 0.9 × 2 = 5.4, above the present 3, so this
        // value rises, to about 3.0013.
        Assert.Equal(3f + (3f * 0.9f * 2f - 3f) * (Dt / 30f), p.Lifetime, 4);
        // The clock is still running on, which shows that no burst has happened yet; a burst sets
        // it to 0.
        Assert.True(w.t > 100f);

        // Just under the burst level.
        p.EmissionRate = 100f * 0.415f * 2f;
        rt.Tick(Dt);
        // A burst sets the values outright instead of easing towards them: rate 220, lifetime 6.6,
        // speed 2.8 and size 1.1.
        Assert.Equal(100f * 1.1f * 2f, p.EmissionRate, 3);
        Assert.Equal(3f * 1.1f * 2f, p.Lifetime, 4);
        Assert.Equal(2f * 0.7f * 2f, p.StartSpeed, 4);
        Assert.Equal(0.5f * 1.1f * 2f, p.StartSize, 4);
        // The burst ends the flare: the clock starts again from exactly 0, and the random pace
        // stays within its range.
        Assert.Equal(0f, w.t);
        Assert.InRange(w.randomizer, 0.75f, 1.25f);
    }

    [Fact]
    public void A_flickering_light_stays_within_a_fifth_of_its_intensity()
    {
        using var rt = new Runtime();
        var lamp = new SceneObject("Lamp");
        var light = lamp.AddComponent(new Light { Type = LightType.Point, Intensity = 2f });
        var flicker = lamp.AddComponent<flickering>();
        rt.Tick(0);
        Assert.Equal(2f, flicker.initialIntensity);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            rt.Tick(Dt);
            float t = flicker.t;
            // The expected value is computed from the component's own clock, so the test does not
            // depend on how that clock advances. A sine divided by 5 keeps the light within 2 ±
            // 0.4.
            Assert.Equal(2f + 2f * MathF.Sin(t * (MathF.Sin(-25f * t) + 1f) * 5f) / 5f, light.Intensity, 5);
            min = MathF.Min(min, light.Intensity);
            max = MathF.Max(max, light.Intensity);
        }
        // The inner limits matter too: over the 600 ticks the light must fall to 1.8 or lower and
        // rise to 2.2 or higher, so one that barely flickers fails.
        Assert.InRange(min, 1.6f, 1.8f);
        Assert.InRange(max, 2.2f, 2.4f);
    }

    [Fact]
    public void The_rescue_figure_is_picked_up_once_until_it_has_left()
    {
        using var rt = new Runtime();
        var rescuer = new SceneObject("Helicopter");
        var pickUp = rescuer.AddComponent(new ObjectsInteractions { TriggerObjectTag = "RescueGirl" });
        var girl = new SceneObject("Girl") { Tag = "RescueGirl" };
        var animator = girl.AddComponent<AnimationController>();
        var second = new SceneObject("Girl2") { Tag = "RescueGirl" };
        var stranger = new SceneObject("Stranger") { Tag = "Untagged" };

        pickUp.Entered(stranger);
        Assert.False(pickUp.IsTriggered);

        pickUp.Entered(girl);
        Assert.True(pickUp.IsTriggered);
        // Being carried means becoming a child of the rescuer, so the figure moves along with it.
        Assert.Same(rescuer, girl.Parent);
        Assert.Same(animator, pickUp.GirlAni);
        Assert.True(animator.GetBool("ChangeState"));

        // The tag matches, but the flag is still set from the first figure, so the second is left
        // where it is.
        pickUp.Entered(second);
        Assert.Null(second.Parent);

        // An object with another tag does not clear the flag by leaving; the figure's own exit
        // does, and the next one can then be taken.
        pickUp.Exited(stranger);
        Assert.True(pickUp.IsTriggered);
        pickUp.Exited(girl);
        Assert.False(pickUp.IsTriggered);
        pickUp.Entered(second);
        Assert.Same(rescuer, second.Parent);
    }

    [Fact]
    public void Other_tags_are_only_flagged_not_carried()
    {
        using var rt = new Runtime();
        var zone = new SceneObject("Zone");
        // The tag matches the zone's own, so the flag is set, but parenting and the animator are
        // left alone for a tag other than RescueGirl.
        var pickUp = zone.AddComponent(new ObjectsInteractions { TriggerObjectTag = "Passenger" });
        var passenger = new SceneObject("Passenger") { Tag = "Passenger" };
        pickUp.Entered(passenger);
        Assert.True(pickUp.IsTriggered);
        Assert.Null(passenger.Parent);
        Assert.Null(pickUp.GirlAni);
    }

    [Fact]
    public void Material_check_recolours_one_object_but_reshades_the_shared_material()
    {
        using var rt = new Runtime();
        var shared = new Material("Skin", Color.White);
        // A single pixel is enough, since only the texture's identity is compared.
        var texture = new Texture("Skin2", 1, 1, new byte[4]);
        var a = new SceneObject("Figure0");
        var ra = a.AddComponent(new MeshRenderer { Material = shared });
        var b = new SceneObject("Figure1");
        var rb = b.AddComponent(new MeshRenderer { Material = shared });
        var check = a.AddComponent(new MaterialCheck
        {
            material = shared,
            colorA = Color.Green,
            Texture = texture,
            _SkinnedMeshRenderer = ra,
            _Shader = new MaterialShading(true, Color.Black),
        });
        rt.Tick(0);
        // The check holds the shared instance itself and not a copy. Its shading therefore reaches
        // both figures, while colour and texture are set on the one renderer and leave Figure1
        // white and untextured.
        Assert.Same(shared, check.MYmaterial);
        Assert.Equal(Color.Green, ra.EffectiveColor);
        Assert.Same(texture, ra.EffectiveTexture);
        Assert.Equal(Color.White, rb.EffectiveColor);
        Assert.Null(rb.EffectiveTexture);
        Assert.True(shared.Unlit);
    }

    [Fact]
    public void Material_check_leaves_a_sub_material_the_renderer_lacks()
    {
        using var rt = new Runtime();
        var shared = new Material("Skin", Color.White);
        var a = new SceneObject("Figure0");
        var ra = a.AddComponent(new MeshRenderer { Material = shared });
        // The renderer has one material, at index 0, so index 1 names none, and the colour must
        // not fall back to the first.
        a.AddComponent(new MaterialCheck { material = shared, colorA = Color.Green, _SkinnedMeshRenderer = ra, IndexOfMaterialThatChange = 1 });
        rt.Tick(0);
        Assert.Null(ra.ColorOverride);
    }
}
