namespace Skylark.Engine.Audio;

/// <summary>
/// The backend where there is no sound device (and in every headless run). Nothing is heard,
/// but voices keep time as a device would: a one-shot ends after its length divided by its
/// pitch, and a paused voice does not advance. So players report the same state with or
/// without a sound card, and tests can read what would be playing.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, VoiceState> _voices = new(VoiceRoom);
    // Voices given back, for the next to reuse: a one-shot at every ring would otherwise be garbage.
    private readonly Stack<VoiceState> _free = new(VoiceRoom);
    private const int VoiceRoom = 64;

    public SilentAudioBackend()
    {
        // A few made ahead, for the first one-shots of a flight.
        for (int i = 0; i < 8; i++) _free.Push(new VoiceState());
    }
    private int _next = 1;

    private sealed class VoiceState
    {
        public AudioClip Clip = null!;
        public bool Loop;
        public bool Playing;
        public bool Paused;
        public double Position;
        public float Volume = 1f;
        public float Pitch = 1f;
        public float Pan;
    }

    public string Name => "silent";
    public bool IsSilent => true;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices that exist now.</summary>
    public int VoiceCount => _voices.Count;
    /// <summary>How many times any voice was started.</summary>
    public int PlayCount { get; private set; }
    /// <summary>The clip most recently started.</summary>
    public AudioClip? LastPlayed { get; private set; }

    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices.Values) if (v.Playing && !v.Paused) n++;
            return n;
        }
    }

    public int CreateVoice(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = _next++;
        var v = _free.Count > 0 ? _free.Pop() : new VoiceState();
        v.Clip = clip;
        v.Loop = loop;
        v.Playing = false;
        v.Paused = false;
        v.Position = 0;
        v.Volume = 1f;
        v.Pitch = 1f;
        v.Pan = 0f;
        _voices[id] = v;
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Clip = null!;
        _free.Push(v);
    }

    public void Play(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Playing = v.Clip.SampleCount > 0;
        v.Paused = false;
        v.Position = 0;
        PlayCount++;
        LastPlayed = v.Clip;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Playing = false;
        v.Paused = false;
        v.Position = 0;
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Playing) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.Playing;

    /// <summary>Paused by <see cref="Pause"/> and not yet resumed.</summary>
    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out var v) && v.Playing && v.Paused;

    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }
    public void SetPan(int voice, float pan) { if (_voices.TryGetValue(voice, out var v)) v.Pan = pan; }
    public void SetLoop(int voice, bool loop) { if (_voices.TryGetValue(voice, out var v)) v.Loop = loop; }

    public float GetVolume(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;
    public float GetPitch(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : 0f;
    public float GetPan(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pan : 0f;
    /// <summary>Seconds into the clip.</summary>
    public double GetPosition(int voice) => _voices.TryGetValue(voice, out var v) ? v.Position : 0;

    public void Update(float unscaledDeltaSeconds)
    {
        if (unscaledDeltaSeconds <= 0) return;
        foreach (var v in _voices.Values)
        {
            if (!v.Playing || v.Paused) continue;
            double len = v.Clip.Length;
            v.Position += unscaledDeltaSeconds * Math.Max(0, v.Pitch);
            if (v.Position < len) continue;
            if (v.Loop && len > 0) v.Position %= len;
            else
            {
                v.Playing = false;
                v.Position = 0;
            }
        }
    }

    public void Dispose() => _voices.Clear();
}
