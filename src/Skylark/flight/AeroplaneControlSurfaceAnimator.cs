using System.Numerics;
using Skylark.Engine;

namespace Skylark.Flight;

/// <summary>Moves ailerons, elevators and rudders after the flight model's inputs, smoothly.</summary>
public sealed class AeroplaneControlSurfaceAnimator : Component
{
    /// <summary>Kinds of moving surface, and which input each follows.</summary>
    public enum Type
    {
        Aileron = 0,
        Elevator = 1,
        Rudder = 2,
        RuddervatorNegative = 3,
        RuddervatorPositive = 4,
    }

    /// <summary>One moving part of the plane model.</summary>
    public sealed class ControlSurface
    {
        /// <summary>The moving part.</summary>
        public Transform? transform;
        /// <summary>Deflection in degrees at full input.</summary>
        public float amount;
        public Type type;
        /// <summary>Rest orientation, taken at start.</summary>
        public Quaternion originalLocalRotation = Quaternion.Identity;
    }

    /// <summary>Rate at which a surface follows its target.</summary>
    public float m_Smoothing = 5f;
    public ControlSurface[] m_ControlSurfaces = Array.Empty<ControlSurface>();
    public AeroplaneController? m_Plane;

    protected override void OnStart()
    {
        for (int i = 0; i < m_ControlSurfaces.Length; i++)
        {
            var surface = m_ControlSurfaces[i];
            if (surface?.transform != null) surface.originalLocalRotation = surface.transform.LocalRotation;
        }
    }

    protected override void OnFrame()
    {
        var plane = m_Plane;
        // PERF: the surfaces only move for the eye; a run that draws nothing leaves them at rest.
        if (plane == null || Runtime.Options.DrawsNothing) return;
        float follow = m_Smoothing * Runtime.Clock.DeltaTime;
        for (int i = 0; i < m_ControlSurfaces.Length; i++)
        {
            var surface = m_ControlSurfaces[i];
            if (surface?.transform == null) continue;
            var target = surface.originalLocalRotation * Deflection(surface, plane);
            surface.transform.LocalRotation = Vectors.Slerp(surface.transform.LocalRotation, target, follow);
        }
    }

    /// <summary>The surface's rotation away from rest, about its own axes.</summary>
    internal static Quaternion Deflection(ControlSurface surface, AeroplaneController plane)
    {
        float a = surface.amount;
        return surface.type switch
        {
            Type.Aileron => Euler.FromEuler(a * plane.RollInput, 0f, 0f),
            Type.Elevator => Euler.FromEuler(-a * plane.PitchInput, 0f, 0f),
            Type.Rudder => Euler.FromEuler(0f, a * plane.YawInput, 0f),
            Type.RuddervatorNegative => Euler.FromEuler(0f, 0f, a * (plane.YawInput - plane.PitchInput)),
            Type.RuddervatorPositive => Euler.FromEuler(0f, 0f, a * (plane.YawInput + plane.PitchInput)),
            _ => Quaternion.Identity,
        };
    }
}
