namespace Skylark.Engine.Ui;

/// <summary>How an image with a fill shows a partial amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (from the right when reversed).</summary>
    Horizontal,
    /// <summary>From the bottom edge (from the top when reversed), like a gauge filling up.</summary>
    Vertical,
    /// <summary>A sweep from twelve o'clock, clockwise (anticlockwise when reversed), like a timer ring.</summary>
    Radial,
}
