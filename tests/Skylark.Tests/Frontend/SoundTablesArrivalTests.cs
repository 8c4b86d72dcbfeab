/*
 * Checks that music asked for while the sound manager's tables are still empty is neither
 * announced early nor forgotten. The request leaves no trace line at first; the test then ticks
 * the runtime until the clips arrive and expects the music event only in the case where music is
 * switched on.
 */
using Skylark.Content.Audio;
using Skylark.Engine;
using Skylark.Frontend;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class SoundTablesArrivalTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Music_asked_for_before_the_clips_are_made_starts_when_they_arrive_unless_switched_off(bool musicOn)
    {
        using var statics = new FreshStatics();
        var lines = new List<string>();
        using var rt = new Runtime();
        rt.Trace.Captured = lines;
        var sm = SoundLibrary.CreateSoundManagerWhileSynthesizing();
        Assert.Empty(sm.Musics);
        SoundManager.MusicCheckState = musicOn;
        sm.PlayMusic("mainmenumusic");
        Assert.DoesNotContain(lines, l => l.Contains("mainmenumusic"));
        // The wait is bounded by real time: after 20 seconds the loop ends with Musics still
        // empty, and the count below fails instead of the test hanging.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sm.Musics.Count == 0 && sw.Elapsed.TotalSeconds < 20)
        {
            rt.Tick(1f / 60);
            Thread.Sleep(1);
        }
        Assert.Equal(SoundManager.MusicNames.Count, sm.Musics.Count);
        Assert.Equal(SoundManager.SfxNames.Count, sm.Sfx.Count);
        Assert.Equal(musicOn, lines.Any(l => l.Contains("\"ev\":\"music\"") && l.Contains("mainmenumusic")));
    }
}
