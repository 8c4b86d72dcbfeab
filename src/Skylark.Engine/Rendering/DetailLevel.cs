namespace Skylark.Engine.Rendering;

/// <summary>How an object (or a square of a static batch) is drawn this frame.</summary>
public enum DetailLevel
{
    /// <summary>Too small on screen to draw at all.</summary>
    Hidden,
    /// <summary>Small enough for its low-detail stand-in.</summary>
    Low,
    Full,
}
