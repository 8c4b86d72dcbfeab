using Raylib_cs;
using System.Runtime.InteropServices;

namespace Skylark.Engine.Audio;

/// <summary>
/// Sound through raylib's audio device, for the window host. Build it with <see cref="Create"/>,
/// which falls back to a <see cref="SilentAudioBackend"/> when there is no device.
/// </summary>
/// <remarks>
/// A one-shot voice is a sound alias of its clip's sound, kept in a pool per clip so taps do
/// not load and unload. Aliases are made only here, where a device is known to exist: on a
/// machine without one, raylib's alias call crashes on the invalid sound. Aliases are freed
/// with UnloadSoundAlias, never UnloadSound. A looping voice is a music stream over the
/// clip's WAV image, which raylib loops without a gap; the image lives in native memory for
/// as long as any stream reads it. No stream callback is used, so nothing of ours runs on
/// the audio thread. Main thread only.
/// </remarks>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>The one line said when the game has to run without sound.</summary>
    public const string NoDeviceMessage = "No sound device found; the game runs silent.";

    private static readonly byte[] WavType = ".wav\0"u8.ToArray();

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new(VoiceRoom);
    // Voices given back, for the next to reuse: a one-shot at every ring would otherwise be garbage.
    private readonly Stack<Voice> _freeVoices = new(VoiceRoom);
    private const int VoiceRoom = 64;
    private int _next = 1;
    private float _master = 1f;
    private bool _disposed;

    private sealed class ClipData
    {
        public Sound Sound;
        public bool SoundLoaded;
        public byte* Wav;
        public int WavLength;
        public readonly Stack<Sound> FreeAliases = new();
    }

    private sealed class Voice
    {
        public ClipData Data = null!;
        public bool Loop;
        public bool IsMusic;
        public bool HasHandle;
        public Sound Sound;
        public Music Music;
        public bool Started;
        public bool Paused;
        public float Volume = 1f;
        public float Pitch = 1f;
        public float Pan;
    }

    private RaylibAudioBackend()
    {
        // Music sub-buffers of 4096 frames (about 93 ms) ride out a slow frame without a gap.
        Raylib.SetAudioStreamBufferSizeDefault(4096);
    }

    /// <summary>raylib and the sound system chatter about every device probe; the game's own line says enough.</summary>
    public static void QuietLibraryLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);

    /// <summary>
    /// Opens the sound device. Without one, says so once through <paramref name="log"/> and
    /// returns a silent backend; the game goes on either way.
    /// </summary>
    public static IAudioBackend Create(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            // The device is asked, not guessed at from files: a sound server may be reachable
            // where no socket is in the usual place, and a listed card may not open.
            bool ready = QuietStderr.Run(() =>
            {
                Raylib.InitAudioDevice();
                return Raylib.IsAudioDeviceReady();
            });
            if (ready) return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No native raylib to open a device with: the same outcome as no device.
        }
        log(NoDeviceMessage);
        return new SilentAudioBackend();
    }

    public string Name => "raylib";
    public bool IsSilent => false;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            if (!_disposed) Raylib.SetMasterVolume(_master);
        }
    }

    public int CreateVoice(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed) return 0;
        var data = DataFor(clip);
        int id = _next++;
        var v = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        v.Data = data;
        v.Loop = loop;
        v.IsMusic = false;
        v.HasHandle = false;
        v.Sound = default;
        v.Music = default;
        v.Started = false;
        v.Paused = false;
        v.Volume = 1f;
        v.Pitch = 1f;
        v.Pan = 0f;
        _voices[id] = v;
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
        v.Data = null!;
        _freeVoices.Push(v);
    }

    public void Play(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // A sound alias cannot loop seamlessly; a voice asked to loop becomes a music stream.
        if (v.HasHandle && v.Loop != v.IsMusic && v.Loop) Release(v);
        if (!v.HasHandle) Acquire(v);
        if (!v.HasHandle) return;
        ApplySettings(v);
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.PlaySound(v.Sound);
        }
        v.Started = true;
        v.Paused = false;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.HasHandle) return;
        if (v.IsMusic) Raylib.StopMusicStream(v.Music); else Raylib.StopSound(v.Sound);
        v.Started = false;
        v.Paused = false;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.HasHandle || !v.Started || v.Paused) return;
        if (v.IsMusic) Raylib.PauseMusicStream(v.Music); else Raylib.PauseSound(v.Sound);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.HasHandle || !v.Paused) return;
        if (v.IsMusic) Raylib.ResumeMusicStream(v.Music); else Raylib.ResumeSound(v.Sound);
        v.Paused = false;
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.HasHandle || !v.Started) return false;
        if (v.Paused) return true;
        bool playing = v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
        if (!playing) v.Started = false;
        return playing;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (!v.HasHandle) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume); else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // raylib resamples by the pitch; zero would stall the stream.
        v.Pitch = Math.Clamp(pitch, 0.05f, 8f);
        if (!v.HasHandle) return;
        if (v.IsMusic) Raylib.SetMusicPitch(v.Music, v.Pitch); else Raylib.SetSoundPitch(v.Sound, v.Pitch);
    }

    public void SetPan(int voice, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pan = Math.Clamp(pan, -1f, 1f);
        if (!v.HasHandle) return;
        float rp = RaylibPan(v.Pan);
        if (v.IsMusic) Raylib.SetMusicPan(v.Music, rp); else Raylib.SetSoundPan(v.Sound, rp);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        if (v.IsMusic && v.HasHandle) v.Music.Looping = loop;
    }

    public void Update(float unscaledDeltaSeconds)
    {
        // PERF: the dictionary's struct enumerator; nothing is allocated per frame.
        foreach (var v in _voices.Values)
            if (v.IsMusic && v.HasHandle && v.Started && !v.Paused) Raylib.UpdateMusicStream(v.Music);
    }

    /// <summary>raylib weighs the left channel by its pan (1 full left, 0.5 centre, 0 full right).</summary>
    internal static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private ClipData DataFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        // The WAV image is written straight into native memory: no managed copy of a long loop.
        int length = WavEncoder.EncodedLength(clip);
        d = new ClipData { WavLength = length };
        d.Wav = (byte*)NativeMemory.Alloc((nuint)length);
        WavEncoder.Encode(clip, new Span<byte>(d.Wav, length));
        _clips[clip] = d;
        return d;
    }

    /// <summary>
    /// The clip's whole sound in the device's format, made when a one-shot voice first needs
    /// it: a clip only ever looped (the music) streams from its WAV image and never needs one,
    /// and a minute of music decoded for the device would be several times the image's size.
    /// </summary>
    private static void EnsureSound(ClipData d)
    {
        if (d.SoundLoaded) return;
        d.SoundLoaded = true;
        fixed (byte* type = WavType)
        {
            var wave = Raylib.LoadWaveFromMemory((sbyte*)type, d.Wav, d.WavLength);
            d.Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
    }

    private static void Acquire(Voice v)
    {
        var d = v.Data;
        if (v.Loop)
        {
            fixed (byte* type = WavType) v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, d.Wav, d.WavLength);
            v.Music.Looping = true;
            v.IsMusic = true;
            v.HasHandle = Raylib.IsMusicValid(v.Music);
        }
        else
        {
            EnsureSound(d);
            if (!Raylib.IsSoundValid(d.Sound)) return;
            v.Sound = d.FreeAliases.Count > 0 ? d.FreeAliases.Pop() : Raylib.LoadSoundAlias(d.Sound);
            v.IsMusic = false;
            v.HasHandle = true;
        }
    }

    private static void Release(Voice v)
    {
        if (!v.HasHandle) return;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            v.Data.FreeAliases.Push(v.Sound);
        }
        v.HasHandle = false;
        v.Started = false;
        v.Paused = false;
    }

    private static void ApplySettings(Voice v)
    {
        if (v.IsMusic)
        {
            v.Music.Looping = v.Loop;
            Raylib.SetMusicVolume(v.Music, v.Volume);
            Raylib.SetMusicPitch(v.Music, v.Pitch);
            Raylib.SetMusicPan(v.Music, RaylibPan(v.Pan));
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, v.Volume);
            Raylib.SetSoundPitch(v.Sound, v.Pitch);
            Raylib.SetSoundPan(v.Sound, RaylibPan(v.Pan));
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        _freeVoices.Clear();
        foreach (var d in _clips.Values)
        {
            while (d.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(d.FreeAliases.Pop());
            if (d.SoundLoaded) Raylib.UnloadSound(d.Sound);
            NativeMemory.Free(d.Wav);
            d.Wav = null;
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _disposed = true;
    }
}
