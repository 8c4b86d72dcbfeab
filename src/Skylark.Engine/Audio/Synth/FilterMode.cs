/*
 * Selects which response StateVariableFilter.Process returns from its shared two-pole state.
 */
namespace Skylark.Engine.Audio;

public enum FilterMode
{
    LowPass,
    HighPass,
    BandPass,
}
