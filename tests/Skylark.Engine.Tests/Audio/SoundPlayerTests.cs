/*
 * Checks what a SoundPlayer works out for its voices (volume, pan, pitch) and when those voices
 * start, wait, end and are given back. Each test gets its own Runtime with a camera as the
 * listener, places players through Source and moves time with Tick or Run. Results are read from
 * the player's Effective values or from the silent backend, which counts voices and keeps what it
 * was told. Values that depend on position are read after a tick, while Play, Stop by switching
 * off, and pausing show at once.
 */
using Skylark.Engine.Audio;
using Skylark.Engine.Rendering;
using System.Numerics;

namespace Skylark.Engine.Tests.Audio;

public sealed class SoundPlayerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt = new();
    private readonly SilentAudioBackend _backend;
    private readonly SceneObject _cam;
    private static readonly AudioClip Loop = new("loop", new float[44100]);       // 1 s
    private static readonly AudioClip Blip = new("blip", new float[4410]);        // 0.1 s

    public SoundPlayerTests()
    {
        // The cast needs a Runtime whose default backend is the silent one; with another backend,
        // construction fails here.
        _backend = (SilentAudioBackend)_rt.Audio.Backend;
        _cam = new SceneObject("Camera");
        _cam.AddComponent<Camera>();
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The distances of 10 and 100 are the base of the expected volumes in the tests, so changing
    /// them changes those numbers. A blend of 1 is fully positioned and 0 is flat.
    /// </summary>
    private SoundPlayer Source(Vector3 at, float blend = 1f, bool loop = true, AudioClip? clip = null)
    {
        var o = SceneObject.Create("Source", at);
        var p = o.AddComponent<SoundPlayer>();
        p.Clip = clip ?? Loop;
        p.Loop = loop;
        p.SpatialBlend = blend;
        p.MinDistance = 10;
        p.MaxDistance = 100;
        return p;
    }

    /// <summary>
    /// The callback runs before the tick, so a move made in it is seen by the audio in that same
    /// frame.
    /// </summary>
    private void Run(float seconds, Action? eachFrame = null)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Dt); i++)
        {
            eachFrame?.Invoke();
            _rt.Tick(Dt);
        }
    }

    /// <summary>
    /// Logarithmic volume is 10 / distance, so 20 m gives 0.5, and past 100 m it stays at 0.1.
    /// Linear falls from 1 at 10 m to 0 at 100 m: at 55 m, (100 - 55) / 90 = 0.5. Nearer than 10 m
    /// both stay at 1.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 20f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 100f, 0.1f)]
    [InlineData(AudioRolloff.Logarithmic, 400f, 0.1f)]
    [InlineData(AudioRolloff.Linear, 5f, 1f)]
    [InlineData(AudioRolloff.Linear, 55f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 100f, 0f)]
    [InlineData(AudioRolloff.Linear, 400f, 0f)]
    public void Volume_falls_off_with_distance(AudioRolloff rolloff, float distance, float expected)
    {
        var p = Source(new Vector3(0, 0, distance));
        p.Rolloff = rolloff;
        p.Volume = 0.8f;
        p.Play();
        _rt.Tick(Dt);
        Assert.Equal(0.8f * expected, p.EffectiveVolume, 3);
        Assert.Equal(distance, p.DistanceToListener, 3);
    }

    /// <summary>
    /// At 20 m the positioned volume is 10 / 20 = 0.5 and the flat one is 1, so a blend of 0.5
    /// lands on 0.75. The player is never played: its volume is worked out on the tick regardless.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 0.5f)]
    public void Spatial_blend_mixes_flat_and_positioned_volume(float blend, float expected)
    {
        var p = Source(new Vector3(0, 0, 20), blend);
        _rt.Tick(Dt);
        Assert.Equal(expected, p.EffectiveVolume, 3);
    }

    [Theory]
    [InlineData(50f, 0f, 1f)]     // straight to the right of a camera looking down +z
    [InlineData(-50f, 0f, -1f)]
    [InlineData(0f, 0f, 0f)]      // straight ahead
    [InlineData(50f, 180f, -1f)]  // the camera turned round: +x is on its left
    public void Pan_follows_the_side_the_listener_hears_it_on(float x, float cameraYaw, float pan)
    {
        _cam.Transform.Rotation = Euler.FromEuler(0, cameraYaw, 0);
        // With x at 0 the source is moved 50 m ahead, since otherwise it would sit on the listener
        // and have no direction.
        var p = Source(new Vector3(x, 0, x == 0 ? 50 : 0));
        _rt.Tick(Dt);
        Assert.Equal(pan, p.EffectivePan, 3);
        // The pan is known before the player has a voice; this checks that the voice, once
        // started, is told the same.
        Assert.Equal(pan, _backend.GetPan(PlayAndFindVoice(p)), 3);
    }

    // The voice of a player is private; play it and read back what the backend was told.
    private int PlayAndFindVoice(SoundPlayer p)
    {
        int before = _backend.VoiceCount;
        p.Play();
        _rt.Tick(Dt);
        // One voice more than before shows that the play took effect, so the search below doesn't
        // return an older voice.
        Assert.Equal(before + 1, _backend.VoiceCount);
        return FindNewestVoice();
    }

    /// <summary>
    /// Searches down from the top id, so it returns the newest voice as long as ids rise and stay
    /// within 10,000.
    /// </summary>
    private int FindNewestVoice()
    {
        for (int id = 10_000; id > 0; id--)
            if (_backend.IsPlaying(id)) return id;
        throw new InvalidOperationException("no voice plays");
    }

    /// <summary>
    /// Pitch is scaled by (343 + listener speed towards the source) / (343 + source speed away),
    /// with 343 m/s as the speed of sound. A source coming at 34.3 m/s gives 343 / 308.7 = 1.11,
    /// which the player's own pitch of 1.2 lifts to 1.33.
    /// </summary>
    [Theory]
    // source speed along +z, listener speed along +z; the source starts 200 m ahead on +z.
    [InlineData(-34.3f, 0f, 343f / (343f - 34.3f))]   // source coming at the listener: higher
    [InlineData(34.3f, 0f, 343f / (343f + 34.3f))]    // source going away: lower
    [InlineData(0f, 34.3f, (343f + 34.3f) / 343f)]    // listener flying at the source
    [InlineData(100f, 100f, 1f)]                      // flying together: no shift
    public void Doppler_pitch_comes_from_relative_velocity(float sourceSpeed, float listenerSpeed, float expected)
    {
        var p = Source(new Vector3(0, 0, 200));
        p.Pitch = 1.2f;
        p.Play();
        // In 1.5 s the fastest approach covers about 51 m of the 200, so the source stays ahead
        // and the shift keeps its sign.
        Run(1.5f, () =>
        {
            p.Transform.Position += new Vector3(0, 0, sourceSpeed * Dt);
            _cam.Transform.Position += new Vector3(0, 0, listenerSpeed * Dt);
        });
        Assert.Equal(1.2f * expected, p.EffectivePitch, 2);
    }

    [Fact]
    public void Doppler_level_zero_and_flat_sounds_keep_their_pitch()
    {
        var off = Source(new Vector3(0, 0, 200));
        off.DopplerLevel = 0;
        var flat = Source(new Vector3(0, 0, 200), blend: 0f);
        // Both sources close in at 100 m/s, which would raise the pitch to 343 / 243 = 1.41 if
        // either the zero level or the flat blend failed to switch the shift off. They are still
        // 100 m away at the end.
        Run(1f, () =>
        {
            off.Transform.Position += new Vector3(0, 0, -100 * Dt);
            flat.Transform.Position += new Vector3(0, 0, -100 * Dt);
        });
        Assert.Equal(1f, off.EffectivePitch, 4);
        Assert.Equal(1f, flat.EffectivePitch, 4);
    }

    [Fact]
    public void A_respawn_jump_gives_no_doppler_blip()
    {
        var p = Source(new Vector3(0, 0, 200));
        Run(0.5f);
        // This moves the source 19,800 m within one frame, over a million metres a second if read
        // as speed. The pitch must treat it as a jump and stay at 1.
        p.Transform.Position = new Vector3(0, 0, 20_000);
        _rt.Tick(Dt);
        Assert.Equal(1f, p.EffectivePitch, 3);
    }

    /// <summary>
    /// Moves only in physics steps, so its position changes unevenly from frame to frame while its
    /// true speed stays constant.
    /// </summary>
    private sealed class StepMover : Component
    {
        public Vector3 Velocity;
        protected internal override void OnPhysicsStep() => Transform.Position += Velocity * Runtime.RequireCurrent.Clock.FixedDeltaTime;
    }

    [Fact]
    public void Uneven_physics_steps_do_not_wobble_the_pitch()
    {
        // A body moved by 1/60 s physics steps, seen by frames of 1/50 s: some frames hold two steps.
        var p = Source(new Vector3(0, 0, 600));
        // A frame of 1/50 s holds 1.2 steps on average, so it moves the body by one step or two.
        // Taken frame by frame, 80 m/s would look like 67 or 133, and the pitch would swing
        // between about 1.24 and 1.64.
        p.SceneObject.AddComponent<StepMover>().Velocity = new Vector3(0, 0, -80);
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < 200; i++)
        {
            _rt.Tick(1f / 50);
            // The first 101 frames are left out so that the pitch can settle. In the full 4 s the
            // source covers 320 m of its 600, so it doesn't pass the listener.
            if (i > 100) { min = Math.Min(min, p.EffectivePitch); max = Math.Max(max, p.EffectivePitch); }
        }
        Assert.InRange(min, 1.29f, 1.31f); // 343 / (343 − 80) ≈ 1.304
        Assert.True(max - min < 0.005f, $"pitch wobbles between {min} and {max}");
    }

    [Fact]
    public void Pause_all_holds_every_voice_and_resume_brings_them_back()
    {
        var a = Source(Vector3.Zero, blend: 0);
        var b = Source(Vector3.Zero, blend: 0);
        var menu = Source(Vector3.Zero, blend: 0);
        menu.IgnorePause = true;
        var own = Source(Vector3.Zero, blend: 0);
        a.Play(); b.Play(); menu.Play(); own.Play();
        own.Pause();
        _rt.Tick(Dt);
        // Four loops were started and one was paused by hand, which leaves three playing.
        Assert.Equal(3, _backend.PlayingVoiceCount);

        _rt.Audio.PauseAll();
        Assert.True(_rt.Audio.Paused);
        Assert.Equal(1, _backend.PlayingVoiceCount); // only the menu sound
        a.PlayOneShot(Blip);                         // a sound asked for while paused waits
        Run(1f);
        Assert.Equal(1, _backend.PlayingVoiceCount);
        // The clip lasts 0.1 s, yet its one-shot is still there after a second of ticks, so a
        // waiting sound doesn't run down. IsPlaying also stays true for a player held by PauseAll.
        Assert.True(a.IsPlaying && a.OneShotCount == 1);

        _rt.Audio.ResumeAll();
        Assert.False(_rt.Audio.Paused);
        Assert.Equal(4, _backend.PlayingVoiceCount); // a, its one-shot, b, menu; not the one paused by hand
        Assert.True(own.IsPaused);
    }

    [Fact]
    public void One_shots_play_over_the_loop_and_end_on_their_own()
    {
        var p = Source(Vector3.Zero, blend: 0);
        p.Play();
        p.PlayOneShot(Blip, 0.5f);
        p.PlayOneShot(Blip);
        _rt.Tick(Dt);
        // One voice for the loop and one for each one-shot: a one-shot doesn't take over the
        // player's own voice.
        Assert.Equal(3, _backend.PlayingVoiceCount);
        Assert.Equal(2, p.OneShotCount);
        Run(0.2f);
        Assert.Equal(0, p.OneShotCount);
        Assert.Equal(1, _backend.VoiceCount); // the one-shot voices were given back
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void A_voice_given_back_is_reused_as_new_and_a_later_one_shot_makes_no_garbage()
    {
        // A looping voice, well into its clip, given back when the player's clip changes...
        var looped = Source(Vector3.Zero, blend: 0);
        looped.Play();
        Run(0.5f);
        looped.Clip = Blip;
        // Changing the clip gives the voice back at once, without waiting for a tick.
        Assert.Equal(0, _backend.VoiceCount);

        // ...comes back for a one-shot that starts at the top and ends on its own.
        var p = Source(Vector3.Zero, blend: 0, loop: false, clip: Blip);
        p.PlayOneShot(Blip);
        _rt.Tick(Dt);
        Assert.Equal(1, _backend.PlayingVoiceCount);
        Run(0.2f);
        Assert.Equal(0, p.OneShotCount);
        Assert.Equal(0, _backend.PlayingVoiceCount);

        // The one-shot above has already run once, so first-time allocations are behind it.
        // Nothing else that allocates may stand between the two readings, because the count covers
        // everything on this thread, test code included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.PlayOneShot(Blip);
        _rt.Tick(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, _backend.PlayingVoiceCount);
    }

    [Fact]
    public void One_shots_are_capped_per_player()
    {
        var p = Source(Vector3.Zero, blend: 0);
        // No tick runs in this loop, so no one-shot can end and make room. The five beyond the cap
        // must not add voices.
        for (int i = 0; i < SoundPlayer.MaxOneShots + 5; i++) p.PlayOneShot(Blip);
        Assert.Equal(SoundPlayer.MaxOneShots, p.OneShotCount);
        Assert.Equal(SoundPlayer.MaxOneShots, _backend.VoiceCount);
    }

    /// <summary>
    /// The clip lasts 0.1 s divided by the pitch, so 0.05 s at pitch 2. Run rounds to whole frames,
    /// and the times keep clear of the end: 0.04 s is 2 frames or 0.033 s, and 0.07 s is 4 frames
    /// or 0.067 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.08f, true)]
    [InlineData(1f, 0.12f, false)]
    [InlineData(2f, 0.04f, true)]
    [InlineData(2f, 0.07f, false)]
    public void A_sound_that_does_not_loop_ends_after_its_length_over_its_pitch(float pitch, float after, bool playing)
    {
        var p = Source(Vector3.Zero, blend: 0, loop: false, clip: Blip);
        p.Pitch = pitch;
        p.Play();
        Run(after);
        Assert.Equal(playing, p.IsPlaying);
    }

    [Fact]
    public void Switching_the_object_off_stops_it_and_play_on_enable_starts_it_again()
    {
        var p = Source(Vector3.Zero, blend: 0);
        p.PlayOnEnable = true;
        p.SceneObject.SetActive(false);
        p.Play(); // not live: nothing happens
        Assert.False(p.IsPlaying);
        // Switching on starts the sound without a Play call or a tick; the Play refused above is
        // not what starts it.
        p.SceneObject.SetActive(true);
        Assert.True(p.IsPlaying);
        p.SceneObject.SetActive(false);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, _backend.PlayingVoiceCount);
    }

    [Fact]
    public void A_new_clip_stops_the_old_one_until_played()
    {
        var p = Source(Vector3.Zero, blend: 0);
        p.Play();
        p.Clip = Blip;
        Assert.False(p.IsPlaying);
        Assert.Equal(0, _backend.PlayingVoiceCount);
        p.Play();
        // LastPlayed shows that the voice got the new clip, which IsPlaying alone could not tell.
        Assert.Same(Blip, _backend.LastPlayed);
    }

    [Fact]
    public void Mute_and_global_volume()
    {
        var p = Source(Vector3.Zero, blend: 0);
        p.Mute = true;
        _rt.Audio.Volume = 3f;
        _rt.Tick(Dt);
        Assert.Equal(0f, p.EffectiveVolume);
        // The global volume is held to 1 at most, so 3 reaches the backend as 1. It goes to the
        // master volume, apart from the player's own volume, which Mute has set to 0.
        Assert.Equal(1f, _backend.MasterVolume);
        _rt.Audio.Volume = 0.25f;
        Assert.Equal(0.25f, _backend.MasterVolume);
    }

    [Fact]
    public void An_explicit_listener_wins_over_the_camera()
    {
        var ear = SceneObject.Create("Ear", new Vector3(0, 0, 90));
        var p = Source(new Vector3(0, 0, 100));
        _rt.Audio.Listener = ear.Transform;
        _rt.Tick(Dt);
        Assert.Equal(10f, p.DistanceToListener, 3);
        // Destroying the listener must not leave a dead transform in use: on the next tick the
        // camera at the origin takes over, and the distance goes from 10 back to 100.
        ear.Destroy();
        _rt.Tick(Dt);
        Assert.Equal(100f, p.DistanceToListener, 3);
    }
}
