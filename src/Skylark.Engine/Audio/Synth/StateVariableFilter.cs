namespace Skylark.Engine.Audio;

/// <summary>
/// A two-pole state-variable filter (the trapezoidal form), chosen because its cutoff can move
/// every sample without clicks, which the wind's gusts need.
/// </summary>
public struct StateVariableFilter
{
    private float _ic1, _ic2;
    private float _g, _k;
    private float _cutoff;
    private int _sampleRate;

    public StateVariableFilter(FilterMode mode, float cutoffHz, int sampleRate, float q = 0.7071f)
    {
        Mode = mode;
        _ic1 = _ic2 = 0;
        _g = _k = 0;
        _cutoff = 0;
        _sampleRate = sampleRate;
        Q = q;
        SetCutoff(cutoffHz);
    }

    public FilterMode Mode { get; set; }
    public float Q { get; private set; }
    public readonly float Cutoff => _cutoff;

    public void SetCutoff(float cutoffHz)
    {
        float nyquist = _sampleRate * 0.49f;
        _cutoff = Math.Clamp(cutoffHz, 1f, nyquist);
        _g = MathF.Tan(MathF.PI * _cutoff / _sampleRate);
        _k = 1f / Math.Max(0.05f, Q);
    }

    public void SetQ(float q)
    {
        Q = q;
        _k = 1f / Math.Max(0.05f, q);
    }

    public float Process(float x)
    {
        float g = _g, k = _k;
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = x - _ic2;
        float v1 = a1 * _ic1 + a2 * v3;
        float v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return Mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            _ => x - k * v1 - v2,
        };
    }

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }

    /// <summary>
    /// Filters a buffer that will be played as a loop: one pass warms the filter on the end of
    /// the loop, so the second (kept) pass starts in the state the loop's end leaves it in and
    /// the seam is as smooth as anywhere else.
    /// </summary>
    public void ProcessLoop(Span<float> samples)
    {
        var copy = this;
        for (int i = 0; i < samples.Length; i++) copy.Process(samples[i]);
        _ic1 = copy._ic1;
        _ic2 = copy._ic2;
        Process(samples);
    }
}
