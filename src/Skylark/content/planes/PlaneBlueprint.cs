using System.Numerics;
using Skylark.Engine;
using Skylark.Flight;
using SurfaceType = Skylark.Flight.AeroplaneControlSurfaceAnimator.Type;

namespace Skylark.Content.Planes;

/// <summary>
/// Everything one plane model is made of, in the plane's own frame (metres from its centre of
/// mass, +z to the nose, +y up, +x to the right wing): the livery-painted body, plain trim,
/// glass, and the moving parts (control surfaces, propellers, gear legs, doors, flames) with
/// where each one hinges. The designs fill it in; <see cref="PlaneBuilder"/> turns it into
/// scene objects.
/// </summary>
internal sealed class PlaneBlueprint
{
    public PlaneBlueprint(PlaneTuning tuning, params Livery[] liveries)
    {
        Tuning = tuning;
        Liveries = liveries;
    }

    public PlaneTuning Tuning { get; }
    public Livery[] Liveries { get; }

    /// <summary>Fuselage, nacelles and lifting surfaces, painted by the livery.</summary>
    public readonly PlaneMesh Body = new();
    /// <summary>Struts, cowlings, exhausts, intakes, spinners: vertex colours only.</summary>
    public readonly PlaneMesh Trim = new();
    public readonly PlaneMesh Glass = new();
    public Color GlassColor = new(0.28f, 0.46f, 0.62f);

    public readonly List<SurfacePart> Surfaces = new();
    public readonly List<PropPart> Props = new();
    public readonly List<LegPart> Legs = new();
    public readonly List<DoorPart> Doors = new();
    public readonly List<FlamePart> Flames = new();
    public readonly List<(Vector3 Centre, Vector3 Size)> Colliders = new();

    /// <summary>The gear folds away (the gear button has something to do).</summary>
    public bool Retractable;

    /// <summary>A hinged control surface and its mesh, already in its hinge's frame.</summary>
    public sealed record SurfacePart(string Name, SurfaceType Type, float Amount, Vector3 Pivot, Quaternion Rotation, PlaneMesh Mesh);

    /// <summary>A propeller: hub, radius, blades and colours; it spins about the plane's forward axis.</summary>
    public sealed record PropPart(string Name, Vector3 Hub, float Radius, int Blades, Color Blade, Color Tips, float MaxRpm);

    /// <summary>A gear leg hinged at <paramref name="Pivot"/>, folding by <paramref name="RetractEuler"/> (zero: fixed), carrying the wheel of tuning wheel <paramref name="Wheel"/>.</summary>
    public sealed record LegPart(string Name, int Wheel, Vector3 Pivot, Vector3 RetractEuler, Vector3 WheelCentre, float WheelWidth, PlaneMesh Mesh, bool Nose);

    /// <summary>A gear door hinged at <paramref name="Pivot"/>, closing by <paramref name="CloseEuler"/>; <paramref name="Nose"/> doors belong to the nose leg.</summary>
    public sealed record DoorPart(string Name, Vector3 Pivot, Vector3 CloseEuler, PlaneMesh Mesh, bool Nose);

    /// <summary>An afterburner nozzle: the flame points backwards from it.</summary>
    public sealed record FlamePart(Vector3 Nozzle, float Radius, float Length);

    // ---- the body -----------------------------------------------------------------------------

    /// <summary>A fuselage through rings listed from the nose to the tail.</summary>
    public void Fuselage(params PlaneMesh.Ring[] noseToTail) => Body.Loft(noseToTail, 8, 0.5f, 0f);

    /// <summary>An engine nacelle or a float beside the centre line, rings from front to back.</summary>
    public void Pod(float x, params PlaneMesh.Ring[] frontToBack) => Body.Loft(frontToBack, 8, 0.5f, 0f, x);

    /// <summary>Where a control surface is cut out of a lifting surface: its span (fractions root to tip) and its share of the chord.</summary>
    public readonly record struct Cut(float From, float To, float Chord, SurfaceType Type, float Amount, string Name);

    /// <summary>
    /// One lifting surface from its root leading edge to its tip leading edge; with a
    /// <paramref name="cut"/>, the control surface is built as its own hinged part.
    /// </summary>
    public void Surface(Vector3 rootLE, Vector3 tipLE, float rootChord, float tipChord, float thickness, Cut? cut = null, bool vertical = false)
    {
        var chordDir = -Vector3.UnitZ;
        var thickDir = vertical ? Vector3.UnitX : Vector3.UnitY;
        Vector3 LE(float s) => Vector3.Lerp(rootLE, tipLE, s);
        float Chord(float s) => rootChord + (tipChord - rootChord) * s;
        void Piece(float s0, float s1, float share, float vTo) =>
            Body.Panel(LE(s0), LE(s1), Chord(s0) * share, Chord(s1) * share, chordDir, thickDir, thickness / share,
                0.5f + 0.5f * s0, 0.5f + 0.5f * s1, 0f, vTo);
        if (cut is not { } c)
        {
            Piece(0, 1, 1, 1);
            return;
        }
        float fixedShare = 1f - c.Chord;
        if (c.From > 0) Piece(0, c.From, 1, 1);
        Piece(c.From, c.To, fixedShare, fixedShare);
        if (c.To < 1) Piece(c.To, 1, 1, 1);

        var hingeRoot = LE(c.From) + chordDir * (Chord(c.From) * fixedShare);
        var hingeTip = LE(c.To) + chordDir * (Chord(c.To) * fixedShare);
        var mesh = new PlaneMesh { Color = Color.White };
        mesh.Panel(hingeRoot, hingeTip, Chord(c.From) * c.Chord, Chord(c.To) * c.Chord, chordDir, thickDir, thickness * 0.9f,
            0.5f + 0.5f * c.From, 0.5f + 0.5f * c.To, fixedShare, 1f, slab: true);
        var hinge = hingeTip - hingeRoot;
        Quaternion rotation;
        float amount = c.Amount;
        if (c.Type == SurfaceType.Rudder)
        {
            // The rudder turns about its own up axis, the hinge line; a positive yaw input swings its trailing edge right.
            rotation = Basis(thickDir, hinge.Y < 0 ? -hinge : hinge, yIsPrimary: true);
            amount = -amount;
        }
        else
        {
            // Ailerons and elevators turn about their own right axis, the hinge line; +x rotation lifts the trailing edge.
            rotation = Basis(hinge.X < 0 ? -hinge : hinge, thickDir, yIsPrimary: false);
            // A positive roll input (to the right) lifts the right aileron and drops the left one.
            if (c.Type == SurfaceType.Aileron && hingeRoot.X < 0) amount = -amount;
        }
        Surfaces.Add(new SurfacePart(c.Name, c.Type, amount, hingeRoot, rotation, mesh));
    }

    /// <summary>A pair of surfaces mirrored across the centre line; <paramref name="rootLE"/> and <paramref name="tipLE"/> are the right-hand one.</summary>
    public void Pair(Vector3 rootLE, Vector3 tipLE, float rootChord, float tipChord, float thickness, Cut? cut = null)
    {
        var mirror = new Vector3(-1, 1, 1);
        Surface(rootLE, tipLE, rootChord, tipChord, thickness, cut is { } c ? c with { Name = c.Name + "R" } : null);
        Surface(rootLE * mirror, tipLE * mirror, rootChord, tipChord, thickness, cut is { } d ? d with { Name = d.Name + "L" } : null);
    }

    /// <summary>An orthonormal frame from two hints, as the rotation that takes the unit axes onto it.</summary>
    internal static Quaternion Basis(Vector3 xHint, Vector3 yHint, bool yIsPrimary)
    {
        Vector3 x, y;
        if (yIsPrimary)
        {
            y = Vectors.Normalized(yHint);
            x = Vectors.Normalized(xHint - y * Vector3.Dot(xHint, y));
        }
        else
        {
            x = Vectors.Normalized(xHint);
            y = Vectors.Normalized(yHint - x * Vector3.Dot(yHint, x));
        }
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // ---- moving parts -------------------------------------------------------------------------

    public void Prop(string name, Vector3 hub, float radius, int blades, Color blade, Color tips, Color spinner, float maxRpm = 2000f)
    {
        Props.Add(new PropPart(name, hub, radius, blades, blade, tips, maxRpm));
        var keep = Trim.Color;
        Trim.Color = spinner;
        Trim.Tube(hub - new Vector3(0, 0, radius * 0.12f), hub + new Vector3(0, 0, radius * 0.32f), radius * 0.19f, 0.01f, 10);
        Trim.Color = keep;
    }

    /// <summary>
    /// A gear leg for tuning wheel <paramref name="wheel"/>: struts from each of
    /// <paramref name="tops"/> (on the airframe) down to the axle; the first top is the hinge.
    /// The wheel hangs where its suspension rests with the plane standing on it.
    /// </summary>
    public void Leg(string name, int wheel, Vector3 retractEuler, Color strut, bool fairing, Color fairingColor, params Vector3[] tops)
    {
        var w = Tuning.Wheels[wheel];
        var centre = RestingWheelCentre(w);
        var mesh = new PlaneMesh { Color = strut };
        bool nose = w.Steers && w.Position.Z > 0;
        float width = w.Radius * 0.75f;
        // The axle end of the struts sits beside the wheel, on the side towards the fuselage.
        float side = MathF.Abs(centre.X) < 0.05f ? 0f : -MathF.Sign(centre.X);
        var axle = centre + new Vector3(side * width * 0.6f, 0, 0);
        float thick = MathF.Max(0.05f, w.Radius * 0.2f);
        foreach (var top in tops) mesh.Tube(top, axle, thick, thick * 0.8f, 6);
        if (side == 0 && w.Radius > 0)
        {
            // A fork either side of a centre wheel.
            mesh.Tube(axle + new Vector3(-width * 0.6f, w.Radius * 0.9f, 0), axle + new Vector3(width * 0.6f, w.Radius * 0.9f, 0), thick, thick, 6);
            mesh.Tube(axle + new Vector3(-width * 0.6f, w.Radius * 0.9f, 0), axle + new Vector3(-width * 0.6f, 0, 0), thick * 0.7f, thick * 0.7f, 4);
            mesh.Tube(axle + new Vector3(width * 0.6f, w.Radius * 0.9f, 0), axle + new Vector3(width * 0.6f, 0, 0), thick * 0.7f, thick * 0.7f, 4);
        }
        if (fairing)
        {
            mesh.Color = fairingColor;
            mesh.Ellipsoid(centre + new Vector3(0, w.Radius * 0.15f, -w.Radius * 0.15f), new Vector3(width * 0.85f, w.Radius * 1.05f, w.Radius * 1.9f), 8, 6);
        }
        Legs.Add(new LegPart(name, wheel, tops[0], retractEuler, centre, width, mesh, nose));
    }

    /// <summary>A gear door: a panel from its hinge hanging along <paramref name="extent"/> while open, folding shut by <paramref name="closeEuler"/>.</summary>
    public void Door(string name, Vector3 hinge, Vector3 extent, float length, Vector3 closeEuler, Color color, bool nose)
    {
        var mesh = new PlaneMesh { Color = color };
        var across = Vectors.Normalized(Vector3.Cross(extent, Vector3.UnitZ));
        mesh.Box(hinge + extent * 0.5f, new Vector3(0.03f, extent.Length(), length),
            Basis(across == Vector3.Zero ? Vector3.UnitX : across, extent, yIsPrimary: true));
        Doors.Add(new DoorPart(name, hinge, closeEuler, mesh, nose));
    }

    public void Flame(Vector3 nozzle, float radius, float length) => Flames.Add(new FlamePart(nozzle, radius, length));

    public void Collider(Vector3 centre, Vector3 size) => Colliders.Add((centre, size));

    /// <summary>Where a wheel's centre settles with the plane resting on level ground: its suspension pressed in by the weight it carries.</summary>
    public static Vector3 RestingWheelCentre(PlaneTuning.Wheel w) =>
        PlaneTuning.Contact(w.Position, w.Radius, w.SuspensionDistance) + new Vector3(0, w.Radius, 0);
}
