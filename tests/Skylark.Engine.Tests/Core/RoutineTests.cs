/*
 * Checks routines, delayed actions and the end-of-frame queue by driving a Runtime by hand. Tests
 * create a Runtime, start work on a component or scene object, then call Tick with 1/60 s steps,
 * so elapsed time and frame numbers can be worked out by counting ticks. Nothing advances between
 * ticks, which lets a test change the time scale, a condition or an object's state at an exact
 * point. Results are gathered in captured lists and counters and compared after the ticks.
 */
using Skylark.Engine;

namespace Skylark.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Yields the same wait the given number of times and records the scaled clock after each one,
    /// so a list shorter than that count means the routine is still waiting.
    /// </summary>
    private static IEnumerator<Wait> Counter(List<double> hits, Runtime rt, Wait w, int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return w;
            hits.Add(rt.Clock.Time);
        }
    }

    [Fact]
    public void Seconds_wait_on_the_scaled_clock_and_pause_at_time_scale_zero()
    {
        using var rt = new Runtime();
        var host = new SceneObject("H").AddComponent<Host>();
        var hits = new List<double>();
        host.StartRoutine(Counter(hits, rt, Wait.Seconds(1), 2));
        // Thirty ticks give 0.5 s of the 1 s wait. The next 120 would add 2 s if the wait ignored
        // the zero time scale, so an empty list shows that it was held.
        for (int i = 0; i < 30; i++) rt.Tick(1f / 60);
        rt.Clock.TimeScale = 0;
        for (int i = 0; i < 120; i++) rt.Tick(1f / 60);
        Assert.Empty(hits);
        rt.Clock.TimeScale = 1;
        // These 100 ticks bring scaled time to about 2.17 s, enough for two waits of 1 s each.
        for (int i = 0; i < 100; i++) rt.Tick(1f / 60);
        Assert.Equal(2, hits.Count);
        // The wait can end only on a tick, so the first hit may be late by up to a frame and a
        // half, 0.025 s, but never early.
        Assert.InRange(hits[0], 1.0, 1.0 + 1.5 / 60);
    }

    [Fact]
    public void Frames_and_conditions()
    {
        using var rt = new Runtime();
        var host = new SceneObject("H").AddComponent<Host>();
        var frames = new List<long>();
        IEnumerator<Wait> R()
        {
            yield return Wait.Frames(3);
            frames.Add(rt.Clock.FrameCount);
            // A default Wait resumes on the next frame, hence 4 right after 3.
            yield return default;
            frames.Add(rt.Clock.FrameCount);
        }
        host.StartRoutine(R());
        for (int i = 0; i < 6; i++) rt.Tick(1f / 60);
        Assert.Equal(new long[] { 3, 4 }, frames);

        bool go = false;
        int done = 0;
        IEnumerator<Wait> C() { yield return Wait.Until(() => go); done++; }
        host.StartRoutine(C());
        rt.Tick(1f / 60);
        Assert.Equal(0, done);
        go = true;
        rt.Tick(1f / 60);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Stop_by_handle_deactivation_and_destruction_end_routines_but_disabling_does_not()
    {
        using var rt = new Runtime();
        var o = new SceneObject("H");
        var host = o.AddComponent<Host>();
        int a = 0, b = 0;
        var ha = host.InvokeAfter(0.1f, () => a++);
        ha.Stop();
        // Stopping a handle that has already been stopped must be harmless.
        ha.Stop();
        host.Enabled = false;
        // Started while the host is disabled, and it must still fire: ten ticks are about 0.167 s,
        // past the 0.1 s delay.
        var hb = host.InvokeAfter(0.1f, () => b++);
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60);
        Assert.Equal(0, a);
        Assert.Equal(1, b);

        int c = 0;
        var hc = host.InvokeAfter(0.1f, () => c++);
        // Off and on again with no tick between: deactivation ends the routine at once, and
        // reactivation does not bring it back.
        o.SetActive(false);
        o.SetActive(true);
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60);
        Assert.Equal(0, c);
        Assert.False(hc.IsRunning);

        int d = 0;
        host.InvokeAfter(0.1f, () => d++);
        o.Destroy();
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60);
        Assert.Equal(0, d);
    }

    [Fact]
    public void Main_thread_queue_runs_posts_from_other_threads_at_end_of_frame_in_order()
    {
        using var rt = new Runtime();
        var seen = new List<int>();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var t = new Thread(() =>
        {
            for (int i = 0; i < 100; i++) rt.EndOfFrame.Post(() => { seen.Add(seen.Count); threads.Add(Environment.CurrentManagedThreadId); });
        });
        t.Start();
        // Joining first means all hundred posts are queued before the check that none has run; the
        // tick then runs them on the ticking thread.
        t.Join();
        Assert.Empty(seen);
        rt.Tick(1f / 60);
        Assert.Equal(Enumerable.Range(0, 100), seen);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void Work_posted_while_the_queue_runs_waits_for_the_next_frame()
    {
        using var rt = new Runtime();
        int n = 0;
        rt.EndOfFrame.Post(() => rt.EndOfFrame.Post(() => n++));
        rt.Tick(1f / 60);
        Assert.Equal(0, n);
        rt.Tick(1f / 60);
        Assert.Equal(1, n);
    }

    [Fact]
    public void After_acts_when_a_routine_that_waits_the_same_would_and_not_once_its_owner_is_off()
    {
        using var rt = new Runtime();
        var host = new SceneObject("H").AddComponent<Host>();
        var order = new List<string>();
        IEnumerator<Wait> Routine() { yield return Wait.Seconds(0.5f); order.Add("routine " + rt.Clock.FrameCount); }
        rt.Tick(1f / 60);
        host.StartRoutine(Routine());
        rt.Routines.After(host.SceneObject, 0.5f, () => order.Add("after " + rt.Clock.FrameCount));
        for (int i = 0; i < 60; i++) rt.Tick(1f / 60);
        Assert.Equal(2, order.Count);
        // Both strings end in a frame number, so this holds only if both acted in the same frame
        // with the routine first.
        Assert.Equal(order[0].Replace("routine", "after"), order[1]);

        var other = new SceneObject("Other");
        rt.Routines.After(other, 0.2f, () => order.Add("dropped"));
        other.SetActive(false);
        for (int i = 0; i < 30; i++) rt.Tick(1f / 60);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void After_reuses_its_book_keeping_once_a_timer_is_done()
    {
        using var rt = new Runtime();
        var host = new SceneObject("H").AddComponent<Host>();
        int fired = 0;
        Action act = () => fired++;
        // This first timer makes the allocations that later ones reuse, and the delegate is kept
        // in a variable so that the measured rounds create none themselves.
        rt.Routines.After(host.SceneObject, 0.1f, act);
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60);
        Assert.Equal(1, fired);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            rt.Routines.After(host.SceneObject, 0.1f, act);
            for (int i = 0; i < 10; i++) rt.Tick(1f / 60);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, fired);
        Assert.Equal(0, rt.Routines.Count);
    }
}
