using System.Globalization;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.CameraRig;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Gameplay;

/// <summary>
/// Photo mode, opened from the pause panel: the flight stays frozen, every canvas but the photo
/// controls goes away, and a free camera flies round the scene. W/A/S/D (or the left stick)
/// move it, Q/E or Page Down/Page Up (or the triggers) lower and raise it, a mouse drag, the
/// arrows or the right stick turn it, the wheel, Z/X or the bumpers zoom, Shift goes faster.
/// P, A or <c>PhotoSaveBtn</c> saves the view, without any canvas, as a PNG in the data
/// folder's <c>photos</c>; Esc, B or <c>PhotoBackBtn</c> puts the flight's camera back and
/// returns to the pause panel.
/// </summary>
/// <remarks>
/// <para>The camera moves on the frame's unscaled time, since the game clock stands still; it
/// keeps above the ground and the sea and within <see cref="Reach"/> of where it started, so
/// the flight stays in the picture.</para>
/// <para>A photo is named by a counter (<c>photo-0001.png</c>, the first number free in the
/// folder), never by the date: nothing in a tick reads the wall clock. The window's presenter
/// takes the picture in its next frame; a run with no window (headless) leaves the request
/// waiting on <see cref="RenderSettings.PendingCapture"/> and writes no file.</para>
/// </remarks>
public sealed class PhotoMode : Component
{
    /// <summary>The data folder's folder for photos.</summary>
    public const string Folder = "photos";
    /// <summary>Metres a second; Shift multiplies by <see cref="FastFactor"/>.</summary>
    public const float Speed = 15f, FastFactor = 4f;
    /// <summary>How far from where it started the camera may go, metres.</summary>
    public const float Reach = 600f;
    /// <summary>Degrees of turn per canvas pixel of drag, and per second of a held arrow.</summary>
    public const float DragDegrees = 0.2f, KeyDegrees = 70f;
    /// <summary>The zoom's range (vertical field of view, degrees) and its step per wheel notch.</summary>
    public const float MinFieldOfView = 15f, MaxFieldOfView = 90f, WheelDegrees = 4f;
    /// <summary>The lowest the camera goes over the ground or the sea, metres.</summary>
    public const float Clearance = 1.5f;

    public GameManager? Gm;
    /// <summary>The photo controls' canvas (the hint, the save and back buttons), shown while the mode is on.</summary>
    public SceneObject? Controls;
    /// <summary>The screen-wide drag that turns the camera.</summary>
    public DragArea? Look;
    /// <summary>Ground height at (x, z), kept under the camera.</summary>
    public Func<float, float, float>? Ground;

    private readonly List<Canvas> _hidden = new();
    private Camera? _camera;
    private CameraBrain? _brain;
    private bool _brainWasOn;
    private Vector3 _savedPosition, _start, _position;
    private Quaternion _savedRotation;
    private float _savedFieldOfView, _fieldOfView, _yaw, _pitch;
    private long _enteredFrame = -1;
    private bool _padHeld;
    private ViewCaptureState _reported = ViewCaptureState.Saved;

    /// <summary>True while photo mode is on.</summary>
    public bool Active { get; private set; }

    /// <summary>The last photo asked for, and how it went; null before the first.</summary>
    public ViewCapture? LastPhoto { get; private set; }

    /// <summary>The pause panel's photo button: from the paused flight into photo mode.</summary>
    public void Enter()
    {
        var gm = Gm;
        if (Active || gm == null || !gm.IsPaused) return;
        var camObj = gm.CameraMainObject;
        _camera = camObj?.GetComponent<Camera>();
        if (_camera == null) return;
        _brain = camObj!.GetComponent<CameraBrain>();
        _brainWasOn = _brain is { Enabled: true };
        if (_brain != null) _brain.Enabled = false;
        var t = _camera.Transform;
        _savedPosition = _start = _position = t.Position;
        _savedRotation = t.Rotation;
        _savedFieldOfView = _fieldOfView = _camera.FieldOfView;
        var f = t.Forward;
        _yaw = MathF.Atan2(f.X, f.Z);
        _pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f));

        // Every canvas goes (the HUD, the pause panel, an ad beside it), in their order, to come back the same way.
        _hidden.Clear();
        var canvases = Runtime.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].SceneObject != Controls) _hidden.Add(canvases[i]);
        foreach (var c in _hidden) c.Enabled = false;
        Controls?.SetActive(true);
        Active = true;
        _enteredFrame = Runtime.Clock.FrameCount;
        _padHeld = true;
        Runtime.Trace.Photo("open", null, null);
    }

    /// <summary>Back to the pause panel, with the flight's camera where it was.</summary>
    public void Exit()
    {
        if (!Active) return;
        Active = false;
        Controls?.SetActive(false);
        foreach (var c in _hidden)
            if (!c.IsDestroyed) c.Enabled = true;
        _hidden.Clear();
        if (_camera != null && !_camera.IsDestroyed)
        {
            _camera.Transform.SetPositionAndRotation(_savedPosition, _savedRotation);
            _camera.FieldOfView = _savedFieldOfView;
        }
        if (_brain != null && !_brain.IsDestroyed && _brainWasOn) _brain.Enabled = true;
        Runtime.Trace.Photo("close", null, null);
    }

    /// <summary>Saves the view as the next photo; nothing while the last one is still being taken.</summary>
    public void Save()
    {
        if (!Active || LastPhoto is { State: ViewCaptureState.Pending }) return;
        // A replay shows the photo being taken; the photo itself was saved by the flight, once.
        if (Runtime.Playback != null) return;
        var data = Runtime.Options.DataDir;
        if (string.IsNullOrEmpty(data))
        {
            Runtime.Device.Toast("Photos need a data folder, and this run has none.");
            return;
        }
        string folder = Path.Combine(data, Folder);
        string? name;
        try { name = NextName(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(folder, e.Message);
            return;
        }
        LastPhoto = Runtime.Render.RequestViewCapture(Path.Combine(folder, name));
        _reported = ViewCaptureState.Pending;
        Runtime.Trace.Photo("request", name, null);
    }

    /// <summary>The first free photo name in <paramref name="folder"/>: one past the highest number there.</summary>
    public static string NextName(string folder)
    {
        int highest = 0;
        if (Directory.Exists(folder))
            foreach (var file in Directory.EnumerateFiles(folder, "photo-*.png"))
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                if (int.TryParse(stem.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) highest = Math.Max(highest, n);
            }
        return "photo-" + (highest + 1).ToString("D4", CultureInfo.InvariantCulture) + ".png";
    }

    protected override void OnFrame()
    {
        if (!Active) return;
        var rt = Runtime;
        var input = rt.Input;
        bool padA = input.GetPadButton(PadButton.A), padB = input.GetPadButton(PadButton.B);
        bool fresh = !_padHeld;
        _padHeld = padA || padB;
        // The press that opened photo mode is not also a command in it.
        if (rt.Clock.FrameCount == _enteredFrame) return;
        if (input.WasPressed(Key.Escape) || (fresh && padB)) { Exit(); return; }
        if (input.WasPressed(Key.P) || (fresh && padA)) Save();
        Fly(input, Math.Min(rt.Clock.UnscaledDeltaTime, 0.1f));
    }

    private void Fly(InputState input, float dt)
    {
        if (_camera == null || _camera.IsDestroyed) return;
        const float Deg = MathF.PI / 180f;
        var drag = Look?.Delta ?? Vector2.Zero;
        float turn = Axis(input, Key.Right, Key.Left) + Pad(input, PadAxis.RightX);
        float tilt = Axis(input, Key.Down, Key.Up) + Pad(input, PadAxis.RightY);
        _yaw += (drag.X * DragDegrees + turn * KeyDegrees * dt) * Deg;
        _pitch = Math.Clamp(_pitch + (drag.Y * DragDegrees + tilt * KeyDegrees * dt) * Deg, -85f * Deg, 85f * Deg);

        float zoom = -input.Wheel * WheelDegrees + (Axis(input, Key.X, Key.Z) + (input.GetPadButton(PadButton.LeftBumper) ? 1f : 0f)
            - (input.GetPadButton(PadButton.RightBumper) ? 1f : 0f)) * 40f * dt;
        _fieldOfView = Math.Clamp(_fieldOfView + zoom, MinFieldOfView, MaxFieldOfView);

        var rotation = Quaternion.CreateFromYawPitchRoll(_yaw, _pitch, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float ahead = Axis(input, Key.W, Key.S) - Pad(input, PadAxis.LeftY);
        float aside = Axis(input, Key.D, Key.A) + Pad(input, PadAxis.LeftX);
        float rise = Axis(input, Key.E, Key.Q) + Axis(input, Key.PageUp, Key.PageDown)
            + Pad(input, PadAxis.RightTrigger) - Pad(input, PadAxis.LeftTrigger);
        float speed = Speed * (input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift) ? FastFactor : 1f);
        var p = _position + (forward * ahead + right * aside + Vector3.UnitY * rise) * speed * dt;

        var away = p - _start;
        if (away.Length() > Reach) p = _start + away * (Reach / away.Length());
        float floor = MathF.Max(Ground?.Invoke(p.X, p.Z) ?? float.MinValue, 0f) + Clearance;
        if (p.Y < floor) p.Y = floor;
        _position = p;
        _camera.Transform.SetPositionAndRotation(p, rotation);
        _camera.FieldOfView = _fieldOfView;
    }

    protected override void OnLateFrame()
    {
        var photo = LastPhoto;
        if (photo == null || photo.State == _reported) return;
        _reported = photo.State;
        string name = Path.GetFileName(photo.Path);
        if (photo.State == ViewCaptureState.Saved)
        {
            Runtime.Trace.Photo("saved", name, null);
            Runtime.Device.Toast("Photo saved: " + Path.Combine(Folder, name));
        }
        else if (photo.State == ViewCaptureState.Failed) Failed(photo.Path, photo.Error ?? "unknown fault");
    }

    private void Failed(string path, string why)
    {
        Runtime.Trace.Photo("failed", Path.GetFileName(path), why);
        Runtime.Log.Write($"photo not saved ({path}): {why}");
        Runtime.Device.Toast("The photo could not be saved.");
    }

    private static float Axis(InputState input, Key plus, Key minus) => (input.IsHeld(plus) ? 1f : 0f) - (input.IsHeld(minus) ? 1f : 0f);

    /// <summary>A pad axis as the host gives it (sticks with their dead zone, triggers 0 at rest to 1).</summary>
    private static float Pad(InputState input, PadAxis a)
    {
        float v = input.GetPadAxis(a);
        return float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
    }
}
