using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Animation;

/// <summary>
/// Tweens a colour: of an <see cref="Image"/>, of a <see cref="MeshRenderer"/> (its per-object
/// colour, so the shared material is left alone), or through <see cref="Setter"/>. A fade
/// screen is a colour tween of its image's alpha.
/// </summary>
public sealed class ColorTween : Tween
{
    public Color From { get; set; } = Color.White;
    public Color To { get; set; } = Color.White;
    public Image? Image { get; set; }
    public MeshRenderer? Renderer { get; set; }
    public Action<Color>? Setter { get; set; }

    protected override void Apply(float t)
    {
        // Unclamped, so overshooting eases overshoot; the colour itself is kept within 0..1.
        var c = new Color(
            Vectors.Clamp01(From.R + (To.R - From.R) * t),
            Vectors.Clamp01(From.G + (To.G - From.G) * t),
            Vectors.Clamp01(From.B + (To.B - From.B) * t),
            Vectors.Clamp01(From.A + (To.A - From.A) * t));
        if (Image != null) Image.Color = c;
        if (Renderer != null) Renderer.ColorOverride = c;
        Setter?.Invoke(c);
    }

    protected override void CaptureFrom()
    {
        if (Image != null) From = Image.Color;
        else if (Renderer != null) From = Renderer.EffectiveColor;
    }
}
