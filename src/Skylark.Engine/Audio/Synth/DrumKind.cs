/*
 * Selects a drum's gain, decay and synthesis branch in DrumInstrument; both hats share a branch.
 */
namespace Skylark.Engine.Audio;

public enum DrumKind
{
    Kick,
    Snare,
    ClosedHat,
    OpenHat,
    Tom,
}
