using System.Numerics;
using Skylark.Engine.Input;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

/// <summary>
/// A stretch of play recorded and played back into a second runtime started in the same state:
/// the devices, uneven frame lengths, a script's actions between frames and a driver's inside
/// them all come back, so the run it drives is the same to the bit.
/// </summary>
public class InputRecordingTests
{
    /// <summary>Integrates what it reads every frame and step; the pilot-like driver acts at its own place in the frame.</summary>
    private sealed class Reader : Component
    {
        public double Sum;
        public int Presses;
        protected internal override void OnFrame()
        {
            var rig = Runtime.Rig;
            Sum = Sum * 0.97 + rig.GetAxis("Horizontal") * 3 + rig.GetAxis("Vertical") * 5 + Runtime.Input.Pointer.X * 0.001 + Runtime.Random.Value01;
            if (rig.GetButtonDown("Fire1")) Presses++;
        }

        protected internal override void OnPhysicsStep() => Sum += Runtime.Rig.GetAxis("Mouse X") * 0.5;
    }

    private sealed class Driver : Component
    {
        protected internal override void OnFrame()
        {
            if (Runtime.Playback is { } film) { film.ActInTick(Runtime); return; }
            long f = Runtime.Clock.FrameCount;
            if (f % 7 == 0) Runtime.Rig.SetScriptAxis("Mouse X", (f % 5) * 0.2f);
            if (f == 40) Runtime.Rig.ClearScriptAxis("Mouse X");
        }
    }

    private static Runtime Scene(int seed)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = seed, Headless = true });
        rt.Scenes.Register("s", _ =>
        {
            new SceneObject("reader").AddComponent<Reader>();
            new SceneObject("driver").AddComponent<Driver>();
        });
        return rt;
    }

    [Fact]
    public void A_recorded_run_played_into_a_runtime_started_the_same_way_ends_the_same_to_the_bit()
    {
        using var a = Scene(3);
        var rec = new InputRecording();
        var startRandom = a.Random.State;
        var startClock = a.CaptureClock();
        a.InputObserver = rec;
        a.Scenes.Load("s");
        var reader = a.FindFirst<Reader>()!;
        for (int f = 0; f < 90; f++)
        {
            // A window's frames: uneven, with keys, the pointer, a tap within a frame, a pad and a script's button.
            a.Input.SetKey(Key.Right, f is > 10 and < 30);
            a.Input.SetKey(Key.W, f > 50);
            if (f == 60) a.Input.Tap(Key.Up);
            a.Input.Pointer = new Vector2(f * 3, 100);
            a.Input.PointerDown = f is > 20 and < 25;
            a.Input.SetPadAxis(PadAxis.LeftY, f > 70 ? -0.8f : 0f);
            if (f == 15) UiScripting.SetButton(a, "Fire1", true);
            if (f == 18) UiScripting.SetButton(a, "Fire1", false);
            a.Tick(f % 3 == 0 ? 1f / 30 : 1f / 60 + f * 1e-5f);
        }
        a.InputObserver = null;
        Assert.Contains(rec.Actions, x => x.InTick);
        Assert.Contains(rec.Actions, x => !x.InTick);

        using var b = Scene(99);
        b.Random.State = startRandom;
        b.RestoreClock(startClock);
        b.Scenes.Load("s");
        var again = b.FindFirst<Reader>()!;
        var film = new InputPlayback(rec);
        b.Playback = film;
        while (!film.Finished)
        {
            float dt = film.BeginFrame(b);
            b.TickFrame(dt);
            film.EndFrame(b);
        }
        Assert.Equal(0, film.Misses);
        Assert.Equal(BitConverter.DoubleToInt64Bits(reader.Sum), BitConverter.DoubleToInt64Bits(again.Sum));
        Assert.Equal(reader.Presses, again.Presses);
        Assert.Equal(1, again.Presses);
        Assert.Equal(a.Clock.Time, b.Clock.Time);
        Assert.Equal(a.Random.State, b.Random.State);
    }

    [Fact]
    public void The_rig_state_captured_comes_back_without_a_press()
    {
        using var rt = new Runtime();
        rt.Input.SetKey(Key.Up, true);
        rt.Tick(0.1f);
        rt.Rig.SetScriptAxis("Mouse Y", -0.25f);
        var state = rt.Rig.CaptureState();
        float eased = rt.Rig.GetAxis("Vertical");
        Assert.True(eased > 0f);

        using var other = new Runtime();
        other.Rig.RestoreState(state);
        Assert.Equal(eased, other.Rig.GetAxis("Vertical"));
        Assert.Equal(-0.25f, other.Rig.GetAxis("Mouse Y"));
        Assert.False(other.Rig.GetButtonDown("Fire1"));
    }

    [Fact]
    public void Every_key_fits_the_recordings_mask()
    {
        foreach (var k in Enum.GetValues<Key>()) Assert.InRange((int)k, 0, 63);
        using var rt = new Runtime();
        foreach (var k in Enum.GetValues<Key>()) rt.Input.SetKey(k, true);
        var f = rt.Input.Capture(rt.Ui);
        using var other = new Runtime();
        other.Input.Restore(f, other.Ui);
        foreach (var k in Enum.GetValues<Key>()) Assert.True(other.Input.IsHeld(k) && other.Input.WasPressed(k), k.ToString());
    }
    /// <summary>
    /// The recording reserves a stretch of frames and grows a stretch at a time when full: not ten
    /// minutes up front for flights that last one, and not doubling past what a long one needs.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(InputRecording.ChunkFrames, 1)]
    [InlineData(InputRecording.ChunkFrames + 1, 2)]
    [InlineData(2 * InputRecording.ChunkFrames + 3, 3)]
    public void The_frame_lists_grow_in_steps(int frames, int steps)
    {
        using var rt = Scene(5);
        var rec = new InputRecording();
        rt.InputObserver = rec;
        rt.Scenes.Load("s");
        for (int i = 0; i < frames; i++) rt.Tick(1f / 60);
        Assert.Equal(frames, rec.FrameCount);
        Assert.Equal(steps * InputRecording.ChunkFrames, rec.FrameSeconds.Capacity);
        Assert.True(rec.States.Capacity <= Math.Max(InputRecording.ChunkFrames, rec.States.Count + InputRecording.ChunkFrames));
        Assert.True(rec.Actions.Capacity <= Math.Max(2 * InputRecording.ChunkFrames, rec.Actions.Count + 2 * InputRecording.ChunkFrames));
    }
}
