using Skylark.Engine;
using Skylark.Engine.Audio;

namespace Skylark.Frontend;

/// <summary>
/// The game's one player of music and effects, asked by name from every scene. Its two
/// switches are static and start on at every launch; they are never stored. The first
/// instance survives every scene load; a later one removes its own object.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Music names in the order of <see cref="Musics"/>.</summary>
    public static readonly IReadOnlyList<string> MusicNames = ["mainmenumusic", "levelselectionmusic", "gameplaymusic"];

    /// <summary>Effect names in the order of <see cref="Sfx"/>.</summary>
    /// <remarks>"crash" goes with the blast of a crash, "warning" with the ground and stall warning; each follows the older entries so their positions stay.</remarks>
    public static readonly IReadOnlyList<string> SfxNames = ["click", "purchased", "checkpoint", "levelcomplete", "levelfailed", "smokeburst", "crash", "warning"];

    /// <summary>The music under the results and failure panels, once their jingle has played.</summary>
    public const string AfterLevelMusic = "levelselectionmusic";

    public static SoundManager? instance;

    /// <summary>Sound effects on.</summary>
    public static bool SoundCheckState = true;

    /// <summary>Music on.</summary>
    public static bool MusicCheckState = true;

    /// <summary>Plays effects; several may overlap.</summary>
    public SoundPlayer? Sound;

    /// <summary>Plays the current music clip.</summary>
    public SoundPlayer? Music;

    public List<AudioClip?> Musics = new();
    public List<AudioClip?> Sfx = new();

    // A piece asked for while the tables were still being made, started when they arrive.
    private string? _waitingMusic;

    // The piece that follows an end-of-level jingle, and the real seconds left until it starts.
    private string? _musicAfterJingle;
    private float _jingleSecondsLeft;

    /// <summary>Back to the state of a fresh launch: no instance, both switches on.</summary>
    public static void ResetStatics()
    {
        instance = null;
        SoundCheckState = true;
        MusicCheckState = true;
    }

    protected override void OnCreated()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the named effect once over any others, if effects are on and the name has a clip.</summary>
    public void PlaySoundsOneShot(string soundName)
    {
        if (!SoundCheckState) return;
        int i = IndexOf(SfxNames, soundName);
        var clip = ClipAt(Sfx, i);
        if (clip == null || Sound == null) return;
        Sound.PlayOneShot(clip);
        Runtime.Trace.Sound(SfxNames[i]);
    }

    /// <summary>
    /// With music off, stops the music. Otherwise starts the named piece from its beginning;
    /// a name without a clip changes nothing.
    /// </summary>
    public void PlayMusic(string musicName)
    {
        _musicAfterJingle = null;
        if (!MusicCheckState)
        {
            StopMusic();
            return;
        }
        int i = IndexOf(MusicNames, musicName);
        var clip = ClipAt(Musics, i);
        if (clip == null && i >= 0 && Musics.Count == 0) _waitingMusic = MusicNames[i];
        if (clip == null || Music == null) return;
        _waitingMusic = null;
        Music.Clip = clip;
        Music.Play();
        Runtime.Trace.Music(MusicNames[i]);
    }

    /// <summary>The tables have been filled after the start: the music asked for meanwhile starts now.</summary>
    public void ClipsArrived()
    {
        var waiting = _waitingMusic;
        _waitingMusic = null;
        if (waiting != null) PlayMusic(waiting);
    }

    /// <summary>Stops the music player (level end, music switched off).</summary>
    public void StopMusic()
    {
        _waitingMusic = null;
        _musicAfterJingle = null;
        if (Music == null) return;
        bool wasPlaying = Music.IsPlaying;
        Music.Stop();
        if (wasPlaying) Runtime.Trace.Music(null);
    }

    /// <summary>Cuts every effect still sounding (a failure's sting the player has turned away from).</summary>
    public void StopEffects() => Sound?.Stop();

    /// <summary>
    /// The end of a level, after the music has stopped: plays the results jingle or the failure
    /// sting (<paramref name="jingle"/>, an effect name) and, once it has rung out, the
    /// after-level music, so the panel is never silent. Music asked for meanwhile (the player
    /// leaves the panel) wins; with effects off the music starts at once.
    /// </summary>
    public void PlayLevelEnd(string jingle)
    {
        var clip = SoundCheckState ? GetSfxClip(jingle) : null;
        PlaySoundsOneShot(jingle);
        _musicAfterJingle = AfterLevelMusic;
        // A short breath after the jingle, on real time: a panel may stop the game clock.
        _jingleSecondsLeft = clip == null ? 0f : clip.Length + 0.3f;
        if (_jingleSecondsLeft <= 0f) StartMusicAfterJingle();
    }

    protected override void OnFrame()
    {
        if (_musicAfterJingle == null) return;
        _jingleSecondsLeft -= Runtime.Clock.UnscaledDeltaTime;
        if (_jingleSecondsLeft <= 0f) StartMusicAfterJingle();
    }

    private void StartMusicAfterJingle()
    {
        var name = _musicAfterJingle;
        _musicAfterJingle = null;
        if (name != null) PlayMusic(name);
    }

    public AudioClip? GetMusicClip(string musicName) => ClipAt(Musics, IndexOf(MusicNames, musicName));

    public AudioClip? GetSfxClip(string soundName) => ClipAt(Sfx, IndexOf(SfxNames, soundName));

    /// <summary>Position of the name in the table, matched without regard to case; -1 when absent.</summary>
    private static int IndexOf(IReadOnlyList<string> table, string? name)
    {
        if (name == null) return -1;
        // The table names are lower-case ASCII: an ignore-case match finds what lower-casing
        // the request would, without making a new string per request.
        for (int i = 0; i < table.Count; i++)
            if (string.Equals(table[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    private static AudioClip? ClipAt(List<AudioClip?> list, int i) => i >= 0 && i < list.Count ? list[i] : null;
}
