using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Flight;

namespace Skylark.Content.Planes;

/// <summary>
/// What a plane model carries besides its flight components, as the scene builder set it: its
/// garage slot and tuning, the livery images and the body material they go on, the visible
/// body, and the retract and extend animations of its gear. The gameplay's plane controller
/// and the garage read these; the sandbox drives the gear and the livery through them.
/// </summary>
public sealed class PlaneModel : Component
{
    public int Slot;
    public PlaneTuning Tuning = null!;
    public AeroplaneController? Controller;
    public AeroplaneUserControl4Axis? Pilot;
    public RigidBody? Body;
    /// <summary>The gear's roll hold and wheel brakes.</summary>
    public GroundHandling? Ground;

    /// <summary>The visible body (fuselage, wings, tail), without the moving parts.</summary>
    public SceneObject? PlaneMainBody;
    /// <summary>The material whose main texture is the livery; the body and its control surfaces share it.</summary>
    public Material? PlaneBodyMaterial;
    /// <summary>The liveries this model comes in.</summary>
    public Texture[] PlaneBodyTexture = Array.Empty<Texture>();
    public bool HaveExtraTextures => PlaneBodyTexture.Length > 1;
    public int LiveryIndex { get; private set; }

    public bool HaveLandingGear => LandingGears.Length > 0;
    public bool HaveTyreDock => Tyredocks.Length > 0;
    public bool HaveFrontWheel => FrontWheel.Length > 0;
    /// <summary>Main gear legs: forward folds them away.</summary>
    public RotateTween[] LandingGears = Array.Empty<RotateTween>();
    /// <summary>Main gear doors, one per main leg: forward closes them.</summary>
    public RotateTween[] Tyredocks = Array.Empty<RotateTween>();
    /// <summary>Nose leg and its two doors.</summary>
    public RotateTween[] FrontWheel = Array.Empty<RotateTween>();
    /// <summary>The gear is up (the gear button was pressed).</summary>
    public bool IsPressed;

    public Vector3 CameraOffset => Tuning.CameraOffset;

    /// <summary>Paints the body with livery <paramref name="index"/> (wrapped into range).</summary>
    public void SetLivery(int index)
    {
        if (PlaneBodyTexture.Length == 0 || PlaneBodyMaterial == null) return;
        LiveryIndex = ((index % PlaneBodyTexture.Length) + PlaneBodyTexture.Length) % PlaneBodyTexture.Length;
        PlaneBodyMaterial.MainTexture = PlaneBodyTexture[LiveryIndex];
    }

    /// <summary>Folds the gear away, or lowers it again when it is up; the doors follow their legs.</summary>
    public void ToggleGear()
    {
        if (!HaveLandingGear) return;
        bool up = !IsPressed;
        for (int i = 0; i < LandingGears.Length; i++) Play(LandingGears[i], up);
        for (int i = 0; i < Tyredocks.Length; i++) Play(Tyredocks[i], up);
        for (int i = 0; i < FrontWheel.Length; i++) Play(FrontWheel[i], up);
        IsPressed = up;
    }

    private static void Play(RotateTween t, bool forward)
    {
        if (forward) t.PlayForward(); else t.PlayBackwards();
    }
}
