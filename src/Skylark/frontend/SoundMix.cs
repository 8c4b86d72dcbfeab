using Skylark.Engine.Audio;

namespace Skylark.Frontend;

/// <summary>
/// The levels the game's sound is mixed at: one bus each for the music, the effects, the
/// engines and the wind, and the music stepping back while an engine runs or an effect plays.
/// </summary>
/// <remarks>
/// A plane's engine never plays above a tenth of full volume, so its bus lifts it: in flight it
/// sits about 12 dB over the music it ducks, and the effects step over both. The loudest moment
/// (a crash or a chime over a full engine) stays about 2 dB under full scale; the recording
/// test in the window checks that nothing reaches it. Measured at the camera, stereo RMS: menu
/// music about -25 dBFS; in flight the engine and wind -18, the music -30, a chime's first
/// 0.3 s -16 with the engine stepping 3 dB down under it, a crash -10.
/// </remarks>
public static class SoundMix
{
    public const string MusicBus = "music";
    public const string EffectsBus = "effects";
    public const string EngineBus = "engine";
    public const string WindBus = "wind";

    public const float MusicLevel = 0.55f;
    public const float EffectsLevel = 1.25f;
    public const float EngineLevel = 4f;
    public const float WindLevel = 2.5f;

    /// <summary>The music's share while an engine runs at its full volume (a tenth).</summary>
    public const float MusicUnderEngine = 0.65f;
    /// <summary>The music's share while an effect plays at full volume.</summary>
    public const float MusicUnderEffects = 0.7f;

    /// <summary>The engine's and the wind's share while an effect plays at full volume.</summary>
    public const float EngineUnderEffects = 0.7f;

    /// <summary>Sets the buses' levels and the music's ducks on <paramref name="audio"/>.</summary>
    public static void Apply(AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        var music = audio.Bus(MusicBus);
        var effects = audio.Bus(EffectsBus);
        var engine = audio.Bus(EngineBus);
        music.Volume = MusicLevel;
        effects.Volume = EffectsLevel;
        engine.Volume = EngineLevel;
        audio.Bus(WindBus).Volume = WindLevel;
        music.DuckUnder(engine, MusicUnderEngine, 0.1f);
        music.DuckUnder(effects, MusicUnderEffects, 0.5f);
        // An effect's duck comes at once and goes quickly; the engine's follows the flight.
        music.AttackSeconds = 0.05f;
        music.ReleaseSeconds = 0.8f;
        // A chime or a crash also steps over the engine and the wind for a moment.
        foreach (var flight in new[] { engine, audio.Bus(WindBus) })
        {
            flight.DuckUnder(effects, EngineUnderEffects, 0.5f);
            flight.AttackSeconds = 0.05f;
            flight.ReleaseSeconds = 0.6f;
        }
    }
}
