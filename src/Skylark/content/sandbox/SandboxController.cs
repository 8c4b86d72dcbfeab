/*
 * Reacts to three inputs: the slider's change event rewrites the world's gravity, the button's
 * click runs DropCrate, and each frame moves the camera and refreshes the status text.
 * SandboxScene fills the public fields. DropCrate never touches the label; it raises a count that
 * OnFrame compares with the last one shown.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Audio;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Content.Sandbox;

/// <summary>
/// Runs the sandbox: drops crates on the button, scales gravity from the slider, slowly
/// circles the camera round the drop zone and keeps the status line up to date.
/// </summary>
public sealed class SandboxController : Component
{
    public Vector3 DropPoint;
    public Transform? CameraRig;
    public Label? Status;
    public Slider? GravitySlider;
    public SoundPlayer? ClickSound;
    public TriggerTint? Trigger;
    public Mesh? CrateMesh;
    public Material? CrateMaterial;

    private int _dropped;
    private float _orbit;
    /// <summary>
    /// No real count is -1, so the first OnFrame always writes the label.
    /// </summary>
    private int _shownInside = -1;
    private int _shownDropped = -1;

    protected override void OnStart()
    {
        // The slider value is a multiplier of 9.81, not added to the current gravity: 2 gives
        // -19.62.
        if (GravitySlider != null) GravitySlider.ValueChanged += v => Runtime.Physics.Gravity = new Vector3(0, -9.81f * v, 0);
    }

    /// <summary>Bound to the drop button.</summary>
    public void DropCrate()
    {
        ClickSound?.PlayOneShot(ClickSound.Clip!, 1f);
        Runtime.Trace.Sound("Click");
        var rnd = Runtime.Random;
        // The count is read before it goes up, so the first dropped crate is Crate100.
        var crate = new SceneObject($"Crate{_dropped++ + 100}");
        crate.Transform.Position = DropPoint + new Vector3(rnd.Range(-3f, 3f), 18f, rnd.Range(-3f, 3f));
        crate.Transform.Rotation = Euler.FromEuler(rnd.Range(0f, 360f), rnd.Range(0f, 360f), 0);
        SandboxScene.MakeCrate(crate, CrateMesh!, CrateMaterial!, new Color(0.95f, 0.55f, 0.15f));
    }

    protected override void OnFrame()
    {
        var clock = Runtime.Clock;
        _orbit += clock.DeltaTime * 6f;
        if (CameraRig != null)
        {
            var q = Euler.FromEuler(0, _orbit, 0);
            // The rig stays 46 units out and 14 up; at 6 degrees a second a full circle takes 60
            // seconds.
            var offset = Vector3.Transform(new Vector3(0, 14, -46), q);
            CameraRig.Position = DropPoint + offset;
            CameraRig.Rotation = Look.Rotation(DropPoint + new Vector3(0, 3, 0) - CameraRig.Position, Vector3.UnitY);
        }
        int inside = Trigger?.Inside ?? 0;
        if (Status != null && (inside != _shownInside || _dropped != _shownDropped))
        {
            _shownInside = inside;
            _shownDropped = _dropped;
            Status.Text = inside > 0 ? $"Trigger: {inside} inside   Dropped: {_dropped}" : $"Trigger: empty   Dropped: {_dropped}";
        }
    }
}
