namespace Skylark.Flight;

/// <summary>
/// The few particle-system values the fire animation drives, each a constant. A particle
/// system on the same object offers them; the engine's particle system plugs in here.
/// </summary>
public interface IParticleSettings
{
    float StartSpeed { get; set; }
    float EmissionRate { get; set; }
    float StartLifetime { get; set; }
    float StartSize { get; set; }
}
