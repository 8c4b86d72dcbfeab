namespace Skylark.Engine.CameraRig;

/// <summary>
/// Frame-rate independent damping: the share of a remaining gap to close this frame so that,
/// whatever the frame length, 99% of a gap is closed after <c>time</c> seconds. Ten frames of
/// 1/100 s close exactly as much as one of 1/10 s.
/// </summary>
public static class Damping
{
    private const float LogResidual = -4.6051702f; // ln(0.01)

    /// <summary>Fraction 0..1 of the gap to close in <paramref name="dt"/>; 1 when <paramref name="time"/> is 0 (no damping).</summary>
    public static float Factor(float time, float dt)
    {
        if (time <= 1e-4f) return 1f;
        if (dt <= 0) return 0f;
        return 1f - MathF.Exp(LogResidual / time * dt);
    }

    /// <summary>The part of <paramref name="gap"/> to close this frame.</summary>
    public static float Damp(float gap, float time, float dt) => gap * Factor(time, dt);

    /// <summary>
    /// Gap left after chasing a goal that moves at a steady rate during the frame: the exact
    /// step of a first-order lag, so a camera trailing a turning plane lags by the same amount
    /// at 30 frames a second as at 144. <paramref name="gap"/> is goal minus value at the frame's
    /// start and <paramref name="moved"/> how far the goal went during the frame.
    /// </summary>
    public static float Track(float gap, float moved, float time, float dt)
    {
        if (time <= 1e-4f) return 0f;
        if (dt <= 0) return gap + moved;
        float lambdaDt = -LogResidual / time * dt;
        float keep = MathF.Exp(-lambdaDt);
        return gap * keep + moved * ((1f - keep) / lambdaDt);
    }

    /// <summary>Signed smallest difference from angle <paramref name="from"/> to <paramref name="to"/>, degrees in −180..180.</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Angle wrapped into −180..180 degrees.</summary>
    public static float WrapAngle(float a) => DeltaAngle(0, a);
}
