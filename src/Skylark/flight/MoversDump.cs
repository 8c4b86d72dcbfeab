using System.Text.Json;
using Skylark.Engine;
using Skylark.Engine.Hosting;

namespace Skylark.Flight;

/// <summary>
/// The "movers" section of a dump: every waypoint mover in the open scenes (road traffic, a
/// convoy) with where it is, whether it is driving and the point it heads for, so a script can
/// follow the traffic without a window.
/// </summary>
public static class MoversDump
{
    public const string SectionName = "movers";

    public static void Write(Runtime rt, Utf8JsonWriter w)
    {
        w.WriteStartArray();
        var all = rt.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Movement m || m.IsDestroyed || !m.SceneObject.ActiveInHierarchy) continue;
            w.WriteStartObject();
            w.WriteString("name", m.Name);
            Dumper.WriteVector(w, "position", m.Transform.Position);
            w.WriteBoolean("driving", m.Enabled);
            w.WriteNumber("currentPoint", m.currentPoint);
            w.WriteBoolean("reachedReachPoint", m.ReachedReachPoint);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
