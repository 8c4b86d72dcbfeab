/*
 * Drives photo mode through a loaded gameplay scene by injecting button taps, keys, drags and
 * wheel input, then reads back the camera, the canvases, the trace lines and the pending capture.
 * Each test runs inside Fresh, which clears the game's static state around it, and starts from
 * PausedInFlight, which returns a runtime already paused in the air. The test then owns that
 * runtime and its temporary data folder and must dispose of both. Input takes effect only when
 * frames are ticked, so each action is followed by Frames before anything is asserted.
 */
using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.CameraRig;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// Photo mode in the real gameplay scene, headless: opened from the pause panel it keeps the
/// flight frozen and hides every canvas, its camera flies and turns, P asks for a numbered
/// photo in the data folder, and Esc puts the flight's camera and the pause panel back.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PhotoModeTests
{
    /// <summary>A career flight in the air, paused.</summary>
    private static (Runtime Rt, GameManager Gm, PhotoMode Photo, string Data) PausedInFlight(List<string> lines)
    {
        // A new folder for each call means photo numbering depends only on what the test itself
        // puts there.
        var data = Directory.CreateTempSubdirectory("skylark-photo-").FullName;
        var rt = new Runtime(new RuntimeOptions { Seed = 7, DataDir = data });
        // Attached before the scene loads, so the caller's list also receives trace lines written
        // during set-up.
        rt.Trace.Captured = lines;
        GameSetup.Configure(rt);
        new FlyRequest(0, 1, 0).Apply();
        rt.Scenes.Load(GameplayScene.Name);
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60f);
        var gm = GameManager._Instance!;
        gm.EndCutScene();
        // Under way: the plane must be seen not to move while the photo is taken.
        var plane = gm.CurrentPlane!;
        // A kinematic body is not carried along by its velocity, so this is cleared before the
        // speed is set. Half a second of flight then follows before the pause.
        plane.PlaneRigidbody!.IsKinematic = false;
        plane.PlaneRigidbody.Velocity = plane.Transform.Forward * 30f;
        for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
        gm.GamePauseButton();
        rt.Tick(1f / 60f);
        var photo = rt.Find("PhotoMode")!.GetComponent<PhotoMode>()!;
        return (rt, gm, photo, data);
    }

    /// <summary>
    /// Steps the runtime n times at a fixed sixtieth of a second, so 60 frames are one second of
    /// game time.
    /// </summary>
    private static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Tick(1f / 60f);
    }

    [Fact]
    public void The_photo_button_freezes_the_flight_hides_every_canvas_and_flies_a_free_camera() => Fresh(lines =>
    {
        var (rt, gm, photo, data) = PausedInFlight(lines);
        // Declared outside the try, so the runtime is disposed after the finally block has deleted
        // the folder, and before Fresh resets the statics.
        using var _ = rt;
        try
        {
            var plane = gm.CurrentPlane!.Transform;
            var camera = gm.CameraMainObject!.GetComponent<Camera>()!;
            var before = plane.Position;
            var cameraBefore = camera.Transform.Position;
            var rotationBefore = camera.Transform.Rotation;
            UiScripting.Tap(rt, "PhotoBtn");
            Frames(rt, 2);
            Assert.True(photo.Active);
            // Nothing shows but the photo controls: not the HUD, not the pause panel.
            var shown = rt.Ui.Canvases.Where(c => c.IsActiveAndEnabled).Select(c => c.SceneObject.Name).ToList();
            // Comparing the whole list, not just looking for the photo canvas, makes any other
            // canvas left enabled fail the test.
            Assert.Equal(["PhotoModeCanvas"], shown);
            Assert.True(gm.IsPaused);

            rt.Input.SetKey(Key.W, true);
            rt.Input.SetKey(Key.E, true);
            Frames(rt, 60);
            rt.Input.SetKey(Key.W, false);
            rt.Input.SetKey(Key.E, false);
            rt.Input.SetKey(Key.Right, true);
            Frames(rt, 30);
            rt.Input.SetKey(Key.Right, false);
            UiScripting.Drag(rt, "PhotoLook", 0f, 40f);
            rt.Input.Wheel = 2f;
            Frames(rt, 3);

            Assert.Equal(before, plane.Position);
            var moved = camera.Transform.Position - cameraBefore;
            // W and E are held together for one second. One axis alone would cover Speed, and two
            // at right angles about 1.41 times Speed, so both fit the range.
            Assert.InRange(moved.Length(), PhotoMode.Speed * 0.8f, PhotoMode.Speed * 1.6f);
            Assert.True(moved.Y > 5f, $"E did not raise the camera: {moved}");
            // The absolute value is needed because a quaternion and its negative are the same
            // rotation. The dot product is the cosine of half the angle between them, so below
            // 0.99 means a turn of more than about 16 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(camera.Transform.Rotation, rotationBefore)) < 0.99f, "the arrows and the drag did not turn the camera");
            Assert.True(camera.FieldOfView < 60f, $"the wheel did not zoom: {camera.FieldOfView}");
            Assert.Contains(lines, l => l.Contains("\"ev\":\"photo\"") && l.Contains("\"op\":\"open\""));
        }
        finally { Directory.Delete(data, true); }
    });

    [Fact]
    public void Esc_puts_the_flights_camera_and_the_pause_panel_back_and_the_flight_resumes_from_there() => Fresh(lines =>
    {
        var (rt, gm, photo, data) = PausedInFlight(lines);
        using var _ = rt;
        try
        {
            var camera = gm.CameraMainObject!.GetComponent<Camera>()!;
            // Position, rotation and field of view are kept together and later compared for exact
            // equality, so a camera put back only roughly would fail.
            var pose = (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
            var shownBefore = rt.Ui.Canvases.Where(c => c.IsActiveAndEnabled).Select(c => c.SceneObject.Name).ToList();
            UiScripting.Tap(rt, "PhotoBtn");
            Frames(rt, 2);
            rt.Input.SetKey(Key.S, true);
            // The wheel changes the zoom as S changes the position, so the restore has more than
            // the position to undo.
            rt.Input.Wheel = -3f;
            Frames(rt, 20);
            rt.Input.SetKey(Key.S, false);
            Assert.NotEqual(pose.Position, camera.Transform.Position);

            rt.Input.Tap(Key.Escape);
            Frames(rt, 1);
            Assert.False(photo.Active);
            // One Esc press must close photo mode only; if the pause panel also acted on it, the
            // flight would resume here.
            Assert.True(gm.IsPaused, "Esc in photo mode left the pause as well");
            Assert.Equal(pose, (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView));
            Assert.Equal(shownBefore, rt.Ui.Canvases.Where(c => c.IsActiveAndEnabled).Select(c => c.SceneObject.Name).ToList());
            Assert.True(gm.GamePausePanel!.GetComponent<PanelKeys>()!.HasKeys);

            // The next Esc is the pause panel's own again: the flight goes on, its camera following the plane.
            Frames(rt, 1);
            rt.Input.Tap(Key.Escape);
            Frames(rt, 1);
            Assert.False(gm.IsPaused);
            Assert.True(gm.CameraMainObject.GetComponent<CameraBrain>()!.Enabled);
            var plane = gm.CurrentPlane!.Transform.Position;
            Frames(rt, 30);
            Assert.NotEqual(plane, gm.CurrentPlane.Transform.Position);
        }
        finally { Directory.Delete(data, true); }
    });

    [Fact]
    public void P_asks_for_the_next_numbered_photo_in_the_data_folder_and_headless_leaves_it_waiting() => Fresh(lines =>
    {
        var (rt, gm, photo, data) = PausedInFlight(lines);
        using var _ = rt;
        try
        {
            // Numbered after what the folder holds, other files aside; never by the date.
            var folder = Path.Combine(data, PhotoMode.Folder);
            Directory.CreateDirectory(folder);
            // Only this file counts towards the numbering: the next has no number, and the last is
            // not a png. Were the text file counted, the request would be for 0010 instead of
            // 0003.
            File.WriteAllText(Path.Combine(folder, "photo-0002.png"), "");
            File.WriteAllText(Path.Combine(folder, "photo-holiday.png"), "");
            File.WriteAllText(Path.Combine(folder, "photo-0009.txt"), "");
            UiScripting.Tap(rt, "PhotoBtn");
            Frames(rt, 2);
            rt.Input.Tap(Key.P);
            Frames(rt, 1);
            var asked = rt.Render.PendingCapture;
            Assert.NotNull(asked);
            Assert.Equal(Path.Combine(folder, "photo-0003.png"), asked!.Path);
            Assert.Same(asked, photo.LastPhoto);
            Assert.Contains(lines, l => l.Contains("\"op\":\"request\"") && l.Contains("photo-0003.png"));
            // No window took it: no file, no "saved" toast, and a second P does not ask again.
            rt.Input.Tap(Key.P);
            Frames(rt, 2);
            // Same instance, so the second P neither replaced the waiting request nor queued
            // another.
            Assert.Same(asked, rt.Render.PendingCapture);
            Assert.False(File.Exists(asked.Path));
            Assert.DoesNotContain(lines, l => l.Contains("Photo saved"));

            // A presenter that took it and wrote it makes the toast.
            Assert.Same(asked, rt.Render.TakeCapture());
            // Null reports success; a string, as in the failure test, is the error message. The
            // toast appears on the next frame.
            asked.Finish(null);
            Frames(rt, 1);
            Assert.Contains(lines, l => l.Contains("\"ev\":\"toast\"") && l.Contains("photo-0003.png"));
            rt.Input.Tap(Key.P);
            Frames(rt, 1);
            // Still 0003, because the test finished the request without writing a file and the
            // number comes from the folder's contents, not from a running count.
            Assert.Equal(Path.Combine(folder, "photo-0003.png"), rt.Render.PendingCapture!.Path);
        }
        finally { Directory.Delete(data, true); }
    });

    [Fact]
    public void A_photo_that_could_not_be_written_says_so_in_a_toast_and_the_log() => Fresh(lines =>
    {
        var (rt, gm, photo, data) = PausedInFlight(lines);
        using var _ = rt;
        try
        {
            UiScripting.Tap(rt, "PhotoBtn");
            Frames(rt, 2);
            photo.Save();
            // The test plays the presenter: it takes the request off the renderer and reports the
            // outcome itself.
            var asked = rt.Render.TakeCapture()!;
            asked.Finish("the disk is full");
            Frames(rt, 1);
            Assert.Contains(lines, l => l.Contains("\"op\":\"failed\"") && l.Contains("the disk is full"));
            Assert.Contains(lines, l => l.Contains("\"ev\":\"toast\"") && l.Contains("could not be saved"));
            // A failed write leaves the player in photo mode, free to try again.
            Assert.True(photo.Active);
        }
        finally { Directory.Delete(data, true); }
    });

    [Fact]
    public void The_photo_button_does_nothing_unless_the_flight_is_paused() => Fresh(lines =>
    {
        var (rt, gm, photo, data) = PausedInFlight(lines);
        using var _ = rt;
        try
        {
            gm.ResumeButton();
            Frames(rt, 1);
            // Called directly instead of tapping the button, so the refusal has to come from Enter
            // itself.
            photo.Enter();
            Frames(rt, 1);
            Assert.False(photo.Active);
            // The camera brain still being enabled shows that the refused call did not take the
            // camera from the flight.
            Assert.True(gm.CameraMainObject!.GetComponent<CameraBrain>()!.Enabled);
        }
        finally { Directory.Delete(data, true); }
    });

    /// <summary>
    /// Resets before the test, so leftovers from an earlier one cannot leak in, and again in the
    /// finally, so a failing assertion does not pass its state on.
    /// </summary>
    private static void Fresh(Action<List<string>> test)
    {
        GameStatics.Reset();
        try { test(new List<string>()); }
        finally { GameStatics.Reset(); }
    }
}
