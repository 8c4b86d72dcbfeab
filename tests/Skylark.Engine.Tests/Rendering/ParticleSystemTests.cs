/*
 * Puts a ParticleSystem through emission, bursts, stopping, expiry, capping and motion, and checks
 * the particles left alive. Make builds a Runtime with one emitter and returns both, leaving the
 * caller to dispose the runtime, and Run ticks it in fixed steps of Dt. The tests of motion,
 * blending and seeding need one exact step instead, so they set the emission rate to 0, add
 * particles with Burst and call Simulate themselves.
 */
using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60;

    /// <summary>
    /// The setup runs before the first tick, because OnStart runs in that tick and reads
    /// PlayOnStart. The emitter is made after the runtime and never handed to it, yet rt.Tick
    /// drives it, so keep that order.
    /// </summary>
    private static (Runtime, ParticleSystem) Make(Action<ParticleSystem> setup, int quality = 1)
    {
        var rt = new Runtime();
        rt.Render.QualityLevel = quality;
        var o = new SceneObject("Emitter");
        var ps = o.AddComponent<ParticleSystem>();
        setup(ps);
        return (rt, ps);
    }

    private static void Run(Runtime rt, float seconds)
    {
        // Rounded, because the division can land just under a whole number and a plain cast would
        // then lose a frame: 0.3 s is 18 frames.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) rt.Tick(Dt);
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(30f, 2f)]
    [InlineData(7f, 3f)]
    public void Emits_rate_times_time_while_lifetime_is_longer(float rate, float seconds)
    {
        var (rt, ps) = Make(p => { p.EmissionRate = rate; p.Lifetime = 100; });
        using (rt)
        {
            rt.Tick(Dt); // the frame that runs OnStart (and so Play) also simulates one frame
            Run(rt, seconds - Dt);
            Assert.True(ps.IsPlaying);
            // The lifetime of 100 s means nothing expires, so the count is all that was born. One
            // fewer is allowed because the summed fractions of a particle can fall just short: 7 ×
            // 3 accepts 20 or 21.
            Assert.InRange(ps.AliveCount, (int)(rate * seconds) - 1, (int)(rate * seconds));
        }
    }

    [Theory]
    // rate, life: a plume that fills to hundreds alive, and one started by hand later
    [InlineData(400f, 2f, true)]
    [InlineData(300f, 3f, false)]
    public void A_playing_system_fills_up_without_growing_its_store(float rate, float life, bool playOnStart)
    {
        // Room for rate × life is made at start (or play), so filling up in flight makes no garbage.
        // A first system warms the paths every run takes once in a process (first calls, lazy
        // statics). The runtime itself now and then allocates on the thread of a later run (code
        // recompiled hotter in the middle of it: a few KB, seen under load); a store that grows
        // does so in every run, so the least of three fresh systems is the one judged.
        Fill(rate, life, playOnStart);
        var (bytes, alive) = Fill(rate, life, playOnStart);
        // Stops at the first run that allocates nothing, so a store that grows in every run still
        // fails after the last try.
        for (int i = 0; i < 2 && bytes != 0; i++) (bytes, alive) = Fill(rate, life, playOnStart);
        Assert.Equal(0, bytes);
        // For 400 × 2 = 800 this accepts 720 to 840.
        Assert.InRange(alive, (int)(rate * life * 0.9f), (int)(rate * life * 1.05f));
    }

    private static (long Bytes, int Alive) Fill(float rate, float life, bool playOnStart)
    {
        // The cap of 5000 is far above the 900 particles of the larger case, so it can't hide a
        // store that grows.
        var (rt, ps) = Make(p => { p.EmissionRate = rate; p.Lifetime = life; p.MaxParticles = 5000; p.PlayOnStart = playOnStart; });
        using (rt)
        {
            rt.Tick(Dt);
            if (!playOnStart) ps.Play();
            // Start or Play, and one frame after it, are done before the counting begins, so the
            // room they make is not counted.
            rt.Tick(Dt);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // One second past a lifetime, so that births and deaths balance and the store has
            // reached its fullest.
            Run(rt, life + 1);
            return (GC.GetAllocatedBytesForCurrentThread() - before, ps.AliveCount);
        }
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_so_the_count_levels_off()
    {
        var (rt, ps) = Make(p => { p.EmissionRate = 20; p.Lifetime = 0.5f; });
        using (rt)
        {
            Run(rt, 3);
            // Steady state: rate × lifetime alive at once.
            Assert.InRange(ps.AliveCount, 9, 11);
        }
    }

    [Fact]
    public void Stop_halts_emission_and_the_last_particles_die_out()
    {
        var (rt, ps) = Make(p => { p.EmissionRate = 50; p.Lifetime = 1; });
        using (rt)
        {
            Run(rt, 0.5f);
            Assert.True(ps.AliveCount > 0);
            ps.Stop();
            int atStop = ps.AliveCount;
            Run(rt, 0.5f);
            Assert.False(ps.IsPlaying);
            Assert.True(ps.AliveCount <= atStop, "nothing new after Stop");
            // 0.5 + 0.6 = 1.1 s since Stop, longer than the 1 s lifetime, so even the last
            // particle born is gone.
            Run(rt, 0.6f);
            Assert.Equal(0, ps.AliveCount);
            ps.Play();
            Run(rt, 0.2f);
            Assert.True(ps.AliveCount > 0);
        }
    }

    [Fact]
    public void Not_playing_on_start_emits_nothing_until_played_but_bursts_still_work()
    {
        var (rt, ps) = Make(p => { p.PlayOnStart = false; p.EmissionRate = 100; p.Lifetime = 5; });
        using (rt)
        {
            Run(rt, 1);
            Assert.Equal(0, ps.AliveCount);
            // A burst adds its particles at once, without a tick, and does not set the system
            // playing.
            ps.Burst(25);
            Assert.Equal(25, ps.AliveCount);
            Assert.False(ps.IsPlaying);
        }
    }

    [Fact]
    public void Max_particles_caps_the_live_count()
    {
        var (rt, ps) = Make(p => { p.EmissionRate = 1000; p.Lifetime = 10; p.MaxParticles = 40; });
        using (rt)
        {
            // 1000 would be born in this second and none expires within 10 s, so only the cap
            // holds the count at 40. A burst at the cap adds nothing and does not throw.
            Run(rt, 1);
            Assert.Equal(40, ps.AliveCount);
            ps.Burst(10);
            Assert.Equal(40, ps.AliveCount);
        }
    }

    [Fact]
    public void Low_quality_halves_emission()
    {
        var (rt, ps) = Make(p => { p.EmissionRate = 40; p.Lifetime = 100; }, quality: 0);
        using (rt)
        {
            Run(rt, 1);
            // 40 × 0.5 × 1 s = 20, or 19 if the last fraction falls short.
            Assert.InRange(ps.AliveCount, 19, 20);
        }
    }

    [Fact]
    public void Paused_clock_freezes_particles()
    {
        var (rt, ps) = Make(p => { p.EmissionRate = 10; p.Lifetime = 0.5f; });
        using (rt)
        {
            Run(rt, 0.3f);
            int n = ps.AliveCount;
            rt.Clock.TimeScale = 0;
            // Two seconds is four lifetimes: if time still passed, the three or so particles would
            // die and the count would level off near five.
            Run(rt, 2);
            Assert.Equal(n, ps.AliveCount);
        }
    }

    [Fact]
    public void World_space_particles_move_along_the_emitter_forward_and_fall_with_gravity()
    {
        var (rt, ps) = Make(p =>
        {
            // With no angle and no radius, the particle leaves from the emitter's own position
            // straight along its forward.
            p.EmissionRate = 0; p.Lifetime = 10; p.StartSpeed = 5; p.ShapeAngle = 0; p.ShapeRadius = 0;
            p.SimulationSpace = ParticleSpace.World; p.GravityModifier = 1;
        });
        using (rt)
        {
            ps.Transform.Position = new Vector3(100, 0, 0);
            ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90 * Euler.Deg2Rad); // forward = +x
            // The emitter is placed and turned before the burst, since the particle takes its
            // position and direction at birth.
            ps.Burst(1);
            ps.Transform.Position = Vector3.Zero; // world space: the particle must not follow
            ps.Simulate(1);
            var p = ps.AliveParticles[0];
            // 100 + 5 × 1 s = 105; a particle that followed the emitter back to the origin would
            // be near 5.
            Assert.Equal(105f, p.Position.X, 2);
            Assert.Equal(0f, p.Position.Z, 2);
            Assert.True(p.Position.Y < -5, "gravity pulled it down");
        }
    }

    [Fact]
    public void Colour_and_size_blend_from_start_to_end_over_life()
    {
        var (rt, ps) = Make(p =>
        {
            p.StartColor = new Color(1, 0, 0, 1); p.EndColor = new Color(0, 0, 1, 0);
            p.StartSize = 2; p.EndSize = 4; p.Lifetime = 2; p.EmissionRate = 0;
        });
        using (rt)
        {
            ps.Burst(1);
            ps.Simulate(1);
            // One second of a two-second life is halfway, so the size is 2 + (4 - 2) × 0.5 = 3 and
            // red, blue and alpha are each 0.5.
            ps.Evaluate(ps.AliveParticles[0], out var c, out float size);
            Assert.Equal(0.5f, c.R, 3);
            Assert.Equal(0.5f, c.B, 3);
            Assert.Equal(0.5f, c.A, 3);
            Assert.Equal(3f, size, 3);
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Seed and Randomness are set before the burst that uses them. Index 4 is the last of the
        // five, so all of them must outlive the half second simulated.
        static Vector3 Last(int seed)
        {
            using var rt = new Runtime();
            var ps = new SceneObject("E").AddComponent<ParticleSystem>();
            ps.Seed = seed; ps.Shape = ParticleShape.Sphere; ps.Randomness = 1; ps.EmissionRate = 0;
            ps.Burst(5);
            ps.Simulate(0.5f);
            return ps.AliveParticles[4].Position;
        }
        Assert.Equal(Last(7), Last(7));
        Assert.NotEqual(Last(7), Last(8));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_run_that_draws_nothing_births_no_particles_while_the_system_still_plays(bool drawsNothing, bool particles)
    {
        // The case that does draw is the control: the same steps give particles there, so the zero
        // count comes from DrawsNothing, which stops both emission and bursts.
        using var rt = new Runtime(new RuntimeOptions { DrawsNothing = drawsNothing });
        var ps = new SceneObject("Emitter").AddComponent<ParticleSystem>();
        ps.EmissionRate = 60;
        ps.Lifetime = 100;
        Run(rt, 0.5f);
        ps.Burst(20);
        Assert.True(ps.IsPlaying);
        Assert.Equal(particles, ps.AliveCount > 0);
        ps.Stop();
        Assert.False(ps.IsPlaying);
    }
}
