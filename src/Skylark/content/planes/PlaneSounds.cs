using Skylark.Engine.Audio;

namespace Skylark.Content.Planes;

/// <summary>The engine and wind loops of the planes, synthesised once and shared by every plane model.</summary>
/// <remarks>Kept as 16-bit PCM: they are only played, never mixed into another sound, and play the same bytes.</remarks>
internal static class PlaneSounds
{
    private static AudioClip? _piston, _bigPiston, _jet, _wind;
    private static readonly object Gate = new();

    /// <summary>A light piston engine.</summary>
    public static AudioClip Piston { get { lock (Gate) return _piston ??= Pcm(ClipSynth.EngineLoop(2f, 46f, 11, name: "engine_piston")); } }

    /// <summary>Big, slow-turning engines (the twin and the cargo plane).</summary>
    public static AudioClip BigPiston { get { lock (Gate) return _bigPiston ??= Pcm(ClipSynth.EngineLoop(2f, 30f, 17, name: "engine_big")); } }

    /// <summary>A jet: a broad roar with a turbine whine over it.</summary>
    public static AudioClip Jet
    {
        get
        {
            lock (Gate)
            {
                if (_jet != null) return _jet;
                var roar = ClipSynth.WindLoop(2f, 71).Samples;
                // 880 Hz makes whole cycles in the two-second loop, so it repeats without a click.
                var whine = ClipSynth.Tone(Waveform.Sine, 880f, 2f, 0.5f);
                var mix = ClipSynth.Mix((roar, 0.85f), (whine, 0.18f));
                ClipSynth.Normalize(mix, 0.85f);
                return _jet = AudioClip.Pcm16("engine_jet", mix);
            }
        }
    }

    private static AudioClip Pcm(AudioClip c) => AudioClip.Pcm16(c.Name, c.Samples, c.SampleRate);

    public static AudioClip Wind { get { lock (Gate) return _wind ??= Pcm(ClipSynth.WindLoop(4f, 23, name: "wind")); } }
}
