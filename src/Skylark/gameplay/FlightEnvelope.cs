using Skylark.Flight;

namespace Skylark.Gameplay;

/// <summary>
/// The slowest a plane can fly, worked out from its flight model's own lift: the lift
/// m_Lift·v²·(1 − v/m_ZeroLiftSpeed) of a nose along the air carries the weight m·g at the stall
/// speed and above it, up to the speed where the lift peaks. The warnings read it, and a try
/// from the last ring never starts a plane slower than it can fly.
/// </summary>
public static class FlightEnvelope
{
    public const float Gravity = 9.81f;

    /// <summary>How far over the stall speed a try from the last ring starts at the least.</summary>
    public const float SafeMargin = 1.3f;

    /// <summary>
    /// The speed at which the lift first carries the weight, m/s; 0 when the model has no lift
    /// figures, and the peak-lift speed when even that cannot carry it (nothing flies slower).
    /// </summary>
    public static float StallSpeed(float lift, float zeroLiftSpeed, float mass, float gravity = Gravity)
    {
        if (!(lift > 0f) || !(zeroLiftSpeed > 0f) || !(mass > 0f)) return 0f;
        float weight = mass * gravity;
        float Lift(float v) => lift * v * v * (1f - v / zeroLiftSpeed);
        // The lift rises from 0 to its peak at two thirds of the zero-lift speed.
        float lo = 0f, hi = zeroLiftSpeed * 2f / 3f;
        if (Lift(hi) < weight) return hi;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Lift(mid) < weight) lo = mid; else hi = mid;
        }
        return hi;
    }

    /// <summary>The stall speed of <paramref name="flight"/> on a body of <paramref name="mass"/> kilograms.</summary>
    public static float StallSpeed(AeroplaneController flight, float mass) => StallSpeed(flight.m_Lift, flight.m_ZeroLiftSpeed, mass);

    /// <summary>The stall speed of the plane, from its flight model and body; 0 without them.</summary>
    public static float StallSpeed(PlaneController plane)
    {
        var flight = plane.AeroplaneController;
        var body = plane.PlaneRigidbody;
        return flight == null || body == null ? 0f : StallSpeed(flight, body.Mass);
    }

    /// <summary>The least speed a try from the last ring gives the plane.</summary>
    public static float SafeSpeed(PlaneController plane) => StallSpeed(plane) * SafeMargin;
}
