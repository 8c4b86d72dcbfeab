using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Flight;

/// <summary>
/// Makes a particle fire breathe: it dies down slowly towards a flare, bursts up, and then
/// settles back, on two clocks whose speed is drawn again after every burst.
/// </summary>
public sealed class fire_wiggle : Component
{
    public float t;
    public float wiggle_t;
    /// <summary>Scale of every flare and burst target.</summary>
    public float fireIntensity = 1f;
    public float initialStartSpeed;
    public float initialEmissionRate;
    public float initialLifetime;
    public float initialSize;
    /// <summary>Speed of both clocks, 0.75 to 1.25.</summary>
    public float randomizer;
    /// <summary>The particle system on this object; taken at start when left empty.</summary>
    public ParticleSystem? particles;

    protected override void OnStart()
    {
        particles ??= GetComponent<ParticleSystem>();
        randomizer = DrawRandomizer();
        if (particles == null) return;
        initialStartSpeed = particles.StartSpeed;
        initialEmissionRate = particles.EmissionRate;
        initialLifetime = particles.Lifetime;
        initialSize = particles.StartSize;
    }

    protected override void OnFrame()
    {
        var p = particles;
        if (p == null) return;
        float dt = Runtime.Clock.DeltaTime;
        t += dt * randomizer;
        wiggle_t += dt * randomizer;
        float threshold = 4f - MathF.Sin(wiggle_t);

        if (t > threshold)
        {
            p.EmissionRate = Lerp(p.EmissionRate, initialEmissionRate * 0.4f * fireIntensity, Vectors.Clamp01(dt / 30f));
            p.Lifetime = Lerp(p.Lifetime, initialLifetime * 0.9f * fireIntensity, Vectors.Clamp01(dt / 30f));
            if (p.EmissionRate < initialEmissionRate * 0.42f * fireIntensity)
            {
                p.EmissionRate = initialEmissionRate * 1.1f * fireIntensity;
                p.Lifetime = initialLifetime * 1.1f * fireIntensity;
                p.StartSpeed = initialStartSpeed * 0.7f * fireIntensity;
                p.StartSize = initialSize * 1.1f * fireIntensity;
                randomizer = DrawRandomizer();
                t = 0f;
            }
        }
        else
        {
            p.EmissionRate = Lerp(p.EmissionRate, initialEmissionRate, Vectors.Clamp01(dt / 30f));
            p.Lifetime = Lerp(p.Lifetime, initialLifetime, Vectors.Clamp01(dt / 100f));
            p.StartSpeed = Lerp(p.StartSpeed, initialStartSpeed, Vectors.Clamp01(dt / 30f));
            p.StartSize = Lerp(p.StartSize, initialSize, Vectors.Clamp01(dt / 30f));
        }
    }

    private static float Lerp(float a, float b, float f) => a + (b - a) * f;

    private float DrawRandomizer() => Runtime.Random.Range(0.75f, 1.25f);
}
