/*
 * Checks the sound player: finding clips by name, obeying the sound and music switches, keeping a
 * single instance, and moving from a level's jingle to the next music. The runtime's trace is
 * captured in _lines, and Sounds and Musics reduce it to the names played, in order. A null in
 * Musics marks a stop. The player's instance and its switches are static, so they are reset before
 * and after each test.
 */
using Skylark;
using Skylark.Content.Ui;
using Skylark.Monetisation;
using Skylark.Content.Audio;
using Skylark.Engine;
using Skylark.Engine.Audio;
using Skylark.Frontend;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly List<string> _lines = new();

    public SoundManagerTests()
    {
        GameStatics.Reset();
        _rt = new Runtime();
        // Capturing starts before any sound player exists, so the lists hold everything a test
        // causes and can be compared whole.
        _rt.Trace.Captured = _lines;
    }

    public void Dispose()
    {
        try { _rt.Dispose(); }
        finally { GameStatics.Reset(); }
    }

    private List<string> Sounds => TraceLines.Of(_lines, "sound").Select(e => e.GetProperty("name").GetString()!).ToList();
    /// <summary>
    /// Null names are kept here, unlike in Sounds, because a stop is traced as a music event
    /// without a name.
    /// </summary>
    private List<string?> Musics => TraceLines.Of(_lines, "music").Select(e => e.GetProperty("name").GetString()).ToList();

    /// <summary>
    /// The number is the position in both the clip table and the name table, which share one order.
    /// </summary>
    [Theory]
    [InlineData("Checkpoint", 2)]
    [InlineData("checkpoint", 2)]
    [InlineData("CLICK", 0)]
    [InlineData("Purchased", 1)]
    [InlineData("LevelComplete", 3)]
    [InlineData("levelFailed", 4)]
    [InlineData("SmokeBurst", 5)]
    [InlineData("Crash", 6)]
    public void Effect_names_are_matched_without_regard_to_case(string name, int entry)
    {
        var sm = SoundLibrary.CreateSoundManager();
        Assert.Same(sm.Sfx[entry], sm.GetSfxClip(name));
        sm.PlaySoundsOneShot(name);
        // The trace carries the spelling of the table, whatever casing the caller used.
        Assert.Equal([SoundManager.SfxNames[entry]], Sounds);
    }

    [Theory]
    [InlineData("MainMenuMusic", 0)]
    [InlineData("levelselectionmusic", 1)]
    [InlineData("GamePlayMusic", 2)]
    public void Music_names_are_matched_without_regard_to_case_and_start_the_music_player(string name, int entry)
    {
        var sm = SoundLibrary.CreateSoundManager();
        sm.PlayMusic(name);
        Assert.Same(sm.Musics[entry], sm.Music!.Clip);
        Assert.True(sm.Music.IsPlaying);
        Assert.Equal([SoundManager.MusicNames[entry]], Musics);
    }

    [Fact]
    public void With_sound_off_no_effect_plays_and_a_new_launch_has_it_on_again()
    {
        var sm = SoundLibrary.CreateSoundManager();
        // The switch belongs to the class, not to one player, so it is set without going through
        // sm.
        SoundManager.SoundCheckState = false;
        sm.PlaySoundsOneShot("click");
        sm.PlaySoundsOneShot("Checkpoint");
        Assert.Empty(Sounds);

        SoundManager.ResetStatics(); // what a restart of the app does to the switches
        Assert.True(SoundManager.SoundCheckState);
        Assert.True(SoundManager.MusicCheckState);
    }

    [Fact]
    public void With_music_off_asking_for_music_stops_it_instead()
    {
        var sm = SoundLibrary.CreateSoundManager();
        sm.PlayMusic("mainmenumusic");
        SoundManager.MusicCheckState = false;
        sm.PlayMusic("gameplaymusic");

        Assert.False(sm.Music!.IsPlaying);
        // The refused track is not even loaded: the player keeps the menu clip, and the trace
        // gains one stop.
        Assert.Same(sm.Musics[0], sm.Music.Clip);
        Assert.Equal(["mainmenumusic", null], Musics);
    }

    [Fact]
    public void Names_without_a_clip_play_nothing_and_raise_nothing()
    {
        var sm = SoundLibrary.CreateSoundManager();
        // With three effects left, entries 3 to 5 are known names without a clip, while "engine"
        // is in no table. The music list has a null at entry 1 and nothing at entry 2, so each way
        // of missing a clip is covered.
        sm.Sfx = sm.Sfx.Take(3).ToList();
        sm.Musics = [sm.Musics[0], null];
        sm.PlayMusic("mainmenumusic");
        foreach (var name in new[] { "levelcomplete", "levelfailed", "smokeburst", "engine", "" })
        {
            sm.PlaySoundsOneShot(name);
            Assert.Null(sm.GetSfxClip(name));
        }
        sm.PlayMusic("levelselectionmusic"); // a missing entry
        sm.PlayMusic("gameplaymusic");       // beyond the end of the list
        sm.PlayMusic("no such music");

        Assert.Empty(Sounds);
        // A request that finds no clip leaves the running music alone, so there is no stop in the
        // trace either.
        Assert.Equal(["mainmenumusic"], Musics);
        Assert.True(sm.Music!.IsPlaying);
        Assert.Same(sm.Musics[0], sm.Music.Clip);
    }

    [Fact]
    public void A_second_sound_player_removes_its_own_object_and_the_first_keeps_playing()
    {
        var first = SoundLibrary.CreateSoundManager();
        first.PlayMusic("levelselectionmusic");
        // The later player gives way while it is being created: its object is already destroyed
        // here, with no frame run in between.
        var second = SoundLibrary.CreateSoundManager("SoundManager (later scene)");

        Assert.Same(first, SoundManager.instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.True(first.Music!.IsPlaying);
        Assert.False(first.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_sound_player_survives_scene_loads_but_a_second_one_in_a_scene_does_not()
    {
        _rt.Scenes.Register("Start", _ => SoundLibrary.CreateSoundManager());
        // The second player is made as a child of "Managers" while the scene is being built, so
        // its removal happens between the creation of its parent and that of its sibling.
        _rt.Scenes.Register("MainMenu", _ =>
        {
            var holder = new SceneObject("Managers");
            SoundLibrary.CreateSoundManager("SoundManager", holder);
            new SceneObject("Sibling", holder);
        });
        _rt.Scenes.Load("Start");
        var first = SoundManager.instance!;
        _rt.Scenes.Load("MainMenu");
        _rt.Tick(1f / 60);

        Assert.Same(first, SoundManager.instance);
        Assert.False(first.IsDestroyed);
        Assert.NotNull(_rt.Find("Sibling")); // the removed child did not hide its sibling
        // Only the player carried over from "Start" is left.
        Assert.Single(_rt.FindAll<SoundManager>());
    }

    [Fact]
    public void The_runway_sound_holder_loads_its_clip_without_playing_it()
    {
        var host = new SceneObject("RunwaySounds");
        var player = host.AddComponent<SoundPlayer>();
        var holder = host.AddComponent<InGameSoundsController>();
        holder.SoundsAudioSource = player;
        // Ten silent samples are enough, since only the identity of the clip is compared.
        holder.RunWayClear = new AudioClip("runway", new float[10]);
        holder.RunWayClearAudio();

        Assert.Same(holder.RunWayClear, player.Clip);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Runs whole frames at 60 a second and drops any fraction: 0.5 s is 30 ticks and 3 s is 180.
    /// </summary>
    private void Frames(float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60); i++) _rt.Tick(1f / 60);
    }

    // The end of a level: the jingle, then the after-level music once it has rung out; music
    // asked for meanwhile wins; with effects off the music comes at once, with music off never.
    [Theory]
    [InlineData("levelcomplete", true, true, false, new[] { "levelcomplete" }, new[] { "gameplaymusic", null, "levelselectionmusic" })]
    [InlineData("levelfailed", true, true, false, new[] { "levelfailed" }, new[] { "gameplaymusic", null, "levelselectionmusic" })]
    [InlineData("levelcomplete", true, true, true, new[] { "levelcomplete" }, new[] { "gameplaymusic", null, "mainmenumusic" })]
    [InlineData("levelcomplete", false, true, false, new string[0], new[] { "gameplaymusic", null, "levelselectionmusic" })]
    [InlineData("levelfailed", true, false, false, new[] { "levelfailed" }, new[] { "gameplaymusic", null })]
    public void A_level_end_plays_its_jingle_and_then_music(string jingle, bool sound, bool music, bool leaveEarly, string[] sounds, string?[] musics)
    {
        var sm = SoundLibrary.CreateSoundManager();
        sm.PlayMusic("gameplaymusic");
        SoundManager.SoundCheckState = sound;
        if (!music) sm.StopMusic();
        SoundManager.MusicCheckState = music;
        // Just one of the two StopMusic calls runs in a row, so each expected list has a single
        // null after "gameplaymusic".
        if (music) sm.StopMusic(); // the level's end stops the music first
        sm.PlayLevelEnd(jingle);
        // With sound on, half a second falls inside the jingle, so the trace may hold only the
        // start and the stop so far. With sound off there is no jingle to wait for.
        Frames(sound ? 0.5f : 0.05f);
        if (sound) Assert.Equal(musics.Take(2), Musics); // still ringing
        // Asks for other music while the jingle rings. The three seconds that follow outlast it,
        // so the final list shows that the after-level track was dropped and not merely delayed.
        if (leaveEarly) sm.PlayMusic("mainmenumusic");
        Frames(3f);
        Assert.Equal(sounds, Sounds);
        Assert.Equal(musics, Musics);
        // Music is playing at the end exactly when its switch is on, whether or not the jingle was
        // heard.
        Assert.Equal(music, sm.Music!.IsPlaying);
    }

    [Fact]
    public void The_library_fills_both_tables_in_order()
    {
        // Clips are found by their position in the name table, so a clip out of place would play
        // under another's name. Comparing the names in order catches that.
        Assert.Equal(SoundManager.SfxNames, SoundLibrary.CreateEffects().Select(c => c!.Name));
        Assert.Equal(SoundManager.MusicNames, SoundLibrary.CreateMusics().Select(c => c!.Name));
    }
}
