using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// A widget that takes a touch: the first live one found walking up from the touched object
/// gets the press and keeps it (captured) until the finger lifts, wherever it moves meanwhile.
/// Points are canvas pixels.
/// </summary>
internal interface IPointerHandler
{
    bool IsActiveAndEnabled { get; }
    void OnPointerDown(Vector2 p);
    void OnPointerMove(Vector2 p, Vector2 delta);
    /// <param name="p">Where the finger lifted.</param>
    /// <param name="releasedOver">The finger lifted over this same widget.</param>
    void OnPointerUp(Vector2 p, bool releasedOver);
    /// <summary>The press was handed to a scroll view (the finger started scrolling): end it without effect.</summary>
    void OnPointerCancel();
}
