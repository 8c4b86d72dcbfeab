using System.Numerics;
using Skylark.Engine;

namespace Skylark.Replay;

/// <summary>
/// The game's <c>flight</c> trace line, written once as a flight ends (its panel opens): how it
/// ended and where the plane stood and how fast it went. A replay of the flight writes the same
/// line to the bit, so every float is written in its shortest round-trip form, never rounded.
/// </summary>
public static class FlightTrace
{
    public static void FlightEnd(this Trace trace, string outcome, int mode, int level, int plane, int frames, Vector3 position, Vector3 velocity, float speed) =>
        trace.Write("flight", w =>
        {
            w.WriteString("op", "end");
            w.WriteString("outcome", outcome);
            w.WriteNumber("mode", mode);
            w.WriteNumber("level", level);
            w.WriteNumber("plane", plane);
            w.WriteNumber("frames", frames);
            Exact(w, "position", position);
            Exact(w, "velocity", velocity);
            w.WritePropertyName("speed");
            Number(w, speed);
        });

    private static void Exact(System.Text.Json.Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WritePropertyName(name);
        w.WriteStartArray();
        Number(w, v.X);
        Number(w, v.Y);
        Number(w, v.Z);
        w.WriteEndArray();
    }

    // A plane that broke the flight model reads NaN; JSON has no word for it, so it is null.
    private static void Number(System.Text.Json.Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteNullValue();
    }
}
