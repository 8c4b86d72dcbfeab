using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Flight;

#pragma warning disable CS8981 // the game's own name for this component, kept letter for letter
/// <summary>Makes a light flicker within a fifth of its intensity, like a fire's glow.</summary>
public sealed class flickering : Component
#pragma warning restore CS8981
{
    public float initialIntensity;
    public float t;
    /// <summary>Speed of the clock, 0.75 to 1.25.</summary>
    public float randomizer;
    /// <summary>The light on this object; taken at start when left empty.</summary>
    public Light? light;

    protected override void OnStart()
    {
        light ??= GetComponent<Light>();
        if (light != null) initialIntensity = light.Intensity;
        randomizer = Runtime.Random.Range(0.75f, 1.25f);
    }

    protected override void OnFrame()
    {
        if (light == null) return;
        t += Runtime.Clock.DeltaTime * randomizer;
        light.Intensity = initialIntensity + initialIntensity * MathF.Sin(t * (MathF.Sin(-25f * t) + 1f) * 5f) / 5f;
    }
}
