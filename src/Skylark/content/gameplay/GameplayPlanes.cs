/*
 * Creates the aircraft for a flight, indexed by garage slot, and gives each the PlaneController
 * that the game logic works with. Build decides the order and switches off all but the chosen one;
 * BuildOne turns a model from PlaneBuilder into a playable plane by copying its parts and tuning
 * into the controller. Effect hangs each particle system under the plane, with one of the look
 * methods at the end setting its numbers. The effects start switched off and wait for other code
 * to switch them on.
 */
using System.Numerics;
using Skylark.Content.Planes;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The eight plane models of the scene, each with its contact rules, its effects (crash blast,
/// checkpoint burst, tyre smoke, splash, coin burst, balloon smoke) and its camera offsets.
/// Only the chosen plane is switched on; the level start places it.
/// </summary>
public static class GameplayPlanes
{
    /// <summary>
    /// Expects chosen to lie between 0 and SlotCount - 1, which the scene ensures by clamping; any
    /// other value would send the last pass outside the array.
    /// </summary>
    public static PlaneController[] Build(int chosen)
    {
        var planes = new PlaneController[PlaneBuilder.SlotCount];
        // The chosen plane is built last, so it is the pilot controls' most recent instance.
        for (int k = 0; k < planes.Length; k++)
        {
            // Runs through the other slots in order, stepping over the chosen one, and ends on it.
            // With eight slots and chosen = 2 the order is 0, 1, 3, 4, 5, 6, 7, 2, so each slot is
            // built once.
            int slot = k == planes.Length - 1 ? chosen : k >= chosen ? k + 1 : k;
            planes[slot] = BuildOne(slot);
            // Done right after each build, so the idle planes are already off when the chosen one
            // is made.
            if (slot != chosen) planes[slot].SceneObject.SetActive(false);
        }
        return planes;
    }

    /// <summary>
    /// The root from PlaneBuilder must carry a PlaneModel, since its parts are read without a null
    /// check.
    /// </summary>
    private static PlaneController BuildOne(int slot)
    {
        var root = PlaneBuilder.Build(slot, player: true, name: $"Planes[{slot}]");
        var model = root.GetComponent<PlaneModel>()!;
        var tuning = model.Tuning;
        var (height, attitude) = PlaneBuilder.RestPose(tuning);
        // The camera aims at a point above the plane, at 30% of the follow offset's height: an
        // offset 5 up gives a target 1.5 up. The scene passes both offsets of the chosen plane to
        // the chase camera. The effects are created while this initializer runs, so they exist
        // before the controller joins the plane.
        var pc = new PlaneController
        {
            PlaneRigidbody = model.Body,
            aeroplaneUserControl4Axis = model.Pilot,
            AeroplaneController = model.Controller,
            HaveLandingGear = model.HaveLandingGear,
            HaveTyreDock = model.HaveTyreDock,
            HaveFrontWheel = model.HaveFrontWheel,
            LandingGears = model.LandingGears,
            Tyredocks = model.Tyredocks,
            FrontWheel = model.FrontWheel,
            HaveExtraTextures = model.HaveExtraTextures,
            PlaneBodyTexture = model.PlaneBodyTexture,
            PlaneBodyMaterial = model.PlaneBodyMaterial,
            PlaneMainBody = model.PlaneMainBody,
            RestHeight = height,
            RestAttitude = attitude,
            _PlaneCameraOffsets = new PlaneCameraOffsets
            {
                FollowOffSet = tuning.CameraOffset,
                TrackedObjectOffSet = new Vector3(0, tuning.CameraOffset.Y * 0.3f, 0),
            },
            floorInnerColor = new Color(0.25f, 0.45f, 0.8f),
            floorOuterColor = new Color(0.1f, 0.18f, 0.35f),
            BlastParticle = Effect(root, "BlastParticle", Vector3.Zero, Blast),
            CheckpointReachParticle = Effect(root, "CheckpointReachParticle", Vector3.Zero, Burst),
            TiresSmokes = Effect(root, "TiresSmokes", new Vector3(0, -1.2f, -1f), Smoke),
            WaterParticle = Effect(root, "WaterParticle", new Vector3(0, -1f, 0), Splash),
            CoinBlastParticle = Effect(root, "CoinBlastParticle", new Vector3(0, 1f, 0), Coins),
            smokeParticle = Effect(root, "smokeParticle", new Vector3(0, 0, -2f), Puff),
        };
        // Added last, with its references set, as a scene editor would leave it.
        return root.AddComponent(pc);
    }

    /// <summary>
    /// The position is local to the plane, so the source travels with it. The look is applied
    /// before the object is switched off, so it is complete when first shown.
    /// </summary>
    private static SceneObject Effect(SceneObject plane, string name, Vector3 at, Action<ParticleSystem> look)
    {
        var o = new SceneObject(name, plane);
        o.Transform.LocalPosition = at;
        var ps = o.AddComponent<ParticleSystem>();
        look(ps);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// World space leaves the fireball where it burst while the wreck moves on. At 120 a second
    /// living 1.6 seconds, 192 particles would be alive, so the cap of 160 sets the limit.
    /// </summary>
    private static void Blast(ParticleSystem p)
    {
        p.EmissionRate = 120; p.Lifetime = 1.6f; p.StartSpeed = 9f; p.StartSize = 3.5f; p.EndSize = 7f;
        p.StartColor = new Color(1f, 0.6f, 0.15f); p.EndColor = new Color(0.2f, 0.2f, 0.2f, 0f);
        p.Shape = ParticleShape.Sphere; p.ShapeRadius = 2f; p.SimulationSpace = ParticleSpace.World; p.MaxParticles = 160; p.Additive = true;
    }

    /// <summary>
    /// Short and shrinking, from 0.8 to 0.1 in size. About 72 particles are alive at once (90 times
    /// 0.8), just under the cap.
    /// </summary>
    private static void Burst(ParticleSystem p)
    {
        p.EmissionRate = 90; p.Lifetime = 0.8f; p.StartSpeed = 6f; p.StartSize = 0.8f; p.EndSize = 0.1f;
        p.StartColor = new Color(1f, 0.9f, 0.3f); p.EndColor = new Color(1f, 0.6f, 0.1f, 0f);
        p.Shape = ParticleShape.Sphere; p.ShapeRadius = 2.5f; p.SimulationSpace = ParticleSpace.World; p.MaxParticles = 80; p.Additive = true;
    }

    /// <summary>
    /// The box is 3 wide but only 0.3 high, so smoke rises from a strip across the wheels. It is
    /// not additive, as grey smoke should cover what lies behind it, not brighten it.
    /// </summary>
    private static void Smoke(ParticleSystem p)
    {
        p.EmissionRate = 40; p.Lifetime = 1.8f; p.StartSpeed = 1.5f; p.StartSize = 1.2f; p.EndSize = 4.5f;
        p.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.8f); p.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        p.Shape = ParticleShape.Box; p.BoxSize = new Vector3(3f, 0.3f, 0.5f); p.SimulationSpace = ParticleSpace.World; p.MaxParticles = 90;
    }

    /// <summary>
    /// Full gravity pulls the drops back after they are thrown up in a cone, and so makes the spray
    /// read as water.
    /// </summary>
    private static void Splash(ParticleSystem p)
    {
        p.EmissionRate = 150; p.Lifetime = 1.2f; p.StartSpeed = 10f; p.StartSize = 1.4f; p.EndSize = 3f; p.GravityModifier = 1f;
        p.StartColor = new Color(0.85f, 0.93f, 1f, 0.9f); p.EndColor = new Color(1f, 1f, 1f, 0f);
        p.Shape = ParticleShape.Cone; p.ShapeAngle = 30f; p.SimulationSpace = ParticleSpace.World; p.MaxParticles = 160;
    }

    /// <summary>
    /// Rate times lifetime gives 60, exactly the cap. Half gravity lets the coins arc slowly; the
    /// end size and colour keep the component's defaults.
    /// </summary>
    private static void Coins(ParticleSystem p)
    {
        p.EmissionRate = 60; p.Lifetime = 1f; p.StartSpeed = 7f; p.StartSize = 0.7f;
        p.StartColor = new Color(1f, 0.82f, 0.1f); p.Shape = ParticleShape.Sphere; p.ShapeRadius = 1f;
        p.SimulationSpace = ParticleSpace.World; p.MaxParticles = 60; p.Additive = true; p.GravityModifier = 0.5f;
    }

    /// <summary>
    /// Sets no start colour, so the component's default applies and fades to clear white. The size
    /// triples over 1.5 seconds, which makes a trail behind the plane widen with distance.
    /// </summary>
    private static void Puff(ParticleSystem p)
    {
        p.EmissionRate = 80; p.Lifetime = 1.5f; p.StartSpeed = 4f; p.StartSize = 2f; p.EndSize = 6f;
        p.EndColor = new Color(1f, 1f, 1f, 0f); p.Shape = ParticleShape.Sphere; p.ShapeRadius = 1.5f;
        p.SimulationSpace = ParticleSpace.World; p.MaxParticles = 100;
    }
}
