using System.Text.Json;
using Skylark.Engine;
using Skylark.Engine.Hosting;

namespace Skylark.Flight;

/// <summary>
/// The "planes" section of a dump: every plane in the open scenes with its flight model's
/// published state, its heading and the wheels on the ground, and for the player's plane the yoke
/// as read, so a script can see how the planes fly without a window.
/// </summary>
public static class PlanesDump
{
    public const string SectionName = "planes";

    /// <summary>Adds the section to the dumps once, however many runs set the game up.</summary>
    public static void Register()
    {
        lock (Dumper.Sections)
        {
            foreach (var (name, _) in Dumper.Sections)
                if (name == SectionName) return;
            Dumper.Sections.Add((SectionName, Write));
        }
    }

    public static void Write(Runtime rt, Utf8JsonWriter w)
    {
        w.WriteStartArray();
        var all = rt.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not AeroplaneController p || p.IsDestroyed || !p.SceneObject.ActiveInHierarchy) continue;
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            var pos = p.Transform.Position;
            w.WriteStartArray("position");
            w.WriteNumberValue(Dumper.Round(pos.X));
            w.WriteNumberValue(Dumper.Round(pos.Y));
            w.WriteNumberValue(Dumper.Round(pos.Z));
            w.WriteEndArray();
            w.WriteBoolean("AIPlane", p.AIPlane);
            w.WriteNumber("ForwardSpeed", Dumper.Round(p.ForwardSpeed));
            w.WriteNumber("Altitude", Dumper.Round(p.Altitude));
            w.WriteNumber("Throttle", Dumper.Round(p.Throttle));
            w.WriteNumber("EnginePower", Dumper.Round(p.EnginePower));
            w.WriteNumber("MaxEnginePower", Dumper.Round(p.MaxEnginePower));
            w.WriteNumber("RollAngle", Dumper.Round(p.RollAngle));
            w.WriteNumber("PitchAngle", Dumper.Round(p.PitchAngle));
            // Compass heading of the nose, degrees clockwise from +z, and how many wheels touch.
            var nose = p.Transform.Forward;
            w.WriteNumber("heading", Dumper.Round(MathF.Atan2(nose.X, nose.Z) * (180f / MathF.PI)));
            int grounded = 0;
            for (int k = 0; k < p.m_WheelColliders.Length; k++)
                if (p.m_WheelColliders[k] is { IsGrounded: true }) grounded++;
            w.WriteNumber("wheelsOnGround", grounded);
            if (!p.AIPlane)
            {
                // The yoke as the pilot's controls read it: sideways and fore-and-aft, -1 to 1.
                w.WriteStartArray("yoke");
                w.WriteNumberValue(Dumper.Round(rt.Rig.GetAxis("Mouse X")));
                w.WriteNumberValue(Dumper.Round(rt.Rig.GetAxis("Mouse Y")));
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
