namespace Skylark.Engine.Animation;

/// <summary>Tweens a number and hands it to <see cref="Setter"/> (a fill amount, a light's intensity, a volume).</summary>
public sealed class FloatTween : Tween
{
    public float From { get; set; }
    public float To { get; set; } = 1f;
    public Action<float>? Setter { get; set; }
    /// <summary>Where <see cref="Tween.FromCurrent"/> reads the present value.</summary>
    public Func<float>? Getter { get; set; }

    public float Current => From + (To - From) * Value;

    protected override void Apply(float t) => Setter?.Invoke(From + (To - From) * t);

    protected override void CaptureFrom()
    {
        if (Getter != null) From = Getter();
    }
}
