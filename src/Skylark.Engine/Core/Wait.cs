namespace Skylark.Engine;

/// <summary>What a timed routine waits for before it goes on.</summary>
public readonly struct Wait
{
    internal enum Kind { Frames, Seconds, Until, UnscaledSeconds }

    internal readonly Kind What;
    internal readonly float Amount;
    internal readonly Func<bool>? Condition;

    private Wait(Kind what, float amount, Func<bool>? condition)
    {
        What = what;
        Amount = amount;
        Condition = condition;
    }

    /// <summary>The next frame (the same as yielding default).</summary>
    public static Wait NextFrame => new(Kind.Frames, 1, null);
    public static Wait Frames(int n) => new(Kind.Frames, Math.Max(1, n), null);
    /// <summary>Seconds of scaled game clock; a paused game does not advance it.</summary>
    public static Wait Seconds(float s) => new(Kind.Seconds, s, null);
    public static Wait SecondsUnscaled(float s) => new(Kind.UnscaledSeconds, s, null);
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition);
    public static Wait While(Func<bool> condition) => new(Kind.Until, 0, () => !condition());
}
