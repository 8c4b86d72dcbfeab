namespace Skylark.Flight;

/// <summary>A light whose intensity the flicker animation drives; the engine's light plugs in here.</summary>
public interface ILightSource
{
    float Intensity { get; set; }
}
