/*
 * Tests TimelinePlayer with activation, signal and move tracks added to one player that each test
 * shares with its helper. The usual path is to add tracks, set Duration or Wrap, call Play, and
 * then tick frames with Run. Play applies time 0 or InitialTime at once, so some checks come
 * before any tick. The last two tests sample a MoveTrack directly and need no player.
 */
using Skylark.Engine.Animation;
using System.Numerics;

namespace Skylark.Engine.Tests.Animation;

public sealed class TimelineTests : IDisposable
{
    private readonly Runtime _rt = new();
    private readonly TimelinePlayer _tl;

    /// <summary>
    /// Field initialisers run before the constructor body, so the Runtime exists by the time this
    /// scene object is made.
    /// </summary>
    public TimelineTests() => _tl = new SceneObject("CutScene").AddComponent<TimelinePlayer>();

    public void Dispose() => _rt.Dispose();

    private void Run(float seconds, float dt = 0.05f)
    {
        for (int i = 0; i < (int)Math.Round(seconds / dt); i++) _rt.Tick(dt);
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.5, true)]
    [InlineData(2.5, false)]
    [InlineData(3.5, true)]
    [InlineData(4.5, false)]
    public void Activation_windows_switch_the_target(double at, bool active)
    {
        var target = new SceneObject("Prop");
        _tl.Add(new ActivationTrack(target).Window(1, 2).Window(3, 4));
        // Six seconds keep the timeline running past the last probe at 4.5. The probes lie half a
        // second from every window edge, so small rounding in the summed frame times cannot change
        // the result.
        _tl.Duration = 6;
        _tl.Play();
        Assert.False(target.ActiveSelf); // applied at once: time 0 is outside every window
        Run((float)at);
        Assert.Equal(active, target.ActiveSelf);
    }

    [Theory]
    [InlineData(PostPlayback.LeaveAsIs, true)]
    [InlineData(PostPlayback.Inactive, false)]
    [InlineData(PostPlayback.Revert, false)]
    public void Stop_leaves_the_target_as_its_post_playback_says(PostPlayback post, bool active)
    {
        var target = new SceneObject("Prop");
        // Starting switched off makes Revert differ from LeaveAsIs: the window turns the target
        // on, so only going back to the earlier state gives false.
        target.SetActive(false);
        _tl.Add(new ActivationTrack(target, post).Window(0, 5));
        _tl.Play();
        Run(1);
        Assert.True(target.ActiveSelf);
        _tl.Stop();
        Assert.Equal(active, target.ActiveSelf);
    }

    [Fact]
    public void Signals_fire_once_even_when_a_frame_jumps_over_them()
    {
        var fired = new List<string>();
        // The signal at 0 must fire inside Play. The other three all fall within the single step
        // from 1 to 2 and must fire in time order, not just the last one passed.
        _tl.Add(new SignalTrack().At(0, () => fired.Add("start")).At(1.1, () => fired.Add("a")).At(1.2, () => fired.Add("b")).At(1.25, () => fired.Add("c")));
        _tl.Duration = 10;
        _tl.Play();
        Assert.Equal(new[] { "start" }, fired);
        _rt.Clock.TimeScale = 4; // each 0.25 s frame is one second of timeline
        _rt.Tick(0.25f);         // 0 → 1
        Assert.Single(fired);
        _rt.Tick(0.25f);         // 1 → 2: jumps over all three
        Assert.Equal(new[] { "start", "a", "b", "c" }, fired);
        Run(1f);
        Assert.Equal(4, fired.Count);
    }

    [Fact]
    public void Start_time_skips_earlier_signals_and_a_later_play_starts_from_0()
    {
        int early = 0, atStart = 0;
        var cam = new SceneObject("CutCam");
        _tl.Add(new SignalTrack().At(5, () => early++).At(12, () => atStart++));
        // Without smoothing the camera moves 200 units in 20 s, so at time 12 it must be at z =
        // 120.
        _tl.Add(new MoveTrack(cam.Transform) { Smooth = false }.Key(0, Vector3.Zero, Vector3.Zero).Key(20, new Vector3(0, 0, 200), Vector3.Zero));
        _tl.Play();
        Run(1);

        // The skip control: stop, jump to 12, play, and put the start time back.
        _tl.Stop();
        _tl.InitialTime = 12;
        _tl.Play();
        // Putting InitialTime back while playing must not move the running play; only the next
        // Play reads it. The signal at exactly 12 fires and the one at 5 is skipped.
        _tl.InitialTime = 0;
        Assert.Equal(12, _tl.Time, 6);
        Assert.Equal(120f, cam.Transform.Position.Z, 3);
        Assert.Equal((0, 1), (early, atStart));
        Run(1);
        Assert.InRange(_tl.Time, 12.9, 13.1); // carried on from 12

        _tl.Stop();
        _tl.Play();
        Assert.Equal(0, _tl.Time);
        // Six seconds from 0 pass the signal at 5 but not the one at 12, so the signal skipped
        // before now fires for the first time.
        Run(6);
        Assert.Equal(1, early);
    }

    [Fact]
    public void Stop_ends_the_play_once_and_freezes_time()
    {
        int stopped = 0;
        _tl.Stopped += _ => stopped++;
        _tl.Duration = 10;
        _tl.Play();
        Run(1);
        _tl.Stop();
        _tl.Stop();
        double t = _tl.Time;
        Run(1);
        Assert.Equal(t, _tl.Time);
        Assert.False(_tl.IsPlaying);
        Assert.Equal(1, stopped);
    }

    [Theory]
    [InlineData(TimelineWrap.None, false, 1)]
    [InlineData(TimelineWrap.Hold, true, 0)]
    [InlineData(TimelineWrap.Loop, true, 0)]
    public void The_end_stops_holds_or_loops(TimelineWrap wrap, bool playing, int stops)
    {
        int stopped = 0, signals = 0;
        _tl.Stopped += _ => stopped++;
        _tl.Add(new SignalTrack().At(0.5, () => signals++));
        _tl.Duration = 1;
        _tl.Wrap = wrap;
        _tl.Play();
        // This is 3.2 laps of a one-second timeline. None stops once, Hold stays playing with time
        // fixed at exactly 1, and Loop is cut off before a fourth signal at 3.5.
        Run(3.2f);
        Assert.Equal(playing, _tl.IsPlaying);
        Assert.Equal(stops, stopped);
        Assert.Equal(wrap == TimelineWrap.Loop ? 3 : 1, signals); // a lap each at 0.5, 1.5 and 2.5
        if (wrap == TimelineWrap.Hold) Assert.Equal(1, _tl.Time);
    }

    [Fact]
    public void Pause_holds_and_switching_the_object_off_stops()
    {
        int stopped = 0;
        _tl.Stopped += _ => stopped++;
        _tl.Duration = 10;
        _tl.Play();
        Run(1);
        _tl.Pause();
        Run(1);
        Assert.InRange(_tl.Time, 0.99, 1.01);
        Assert.True(_tl.IsPaused);
        _tl.Play(); // resumes a paused play, does not restart it
        Run(1);
        Assert.InRange(_tl.Time, 1.99, 2.01);
        // No tick follows, so switching the object off must raise Stopped straight away.
        _tl.SceneObject.SetActive(false);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Move_track_interpolates_between_keys_and_holds_the_ends()
    {
        // A null target is enough here, since Sample only returns a pose. Time 2 is half way
        // between the keys at 1 and 3, which gives x = 5 and 45 degrees.
        var track = new MoveTrack(null) { Smooth = false }
            .Key(1, new Vector3(0, 0, 0), Vector3.Zero)
            .Key(3, new Vector3(10, 0, 0), new Vector3(0, 90, 0));
        var (p, r) = track.Sample(2);
        Assert.Equal(new Vector3(5, 0, 0), p);
        Assert.Equal(45f, Euler.ToEuler(r).Y, 3);
        Assert.Equal(Vector3.Zero, track.Sample(0).Position);
        Assert.Equal(new Vector3(10, 0, 0), track.Sample(9).Position);
        Assert.Equal(3, track.End);
    }

    [Fact]
    public void Smooth_move_track_passes_through_every_key()
    {
        var track = new MoveTrack(null)
            .Key(0, new Vector3(0, 0, 0), Quaternion.Identity)
            .Key(1, new Vector3(10, 5, 0), Quaternion.Identity)
            .Key(2, new Vector3(20, 0, 10), Quaternion.Identity);
        Assert.Equal(new Vector3(10, 5, 0), track.Sample(1).Position);
        var mid = track.Sample(0.5).Position;
        Assert.True(mid.Y > 2.5f, "a smooth curve bulges towards the next key"); // a straight line would give 2.5
    }
}
