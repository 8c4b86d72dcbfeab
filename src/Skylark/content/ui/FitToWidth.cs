using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.Content.Ui;

/// <summary>
/// Shrinks a wide panel evenly when the window is narrower than the 16:9 it was laid out
/// for (a 4:3 window is 960 canvas pixels wide), so its edges stay on screen; at 16:9 and
/// wider it keeps its size.
/// </summary>
public sealed class FitToWidth : Component
{
    /// <summary>Canvas pixels left free at either side.</summary>
    public float Margin = 16f;

    private UiRect? _rect;

    protected override void OnEnabled()
    {
        _rect = GetComponent<UiRect>();
        Fit();
    }

    protected override void OnLateFrame() => Fit();

    private void Fit()
    {
        if (_rect == null) return;
        float room = Runtime.Ui.CanvasSize.X - 2 * Margin;
        float k = _rect.Size.X > 0 ? Math.Clamp(room / _rect.Size.X, 0.4f, 1f) : 1f;
        var s = new Vector3(k, k, 1);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
    }
}
