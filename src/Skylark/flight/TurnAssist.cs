using Skylark.Engine;
using Skylark.Engine.Physics;

namespace Skylark.Flight;

/// <summary>
/// Holds the nose up in a bank, so that a banked plane turns instead of spiralling down or
/// climbing away: the pull a pilot gives in a level turn, added to the player's plane.
/// </summary>
/// <remarks>
/// <para>In a bank φ the flight model's banked-turn yaw turns the plane about its own tilted up
/// axis at a rate r, which swings the heading by r·cos φ and drops the nose by r·sin φ. The
/// pilot's controls hold the pitch angle, but that angle reads only cos φ of the nose's real
/// elevation (at a full-yoke bank of 80°, 17 %), so their hold would need a pitch response some
/// twenty times what flies well to keep a steep turn level, and a pull in a steep bank, meant
/// as a tighter turn, climbs on and on. The flight model's own answer, the auto-turn pitch, acts
/// only when the pitch input is exactly zero, which the pilot's attitude command never gives.</para>
/// <para>So after the driver's Move this adds two pitch torques, both fading in with sin²φ and
/// scaled like every control torque by the forward speed and the air's alignment with the nose:</para>
/// <list type="bullet">
/// <item>the pull of a level turn: a nose-up pitch rate q = r·tan φ, with the body's damping a
/// torque of m_BankedTurnEffect·(I_pitch/I_yaw)·sin²φ/cos φ; a nose-up command on the yoke
/// counts towards it, so pulling tightens the turn instead of doubling the pull;</item>
/// <item>a hold on the nose's real elevation that brings the flight path back towards level at
/// <see cref="LevelRate"/>·sin²φ per second, through the yaw axis (which a steep bank turns
/// nearly flat, so it moves the nose up and down rather than round): a bank is for turning,
/// level the wings to climb.</item>
/// </list>
/// <para>Beyond 80° of bank (a full sideways yoke) the help stops growing; upside down it gives none.</para>
/// </remarks>
public sealed class TurnAssist : Component
{
    private const float MinCos = 0.1736f; // cos 80°

    /// <summary>How fast (1/s) the flight path comes back to level in a steep bank.</summary>
    public float LevelRate = 3f;

    public AeroplaneController? Plane;
    public RigidBody? Body;

    private int _lastMove = -1;

    protected override void OnPhysicsStep()
    {
        var plane = Plane;
        var body = Body;
        if (plane == null || body == null || plane.MoveCount == _lastMove) return;
        _lastMove = plane.MoveCount;
        float cos = MathF.Cos(plane.RollAngle);
        if (cos <= 0f || body.Inertia is not { } inertia) return;
        float sin = MathF.Sin(plane.RollAngle);
        float bank = sin * sin / MathF.Max(cos, MinCos);

        // The turn's own pull, less what the yoke already asks for (its command is the pitch
        // input plus the pitch angle the controls subtracted; nose up is negative).
        float levelTurn = plane.m_BankedTurnEffect * (inertia.X / inertia.Y) * bank;
        float yokePull = MathF.Max(0f, -(plane.PitchInput + plane.PitchAngle)) * plane.m_PitchEffect;
        float pull = MathF.Max(0f, levelTurn - yokePull);

        // The nose's real elevation, brought back towards level by a yaw about the plane's up
        // axis, which in a steep bank lies nearly flat and so moves the nose up and down: a yaw
        // rate y drops the nose by y·sin φ, so y = LevelRate·elevation·sin φ levels the path at
        // LevelRate·sin²φ per second while it hardly touches the heading.
        float elevation = MathF.Asin(Math.Clamp(plane.MoveForward.Y, -1f, 1f));
        float level = LevelRate * elevation * sin * inertia.Y * plane.m_OriginalAngularDrag;

        // Nose up is a negative turn about the right axis (a positive pitch input pushes the nose down).
        float scale = plane.ForwardSpeed * plane.m_AeroFactor;
        body.AddTorque(scale * (level * plane.MoveUp - pull * plane.MoveRight));
    }
}
