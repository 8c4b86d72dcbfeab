using System.Numerics;

namespace Skylark.Engine.CameraRig;

/// <summary>
/// A camera position the game can switch to: its object's transform is the pose the real
/// camera takes while this one is active. An <see cref="OrbitalFollow"/> on the same object
/// moves it around its <see cref="Follow"/> target and an <see cref="AimComposer"/> turns it to
/// its <see cref="LookAt"/> target; without them it sits on the follow target and looks
/// straight at the aim target. With no follow target it stays where it is put.
/// </summary>
/// <remarks>
/// The <see cref="CameraBrain"/> of the real camera updates every live virtual camera in its
/// late-frame callback, after physics and the frame's movement, and then shows the one with
/// the highest <see cref="Priority"/> (the most recently switched on, when tied).
/// </remarks>
public sealed class VirtualCamera : Component
{
    private Transform? _follow;
    private OrbitalFollow? _body;
    private AimComposer? _aim;
    private bool _stagesKnown;
    private bool _snap = true;
    private long _updatedFrame = -1;
    private VirtualCameraRegistry? _registry;

    public int Priority { get; set; } = 10;

    /// <summary>What the camera moves with. A new target is taken up at once, without damping.</summary>
    public Transform? Follow
    {
        get => _follow;
        set
        {
            if (ReferenceEquals(_follow, value)) return;
            _follow = value;
            _snap = true;
        }
    }

    /// <summary>What the camera looks at.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Vertical field of view in degrees, handed to the real camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Incremented each time it is switched on; the brain breaks priority ties with it.</summary>
    internal long ActivationStamp { get; private set; }

    public CameraPose Pose => new(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>Skips damping at the next update, as after a cut or a teleport of the target.</summary>
    public void SnapNextUpdate() => _snap = true;

    internal void StagesChanged() => _stagesKnown = false;

    protected internal override void OnEnabled()
    {
        _registry = VirtualCameraRegistry.For(AttachedRuntime);
        ActivationStamp = ++_registry.NextStamp;
        _registry.Live.Add(this);
        _snap = true;
        _stagesKnown = false;
    }

    protected internal override void OnDisabled() => _registry?.Live.Remove(this);

    /// <summary>Moves this camera for the frame (once per frame, however many brains ask).</summary>
    internal void UpdatePose(float dt, long frame)
    {
        if (_updatedFrame == frame) return;
        _updatedFrame = frame;
        if (!_stagesKnown)
        {
            _body = GetComponent<OrbitalFollow>();
            _aim = GetComponent<AimComposer>();
            _stagesKnown = true;
        }
        bool snap = _snap;
        _snap = false;

        var follow = _follow;
        if (follow != null && !follow.Owner.IsDestroyed)
        {
            if (_body != null && _body.IsActiveAndEnabled) _body.UpdateBody(this, follow, dt, snap);
            else Transform.Position = follow.Position;
        }

        var look = LookAt;
        if (look != null && !look.Owner.IsDestroyed)
        {
            if (_aim != null && _aim.IsActiveAndEnabled) _aim.UpdateAim(this, look, dt, snap);
            else
            {
                var dir = look.Position - Transform.Position;
                if (dir.LengthSquared() > 1e-8f) Transform.Rotation = Look.Rotation(dir, Vector3.UnitY);
            }
        }
    }
}
