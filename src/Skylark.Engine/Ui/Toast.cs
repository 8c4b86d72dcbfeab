namespace Skylark.Engine.Ui;

/// <summary>
/// A short message at the bottom of the screen that fades out by itself: about 2 seconds, or
/// 3.5 for a long one. Toasts queue and show one after another; they keep time on the
/// unscaled clock, so a paused game still shows them.
/// </summary>
public sealed class Toast
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;
    /// <summary>Fade in and out, seconds, inside the duration.</summary>
    public const float FadeSeconds = 0.25f;

    internal Toast(string text, bool isLong)
    {
        Text = text;
        IsLong = isLong;
        Duration = isLong ? LongSeconds : ShortSeconds;
    }

    public string Text { get; }
    public bool IsLong { get; }
    public float Duration { get; }
    /// <summary>Seconds shown so far.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Opacity now: fades in, holds, fades out.</summary>
    public float Alpha
    {
        get
        {
            float a = Math.Min(Elapsed, Duration - Elapsed) / FadeSeconds;
            return Math.Clamp(a, 0f, 1f);
        }
    }
}
