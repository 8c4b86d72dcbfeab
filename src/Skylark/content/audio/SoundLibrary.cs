using Skylark.Monetisation;
using Skylark.Frontend;
using Skylark.Content.Audio;
using System.Diagnostics;
using Skylark.Engine;
using Skylark.Engine.Audio;

namespace Skylark.Content.Audio;

/// <summary>
/// Makes every clip of the sound player's tables. Nothing ships as a sound file: each clip is
/// synthesized in code the first time it is asked for and kept for the rest of the run (the
/// clips are shared, never changed, so every later scene and every sound player reuses them).
/// </summary>
/// <remarks>
/// The three music loops and the effects are independent, so they are made side by side on
/// the thread pool; the result is the same bit for bit whatever the order. Safe to call from
/// any thread; the first caller waits for the synthesis (a fraction of a second).
/// </remarks>
public static class SoundLibrary
{
    public const int SampleRate = 32000;

    private static readonly Func<string, AudioClip>[] EffectMakers =
    [
        EffectClips.Click, EffectClips.Purchased, EffectClips.Checkpoint,
        EffectClips.LevelComplete, EffectClips.LevelFailed, EffectClips.SmokeBurst, EffectClips.Crash, EffectClips.Warning,
    ];

    private static readonly Func<string, AudioClip>[] MusicMakers =
    [
        MainMenuMusic.Create, LevelSelectionMusic.Create, GameplayMusic.Create,
    ];

    private static readonly Lazy<AudioClip[]> Effects =
        new(() => Build(EffectMakers, SoundManager.SfxNames, out EffectSeconds), LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Lazy<AudioClip[]> MusicLoops =
        new(() => Build(MusicMakers, SoundManager.MusicNames, out MusicSeconds), LazyThreadSafetyMode.ExecutionAndPublication);

    private static double EffectSeconds;
    private static double MusicSeconds;

    /// <summary>Wall-clock seconds the first synthesis of the effects and of the music took (0 until made).</summary>
    public static (double Effects, double Music) SynthesisSeconds => (EffectSeconds, MusicSeconds);

    /// <summary>The effects, in the order of <see cref="SoundManager.SfxNames"/>; a new list of the shared clips.</summary>
    public static List<AudioClip?> CreateEffects() => new(Effects.Value);

    /// <summary>The three music loops, in the order of <see cref="SoundManager.MusicNames"/>; a new list of the shared clips.</summary>
    public static List<AudioClip?> CreateMusics() => new(MusicLoops.Value);

    /// <summary>Starts making every clip on the thread pool, so a later first call finds them ready.</summary>
    public static void Prepare()
    {
        ThreadPool.QueueUserWorkItem(_ => _ = MusicLoops.Value);
        ThreadPool.QueueUserWorkItem(_ => _ = Effects.Value);
    }

    /// <summary>
    /// Builds the sound player's object: an effects player, a looping music player, and both
    /// tables filled. Call it in the first scene; the object keeps itself across loads.
    /// </summary>
    public static SoundManager CreateSoundManager(string name = "SoundManager", SceneObject? parent = null)
    {
        var host = new SceneObject(name, parent);
        var sfx = new SceneObject("Sound", host).AddComponent(new SoundPlayer { BusName = SoundMix.EffectsBus });
        var music = new SceneObject("Music", host).AddComponent(new SoundPlayer { BusName = SoundMix.MusicBus });
        music.Loop = true;
        var manager = new SoundManager();
        manager.Sound = sfx;
        manager.Music = music;
        manager.Sfx = CreateEffects();
        manager.Musics = CreateMusics();
        // Added last, with its references set, as a scene editor would leave it.
        return host.AddComponent(manager);
    }

    /// <summary>True once every clip has been made.</summary>
    public static bool IsReady => Effects.IsValueCreated && MusicLoops.IsValueCreated;

    /// <summary>
    /// The sound player's object as <see cref="CreateSoundManager"/> makes it, but without
    /// waiting for the synthesis: the tables stay empty until the clips are ready, then fill
    /// themselves (and a piece of music asked for meanwhile starts). The window's start-up uses
    /// it so the first picture does not wait a quarter of a second for music nobody hears yet.
    /// The synthesis starts once the first frame has been drawn: running beside the window's
    /// opening, its big buffers slowed the first frame by more than they saved.
    /// </summary>
    public static SoundManager CreateSoundManagerWhileSynthesizing(string name = "SoundManager")
    {
        var host = new SceneObject(name);
        var sfx = new SceneObject("Sound", host).AddComponent(new SoundPlayer { BusName = SoundMix.EffectsBus });
        var music = new SceneObject("Music", host).AddComponent(new SoundPlayer { BusName = SoundMix.MusicBus });
        music.Loop = true;
        var manager = host.AddComponent(new SoundManager { Sound = sfx, Music = music });
        if (!host.IsDestroyed) host.AddComponent(new TablesArrival { Manager = manager });
        return manager;
    }

    /// <summary>Fills the sound player's tables once the synthesis is done, then removes itself.</summary>
    private sealed class TablesArrival : Component
    {
        public SoundManager? Manager;
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames == 2) Prepare();
            if (_frames < 2 || !IsReady || Manager == null) return;
            Manager.Sfx = CreateEffects();
            Manager.Musics = CreateMusics();
            Manager.ClipsArrived();
            Destroy();
        }
    }

    private static AudioClip[] Build(Func<string, AudioClip>[] makers, IReadOnlyList<string> names, out double seconds)
    {
        var clips = new AudioClip[makers.Length];
        var sw = Stopwatch.StartNew();
        Parallel.For(0, makers.Length, i => clips[i] = makers[i](names[i]));
        seconds = sw.Elapsed.TotalSeconds;
        return clips;
    }
}
