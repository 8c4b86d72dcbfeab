using System.Numerics;

namespace Skylark.Engine.Audio;

/// <summary>
/// Plays a clip from its object: loop, pitch, volume, 3D range and doppler, and one-shots laid
/// over whatever it plays. Each frame the audio system works out what the listener hears
/// (<see cref="EffectiveVolume"/>, <see cref="EffectivePitch"/>, <see cref="EffectivePan"/>) and
/// hands it to the backend, with or without a sound device.
/// </summary>
/// <remarks>
/// Play and PlayOneShot do nothing on a player that is not enabled and active (use
/// <see cref="PlayOnEnable"/> for a player that should start when its object appears).
/// Switching the player off stops it. Main thread only.
/// </remarks>
public sealed class SoundPlayer : Component
{
    /// <summary>Most one-shots one player keeps sounding; a new one beyond this cuts the oldest.</summary>
    public const int MaxOneShots = 8;

    private AudioClip? _clip;
    private bool _loop;
    private AudioSystem? _audio;
    private string? _busName;
    private AudioBus? _bus;
    private int _voice;
    private AudioClip? _voiceClip;
    private bool _userPaused;
    private bool _voicePaused;
    private VelocityTracker _velocity;
    private readonly List<(int Voice, float Scale)> _oneShots = new(MaxOneShots);

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            // A new clip does not carry on the old one's playback; the next Play starts it.
            if (_voice != 0) DropMainVoice();
            IsPlaying = false;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0) _audio?.Backend.SetLoop(_voice, value);
        }
    }

    public float Volume { get; set; } = 1f;

    /// <summary>
    /// The bus this player is mixed on (null: none, level 1). Its gain multiplies what the
    /// backend is told, on top of <see cref="EffectiveVolume"/>.
    /// </summary>
    public string? BusName
    {
        get => _busName;
        set
        {
            _busName = value;
            _bus = null;
            if (_audio != null && !string.IsNullOrWhiteSpace(value)) _bus = _audio.Bus(value);
        }
    }

    /// <summary>The bus named by <see cref="BusName"/>, once the player has been switched on.</summary>
    public AudioBus? Bus => _bus;
    public float Pitch { get; set; } = 1f;
    public bool PlayOnEnable { get; set; }
    /// <summary>0 = flat 2D, 1 = fully positioned in 3D.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public float DopplerLevel { get; set; } = 1f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;
    public bool Mute { get; set; }
    /// <summary>Keeps playing while the audio system is paused (menu sounds on a pause panel).</summary>
    public bool IgnorePause { get; set; }

    /// <summary>Started and not yet stopped or finished; stays true while paused.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Paused by <see cref="Pause"/> (not by the audio system's pause of everything).</summary>
    public bool IsPaused => _userPaused;
    /// <summary>Playing and held by no pause, its own or the audio system's: the listener hears it.</summary>
    public bool IsSounding => IsPlaying && !Paused;

    /// <summary>Volume the listener hears this frame: volume, mute and distance fall-off (not the global volume).</summary>
    public float EffectiveVolume { get; private set; }
    /// <summary>Pitch this frame: the set pitch times the doppler shift.</summary>
    public float EffectivePitch { get; private set; } = 1f;
    /// <summary>−1 left of the listener, +1 right.</summary>
    public float EffectivePan { get; private set; }
    public float DistanceToListener { get; private set; }
    /// <summary>This object's velocity as the doppler sees it, estimated from its movement.</summary>
    public Vector3 Velocity => _velocity.Velocity;
    public int OneShotCount => _oneShots.Count;

    public void Play()
    {
        if (!IsLive || _clip == null || _audio == null) return;
        var b = _audio.Backend;
        if (_voice == 0 || !ReferenceEquals(_voiceClip, _clip))
        {
            if (_voice != 0) b.DestroyVoice(_voice);
            _voice = b.CreateVoice(_clip, _loop);
            _voiceClip = _clip;
        }
        else b.SetLoop(_voice, _loop);
        _userPaused = false;
        IsPlaying = true;
        Compute();
        Push(_voice, 1f);
        b.Play(_voice);
        _voicePaused = false;
        ApplyPause();
    }

    public void Stop()
    {
        if (_audio != null)
        {
            if (_voice != 0) _audio.Backend.Stop(_voice);
            ClearOneShots();
        }
        IsPlaying = false;
        _userPaused = false;
    }

    public void Pause()
    {
        _userPaused = true;
        ApplyPause();
    }

    public void UnPause()
    {
        _userPaused = false;
        ApplyPause();
    }

    /// <summary>Plays a clip once on top of whatever this player is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !IsLive || _audio == null) return;
        var b = _audio.Backend;
        if (_oneShots.Count >= MaxOneShots)
        {
            b.DestroyVoice(_oneShots[0].Voice);
            _oneShots.RemoveAt(0);
        }
        int v = b.CreateVoice(clip, false);
        _oneShots.Add((v, volumeScale));
        Compute();
        Push(v, volumeScale);
        b.Play(v);
        if (Paused) b.Pause(v);
    }

    protected internal override void OnEnabled()
    {
        _audio = AttachedRuntime?.Audio;
        _audio?.Register(this);
        BusName = _busName;
        _velocity.Reset();
        if (PlayOnEnable && _clip != null) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        _audio?.Unregister(this);
    }

    protected internal override void OnDestroyed()
    {
        Stop();
        if (_audio != null && _voice != 0) _audio.Backend.DestroyVoice(_voice);
        _voice = 0;
        _voiceClip = null;
    }

    private bool Paused => _userPaused || (_audio != null && _audio.Paused && !IgnorePause);

    /// <summary>Brings the voices' pause in line with this player's and the system's pause.</summary>
    internal void ApplyPause()
    {
        if (_audio == null) return;
        var b = _audio.Backend;
        bool want = Paused;
        if (_voice != 0 && IsPlaying && want != _voicePaused)
        {
            if (want) b.Pause(_voice); else b.Resume(_voice);
            _voicePaused = want;
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (want) b.Pause(_oneShots[i].Voice); else b.Resume(_oneShots[i].Voice);
        }
    }

    /// <summary>Once a frame from the audio system: track velocity, work out what is heard, push it.</summary>
    internal void Sync(float dt)
    {
        if (_audio == null) return;
        _velocity.Update(Transform.Position, dt, _audio.VelocitySmoothing, _audio.TeleportSpeed);
        Compute();
        var b = _audio.Backend;
        bool heard = _bus != null && !Paused;
        if (_voice != 0 && IsPlaying)
        {
            if (!b.IsPlaying(_voice)) IsPlaying = false;
            else
            {
                Push(_voice, 1f);
                if (heard) _bus!.Heard(EffectiveVolume);
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (v, scale) = _oneShots[i];
            if (!b.IsPlaying(v))
            {
                b.DestroyVoice(v);
                _oneShots.RemoveAt(i);
            }
            else
            {
                Push(v, scale);
                if (heard) _bus!.Heard(Math.Clamp(EffectiveVolume * scale, 0f, 1f));
            }
        }
    }

    private void Push(int voice, float scale)
    {
        var b = _audio!.Backend;
        float bus = _bus?.Gain ?? 1f;
        b.SetVolume(voice, Math.Clamp(EffectiveVolume * scale, 0f, 1f) * bus);
        b.SetPitch(voice, EffectivePitch);
        b.SetPan(voice, EffectivePan);
    }

    private void Compute()
    {
        var a = _audio;
        float blend = Vectors.Clamp01(SpatialBlend);
        float gain = 1f, pan = 0f, doppler = 1f;
        if (a != null && a.HasListener)
        {
            var offset = Transform.Position - a.ListenerPosition;
            float d = offset.Length();
            DistanceToListener = d;
            if (blend > 0)
            {
                gain = Attenuation(d);
                if (d > 1e-4f)
                {
                    var dir = offset / d;
                    pan = Vectors.Clamp(Vector3.Dot(dir, a.ListenerRight), -1f, 1f);
                    float k = DopplerLevel * a.DopplerFactor;
                    if (k > 0) doppler = Doppler(dir, a.ListenerVelocity * k, Velocity * k, a.SpeedOfSound);
                }
            }
        }
        else DistanceToListener = 0;
        float vol = Mute ? 0f : Vectors.Clamp01(Volume) * (1f + (gain - 1f) * blend);
        EffectiveVolume = vol;
        EffectivePan = pan * blend;
        EffectivePitch = Math.Max(0f, Pitch) * (1f + (doppler - 1f) * blend);
    }

    /// <summary>Gain for a listener <paramref name="distance"/> metres away.</summary>
    public float Attenuation(float distance)
    {
        float min = Math.Max(1e-3f, MinDistance);
        float max = Math.Max(min, MaxDistance);
        float d = Vectors.Clamp(distance, min, max);
        if (Rolloff == AudioRolloff.Linear)
            return max - min < 1e-6f ? (distance <= min ? 1f : 0f) : 1f - (d - min) / (max - min);
        return min / d;
    }

    /// <summary>
    /// Frequency ratio heard: (c + listener speed towards the source) / (c + source speed away
    /// from the listener), with the speeds kept below the speed of sound so it stays finite.
    /// </summary>
    internal static float Doppler(Vector3 dirListenerToSource, Vector3 listenerVelocity, Vector3 sourceVelocity, float speedOfSound)
    {
        float c = Math.Max(1f, speedOfSound);
        float limit = c * 0.95f;
        float towards = Vectors.Clamp(Vector3.Dot(listenerVelocity, dirListenerToSource), -limit, limit);
        float away = Vectors.Clamp(Vector3.Dot(sourceVelocity, dirListenerToSource), -limit, limit);
        return Vectors.Clamp((c + towards) / (c + away), 0.25f, 4f);
    }

    private void DropMainVoice()
    {
        _audio?.Backend.DestroyVoice(_voice);
        _voice = 0;
        _voiceClip = null;
        _voicePaused = false;
    }

    private void ClearOneShots()
    {
        var b = _audio!.Backend;
        for (int i = 0; i < _oneShots.Count; i++) b.DestroyVoice(_oneShots[i].Voice);
        _oneShots.Clear();
    }
}
