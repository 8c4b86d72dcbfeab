using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Flight;
using Skylark.Gameplay;
using ControlSurface = Skylark.Flight.AeroplaneControlSurfaceAnimator.ControlSurface;

namespace Skylark.Content.Planes;

/// <summary>
/// Builds a plane model for a garage slot as scene objects: the painted body, trim and glass;
/// hinged ailerons, elevators and rudders; propellers with their blur discs or an afterburner
/// flame; gear legs, doors and spinning wheels; the rigid body with its colliders and wheel
/// colliders; and the flight model, the pilot's controls, the engine and wind sound and the
/// animators, all tuned from <see cref="PlaneTuning"/>.
/// </summary>
/// <remarks>
/// Meshes and textures are made once per slot and shared by every copy of that plane; each copy
/// gets its own body material, so one copy can be repainted without the others.
/// </remarks>
public static class PlaneBuilder
{
    public const int SlotCount = 8;

    /// <summary>Brake torque every wheel holds, a little above the flight model's wheel drive of 0.18.</summary>
    public const float RollingResistance = 0.25f;

    /// <summary>Seconds the gear takes to fold away or come down.</summary>
    public const float GearSeconds = 1.6f;

    private static readonly Color TyreColor = Color.FromBytes(28, 28, 30), HubColor = Color.FromBytes(196, 196, 202);
    private static readonly Kit?[] Kits = new Kit?[SlotCount];
    private static readonly object Gate = new();

    /// <summary>The ready-made meshes and textures of one slot.</summary>
    private sealed class Kit
    {
        public required PlaneBlueprint Blueprint;
        public required Mesh Body, Trim, Glass;
        public required Mesh[] Surfaces, Blades, Discs, Legs, Wheels, Doors, Flames;
        public required Texture[] Liveries;
        public required Texture[][] Blur;
    }

    /// <summary>
    /// A plane for garage slot <paramref name="slot"/>, at the origin of the active scene, level and
    /// facing +z, wearing livery <paramref name="livery"/>. With <paramref name="player"/> clear
    /// it is an AI plane: its pilot's controls ignore the rig and it writes no read-outs.
    /// </summary>
    public static SceneObject Build(int slot, bool player = true, string? name = null, int livery = 0)
    {
        var kit = KitFor(slot);
        var bp = kit.Blueprint;
        var tuning = bp.Tuning;
        var root = new SceneObject(name ?? tuning.Name) { Tag = "Plane" };
        // Everything drawn hangs under one object, so turning the plane (its flight model does it
        // every physics step) touches a handful of child transforms, not every part.
        var look = new SceneObject("Model", root);

        var bodyMaterial = new Material("PlaneBody_" + tuning.Name, Color.White, kit.Liveries[0]);
        var plain = new Material("PlaneTrim_" + tuning.Name, Color.White);
        var glass = new Material("PlaneGlass_" + tuning.Name, bp.GlassColor) { Emission = new Color(0.06f, 0.08f, 0.1f) };

        var mainBody = Part(look, "PlaneMainBody", kit.Body, bodyMaterial);
        Part(look, "Trim", kit.Trim, plain);
        if (kit.Glass.VertexCount > 0) Part(look, "Canopy", kit.Glass, glass);
        var surfaces = AddControlSurfaces(look, kit, bodyMaterial);
        var (body, wheels) = AddPhysics(root, bp);

        // The flight model and its driver, linked to the gameplay's read-outs and throttle slider.
        var controller = new AeroplaneController { m_Rigidbody = body, m_WheelColliders = wheels, AIPlane = !player, Readouts = FlightLinks.Game };
        tuning.Apply(controller, body);
        root.AddComponent(controller);
        var pilot = root.AddComponent(new AeroplaneUserControl4Axis
        {
            m_Aeroplane = controller,
            checkPlaneType = player ? CheckPlaneType.Player : CheckPlaneType.AI,
            ThrottleSlider = FlightLinks.Game,
            KeyThrottleAxis = player ? Skylark.Content.FlightSandbox.FlightKeys.ThrottleAxis : null,
        });
        AddSteering(root, controller, tuning, wheels);
        // After the pilot, so that both see the Move it has just made.
        var ground = root.AddComponent(new GroundHandling
        {
            Plane = controller,
            Body = body,
            Wheels = wheels,
            BrakeTorques = tuning.Wheels.Select(w => w.BrakeTorque).ToArray(),
            RollingResistance = RollingResistance,
        });
        if (player) root.AddComponent(new TurnAssist { Plane = controller, Body = body });

        root.AddComponent(new AeroplaneAudio
        {
            m_EngineSound = slot is 3 or 7 ? PlaneSounds.Jet : slot is 4 or 6 ? PlaneSounds.BigPiston : PlaneSounds.Piston,
            m_WindSound = PlaneSounds.Wind,
            m_Plane = controller,
            m_Rigidbody = body,
        });
        root.AddComponent(new AeroplaneControlSurfaceAnimator { m_ControlSurfaces = surfaces, m_Plane = controller });
        AddPropellers(root, look, kit, plain);
        AddAfterburner(root, look, kit);

        var model = root.AddComponent(new PlaneModel
        {
            Slot = slot,
            Tuning = tuning,
            Controller = controller,
            Pilot = pilot,
            Body = body,
            Ground = ground,
            PlaneMainBody = mainBody,
            PlaneBodyMaterial = bodyMaterial,
            PlaneBodyTexture = kit.Liveries,
        });
        AddGear(look, kit, plain, wheels, model);
        model.SetLivery(livery);
        return root;
    }

    /// <summary>The hinged ailerons, elevators and rudders, each with what its animator turns.</summary>
    private static ControlSurface[] AddControlSurfaces(SceneObject look, Kit kit, Material bodyMaterial)
    {
        var bp = kit.Blueprint;
        var surfaces = new ControlSurface[bp.Surfaces.Count];
        for (int i = 0; i < surfaces.Length; i++)
        {
            var s = bp.Surfaces[i];
            var o = Part(look, s.Name, kit.Surfaces[i], bodyMaterial, s.Pivot, s.Rotation);
            surfaces[i] = new ControlSurface { transform = o.Transform, amount = s.Amount, type = s.Type };
        }
        return surfaces;
    }

    /// <summary>The rigid body, its box colliders and its wheels.</summary>
    private static (RigidBody Body, WheelCollider[] Wheels) AddPhysics(SceneObject root, PlaneBlueprint bp)
    {
        var tuning = bp.Tuning;
        var body = root.AddComponent(new RigidBody());
        for (int i = 0; i < bp.Colliders.Count; i++)
        {
            var (centre, size) = bp.Colliders[i];
            var c = new SceneObject("Collider" + i, root).AddComponent<BoxCollider>();
            c.Center = centre;
            c.Size = size;
        }
        var wheels = new WheelCollider[tuning.Wheels.Count];
        // Each suspension works straight up from the ground while the plane stands on it; a
        // tail-dragger's, tilted back with the plane, would push it backwards down the runway.
        var (_, restAttitude) = RestPose(tuning);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = tuning.Wheels[i];
            var o = SceneObject.Create("WheelCollider" + i, w.Position, root);
            o.Transform.LocalRotation = Quaternion.Conjugate(restAttitude);
            wheels[i] = o.AddComponent(new WheelCollider
            {
                Radius = w.Radius,
                SuspensionDistance = w.SuspensionDistance,
                SuspensionSpring = w.Spring,
                SuspensionDamper = w.Damper,
                // Rolling resistance: it holds the flight model's small constant wheel drive, so a
                // plane left at rest stays at rest, and costs the take-off run a few per cent of thrust.
                BrakeTorque = RollingResistance,
            });
        }
        return (body, wheels);
    }

    /// <summary>Each propeller: its blades, its blur disc and the animator that spins one and fades in the other.</summary>
    private static void AddPropellers(SceneObject root, SceneObject look, Kit kit, Material plain)
    {
        var bp = kit.Blueprint;
        for (int i = 0; i < bp.Props.Count; i++)
        {
            var p = bp.Props[i];
            // The blades spin about their own second axis, so that axis points along the nose.
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var blades = Part(look, p.Name, kit.Blades[i], plain, p.Hub, spin);
            var disc = Part(look, p.Name + "Blur", kit.Discs[i], BlurMaterial(), p.Hub, spin);
            disc.GetComponent<MeshRenderer>()!.TextureOverride = kit.Blur[i][^1];
            root.AddComponent(new AeroplanePropellerAnimator
            {
                m_PropellorModel = blades,
                m_PropellorBlur = disc,
                m_PropellorBlurTextures = kit.Blur[i],
                m_MaxRpm = p.MaxRpm,
            });
        }
    }

    /// <summary>A jet's afterburner flames, which its <see cref="Speed"/> lights with the throttle; nothing for a propeller plane.</summary>
    private static void AddAfterburner(SceneObject root, SceneObject look, Kit kit)
    {
        var bp = kit.Blueprint;
        if (bp.Flames.Count == 0) return;
        var flames = new SceneObject("Afterburner", look);
        var flameMaterial = new Material("Afterburner", new Color(1f, 1f, 1f, 0.85f)) { Unlit = true, Emission = new Color(0.4f, 0.2f, 0.05f) };
        for (int i = 0; i < bp.Flames.Count; i++) Part(flames, "Flame" + i, kit.Flames[i], flameMaterial, bp.Flames[i].Nozzle);
        root.AddComponent(new Speed { flames = flames });
    }

    /// <summary>
    /// How a plane rests on level ground: the height of its origin above the ground and its
    /// nose-up attitude (a tail-dragger sits back on its tail wheel).
    /// </summary>
    public static (float Height, Quaternion Attitude) RestPose(PlaneTuning tuning)
    {
        var contacts = new Vector3[tuning.Wheels.Count];
        for (int i = 0; i < contacts.Length; i++)
        {
            var w = tuning.Wheels[i];
            contacts[i] = PlaneTuning.Contact(w.Position, w.Radius, w.SuspensionDistance);
        }
        var attitude = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -PlaneTuning.RestPitch(contacts));
        float lowest = float.MaxValue;
        foreach (var c in contacts) lowest = MathF.Min(lowest, Vector3.Transform(c, attitude).Y);
        return (-lowest, attitude);
    }

    private static void AddSteering(SceneObject root, AeroplaneController controller, PlaneTuning tuning, WheelCollider[] wheels)
    {
        var steered = new List<WheelCollider>();
        var sense = new List<float>();
        for (int i = 0; i < wheels.Length; i++)
        {
            if (!tuning.Wheels[i].Steers) continue;
            steered.Add(wheels[i]);
            sense.Add(tuning.Wheels[i].Position.Z >= 0 ? 1f : -1f);
        }
        if (steered.Count > 0) root.AddComponent(new WheelSteering { Plane = controller, Wheels = steered.ToArray(), Sense = sense.ToArray() });
    }

    private static void AddGear(SceneObject look, Kit kit, Material plain, WheelCollider[] wheels, PlaneModel model)
    {
        var bp = kit.Blueprint;
        var mains = new List<RotateTween>();
        var front = new List<RotateTween>();
        for (int i = 0; i < bp.Legs.Count; i++)
        {
            var leg = bp.Legs[i];
            var pivot = Part(look, leg.Name, kit.Legs[i], plain, leg.Pivot);
            var wheel = Part(pivot, leg.Name + "Wheel", kit.Wheels[i], plain, leg.WheelCentre - leg.Pivot);
            wheel.AddComponent(new WheelSpin { Wheel = wheels[leg.Wheel] });
            if (leg.RetractEuler == Vector3.Zero) continue;
            var tween = pivot.AddComponent(new RotateTween { FromEuler = Vector3.Zero, ToEuler = leg.RetractEuler, Duration = GearSeconds, Ease = Ease.InOutSine });
            (leg.Nose ? front : mains).Add(tween);
        }
        var docks = new List<RotateTween>();
        for (int i = 0; i < bp.Doors.Count; i++)
        {
            var door = bp.Doors[i];
            var pivot = Part(look, door.Name, kit.Doors[i], plain, door.Pivot);
            var tween = pivot.AddComponent(new RotateTween { FromEuler = Vector3.Zero, ToEuler = door.CloseEuler, Duration = GearSeconds * 0.6f, Ease = Ease.InOutSine });
            (door.Nose ? front : docks).Add(tween);
        }
        model.LandingGears = mains.ToArray();
        model.Tyredocks = docks.ToArray();
        model.FrontWheel = front.ToArray();
    }

    private static Material BlurMaterial() =>
        new("PropellerBlur", new Color(1f, 1f, 1f, 0.98f)) { Unlit = true, DoubleSided = true };

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3? position = null, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position ?? Vector3.Zero;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    // ---- the shared meshes and textures -----------------------------------------------------------

    private static int _ahead;

    /// <summary>
    /// Starts making every slot's meshes, textures and sounds on the thread pool, if nobody has yet: the
    /// window calls it once its first frame is up, so the gameplay scene, which builds all eight
    /// planes in one frame of the loading screen, finds them made.
    /// </summary>
    public static void MakeAhead()
    {
        if (Interlocked.Exchange(ref _ahead, 1) != 0) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            for (int slot = 0; slot < SlotCount; slot++) KitFor(slot);
            // The engines' and the wind's loops are synthesized on first use, too.
            _ = PlaneSounds.Piston;
            _ = PlaneSounds.BigPiston;
            _ = PlaneSounds.Jet;
            _ = PlaneSounds.Wind;
        });
    }

    private static Kit KitFor(int slot)
    {
        if (slot < 0 || slot >= SlotCount) throw new ArgumentOutOfRangeException(nameof(slot), slot, "there are eight garage slots, 0 to 7");
        lock (Gate) return Kits[slot] ??= MakeKit(PlaneDesigns.For(slot));
    }

    private static Kit MakeKit(PlaneBlueprint bp)
    {
        string n = bp.Tuning.Name;
        var blades = new Mesh[bp.Props.Count];
        var discs = new Mesh[bp.Props.Count];
        var blur = new Texture[bp.Props.Count][];
        for (int i = 0; i < blades.Length; i++)
        {
            var p = bp.Props[i];
            blades[i] = BladeMesh(p, $"{n}_{p.Name}");
            discs[i] = DiscMesh(p.Radius, $"{n}_{p.Name}Blur");
            blur[i] = PropellerBlur.Textures(p.Blades, Color.Lerp(p.Blade, Color.White, 0.35f), p.Tips);
        }
        var legs = new Mesh[bp.Legs.Count];
        var wheels = new Mesh[bp.Legs.Count];
        for (int i = 0; i < legs.Length; i++)
        {
            var leg = bp.Legs[i];
            legs[i] = leg.Mesh.ToMesh($"{n}_{leg.Name}", leg.Pivot, Quaternion.Identity);
            var w = new PlaneMesh();
            w.Wheel(Vector3.Zero, bp.Tuning.Wheels[leg.Wheel].Radius, leg.WheelWidth, TyreColor, HubColor);
            wheels[i] = w.ToMesh($"{n}_{leg.Name}Wheel");
        }
        var flames = new Mesh[bp.Flames.Count];
        for (int i = 0; i < flames.Length; i++) flames[i] = FlameMesh(bp.Flames[i], $"{n}_Flame{i}");
        return new Kit
        {
            Blueprint = bp,
            Body = bp.Body.ToMesh(n + "_Body"),
            Trim = bp.Trim.ToMesh(n + "_Trim"),
            Glass = bp.Glass.ToMesh(n + "_Glass"),
            Surfaces = bp.Surfaces.Select(s => s.Mesh.ToMesh($"{n}_{s.Name}", s.Pivot, s.Rotation)).ToArray(),
            Blades = blades,
            Discs = discs,
            Legs = legs,
            Wheels = wheels,
            Doors = bp.Doors.Select(d => d.Mesh.ToMesh($"{n}_{d.Name}", d.Pivot, Quaternion.Identity)).ToArray(),
            Flames = flames,
            Liveries = bp.Liveries.Select(LiveryPainter.Paint).ToArray(),
            Blur = blur,
        };
    }

    /// <summary>The blades and their painted tips, in the propeller's own frame: they turn about +y, which points along the nose.</summary>
    private static Mesh BladeMesh(PlaneBlueprint.PropPart p, string name)
    {
        var m = new PlaneMesh();
        float pitch = 22f * Euler.Deg2Rad;
        for (int b = 0; b < p.Blades; b++)
        {
            float a = MathF.Tau * b / p.Blades;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var along = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            var chordDir = Vectors.Normalized(along * MathF.Cos(pitch) - Vector3.UnitY * MathF.Sin(pitch));
            var thickDir = Vectors.Normalized(Vector3.Cross(chordDir, radial));
            float rootChord = p.Radius * 0.17f, tipChord = p.Radius * 0.11f;
            Vector3 LE(float r, float chord) => radial * (r * p.Radius) - chordDir * (chord * 0.35f);
            float split = 0.86f;
            float midChord = rootChord + (tipChord - rootChord) * split;
            m.Color = p.Blade;
            m.Panel(LE(0.12f, rootChord), LE(split, midChord), rootChord, midChord, chordDir, thickDir, 0.14f, slab: true);
            m.Color = p.Tips;
            m.Panel(LE(split, midChord), LE(1f, tipChord), midChord, tipChord, chordDir, thickDir, 0.14f, slab: true);
        }
        return m.ToMesh(name);
    }

    /// <summary>A flat disc across the propeller's axis, its texture coordinates spanning the blur image.</summary>
    private static Mesh DiscMesh(float radius, string name)
    {
        var m = new PlaneMesh();
        const int sides = 20;
        Span<Vector3> rim = stackalloc Vector3[sides];
        Span<Vector2> uv = stackalloc Vector2[sides];
        for (int k = 0; k < sides; k++)
        {
            float t = MathF.Tau * k / sides;
            rim[k] = new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * radius;
            uv[k] = new Vector2(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t));
        }
        m.Facet(rim, uv, Vector3.UnitY);
        return m.ToMesh(name);
    }

    /// <summary>An orange cone of flame with a hot yellow core, pointing backwards from the nozzle.</summary>
    private static Mesh FlameMesh(PlaneBlueprint.FlamePart f, string name)
    {
        var m = new PlaneMesh { Color = new Color(1f, 0.45f, 0.1f) };
        m.Tube(Vector3.Zero, new Vector3(0, 0, -f.Length), f.Radius, f.Radius * 0.12f, 10);
        m.Color = new Color(1f, 0.92f, 0.55f);
        m.Tube(new Vector3(0, 0, -0.05f), new Vector3(0, 0, -f.Length * 0.55f), f.Radius * 0.7f, f.Radius * 0.1f, 10);
        return m.ToMesh(name);
    }
}
