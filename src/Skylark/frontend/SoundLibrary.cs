using Skylark.Engine;
using Skylark.Engine.Audio;

namespace Skylark.Frontend;

/// <summary>
/// Makes every clip of the sound player's tables. Nothing ships as a sound file: each clip is
/// made in code, once, at start-up. For now the clips are silence of about the right length;
/// the synthesized versions replace them here without any change to their users.
/// </summary>
public static class SoundLibrary
{
    public const int SampleRate = 22050;

    /// <summary>Seconds of each effect, in the order of <see cref="SoundManager.SfxNames"/>.</summary>
    private static readonly float[] SfxLengths = [0.06f, 0.9f, 0.5f, 1.8f, 1.6f, 0.7f];

    /// <summary>Seconds of each music loop, in the order of <see cref="SoundManager.MusicNames"/>.</summary>
    private static readonly float[] MusicLengths = [2f, 2f, 2f];

    /// <summary>The six effects, in table order.</summary>
    public static List<AudioClip?> CreateEffects()
    {
        var list = new List<AudioClip?>(SfxLengths.Length);
        for (int i = 0; i < SfxLengths.Length; i++) list.Add(Silence(SoundManager.SfxNames[i], SfxLengths[i]));
        return list;
    }

    /// <summary>The three music loops, in table order.</summary>
    public static List<AudioClip?> CreateMusics()
    {
        var list = new List<AudioClip?>(MusicLengths.Length);
        for (int i = 0; i < MusicLengths.Length; i++) list.Add(Silence(SoundManager.MusicNames[i], MusicLengths[i]));
        return list;
    }

    /// <summary>
    /// Builds the sound player's object: an effects player, a looping music player, and both
    /// tables filled. Call it in the first scene; the object keeps itself across loads.
    /// </summary>
    public static SoundManager CreateSoundManager(string name = "SoundManager", SceneObject? parent = null)
    {
        var host = new SceneObject(name, parent);
        var sfx = new SceneObject("Sound", host).AddComponent<SoundPlayer>();
        var music = new SceneObject("Music", host).AddComponent<SoundPlayer>();
        music.Loop = true;
        var manager = new SoundManager();
        manager.Sound = sfx;
        manager.Music = music;
        manager.Sfx = CreateEffects();
        manager.Musics = CreateMusics();
        // Added last, with its references set, as a scene editor would leave it.
        return host.AddComponent(manager);
    }

    private static AudioClip Silence(string name, float seconds) =>
        new(name, new float[(int)(seconds * SampleRate)], SampleRate);
}
