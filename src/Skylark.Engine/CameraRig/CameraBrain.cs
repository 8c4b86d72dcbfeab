using Skylark.Engine.Animation;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.CameraRig;

/// <summary>
/// Drives the real <see cref="Camera"/> on its object from the active virtual camera: every
/// late frame it updates the live virtual cameras, picks the one with the highest priority
/// (the most recently switched on among equals) and copies its pose and field of view to the
/// camera, blending over <see cref="DefaultBlend"/> seconds when the active one changes.
/// </summary>
/// <remarks>
/// Needs a <see cref="Camera"/> on the same object; switching the brain's object off leaves
/// the camera where it was, and switching it on again cuts straight to the active virtual
/// camera. Main thread only.
/// </remarks>
public sealed class CameraBrain : Component
{
    private Camera? _camera;
    private VirtualCameraRegistry? _registry;
    private VirtualCamera? _blendFrom;
    private CameraPose _blendFromPose;
    private CameraPose _output;
    private float _blendElapsed;
    private bool _blending;
    private bool _cut = true;

    /// <summary>Seconds to blend from one virtual camera to the next; 0 cuts.</summary>
    public float DefaultBlend { get; set; }
    public Ease BlendEase { get; set; } = Ease.InOutCubic;
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveCamera { get; private set; }
    public bool IsBlending => _blending;
    /// <summary>The pose written to the camera last frame.</summary>
    public CameraPose Output => _output;

    /// <summary>Raised when another virtual camera becomes active: (new, previous).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? CameraActivated;

    protected internal override void OnEnabled()
    {
        _camera = GetComponent<Camera>() ?? throw new InvalidOperationException(
            $"CameraBrain on '{SceneObject.Name}' needs a Camera on the same object; add the Camera first");
        _registry = VirtualCameraRegistry.For(AttachedRuntime);
        _cut = true;
        _blending = false;
    }

    protected internal override void OnLateFrame()
    {
        var rt = Runtime;
        var clock = rt.Clock;
        float dt = IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
        var live = _registry!.Live;
        VirtualCamera? best = null;
        // PERF: a plain walk of the few live cameras; no lookups, no allocation.
        for (int i = 0; i < live.Count; i++)
        {
            var v = live[i];
            v.UpdatePose(dt, clock.FrameCount);
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp)) best = v;
        }

        if (!ReferenceEquals(best, ActiveCamera))
        {
            var previous = ActiveCamera;
            if (previous != null && best != null && DefaultBlend > 0 && !_cut)
            {
                _blending = true;
                _blendElapsed = 0;
                _blendFrom = previous;
                _blendFromPose = _output;
            }
            else _blending = false;
            ActiveCamera = best;
            CameraActivated?.Invoke(best, previous);
        }
        _cut = false;
        if (best == null) return;

        var pose = best.Pose;
        if (_blending)
        {
            _blendElapsed += dt;
            float t = Easing.Evaluate(BlendEase, DefaultBlend <= 0 ? 1 : _blendElapsed / DefaultBlend);
            // Blend from the outgoing camera as it still moves, or from where it was if it is gone.
            var from = _blendFrom != null && _blendFrom.IsActiveAndEnabled ? _blendFrom.Pose : _blendFromPose;
            if (_blendFrom != null && _blendFrom.IsActiveAndEnabled) _blendFromPose = from;
            pose = CameraPose.Lerp(from, pose, t);
            if (_blendElapsed >= DefaultBlend) { _blending = false; _blendFrom = null; }
        }
        _camera!.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        _camera.FieldOfView = pose.FieldOfView;
        _output = pose;
    }
}
