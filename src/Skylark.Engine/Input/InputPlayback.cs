using Skylark.Engine.Ui;

namespace Skylark.Engine.Input;

/// <summary>
/// Plays an <see cref="InputRecording"/> back into a runtime, one frame at a time: before the
/// tick, <see cref="BeginFrame"/> writes the frame's devices and its between-frame actions and
/// gives the frame's length; during the tick the driver that acted while recording calls
/// <see cref="ActInTick"/> at its own place in the frame; after it, <see cref="EndFrame"/>.
/// </summary>
/// <remarks>Main thread only. The runtime must not record while it plays.</remarks>
public sealed class InputPlayback
{
    private readonly InputRecording _rec;
    private int _state = -1;
    private int _action;
    private bool _actedInTick;

    public InputPlayback(InputRecording recording, int frames = -1)
    {
        _rec = recording;
        Length = frames < 0 ? recording.FrameCount : Math.Min(frames, recording.FrameCount);
    }

    /// <summary>Frames this playback plays.</summary>
    public int Length { get; }

    /// <summary>The frame being played (or next to play).</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= Length;

    /// <summary>Actions that could not be done again as recorded (the control was not there): 0 in an exact replay.</summary>
    public int Misses { get; private set; }

    /// <summary>Writes the frame's devices and between-frame actions; returns the frame's length in seconds.</summary>
    public float BeginFrame(Runtime rt)
    {
        while (_state + 1 < _rec.States.Count && _rec.States[_state + 1].Frame <= Frame) _state++;
        if (_state >= 0) rt.Input.Restore(_rec.States[_state].State, rt.Ui);
        SkipEarlier();
        while (_action < _rec.Actions.Count && _rec.Actions[_action] is { InTick: false } a && a.Frame == Frame)
        {
            Do(rt, a);
            _action++;
        }
        _actedInTick = false;
        return _rec.FrameSeconds[Frame];
    }

    /// <summary>
    /// Does this frame's actions that were taken inside the tick, at the caller's place in it.
    /// Called by the driver that took them (a pilot), so they land where they landed then.
    /// </summary>
    public void ActInTick(Runtime rt)
    {
        _actedInTick = true;
        while (_action < _rec.Actions.Count && _rec.Actions[_action] is { InTick: true } a && a.Frame == Frame)
        {
            Do(rt, a);
            _action++;
        }
    }

    /// <summary>After the tick: what no driver took inside it is done now, and the next frame comes.</summary>
    public void EndFrame(Runtime rt)
    {
        if (!_actedInTick) ActInTick(rt);
        Frame++;
    }

    private void SkipEarlier()
    {
        while (_action < _rec.Actions.Count && _rec.Actions[_action].Frame < Frame) { _action++; Misses++; }
    }

    private void Do(Runtime rt, in InputAction a)
    {
        try
        {
            switch (a.Kind)
            {
                case InputActionKind.Axis: rt.Rig.SetScriptAxis(a.Name, a.A); break;
                case InputActionKind.ClearAxis: rt.Rig.ClearScriptAxis(a.Name); break;
                case InputActionKind.Button: rt.Rig.SetScriptButton(a.Name, a.A != 0f); break;
                case InputActionKind.ClearOverrides: rt.Rig.ClearScriptOverrides(); break;
                case InputActionKind.Tap: UiScripting.Tap(rt, a.Name); break;
                case InputActionKind.Press: UiScripting.Press(rt, a.Name); break;
                case InputActionKind.Release: UiScripting.Release(rt, a.Name); break;
                case InputActionKind.Slide: UiScripting.Slide(rt, a.Name, a.A); break;
                case InputActionKind.Drag: UiScripting.Drag(rt, a.Name, a.A, a.B); break;
            }
        }
        catch (ScriptCommandException)
        {
            Misses++;
        }
    }
}
