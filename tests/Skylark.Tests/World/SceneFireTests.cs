using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Flight;

namespace Skylark.Tests.World;

/// <summary>The fires laid out in the scenes breathe and their glow flickers, as the fire props are meant to be used.</summary>
[Collection("game")]
public sealed class SceneFireTests
{
    [Theory]
    // scene, the object whose particles are the flames
    [InlineData("Sandbox", "Campfire")]
    [InlineData("RescueLevel1", "HikerSignalFireFlames")]
    [InlineData("RescueLevel2", "CaravanFireFlames")]
    public void A_fire_in_a_scene_wiggles_its_flames_and_flickers_its_glow(string scene, string flames)
    {
        GameStatics.Reset();
        try
        {
            using var rt = new Runtime(new RuntimeOptions { Seed = 3 });
            GameSetup.Configure(rt);
            rt.Scenes.Load(scene);
            rt.Tick(1f / 60f);
            var fire = rt.Find(flames);
            Assert.NotNull(fire);
            var wiggle = fire.GetComponent<fire_wiggle>();
            Assert.NotNull(wiggle);
            Assert.NotNull(wiggle.particles);
            // The glow sits on the fire itself or beside its flames.
            var owner = fire.GetComponent<Light>() != null ? fire : fire.Parent!;
            var light = owner.GetComponent<Light>() ?? owner.Children.Select(c => c.GetComponent<Light>()).FirstOrDefault(l => l != null);
            Assert.NotNull(light);
            var flicker = light.SceneObject.GetComponent<flickering>();
            Assert.NotNull(flicker);

            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < 120; i++)
            {
                rt.Tick(1f / 60f);
                min = MathF.Min(min, light.Intensity);
                max = MathF.Max(max, light.Intensity);
            }
            Assert.True(max - min > 0.05f * flicker.initialIntensity, $"the glow held at {min}..{max}");
            Assert.True(wiggle.t > 0f);
            Assert.Equal(wiggle.particles.EmissionRate, wiggle.initialEmissionRate, 1f);
            Assert.True(wiggle.initialEmissionRate > 0f);
        }
        finally
        {
            GameStatics.Reset();
        }
    }
}
