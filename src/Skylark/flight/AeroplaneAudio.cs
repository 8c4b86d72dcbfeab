/*
 * Creates two looping players when the component is created, one for the engine and one for the
 * wind, and retunes both from the plane's state. Clips, distances and Doppler levels are handed
 * over once at creation, while the pitch and volume tuning is read again on each update. Engine
 * values come from what the flight model stored in its last Move, wind values from the rigid
 * body's velocity.
 */
using Skylark.Engine;
using Skylark.Engine.Audio;
using Skylark.Engine.Physics;

namespace Skylark.Flight;

/// <summary>
/// Engine and wind sound of a plane: two looping 3D players on the plane object whose pitch
/// and volume follow the engine power, the forward speed and the airspeed every frame.
/// </summary>
public sealed class AeroplaneAudio : Component
{
    /// <summary>3D settings of the two players.</summary>
    public sealed class AdvancedSetttings
    {
        public float engineMinDistance = 50f;
        public float engineMaxDistance = 1000f;
        public float engineDopplerLevel = 1f;
        /// <summary>Not read: the engine volume comes from the engine power alone.</summary>
        public float engineMasterVolume = 0.5f;
        public float windMinDistance = 10f;
        public float windMaxDistance = 100f;
        public float windDopplerLevel = 1f;
        public float windMasterVolume = 0.5f;
    }

    public AudioClip? m_EngineSound;
    public float m_EngineMinThrottlePitch = 0.4f;
    public float m_EngineMaxThrottlePitch = 2f;
    public float m_EngineFwdSpeedMultiplier = 0.002f;
    public AudioClip? m_WindSound;
    public float m_WindBasePitch = 0.2f;
    public float m_WindSpeedPitchFactor = 0.004f;
    /// <summary>
    /// Airspeed at which the wind reaches full volume; zero silences the wind instead of dividing
    /// by zero.
    /// </summary>
    public float m_WindMaxSpeedVolume = 100f;
    public AdvancedSetttings m_AdvancedSetttings = new();
    public AeroplaneController? m_Plane;
    public RigidBody? m_Rigidbody;

    public SoundPlayer? m_EngineSoundSource { get; private set; }
    public SoundPlayer? m_WindSoundSource { get; private set; }

    protected override void OnCreated()
    {
        var settings = m_AdvancedSetttings;
        m_EngineSoundSource = SceneObject.AddComponent(new SoundPlayer
        {
            PlayOnEnable = true,
            Clip = m_EngineSound,
            MinDistance = settings.engineMinDistance,
            MaxDistance = settings.engineMaxDistance,
            Loop = true,
            DopplerLevel = settings.engineDopplerLevel,
            SpatialBlend = 1f,
            BusName = Frontend.SoundMix.EngineBus,
        });
        m_WindSoundSource = SceneObject.AddComponent(new SoundPlayer
        {
            PlayOnEnable = true,
            Clip = m_WindSound,
            MinDistance = settings.windMinDistance,
            MaxDistance = settings.windMaxDistance,
            Loop = true,
            DopplerLevel = settings.windDopplerLevel,
            SpatialBlend = 1f,
            BusName = Frontend.SoundMix.WindBus,
        });
        // Must follow both assignments above, since the update returns early while either player
        // is null. Running it before Play lets the sounds start from the current flight state.
        UpdateSound();
        m_EngineSoundSource.Play();
        m_WindSoundSource.Play();
    }

    protected override void OnFrame() => UpdateSound();

    private void UpdateSound()
    {
        var plane = m_Plane;
        var body = m_Rigidbody;
        var engine = m_EngineSoundSource;
        var wind = m_WindSoundSource;
        // With no plane or body set, the players keep the pitch and volume they already have.
        if (plane == null || body == null || engine == null || wind == null) return;

        // The throttle slider can lower the ceiling between two Moves, leaving EnginePower above
        // it: 40 over a new ceiling of 20 gives 2, clamped to 1. A zero ceiling counts as no
        // power.
        float powerShare = plane.m_MaxEnginePower == 0f ? 0f : Vectors.Clamp01(plane.EnginePower / plane.m_MaxEnginePower);
        // With the defaults, half power at forward speed 100 gives 0.4 + 1.6 × 0.5 + 0.2 = 1.4.
        engine.Pitch = m_EngineMinThrottlePitch + (m_EngineMaxThrottlePitch - m_EngineMinThrottlePitch) * powerShare
                       + plane.ForwardSpeed * m_EngineFwdSpeedMultiplier;
        // Any real thrust plays the engine at the same low level; the pitch carries the power.
        engine.Volume = 0.1f * Vectors.Clamp01(plane.EnginePower);

        // Speed in any direction, so a sideways or falling plane still makes wind noise, unlike
        // ForwardSpeed.
        float airspeed = body.Velocity.Length();
        wind.Pitch = m_WindBasePitch + airspeed * m_WindSpeedPitchFactor;
        // At airspeed 50 the defaults give share 0.5 and volume 0.25; past 100 the volume stays at
        // 0.5 while the pitch keeps rising.
        float windShare = m_WindMaxSpeedVolume == 0f ? 0f : Vectors.Clamp01(airspeed / m_WindMaxSpeedVolume);
        wind.Volume = windShare * m_AdvancedSetttings.windMasterVolume;
    }
}
