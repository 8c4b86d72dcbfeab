namespace Skylark.Engine.Input;

/// <summary>
/// What a stretch of play fed the game, frame by frame: each frame's length, the device state
/// whenever it changed, and the direct actions on the controls. Played back through
/// <see cref="InputPlayback"/> into a runtime in the same state as when recording began, it
/// gives the same run to the bit: the tick reads nothing else.
/// </summary>
/// <remarks>Set it as <see cref="Runtime.InputObserver"/> to record. Main thread only.</remarks>
public sealed class InputRecording : IInputObserver
{
    // PERF: the lists are reserved for two minutes at 60 frames a second and grow by two more
    // minutes when full, so a steady flight allocates nothing per frame but one step every two
    // minutes: a new state most frames while a hand (or the test pilot) works the controls, and
    // up to two direct actions a frame from a driver. A reserve for ten minutes up front kept
    // about 4.6 MB for flights that mostly last one or two; doubling instead of fixed steps would
    // keep up to twice what a long flight needs.
    internal const int ChunkFrames = 7_200;

    private InputFrame _last;
    private bool _hasLast;

    /// <summary>Each recorded frame's length in seconds, clamped as the tick used it.</summary>
    public List<float> FrameSeconds { get; } = new(ChunkFrames);

    /// <summary>The device state from each listed frame on, until the next entry.</summary>
    public List<(int Frame, InputFrame State)> States { get; } = new(ChunkFrames);

    /// <summary>Direct actions, in the order they happened.</summary>
    public List<InputAction> Actions { get; } = new(2 * ChunkFrames);

    public int FrameCount => FrameSeconds.Count;

    void IInputObserver.FrameStarting(Runtime rt, float seconds)
    {
        int frame = FrameSeconds.Count;
        Room(FrameSeconds, ChunkFrames);
        FrameSeconds.Add(seconds);
        var now = rt.Input.Capture(rt.Ui);
        if (_hasLast && now.Equals(_last)) return;
        Room(States, ChunkFrames);
        States.Add((frame, now));
        _last = now;
        _hasLast = true;
    }

    void IInputObserver.Acted(Runtime rt, InputActionKind kind, string name, float a, float b)
    {
        // Between ticks an action is what the coming frame sees; inside one, it belongs to that frame.
        int frame = rt.InTick ? FrameSeconds.Count - 1 : FrameSeconds.Count;
        Room(Actions, 2 * ChunkFrames);
        Actions.Add(new InputAction(Math.Max(0, frame), rt.InTick, kind, name, a, b));
    }

    /// <summary>Makes room for one more entry in <paramref name="list"/>, a step of <paramref name="step"/> at a time when it is full.</summary>
    private static void Room<T>(List<T> list, int step)
    {
        if (list.Count == list.Capacity) list.Capacity = list.Count + step;
    }

    /// <summary>Adds a frame read from a file: its length.</summary>
    public void AddFrame(float seconds) => FrameSeconds.Add(seconds);

    /// <summary>Keeps the first <paramref name="frames"/> frames and what belongs to them: play after a replay goes on from there.</summary>
    public void TruncateTo(int frames)
    {
        if (frames >= FrameSeconds.Count) return;
        frames = Math.Max(0, frames);
        FrameSeconds.RemoveRange(frames, FrameSeconds.Count - frames);
        States.RemoveAll(s => s.Frame >= frames);
        Actions.RemoveAll(a => a.Frame >= frames);
        _hasLast = States.Count > 0;
        if (_hasLast) _last = States[^1].State;
    }
}
