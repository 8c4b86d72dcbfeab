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

    public static void Write(Runtime rt, Utf8JsonWriter w)
    {
        w.WriteStartArray();
        var all = rt.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not AeroplaneController p || p.IsDestroyed || !p.SceneObject.ActiveInHierarchy) continue;
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            Dumper.WriteVector(w, "position", p.Transform.Position);
            w.WriteBoolean("AIPlane", p.AIPlane);
            Dumper.WriteNumber(w, "ForwardSpeed", p.ForwardSpeed);
            Dumper.WriteNumber(w, "Altitude", p.Altitude);
            Dumper.WriteNumber(w, "Throttle", p.Throttle);
            Dumper.WriteNumber(w, "EnginePower", p.EnginePower);
            Dumper.WriteNumber(w, "MaxEnginePower", p.MaxEnginePower);
            Dumper.WriteNumber(w, "RollAngle", p.RollAngle);
            Dumper.WriteNumber(w, "PitchAngle", p.PitchAngle);
            // Compass heading of the nose, degrees clockwise from +z, and how many wheels touch.
            var nose = p.Transform.Forward;
            Dumper.WriteNumber(w, "heading", MathF.Atan2(nose.X, nose.Z) * (180f / MathF.PI));
            int grounded = 0;
            for (int k = 0; k < p.m_WheelColliders.Length; k++)
                if (p.m_WheelColliders[k] is { IsGrounded: true }) grounded++;
            w.WriteNumber("wheelsOnGround", grounded);
            // Whether the plane's engine can be heard now (a pause holds it silent).
            w.WriteBoolean("engineSounding", p.SceneObject.GetComponent<AeroplaneAudio>()?.m_EngineSoundSource?.IsSounding == true);
            if (!p.AIPlane)
            {
                // The yoke as the pilot's controls read it: sideways and fore-and-aft, -1 to 1.
                w.WriteStartArray("yoke");
                Dumper.WriteNumberValue(w, rt.Rig.GetAxis("Mouse X"));
                Dumper.WriteNumberValue(w, rt.Rig.GetAxis("Mouse Y"));
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
