namespace Skylark.Engine.Ui;

/// <summary>
/// Common anchorings. The nine point presets put the pivot on the anchor too, so a position of
/// (20, 20) from <see cref="TopLeft"/> means 20 pixels in from that corner, and (-20, -20) from
/// <see cref="BottomRight"/> 20 pixels in from that one. Stretch presets pivot at the centre.
/// </summary>
public enum AnchorPreset
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, Center, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
    /// <summary>Fills the parent; the size is added to the parent's (negative insets it).</summary>
    StretchAll,
    /// <summary>Full width along the top edge.</summary>
    StretchTop,
    /// <summary>Full width along the bottom edge.</summary>
    StretchBottom,
    /// <summary>Full height along the left edge.</summary>
    StretchLeft,
    /// <summary>Full height along the right edge.</summary>
    StretchRight,
}
