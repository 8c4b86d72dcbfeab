using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.Content.Ui;

/// <summary>
/// Keeps a menu picture alive: clouds that drift sideways and wrap round, or a plane that
/// bobs gently on the air. Runs on unscaled time, so it moves in any menu.
/// </summary>
public sealed class UiDrift : Component
{
    /// <summary>Canvas pixels a second sideways; the picture wraps after <see cref="WrapWidth"/>.</summary>
    public float Speed;
    public float WrapWidth;
    /// <summary>Bob height in canvas pixels and its period in seconds (0: no bob).</summary>
    public float BobHeight;
    public float BobPeriod = 3f;

    private UiRect? _rect;
    private Vector2 _home;
    private float _t;

    protected override void OnStart()
    {
        _rect = GetComponent<UiRect>();
        if (_rect != null) _home = _rect.AnchoredPosition;
    }

    protected override void OnFrame()
    {
        if (_rect == null) return;
        _t += Runtime.Clock.UnscaledDeltaTime;
        float x = _home.X;
        if (Speed != 0 && WrapWidth > 0) x = _home.X - (_t * Speed % WrapWidth);
        float y = _home.Y;
        if (BobHeight != 0 && BobPeriod > 0) y += MathF.Sin(_t * MathF.Tau / BobPeriod) * BobHeight;
        _rect.AnchoredPosition = new Vector2(x, y);
    }
}
