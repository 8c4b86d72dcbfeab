using Skylark.Engine;
using Skylark.Flight;

namespace Skylark.Content.Planes;

/// <summary>
/// AI plane models: the same plane model as the garage slot's (its meshes, body, wheels and
/// flight model), with the AI steering added and the whole plane scaled to the thrusts the
/// steering sets along a route.
/// </summary>
/// <remarks>
/// <para>The steering sets a thrust of 10 to 19 at most route points and 250 at points 2 and 4,
/// whatever the plane. The player's planes cruise at thrusts of 60 to 120, so at 10 to 19 an
/// unscaled one would sink out of the sky. Here the mass, the lift, every control effect, the
/// inertia, the wheel springs and the wheel brakes are multiplied by the same factor k =
/// <see cref="CruiseThrust"/> / the slot's top thrust. Every force and torque of the flight
/// model then scales with k against the same k in mass and inertia, so at a thrust of
/// <see cref="CruiseThrust"/> the AI plane flies exactly as the player's plane does with the
/// slider at the top: same speed, roll, pitch and turn rates, same take-off run. Thrusts from 10
/// to 19 are then 0.7 to 1.3 times its cruise thrust, and 250 is a sprint of several times its
/// cruise speed.</para>
/// <para>The drag coefficients stay as they are: the body applies them per unit of mass.</para>
/// </remarks>
public static class AiPlaneBuilder
{
    /// <summary>The thrust at which an AI plane flies as its slot's plane does at full slider: the middle of the 10 to 19 the route sets.</summary>
    public const float CruiseThrust = 14.5f;

    /// <summary>
    /// An AI plane for garage slot <paramref name="slot"/>, flying at <paramref name="firstTarget"/>
    /// and then along <paramref name="route"/>. Its steering is on; switch it off for a plane
    /// that waits for a cut scene. <paramref name="cruiseThrust"/> is the thrust at which it flies
    /// as the slot's plane does at full slider (<see cref="CruiseThrust"/> unless a level wants
    /// its AI slower or faster on the same thrusts).
    /// </summary>
    public static SceneObject Build(int slot, string name, int livery = 0, Transform? firstTarget = null, AIWayPointManager? route = null, float cruiseThrust = CruiseThrust)
    {
        var plane = PlaneBuilder.Build(slot, player: false, name: name, livery: livery);
        var model = plane.GetComponent<PlaneModel>()!;
        var tuning = Scaled(model.Tuning, cruiseThrust);
        model.Tuning = tuning;
        tuning.Apply(model.Controller!, model.Body!);
        var wheels = model.Controller!.m_WheelColliders;
        for (int i = 0; i < wheels.Length && i < tuning.Wheels.Count; i++)
        {
            wheels[i].SuspensionSpring = tuning.Wheels[i].Spring;
            wheels[i].SuspensionDamper = tuning.Wheels[i].Damper;
        }
        if (model.Ground != null) model.Ground.BrakeTorques = tuning.Wheels.Select(w => w.BrakeTorque).ToArray();
        // The pilot's controls stay on the model, as on every plane, but never fly an AI plane.
        plane.AddComponent(new AeroplaneAiControl
        {
            aeroplaneController = model.Controller,
            rb = model.Body,
            m_Target = firstTarget,
            wayPointManager = route,
        });
        return plane;
    }

    /// <summary>A slot's tuning scaled so that it cruises at <paramref name="cruiseThrust"/>.</summary>
    public static PlaneTuning Scaled(PlaneTuning slot, float cruiseThrust = CruiseThrust)
    {
        float k = cruiseThrust / slot.TopSpeed;
        var wheels = new PlaneTuning.Wheel[slot.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = slot.Wheels[i];
            wheels[i] = w with { Spring = w.Spring * k, Damper = w.Damper * k, BrakeTorque = w.BrakeTorque * k };
        }
        return slot with
        {
            Mass = slot.Mass * k,
            Inertia = slot.Inertia * k,
            TopSpeed = cruiseThrust,
            MaxEnginePower = slot.MaxEnginePower * k,
            Lift = slot.Lift * k,
            RollEffect = slot.RollEffect * k,
            PitchEffect = slot.PitchEffect * k,
            YawEffect = slot.YawEffect * k,
            BankedTurnEffect = slot.BankedTurnEffect * k,
            Wheels = wheels,
        };
    }
}
