namespace Skylark.Engine.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter (a flame on a moving plane).</summary>
    Local,
    /// <summary>Particles stay where they were born (smoke trails, rain).</summary>
    World,
}
