/*
 * Checks how a named bus scales the volume that its players' voices get, and how one bus ducks
 * while another sounds. A fresh Runtime is built for each test and disposed after it; its backend
 * is cast to SilentAudioBackend, so the tests can read back voice volumes without real sound. Time
 * moves only through Tick, called directly or in a row by Run, and levels that ease need enough
 * ticks before they are read.
 */
using Skylark.Engine.Audio;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Audio;

public sealed class AudioBusTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt = new();
    private readonly SilentAudioBackend _backend;
    private static readonly AudioClip Loop = new("loop", new float[44100]);
    private static readonly AudioClip Blip = new("blip", new float[4410]);

    public AudioBusTests()
    {
        _backend = (SilentAudioBackend)_rt.Audio.Backend;
        new SceneObject("Camera").AddComponent<Camera>();
    }

    public void Dispose() => _rt.Dispose();

    private SoundPlayer Flat(string? bus, float volume = 1f)
    {
        var p = new SceneObject("Player").AddComponent(new SoundPlayer { Clip = Loop, Loop = true, BusName = bus, Volume = volume });
        return p;
    }

    /// <summary>
    /// Rounds to whole frames, so float error in the division can't drop one: 0.2 s is 12 ticks.
    /// </summary>
    private void Run(float seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Dt); i++) _rt.Tick(Dt);
    }

    // The player's own volume stays 0..1; the bus lifts or lowers what the backend is told.
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(4f, 0.1f, 0.4f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(4f, 3f, 4f)]
    [InlineData(100f, 1f, AudioBus.MaxVolume)]
    public void The_bus_level_multiplies_the_voice_volume(float busVolume, float playerVolume, float heard)
    {
        // The bus is set up as "engine" and the player asks for "Engine", so the level arrives
        // only if the names match without regard to case.
        _rt.Audio.Bus("engine").Volume = busVolume;
        var p = Flat("Engine", playerVolume);
        p.Play();
        _rt.Tick(Dt);
        // Limits apply before the product: bus 4 with player 3 gives 4, not 12, because the
        // player's volume stops at 1.
        Assert.Equal(heard, _backend.GetVolume(FindNewestVoice()), 4);
    }

    [Fact]
    public void A_one_shot_is_mixed_on_its_players_bus()
    {
        _rt.Audio.Bus("effects").Volume = 0.5f;
        var p = new SceneObject("Fx").AddComponent(new SoundPlayer { BusName = "effects" });
        p.PlayOneShot(Blip, 0.8f);
        Assert.Equal(0.4f, _backend.GetVolume(FindNewestVoice()), 4);
    }

    [Fact]
    public void A_bus_ducks_while_its_key_sounds_and_comes_back_after()
    {
        var music = _rt.Audio.Bus("music");
        var engine = _rt.Audio.Bus("engine");
        music.Volume = 0.8f;
        music.DuckUnder(engine, 0.25f, 0.1f);
        var tune = Flat("music");
        tune.Play();
        Run(1f);
        Assert.Equal(1f, music.Duck, 3);
        int tuneVoice = FindNewestVoice();

        // Half the key's full level ducks half the way; the full level all the way.
        var motor = Flat("engine", 0.05f);
        motor.Play();
        Run(3f);
        // The motor's 0.05 is half the key's full level of 0.1, so the duck goes half way from 1
        // to 0.25: 1 - 0.5 * 0.75 = 0.625.
        Assert.InRange(music.Duck, 0.62f, 0.63f);
        motor.Volume = 0.1f;
        Run(3f);
        Assert.Equal(0.25f, music.Duck, 2);
        Assert.Equal(0.8f * 0.25f, _backend.GetVolume(tuneVoice), 2);

        motor.Stop();
        Run(0.2f);
        Assert.InRange(music.Duck, 0.26f, 0.6f); // easing back, not jumping
        Run(6f);
        Assert.Equal(1f, music.Duck, 2);
        Assert.Equal(0.8f, _backend.GetVolume(tuneVoice), 2);
    }

    [Fact]
    public void A_paused_key_does_not_hold_the_duck_down()
    {
        var music = _rt.Audio.Bus("music");
        music.DuckUnder(_rt.Audio.Bus("engine"), 0.2f, 0.1f);
        Flat("music").Play();
        var motor = Flat("engine", 0.1f);
        motor.Play();
        Run(3f);
        Assert.Equal(0.2f, music.Duck, 2);
        // The motor is paused here, never stopped, so the duck can return to 1 only if a paused
        // voice counts as silent.
        _rt.Audio.PauseAll();
        Run(6f);
        Assert.Equal(1f, music.Duck, 2);
    }

    [Fact]
    public void Buses_are_found_by_name_whatever_the_case_and_a_bus_cannot_duck_under_itself()
    {
        var a = _rt.Audio.Bus("Music");
        Assert.Same(a, _rt.Audio.Bus("music"));
        Assert.Single(_rt.Audio.Buses);
        Assert.Throws<ArgumentException>(() => a.DuckUnder(a, 0.5f, 1f));
    }

    /// <summary>
    /// Returns the highest playing id, which is the newest voice as long as ids rise. Call it
    /// before another voice starts, as the ducking test does for its tune.
    /// </summary>
    private int FindNewestVoice()
    {
        for (int id = 10_000; id > 0; id--)
            if (_backend.IsPlaying(id)) return id;
        throw new InvalidOperationException("no voice plays");
    }
}
