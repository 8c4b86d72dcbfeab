namespace Skylark.Engine.Animation;

/// <summary>The shape of a tween's progress; see <see cref="Easing"/>.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    /// <summary>Pulls back a little before it goes (below 0 early on).</summary>
    InBack, OutBack, InOutBack,
    /// <summary>Springs past the end and settles (above 1 late on).</summary>
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
