using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.World;

/// <summary>
/// Rain or snowfall round the camera: a particle system in world space whose emitter box
/// rides above and a little ahead of the camera every frame, so the weather falls wherever
/// the player flies while each drop, once born, keeps its own path.
/// </summary>
public sealed class Precipitation : Component
{
    private ParticleSystem? _particles;
    private Camera? _camera;
    private Vector3 _lastEye;
    private bool _seen;
    private float _baseRate;

    /// <summary>How high above the camera the emitter box sits, metres.</summary>
    public float Height { get; set; } = 30f;
    /// <summary>Seconds of the camera's motion the box leads by, so a fast plane flies into the weather, not out of it.</summary>
    public float Lead { get; set; } = 1.2f;
    /// <summary>Share of the system's own emission rate that falls (the quality option's).</summary>
    public float Rate { get; set; } = 1f;

    /// <summary>Makes the "Rain" effect: long fast streaks. Switched off until the weather turns it on.</summary>
    public static SceneObject BuildRain(SceneObject? parent) => Build(parent, "Rain", rain: true);

    /// <summary>Makes the "SnowFall" effect: slow drifting flakes. Switched off until the weather turns it on.</summary>
    public static SceneObject BuildSnowFall(SceneObject? parent) => Build(parent, "SnowFall", rain: false);

    private static SceneObject Build(SceneObject? parent, string name, bool rain)
    {
        var o = new SceneObject(name, parent);
        // The box shape emits along its local +z: turn that straight down.
        o.Transform.Rotation = Look.Rotation(-Vector3.UnitY, Vector3.UnitZ);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(160, 160, 4);
        ps.SimulationSpace = ParticleSpace.World;
        ps.Seed = rain ? 71 : 73;
        if (rain)
        {
            ps.EmissionRate = 1500; ps.Lifetime = 1.1f; ps.StartSpeed = 38; ps.StartSize = 0.12f;
            ps.SpeedStretch = 0.035f; ps.MaxParticles = 2000; ps.Randomness = 0.2f;
            ps.StartColor = new Color(0.75f, 0.8f, 0.88f, 0.55f);
        }
        else
        {
            ps.EmissionRate = 550; ps.Lifetime = 5f; ps.StartSpeed = 5; ps.StartSize = 0.55f;
            ps.MaxParticles = 3000; ps.Randomness = 0.4f; ps.GravityModifier = 0.02f;
            ps.StartColor = new Color(1f, 1f, 1f, 0.9f);
        }
        o.AddComponent<Precipitation>();
        o.SetActive(false);
        return o;
    }

    protected override void OnStart()
    {
        _particles = GetComponent<ParticleSystem>();
        _baseRate = _particles?.EmissionRate ?? 0f;
    }

    protected override void OnLateFrame()
    {
        var cam = _camera;
        if (cam == null || cam.IsDestroyed || !cam.IsActiveAndEnabled)
        {
            cam = _camera = Runtime.FindFirst<Camera>();
            if (cam == null) return;
            _seen = false;
        }
        var eye = cam.Transform.Position;
        float dt = Runtime.Clock.DeltaTime;
        var velocity = _seen && dt > 0 ? (eye - _lastEye) / dt : Vector3.Zero;
        _lastEye = eye;
        _seen = true;
        velocity.Y = 0;
        Transform.Position = eye + new Vector3(0, Height, 0) + velocity * Lead;
        if (_particles != null) _particles.EmissionRate = _baseRate * Rate;
    }
}
