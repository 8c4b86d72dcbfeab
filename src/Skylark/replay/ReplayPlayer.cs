using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Gameplay;
using Skylark.Monetisation;

namespace Skylark.Replay;

/// <summary>
/// Plays a recorded flight again as a film: it puts the run back where the flight started,
/// builds the gameplay scene afresh and feeds it the recorded frames, so the simulation flies
/// the same flight to the bit. The progress store plays in a sandbox and the ads and analytics
/// are muted: a replay pays, shows and reports nothing. What was before the hand-over (the
/// garage, the intro) runs at once, unseen; from there it plays at 1× or 2× (Space), with the
/// flight's own chase camera or a free orbit camera (Tab), until the flight's end or Esc, which
/// runs the rest at once, so the game stands at the end panel the flight reached.
/// </summary>
/// <remarks>
/// Set as the runtime's <see cref="Runtime.FrameDriver"/>; it reads the real keys before it
/// writes the recorded ones over them, and puts the real ones back after, so neither sees the
/// other. The orbit pose is put on the camera only for the picture and taken off before the
/// next frame runs.
/// </remarks>
public sealed class ReplayPlayer : IFrameDriver
{
    /// <summary>What follows the film: the panel the flight ended on (in the game), or the end of the run (<c>--replay</c>).</summary>
    public enum Ending { BackToPanel, Quit }

    public const string OverlayName = "ReplayOverlay";

    private readonly FlightRecording _rec;
    private readonly Ending _ending;
    private readonly ReplayOrbit _orbit = new();
    private InputPlayback? _film;
    private bool _started;
    private bool _leave;
    private bool _padY, _padX, _padB;
    private bool _consolationOwed;
    private Label? _overlay;
    private Camera? _posed;
    private Vector3 _savedPosition;
    private Quaternion _savedRotation;
    private Vector3 _target;

    public ReplayPlayer(FlightRecording recording, Ending ending)
    {
        _rec = recording;
        _ending = ending;
    }

    /// <summary>1 or 2 recorded frames per frame shown.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>The free orbit camera is on (else the flight's chase camera).</summary>
    public bool Orbit { get; private set; }

    /// <summary>The film has played to its end and the runtime is the game's again.</summary>
    public bool Done { get; private set; }

    /// <summary>Recorded actions that could not be done again: 0 when the replay follows its flight exactly.</summary>
    public int Misses => _film?.Misses ?? 0;

    public void HostFrame(Runtime rt, float hostSeconds)
    {
        if (Done) { rt.FrameDriver = null; return; }
        var real = rt.Input.Capture(rt.Ui);
        if (!_started)
        {
            _started = true;
            Begin(rt);
        }
        else
        {
            Unpose();
            ReadControls(rt, hostSeconds);
        }
        var film = _film!;
        if (_leave) while (!film.Finished) PlayOne(rt, film);
        else for (int i = 0; i < Speed && !film.Finished; i++) PlayOne(rt, film);
        real.Pressed = 0;
        if (film.Finished) Finish(rt);
        else
        {
            ShowOverlay();
            Pose(rt);
        }
        // The devices as the player left them, so the host's next reading sees real presses only.
        rt.Input.Restore(real, rt.Ui);
    }

    private void Begin(Runtime rt)
    {
        rt.InputObserver = null;
        // The flight's failure panel, if it waits on a retry, is watched again, not left.
        _consolationOwed = _ending == Ending.BackToPanel && GameManager._Instance is { } gm && gm.HandOverConsolation();
        Mute(true);
        // The scenes the flight left go first: what they do as they close must not touch the start put back below.
        foreach (var s in rt.Scenes.OpenScenes.ToArray())
            if (s.Name != Engine.SceneLoader.KeptSceneName) rt.Scenes.Unload(s.Name);
        rt.Prefs.BeginSandbox(_rec.Start.Prefs);
        _rec.Start.Apply(rt);
        _film = new InputPlayback(_rec.Input, _rec.FramesToPlay);
        rt.Playback = _film;
        FlightReplays.Playing = this;
        rt.Scenes.Load(Content.Gameplay.GameplayScene.Name);
        rt.Trace.Write("replay", w =>
        {
            w.WriteString("op", "start");
            w.WriteNumber("frames", _film.Length);
        });
        // The garage and the intro are the flight's lead-in, not its film.
        while (!_film.Finished && GameManager._Instance is not { FlightHandedOver: true }) PlayOne(rt, _film);
        MakeOverlay();
    }

    private static void PlayOne(Runtime rt, InputPlayback film)
    {
        float seconds = film.BeginFrame(rt);
        rt.TickFrame(seconds);
        film.EndFrame(rt);
    }

    private void ReadControls(Runtime rt, float seconds)
    {
        var input = rt.Input;
        bool padB = input.GetPadButton(PadButton.B), padY = input.GetPadButton(PadButton.Y), padX = input.GetPadButton(PadButton.X);
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.Backspace) || padB && !_padB) _leave = true;
        if (input.WasPressed(Key.Tab) || padY && !_padY) Orbit = !Orbit;
        if (input.WasPressed(Key.Space) || input.WasPressed(Key.Num2) || padX && !_padX) Speed = Speed == 1 ? 2 : 1;
        (_padB, _padY, _padX) = (padB, padY, padX);
        if (Orbit) _orbit.Steer(input, seconds);
    }

    private void Finish(Runtime rt)
    {
        Done = true;
        rt.FrameDriver = null;
        rt.Playback = null;
        FlightReplays.Playing = null;
        _overlay?.SceneObject.Parent?.Destroy();
        _overlay = null;
        rt.Trace.Write("replay", w =>
        {
            w.WriteString("op", "end");
            w.WriteNumber("misses", Misses);
        });
        if (_ending == Ending.Quit)
        {
            // The run ends on the film's last frame; its sandbox is never saved.
            rt.RequestQuit();
            return;
        }
        rt.Prefs.EndSandbox();
        Mute(false);
        // The film's failure holds the consolation again, on the same panel.
        _consolationOwed = false;
        // The game goes on from the flight's end, as the flight left it: play after this (a
        // try from the last ring) records on from there.
        FlightReplays.Resume(rt, _rec);
    }

    /// <summary>
    /// The game closes while the film plays: the progress is the flight's again (the film's
    /// sandbox is dropped), and a consolation the flight's failure panel held is paid, once.
    /// </summary>
    public void Abandon(Runtime rt)
    {
        if (Done) return;
        Done = true;
        rt.FrameDriver = null;
        rt.Playback = null;
        FlightReplays.Playing = null;
        if (rt.Prefs.IsSandboxed) rt.Prefs.EndSandbox();
        Mute(false);
        // What the film's own controller holds is the film's, not owed again.
        GameManager._Instance?.HandOverConsolation();
        if (_consolationOwed) Frontend.PrefData.SetCoinsAmount(GameManager.Consolation, true);
        _consolationOwed = false;
    }

    private static void Mute(bool on)
    {
        AdsManager.Muted = on;
        AnalyticsManager.Muted = on;
    }

    // ---- the picture ------------------------------------------------------------------------------

    private void Pose(Runtime rt)
    {
        if (!Orbit) return;
        var cam = rt.FindFirst<Camera>();
        if (cam == null) return;
        if (GameManager._Instance?.CurrentPlane is { } plane && plane.SceneObject.ActiveInHierarchy) _target = plane.Transform.Position;
        _posed = cam;
        _savedPosition = cam.Transform.Position;
        _savedRotation = cam.Transform.Rotation;
        var (p, q) = _orbit.Pose(_target);
        cam.Transform.SetPositionAndRotation(p, q);
    }

    private void Unpose()
    {
        if (_posed == null) return;
        if (!_posed.IsDestroyed) _posed.Transform.SetPositionAndRotation(_savedPosition, _savedRotation);
        _posed = null;
    }

    private void MakeOverlay()
    {
        // Kept out of every scene the flight loads, and catching no touch: the film's screen is the flight's.
        var canvas = UiFactory.Canvas(OverlayName, 900);
        canvas.SceneObject.KeepAcrossSceneLoads();
        // Two short lines in the gap between the stick and BRAKE, which is narrowest on a 4:3 screen.
        _overlay = UiFactory.Label(canvas.SceneObject, "ReplayLine", "", AnchorPreset.BottomCenter, new Vector2(0, -12), new Vector2(400, 64), 24);
        _overlay.OutlineWidth = 2f;
        _overlay.ShrinkToFit = true;
        ShowOverlay();
    }

    private void ShowOverlay()
    {
        if (_overlay == null) return;
        var text = Speed == 2 ? "REPLAY 2\u00D7" : "REPLAY 1\u00D7";
        text += Orbit ? "\nTab: chase camera" : "\nTab: orbit camera";
        text += Speed == 2 ? "   Space: 1\u00D7" : "   Space: 2\u00D7";
        text += "   Esc: leave";
        _overlay.Text = text;
    }
}
