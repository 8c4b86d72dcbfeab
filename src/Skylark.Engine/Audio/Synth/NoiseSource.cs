namespace Skylark.Engine.Audio;

/// <summary>
/// A tiny seeded white-noise source (xorshift32). Every sound is built at start-up from a fixed
/// seed, so two runs make the same samples bit for bit.
/// </summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed)
    {
        // Zero is a fixed point of xorshift; mix the seed so small seeds still differ well.
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0) _state = 1;
    }

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        if (_state == 0) _state = 0x9E3779B9u; // default(NoiseSource) still works
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
