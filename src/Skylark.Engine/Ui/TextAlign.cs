namespace Skylark.Engine.Ui;

/// <summary>Where a label's text block sits in its rect.</summary>
public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
