namespace Skylark.Engine.Audio;

/// <summary>How a positioned sound fades between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Inverse distance, as sound falls off in open air: full at MinDistance, MinDistance/d beyond, held from MaxDistance.</summary>
    Logarithmic,
    /// <summary>A straight fade from full at MinDistance to silent at MaxDistance.</summary>
    Linear,
}
