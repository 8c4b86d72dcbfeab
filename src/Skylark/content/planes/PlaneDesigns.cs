/*
 * Builds the geometry, gear, moving surfaces, liveries and colliders of eight aeroplanes. For
 * picks a builder by slot and hands it that slot's tuning; the builder creates a PlaneBlueprint,
 * adds parts to it in plane coordinates (x right, y up, z forward) and returns it. TailFeathers,
 * RetractingTricycle and NoseDoors add assemblies that several builders share. The numbers of one
 * plane lean on each other: struts end on wings, colliders repeat wing spans and gear hinges sit
 * inside pods, so moving one part usually means moving its neighbours. Trim keeps a current
 * colour, so the order of colour changes and shapes matters.
 */
using System.Numerics;
using Skylark.Engine;
using R = Skylark.Content.Planes.PlaneMesh.Ring;
using SurfaceType = Skylark.Flight.AeroplaneControlSurfaceAnimator.Type;

namespace Skylark.Content.Planes;

/// <summary>
/// The eight plane models, one per garage slot, drawn in the plane's frame (metres from the
/// centre of mass). Each reads as its kind at a glance: the trainer's high wing and struts, the
/// biplane's two wings and bracing, the stunt plane's bubble canopy and sunburst, the jets'
/// swept wings and nozzles, the twin's two nacelles, the seaplane's floats, the cargo plane's
/// fat fuselage, four engines and T-tail.
/// </summary>
internal static class PlaneDesigns
{
    /// <summary>
    /// The slot chooses both the builder and its tuning, so the two must stay in step: builders
    /// address the tuning's wheels by index and expect that plane's gear order. Each call builds a
    /// new blueprint. A slot outside 0 to 7 throws and has no fallback plane.
    /// </summary>
    public static PlaneBlueprint For(int slot) => slot switch
    {
        0 => LightTrainer(PlaneTuning.Slots[0]),
        1 => Biplane(PlaneTuning.Slots[1]),
        2 => StuntPlane(PlaneTuning.Slots[2]),
        3 => JetTrainer(PlaneTuning.Slots[3]),
        4 => TwinEngine(PlaneTuning.Slots[4]),
        5 => Seaplane(PlaneTuning.Slots[5]),
        6 => CargoPlane(PlaneTuning.Slots[6]),
        7 => FighterJet(PlaneTuning.Slots[7]),
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "there are eight garage slots, 0 to 7"),
    };

    /// <summary>
    /// Pass 0 to 255 only. In C#'s default unchecked context the cast keeps just the low eight
    /// bits, so 256 would turn into 0 without an error.
    /// </summary>
    private static Color C(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    private static readonly Color White = C(245, 245, 240), Red = C(220, 40, 40), Blue = C(30, 80, 190), Navy = C(20, 36, 84),
        Yellow = C(255, 200, 30), Orange = C(255, 120, 20), Black = C(30, 30, 34), Steel = C(150, 155, 162), DarkSteel = C(70, 72, 78),
        Tyre = C(28, 28, 30), Hub = C(190, 190, 196), Wood = C(130, 80, 40), Cream = C(240, 226, 190), Green = C(40, 140, 70);

    /// <summary>
    /// Turns in degrees that take a leg from hanging down to folded. By the usual rotation rule,
    /// -90 about z carries a downward leg towards -x, which is inboard for the right leg; the left
    /// leg needs the opposite sign. +90 about x carries it towards -z, backwards.
    /// </summary>
    private static readonly Vector3 GearUpRight = new(0, 0, -90), GearUpLeft = new(0, 0, 90), NoseUpBack = new(90, 0, 0);

    // ---- 0: a high-wing trainer with struts and fixed tricycle gear --------------------------------

    private static PlaneBlueprint LightTrainer(PlaneTuning t)
    {
        var p = new PlaneBlueprint(t,
            new Livery("Classic", LiveryPattern.CheatLine, White, C(220, 220, 215), Red, Blue, White, Red));
        // Rings run from nose to tail with z falling, each giving z, centre height, half width and
        // half height. Loft joins neighbours in list order, so a new ring has to go in at its
        // place along z. The centre climbs from 0 to 0.38, which lifts the tail clear of the
        // ground line.
        p.Fuselage(new R(3.15f, 0f, 0.36f, 0.34f), new R(2.7f, 0.03f, 0.52f, 0.48f), new R(1.6f, 0.14f, 0.62f, 0.68f), new R(0.2f, 0.2f, 0.62f, 0.7f),
            new R(-1.1f, 0.2f, 0.5f, 0.56f), new R(-2.7f, 0.26f, 0.3f, 0.36f), new R(-4.3f, 0.38f, 0.1f, 0.18f));
        // Only the right-hand wing is given. Its tip at x 5.2 makes a span of 10.4, the width of
        // the wing collider at the end of this method, so change the two together.
        p.Pair(new Vector3(0.3f, 0.92f, 1.0f), new Vector3(5.2f, 1.1f, 0.85f), 1.6f, 1.25f, 0.14f,
            new PlaneBlueprint.Cut(0.56f, 0.96f, 0.26f, SurfaceType.Aileron, 18f, "Aileron"));
        // With no finBaseY the fin starts 0.1 above the tailplane, at 0.42, and its tip reaches
        // 0.42 + 1.45 = 1.87.
        TailFeathers(p, tailplaneY: 0.32f, tailplaneZ: -3.35f, halfSpan: 1.75f, chord: 0.95f, finZ: -3.2f, finHeight: 1.45f, finChord: 1.15f);

        // PlaneMesh copies the current colour into each vertex as a facet is added, so the colour
        // must be set before the shapes that use it and stays in force until the next change.
        p.Trim.Color = Steel;
        // s mirrors the parts: multiplying x by -1 and then 1 draws the left and right side from
        // one set of numbers.
        foreach (float s in new[] { -1f, 1f })
        {
            // Wing struts, fuselage to mid-wing.
            p.Trim.Tube(new Vector3(s * 0.55f, -0.3f, 0.55f), new Vector3(s * 2.7f, 0.93f, 0.4f), 0.05f, 0.05f, 4);
            p.Trim.Tube(new Vector3(s * 0.55f, -0.3f, -0.05f), new Vector3(s * 2.7f, 0.93f, -0.25f), 0.045f, 0.045f, 4);
        }
        p.Trim.Color = DarkSteel;
        p.Trim.Tube(new Vector3(0.22f, -0.32f, 2.5f), new Vector3(0.3f, -0.42f, 1.6f), 0.05f, 0.05f, 5); // exhaust
        // The half ellipsoid's flat underside, at y 0.5, is buried in the fuselage, whose top near
        // here is about 0.14 + 0.68 = 0.82. Only the crown, up to 0.92, stands clear.
        p.Glass.Ellipsoid(new Vector3(0, 0.5f, 1.45f), new Vector3(0.58f, 0.42f, 0.75f), 10, 6, upperHalf: true);
        // The pane is centred at x 0.6 and 0.06 thick, so its outer face is at 0.63, just proud of
        // the cabin's half width of 0.62. A wider fuselage would swallow it.
        p.Glass.Box(new Vector3(0.6f, 0.42f, 0.55f), new Vector3(0.06f, 0.34f, 1.1f));
        p.Glass.Box(new Vector3(-0.6f, 0.42f, 0.55f), new Vector3(0.06f, 0.34f, 1.1f));

        p.Prop("Propeller", new Vector3(0, 0.02f, 3.3f), 0.95f, 2, Black, Yellow, Red);
        // The number after the name is an index into the tuning's wheels, here nose, left, right.
        // A zero fold turn goes with fixed gear, and Retractable is left unset.
        p.Leg("GearNose", 0, Vector3.Zero, Steel, false, White, new Vector3(0, -0.35f, 2.1f));
        p.Leg("GearLeft", 1, Vector3.Zero, Steel, true, Red, new Vector3(-0.5f, -0.45f, -0.3f));
        p.Leg("GearRight", 2, Vector3.Zero, Steel, true, Red, new Vector3(0.5f, -0.45f, -0.3f));

        // Colliders take a centre and full sizes. This one covers z from -4.2 to 3.2, close to the
        // fuselage's -4.3 to 3.15; the next one covers the wing.
        p.Collider(new Vector3(0, 0.15f, -0.5f), new Vector3(1.2f, 1.3f, 7.4f));
        p.Collider(new Vector3(0, 1.0f, 0.2f), new Vector3(10.4f, 0.22f, 1.5f));
        return p;
    }

    // ---- 1: a biplane with interplane struts, open cockpit and a tail wheel -------------------------

    private static PlaneBlueprint Biplane(PlaneTuning t)
    {
        var p = new PlaneBlueprint(t,
            new Livery("Barnstormer", LiveryPattern.Bands, Yellow, C(235, 185, 30), Blue, Red, Yellow, Blue));
        // The last number of a ring is its squareness. Zero at the front gives a true ellipse, and
        // as both half sizes are 0.62 the nose is round to match the cowl; rings that leave it out
        // get 0.25.
        p.Fuselage(new R(2.75f, 0.12f, 0.62f, 0.62f, 0f), new R(2.3f, 0.12f, 0.66f, 0.66f, 0.1f), new R(1.0f, 0.14f, 0.58f, 0.64f), new R(-0.5f, 0.1f, 0.5f, 0.56f),
            new R(-2.2f, 0.0f, 0.32f, 0.38f), new R(-4.3f, -0.05f, 0.08f, 0.16f));
        // Upper wing carries the ailerons; the lower wing sits under the fuselage with a little dihedral.
        p.Pair(new Vector3(0.0f, 1.38f, 1.25f), new Vector3(4.2f, 1.38f, 1.15f), 1.35f, 1.25f, 0.12f,
            new PlaneBlueprint.Cut(0.5f, 0.96f, 0.25f, SurfaceType.Aileron, 20f, "Aileron"));
        // No Cut is passed, so this wing has no moving surface. The tip is 0.2 higher than the
        // root, and the interplane struts below depend on that slope.
        p.Pair(new Vector3(0.35f, -0.42f, 1.0f), new Vector3(3.95f, -0.22f, 0.9f), 1.25f, 1.15f, 0.12f);
        // finBaseY replaces the default of 0.02 + 0.1 = 0.12, so the fin is rooted slightly lower,
        // at 0.05, and ends at 1.3.
        TailFeathers(p, tailplaneY: 0.02f, tailplaneZ: -3.45f, halfSpan: 1.6f, chord: 0.9f, finZ: -3.4f, finHeight: 1.25f, finChord: 1.0f, finBaseY: 0.05f);

        p.Trim.Color = Wood;
        // The outer struts must meet both wings. At x 2.95 the lower wing has covered 2.6 of its
        // 3.6 m, so its height is -0.42 + 0.2 * 0.72, about -0.28, where the struts begin; they
        // end at 1.36, inside the upper wing at 1.38.
        foreach (float s in new[] { -1f, 1f })
        {
            // Interplane struts, cabane struts and the bracing wires between them.
            p.Trim.Tube(new Vector3(s * 2.95f, -0.28f, 0.75f), new Vector3(s * 2.95f, 1.36f, 0.95f), 0.05f, 0.05f, 4);
            p.Trim.Tube(new Vector3(s * 2.95f, -0.28f, 0.05f), new Vector3(s * 2.95f, 1.36f, 0.2f), 0.05f, 0.05f, 4);
            p.Trim.Tube(new Vector3(s * 0.3f, 0.72f, 1.0f), new Vector3(s * 0.55f, 1.36f, 1.05f), 0.04f, 0.04f, 4);
            p.Trim.Tube(new Vector3(s * 0.3f, 0.72f, 0.15f), new Vector3(s * 0.55f, 1.36f, 0.3f), 0.04f, 0.04f, 4);
        }
        p.Trim.Color = Steel;
        foreach (float s in new[] { -1f, 1f })
        {
            // This wire runs backwards as it climbs, from z 0.85 to 0.2, and the next runs
            // forwards, from 0.1 to 0.95, so the pair crosses in an X. Three sides are enough at a
            // radius of 12 mm.
            p.Trim.Tube(new Vector3(s * 0.5f, -0.38f, 0.85f), new Vector3(s * 2.9f, 1.33f, 0.2f), 0.012f, 0.012f, 3);
            p.Trim.Tube(new Vector3(s * 0.5f, -0.38f, 0.1f), new Vector3(s * 2.9f, 1.33f, 0.95f), 0.012f, 0.012f, 3);
        }
        // A radial engine: a dark cowl ring with cylinder heads poking out.
        p.Trim.Color = DarkSteel;
        // Without caps this is only the wall of the cowl. The black capped drum that follows ends
        // at z 2.92, 0.03 inside the lip at 2.95, and so closes the opening with a dark face.
        p.Trim.Tube(new Vector3(0, 0.12f, 2.6f), new Vector3(0, 0.12f, 2.95f), 0.66f, 0.6f, 12, caps: false);
        p.Trim.Color = Black;
        p.Trim.Tube(new Vector3(0, 0.12f, 2.72f), new Vector3(0, 0.12f, 2.92f), 0.5f, 0.5f, 12);
        p.Trim.Box(new Vector3(0, 0.7f, -0.35f), new Vector3(0.55f, 0.08f, 0.9f)); // the open cockpit
        p.Trim.Color = Cream;
        p.Trim.Tube(new Vector3(0, 0.66f, -0.8f), new Vector3(0, 0.66f, 0.12f), 0.34f, 0.3f, 8, caps: false); // leather rim
        // Quad adds a single face, and the last vector decides which way it looks: here forwards
        // and up. The order of the four corners must go round the edge, but its direction doesn't
        // matter.
        p.Glass.Quad(new Vector3(-0.28f, 0.74f, 0.25f), new Vector3(0.28f, 0.74f, 0.25f), new Vector3(0.22f, 0.98f, 0.12f), new Vector3(-0.22f, 0.98f, 0.12f), new Vector3(0, 0.5f, 1f));

        p.Prop("Propeller", new Vector3(0, 0.12f, 3.05f), 1.05f, 2, Wood, Red, DarkSteel, 1800f);
        // This plane's wheels are ordered left, right, tail, not nose first. Each main leg is
        // given two attachment points, fore and aft at z 1.0 and 0.2, and both belong to the one
        // wheel.
        p.Leg("GearLeft", 0, Vector3.Zero, Steel, false, Yellow, new Vector3(-0.3f, -0.45f, 1.0f), new Vector3(-0.3f, -0.45f, 0.2f));
        p.Leg("GearRight", 1, Vector3.Zero, Steel, false, Yellow, new Vector3(0.3f, -0.45f, 1.0f), new Vector3(0.3f, -0.45f, 0.2f));
        p.Leg("TailWheel", 2, Vector3.Zero, Steel, false, Yellow, new Vector3(0, -0.12f, -3.85f));

        p.Collider(new Vector3(0, 0.1f, -0.6f), new Vector3(1.2f, 1.2f, 7.0f));
        p.Collider(new Vector3(0, 0.5f, 0.4f), new Vector3(8.4f, 2.0f, 1.3f));
        return p;
    }

    // ---- 2: a stunt plane with a bubble canopy, three-blade prop and a tail wheel --------------------

    private static PlaneBlueprint StuntPlane(PlaneTuning t)
    {
        var p = new PlaneBlueprint(t,
            new Livery("Sunburst", LiveryPattern.Sunburst, White, C(230, 230, 230), Red, Navy, White, Red),
            new Livery("Chequers", LiveryPattern.Checker, C(30, 110, 220), White, White, Yellow, C(30, 110, 220), Navy),
            new Livery("BlackGold", LiveryPattern.Racing, Black, C(50, 50, 54), C(240, 180, 40), Red, Black, C(240, 180, 40)));
        p.Fuselage(new R(2.85f, 0.06f, 0.34f, 0.32f, 0.1f), new R(2.35f, 0.06f, 0.5f, 0.5f), new R(1.0f, 0.06f, 0.52f, 0.58f), new R(-0.3f, 0.1f, 0.48f, 0.56f),
            new R(-1.9f, 0.08f, 0.3f, 0.36f), new R(-3.85f, 0.08f, 0.07f, 0.15f));
        // The aileron's Cut is the most generous in this class: 0.12 to 0.97, with a share of 0.3
        // and an angle of 24. The tip at 3.8 gives the 7.6 span used by the wing collider.
        p.Pair(new Vector3(0.35f, -0.18f, 1.15f), new Vector3(3.8f, -0.18f, 0.85f), 1.75f, 1.05f, 0.16f,
            new PlaneBlueprint.Cut(0.12f, 0.97f, 0.3f, SurfaceType.Aileron, 24f, "Aileron"));
        // The rudder takes 0.45 of the fin's chord where the shared default is 0.38.
        TailFeathers(p, tailplaneY: 0.12f, tailplaneZ: -2.95f, halfSpan: 1.5f, chord: 0.95f, finZ: -2.85f, finHeight: 1.25f, finChord: 1.25f, rudderShare: 0.45f);

        p.Glass.Ellipsoid(new Vector3(0, 0.42f, -0.15f), new Vector3(0.4f, 0.46f, 1.05f), 10, 6, upperHalf: true);
        p.Trim.Color = DarkSteel;
        p.Trim.Tube(new Vector3(0.2f, -0.3f, 2.2f), new Vector3(0.24f, -0.48f, 1.4f), 0.06f, 0.05f, 5);
        p.Trim.Tube(new Vector3(-0.2f, -0.3f, 2.2f), new Vector3(-0.24f, -0.48f, 1.4f), 0.06f, 0.05f, 5);

        p.Prop("Propeller", new Vector3(0, 0.06f, 3.0f), 0.95f, 3, Black, White, Red, 2400f);
        p.Leg("GearLeft", 0, Vector3.Zero, DarkSteel, true, White, new Vector3(-0.22f, -0.42f, 0.6f));
        p.Leg("GearRight", 1, Vector3.Zero, DarkSteel, true, White, new Vector3(0.22f, -0.42f, 0.6f));
        p.Leg("TailWheel", 2, Vector3.Zero, DarkSteel, false, White, new Vector3(0, -0.02f, -3.45f));

        p.Collider(new Vector3(0, 0.1f, -0.4f), new Vector3(1.0f, 1.1f, 6.7f));
        p.Collider(new Vector3(0, -0.18f, 0.3f), new Vector3(7.6f, 0.25f, 1.5f));
        return p;
    }

    // ---- 3: a jet trainer: tandem canopy, swept wing, one nozzle with afterburner, retracting gear -----

    private static PlaneBlueprint JetTrainer(PlaneTuning t)
    {
        var p = new PlaneBlueprint(t,
            new Livery("Display", LiveryPattern.Bands, White, C(225, 225, 228), Red, Navy, White, Red),
            new Livery("Navy", LiveryPattern.CheatLine, Navy, C(60, 70, 100), Yellow, White, Navy, Yellow),
            new Livery("Tiger", LiveryPattern.Sunburst, Orange, C(230, 230, 230), Black, Black, Orange, Black));
        // The nose ring is almost a point, while the last ring stays 0.4 in half size so that the
        // nozzle, which starts at z -4.1, can overlap the body's end at -4.25 without a gap.
        p.Fuselage(new R(4.7f, 0.02f, 0.04f, 0.04f), new R(3.9f, 0.02f, 0.3f, 0.28f), new R(2.8f, 0.06f, 0.5f, 0.48f), new R(1.2f, 0.1f, 0.6f, 0.62f),
            new R(-0.8f, 0.06f, 0.64f, 0.6f), new R(-2.9f, 0.05f, 0.5f, 0.5f), new R(-4.25f, 0.05f, 0.4f, 0.4f));
        p.Pair(new Vector3(0.55f, -0.36f, 1.0f), new Vector3(4.3f, -0.08f, -0.55f), 2.5f, 1.05f, 0.1f,
            new PlaneBlueprint.Cut(0.45f, 0.95f, 0.26f, SurfaceType.Aileron, 16f, "Aileron"));
        // The tail is laid out by hand because its sweep is steeper than TailFeathers gives: the
        // tip sits 0.8 behind the root, where a quarter of the 1.35 chord would be about 0.34.
        p.Pair(new Vector3(0.35f, 0.18f, -2.55f), new Vector3(1.95f, 0.26f, -3.35f), 1.35f, 0.6f, 0.09f,
            new PlaneBlueprint.Cut(0.08f, 1f, 0.36f, SurfaceType.Elevator, 18f, "Elevator"));
        p.Surface(new Vector3(0, 0.5f, -2.35f), new Vector3(0, 2.05f, -3.55f), 1.8f, 0.8f, 0.09f,
            new PlaneBlueprint.Cut(0.06f, 0.95f, 0.33f, SurfaceType.Rudder, 18f, "Rudder"), vertical: true);

        p.Glass.Ellipsoid(new Vector3(0, 0.55f, 1.45f), new Vector3(0.42f, 0.5f, 1.65f), 10, 6, upperHalf: true);
        p.Trim.Color = DarkSteel;
        foreach (float s in new[] { -1f, 1f })
        {
            // The intake's front face is at 0.7 + 0.75 = 1.45. The thin black box centred at 1.46
            // straddles it and stands 0.03 ahead, so the mouth shows dark without two faces lying
            // in one plane.
            p.Trim.Box(new Vector3(s * 0.62f, 0.0f, 0.7f), new Vector3(0.28f, 0.46f, 1.5f));
            p.Trim.Color = Black;
            p.Trim.Box(new Vector3(s * 0.62f, 0.0f, 1.46f), new Vector3(0.22f, 0.38f, 0.04f));
            // Restores the colour for the second pass of the loop and for the nozzle after it;
            // without this the right intake would come out black.
            p.Trim.Color = DarkSteel;
        }
        p.Trim.Tube(new Vector3(0, 0.05f, -4.1f), new Vector3(0, 0.05f, -4.55f), 0.42f, 0.36f, 10, caps: false);
        p.Trim.Color = Black;
        p.Trim.Tube(new Vector3(0, 0.05f, -4.2f), new Vector3(0, 0.05f, -4.22f), 0.36f, 0.36f, 10);
        // The flame is placed 0.05 ahead of the nozzle's lip at z -4.55, so it starts inside the
        // nozzle.
        p.Flame(new Vector3(0, 0.05f, -4.5f), 0.32f, 2.4f);

        RetractingTricycle(p, White, noseHingeZ: 2.75f, mainHingeY: -0.48f);
        p.Collider(new Vector3(0, 0.05f, 0f), new Vector3(1.2f, 1.1f, 8.8f));
        p.Collider(new Vector3(0, -0.3f, -0.1f), new Vector3(8.6f, 0.22f, 2.0f));
        return p;
    }

    // ---- 4: a twin-engine with two nacelles, two props, retracting gear -------------------------------

    private static PlaneBlueprint TwinEngine(PlaneTuning t)
    {
        var p = new PlaneBlueprint(t,
            new Livery("Executive", LiveryPattern.CheatLine, White, C(200, 205, 215), Navy, C(200, 160, 50), White, Navy));
        p.Fuselage(new R(4.4f, 0.0f, 0.22f, 0.22f), new R(3.7f, 0.05f, 0.55f, 0.52f), new R(2.4f, 0.15f, 0.72f, 0.78f), new R(0.0f, 0.2f, 0.75f, 0.8f),
            new R(-2.5f, 0.25f, 0.55f, 0.6f), new R(-5.0f, 0.45f, 0.14f, 0.25f));
        p.Pair(new Vector3(0.5f, -0.45f, 1.05f), new Vector3(6.5f, 0.05f, 0.55f), 2.0f, 1.1f, 0.14f,
            new PlaneBlueprint.Cut(0.6f, 0.96f, 0.26f, SurfaceType.Aileron, 16f, "Aileron"));
        TailFeathers(p, tailplaneY: 0.42f, tailplaneZ: -3.95f, halfSpan: 2.6f, chord: 1.4f, finZ: -3.75f, finHeight: 1.95f, finChord: 1.9f, finBaseY: 0.6f);
        foreach (float s in new[] { -1f, 1f })
        {
            // The nacelle is centred at x 1.8, the same x as the propeller and the main gear
            // hinge, so all three move together. Its front ring at z 2.55 lies just behind the
            // propeller at 2.7.
            p.Pod(s * 1.8f, new R(2.55f, -0.25f, 0.3f, 0.3f), new R(2.1f, -0.25f, 0.42f, 0.44f), new R(0.2f, -0.3f, 0.4f, 0.42f), new R(-1.6f, -0.3f, 0.1f, 0.14f));
            p.Prop(s < 0 ? "PropellerL" : "PropellerR", new Vector3(s * 1.8f, -0.25f, 2.7f), 1.0f, 3, Black, Yellow, White);
        }
        p.Glass.Ellipsoid(new Vector3(0, 0.72f, 2.3f), new Vector3(0.62f, 0.42f, 0.85f), 10, 6, upperHalf: true);
        // Three windows a side, at z 1.2, 0.45 and -0.3. The outer faces reach x 0.78, a little
        // beyond the fuselage's half width of 0.75.
        foreach (float s in new[] { -1f, 1f })
            for (int w = 0; w < 3; w++)
                p.Glass.Box(new Vector3(s * 0.76f, 0.45f, 1.2f - w * 0.75f), new Vector3(0.04f, 0.32f, 0.5f));

        p.Retractable = true;
        p.Leg("GearNose", 0, NoseUpBack, Steel, false, White, new Vector3(0, -0.42f, 3.2f));
        // -90 about x is the reverse of NoseUpBack, so the mains fold forwards. From the hinge at
        // z -0.25 the nacelle runs 2.8 m ahead but only 1.35 m behind.
        p.Leg("GearLeft", 1, new Vector3(-90, 0, 0), Steel, false, White, new Vector3(-1.8f, -0.6f, -0.25f));
        p.Leg("GearRight", 2, new Vector3(-90, 0, 0), Steel, false, White, new Vector3(1.8f, -0.6f, -0.25f));
        NoseDoors(p, new Vector3(0, -0.45f, 2.95f), White);

        p.Collider(new Vector3(0, 0.2f, -0.3f), new Vector3(1.5f, 1.6f, 9.4f));
        p.Collider(new Vector3(0, -0.3f, 0.3f), new Vector3(13f, 0.3f, 1.7f));
        return p;
    }

    // ---- 5: a seaplane on two floats -------------------------------------------------------------------

    private static PlaneBlueprint Seaplane(PlaneTuning t)
    {
        var p = new PlaneBlueprint(t,
            new Livery("Coastal", LiveryPattern.CheatLine, C(250, 205, 40), White, C(210, 40, 40), White, C(250, 205, 40), C(210, 40, 40)));
        p.Fuselage(new R(3.35f, 0f, 0.38f, 0.36f), new R(2.8f, 0.04f, 0.56f, 0.52f), new R(1.4f, 0.15f, 0.66f, 0.72f), new R(0.0f, 0.2f, 0.66f, 0.72f),
            new R(-1.4f, 0.2f, 0.52f, 0.56f), new R(-3.0f, 0.26f, 0.3f, 0.35f), new R(-4.6f, 0.4f, 0.1f, 0.2f));
        p.Pair(new Vector3(0.3f, 0.95f, 1.1f), new Vector3(5.8f, 1.12f, 0.9f), 1.75f, 1.3f, 0.14f,
            new PlaneBlueprint.Cut(0.58f, 0.96f, 0.26f, SurfaceType.Aileron, 18f, "Aileron"));
        TailFeathers(p, tailplaneY: 0.34f, tailplaneZ: -3.7f, halfSpan: 1.85f, chord: 1.0f, finZ: -3.5f, finHeight: 1.55f, finChord: 1.3f);
        p.Glass.Ellipsoid(new Vector3(0, 0.5f, 1.5f), new Vector3(0.58f, 0.42f, 0.8f), 10, 6, upperHalf: true);
        p.Glass.Box(new Vector3(0.64f, 0.42f, 0.5f), new Vector3(0.06f, 0.34f, 1.2f));
        p.Glass.Box(new Vector3(-0.64f, 0.42f, 0.5f), new Vector3(0.06f, 0.34f, 1.2f));

        // The floats ride where the wheels of each float touch the ground.
        var front = PlaneBlueprint.RestingWheelCentre(t.Wheels[0]);
        // The keel sits 0.55 of a radius below the resting wheel centre, which leaves 0.45 of a
        // radius of wheel showing beneath. With a radius of 0.2, for instance, the keel is 0.11
        // below the centre and the wheel reaches 0.09 lower. The tuning must hold at least one
        // wheel.
        float keel = front.Y - t.Wheels[0].Radius * 0.55f;
        // The float's centre line. The largest float rings have a half height of 0.3, so their
        // undersides land on the keel.
        float fy = keel + 0.3f;
        foreach (float s in new[] { -1f, 1f })
        {
            // Both floats take their distance from the first wheel, and Abs makes it irrelevant
            // whether that wheel is on the left or the right.
            float x = s * MathF.Abs(front.X);
            // The float goes into Body, not Trim. Its u runs from 0.5 at the bow to 0 at the
            // stern, and x shifts the whole loft sideways. The raised first and last rings turn
            // both ends up.
            p.Body.Loft(new[] { new R(3.35f, fy + 0.2f, 0.04f, 0.04f), new R(2.85f, fy + 0.08f, 0.3f, 0.24f, 0.5f), new R(1.6f, fy, 0.34f, 0.3f, 0.5f),
                new R(-1.2f, fy, 0.32f, 0.3f, 0.5f), new R(-2.7f, fy + 0.08f, 0.12f, 0.12f, 0.3f) }, 8, 0.5f, 0f, x);
            p.Trim.Color = Steel;
            p.Trim.Tube(new Vector3(x, fy + 0.25f, 1.6f), new Vector3(s * 0.45f, -0.45f, 1.5f), 0.05f, 0.05f, 4);
            p.Trim.Tube(new Vector3(x, fy + 0.25f, -0.6f), new Vector3(s * 0.45f, -0.45f, -0.5f), 0.05f, 0.05f, 4);
            // The diagonal joins the foot of the front strut to the top of the rear one, bracing
            // the frame.
            p.Trim.Tube(new Vector3(x, fy + 0.25f, 1.6f), new Vector3(s * 0.45f, -0.45f, -0.5f), 0.035f, 0.035f, 4);
            p.Trim.Tube(new Vector3(s * 0.55f, -0.3f, 0.5f), new Vector3(s * 2.9f, 0.98f, 0.5f), 0.05f, 0.05f, 4);
        }
        p.Prop("Propeller", new Vector3(0, 0.02f, 3.5f), 1.0f, 2, Black, White, C(210, 40, 40));
        // Small wheels set into the floats' keels, so the seaplane also rolls on a runway.
        for (int i = 0; i < t.Wheels.Count; i++)
        {
            var c = PlaneBlueprint.RestingWheelCentre(t.Wheels[i]);
            // Every wheel in the tuning gets a leg, named by its index. The attachment follows the
            // wheel in x and z but takes its height from the float, so the leg starts inside the
            // hull.
            p.Leg("FloatWheel" + i, i, Vector3.Zero, DarkSteel, false, White, new Vector3(c.X, fy - 0.05f, c.Z));
        }

        p.Collider(new Vector3(0, 0.15f, -0.6f), new Vector3(1.3f, 1.4f, 7.8f));
        p.Collider(new Vector3(0, 1.0f, 0.3f), new Vector3(11.6f, 0.22f, 1.6f));
        return p;
    }

    // ---- 6: a cargo plane: fat fuselage, high wing, four engines, T-tail ---------------------------------

    private static PlaneBlueprint CargoPlane(PlaneTuning t)
    {
        var p = new PlaneBlueprint(t,
            new Livery("Relief", LiveryPattern.Bands, White, C(205, 210, 215), Orange, Navy, White, Orange));
        // The belly rises towards the back: centre minus half height is -1.9 at z -3, -1.0 at -5.6
        // and 0.7 at -8.3. The ramp below is placed against that slope.
        p.Fuselage(new R(8.3f, -0.5f, 0.4f, 0.4f), new R(7.6f, -0.3f, 1.25f, 1.15f), new R(6.0f, -0.15f, 1.7f, 1.65f, 0.35f), new R(2.0f, -0.1f, 1.8f, 1.8f, 0.4f),
            new R(-3.0f, -0.1f, 1.8f, 1.8f, 0.4f), new R(-5.6f, 0.35f, 1.4f, 1.35f, 0.35f), new R(-8.3f, 1.3f, 0.6f, 0.6f), new R(-9.6f, 1.65f, 0.25f, 0.3f));
        p.Pair(new Vector3(0.6f, 1.78f, 2.1f), new Vector3(11f, 1.6f, 1.3f), 3.3f, 1.8f, 0.15f,
            new PlaneBlueprint.Cut(0.64f, 0.96f, 0.25f, SurfaceType.Aileron, 14f, "Aileron"));
        // T-tail: the tailplane sits on top of the fin.
        p.Surface(new Vector3(0, 1.75f, -5.9f), new Vector3(0, 5.1f, -8.6f), 3.2f, 2.0f, 0.12f,
            new PlaneBlueprint.Cut(0.05f, 0.92f, 0.32f, SurfaceType.Rudder, 16f, "Rudder"), vertical: true);
        // The root is set at y 5.05 and z -8.4, around the fin tip at 5.1 and -8.6. If the fin's
        // height or sweep changes, these points have to follow.
        p.Pair(new Vector3(0.1f, 5.05f, -8.4f), new Vector3(4.2f, 5.15f, -9.2f), 2.2f, 1.3f, 0.11f,
            new PlaneBlueprint.Cut(0.06f, 1f, 0.35f, SurfaceType.Elevator, 16f, "Elevator"));
        foreach (float s in new[] { -1f, 1f })
        {
            // Sponsons that the main gear folds into.
            p.Pod(s * 1.9f, new R(1.2f, -1.25f, 0.1f, 0.1f), new R(0.6f, -1.3f, 0.55f, 0.45f), new R(-2.2f, -1.3f, 0.55f, 0.45f), new R(-2.9f, -1.2f, 0.1f, 0.1f));
            foreach (float x in new[] { 3.9f, 7.1f })
            {
                // Lowers the engines with the wing, which droops 0.18 over 10.4 m, about 0.017 per
                // metre out from its root at 0.6. The inner engine at 3.9 gets y 1.397 and the
                // outer at 7.1 gets 1.346.
                float y = 1.45f - (x - 0.6f) * 0.016f;
                p.Pod(s * x, new R(3.5f, y, 0.36f, 0.36f), new R(3.0f, y, 0.5f, 0.55f), new R(1.4f, y, 0.48f, 0.5f), new R(-0.4f, y + 0.05f, 0.15f, 0.15f));
                // The format rounds x to a whole number, giving PropellerL4, PropellerL7,
                // PropellerR4 and PropellerR7. Engine positions that round alike on one side would
                // share a name.
                p.Prop(s < 0 ? $"PropellerL{x:0}" : $"PropellerR{x:0}", new Vector3(s * x, y, 3.62f), 1.5f, 4, Black, Yellow, DarkSteel, 1500f);
            }
        }
        p.Glass.Ellipsoid(new Vector3(0, 0.45f, 6.6f), new Vector3(1.05f, 0.55f, 0.9f), 10, 6, upperHalf: true);
        p.Trim.Color = Navy;
        // The slab is level while the belly climbs, so its front part is hidden in the fuselage
        // and it emerges from about z -4 backwards.
        p.Trim.Box(new Vector3(0, -1.5f, -3.9f), new Vector3(2.0f, 0.08f, 2.2f)); // the cargo ramp

        p.Retractable = true;
        p.Leg("GearNose", 0, NoseUpBack, Steel, false, White, new Vector3(0, -1.5f, 5.35f));
        // The hinge at x 2.2 lies inside the sponson, which spans 1.35 to 2.45, and the leg folds
        // inboard from there. The doors that follow hinge on the sponson's outer edge at 2.45.
        p.Leg("GearLeft", 1, GearUpLeft, Steel, false, White, new Vector3(-2.2f, -1.55f, -0.8f));
        p.Leg("GearRight", 2, GearUpRight, Steel, false, White, new Vector3(2.2f, -1.55f, -0.8f));
        NoseDoors(p, new Vector3(0, -1.62f, 5.0f), White);
        foreach (float s in new[] { -1f, 1f })
            p.Door(s < 0 ? "TyredockL" : "TyredockR", new Vector3(s * 2.45f, -1.7f, -0.8f), new Vector3(s * 0.1f, -0.55f, 0), 1.3f, new Vector3(0, 0, s < 0 ? 80 : -80), White, nose: false);

        p.Collider(new Vector3(0, 0f, -0.6f), new Vector3(3.6f, 3.6f, 17.5f));
        p.Collider(new Vector3(0, 1.75f, 1.0f), new Vector3(22f, 0.4f, 2.8f));
        return p;
    }

    // ---- 7: a fighter: swept wing, twin canted fins, bubble canopy, afterburner --------------------------

    private static PlaneBlueprint FighterJet(PlaneTuning t)
    {
        var p = new PlaneBlueprint(t,
            new Livery("Ghost", LiveryPattern.Camouflage, C(140, 150, 160), C(195, 200, 205), C(110, 120, 132), C(165, 172, 180), C(140, 150, 160), C(110, 120, 132)),
            new Livery("Aerobatic", LiveryPattern.CheatLine, C(20, 60, 160), White, Yellow, Red, C(20, 60, 160), Yellow));
        p.Fuselage(new R(6.1f, 0f, 0.03f, 0.03f), new R(5.0f, 0f, 0.3f, 0.28f), new R(3.6f, 0.05f, 0.55f, 0.5f), new R(1.8f, 0.05f, 0.85f, 0.55f, 0.4f),
            new R(-1.0f, 0f, 1.0f, 0.55f, 0.45f), new R(-3.5f, 0f, 0.85f, 0.5f, 0.4f), new R(-4.7f, 0f, 0.52f, 0.48f));
        // The tip's leading edge is 4.2 m behind the root's over 3.9 m of span, a sweep of about
        // 47 degrees. The long root chord still brings the trailing edge back to z -3.0 at the
        // root against -3.6 at the tip.
        p.Pair(new Vector3(0.8f, -0.08f, 1.6f), new Vector3(4.7f, -0.2f, -2.6f), 4.6f, 1.0f, 0.07f,
            new PlaneBlueprint.Cut(0.3f, 0.92f, 0.24f, SurfaceType.Aileron, 16f, "Aileron"));
        p.Pair(new Vector3(0.8f, 0.0f, -3.2f), new Vector3(2.7f, -0.08f, -4.7f), 1.9f, 0.7f, 0.06f,
            new PlaneBlueprint.Cut(0.05f, 1f, 0.42f, SurfaceType.Elevator, 18f, "Elevator"));
        // Each fin leans outwards by 0.48 over a height of 1.88, about 14 degrees. The rudders
        // have separate names because there are two of them.
        foreach (float s in new[] { -1f, 1f })
            p.Surface(new Vector3(s * 0.72f, 0.42f, -1.9f), new Vector3(s * 1.2f, 2.3f, -3.7f), 2.5f, 1.0f, 0.06f,
                new PlaneBlueprint.Cut(0.08f, 0.9f, 0.3f, SurfaceType.Rudder, 16f, s < 0 ? "RudderL" : "RudderR"), vertical: true);

        p.GlassColor = new Color(0.55f, 0.45f, 0.2f); // a gold-tinted canopy
        p.Glass.Ellipsoid(new Vector3(0, 0.48f, 2.6f), new Vector3(0.42f, 0.48f, 1.35f), 10, 6, upperHalf: true);
        p.Trim.Color = DarkSteel;
        foreach (float s in new[] { -1f, 1f })
        {
            // The angle is in radians, about 3 degrees, with its sign mirrored. It swings the
            // front of each intake inboard by roughly 0.9 * 0.05 = 0.045 m.
            p.Trim.Box(new Vector3(s * 0.95f, -0.12f, 1.6f), new Vector3(0.42f, 0.5f, 1.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -s * 0.05f));
            p.Trim.Color = Black;
            p.Trim.Box(new Vector3(s * 0.97f, -0.12f, 2.5f), new Vector3(0.34f, 0.42f, 0.04f));
            p.Trim.Color = DarkSteel;
        }
        p.Trim.Tube(new Vector3(0, 0f, -4.6f), new Vector3(0, 0f, -5.2f), 0.52f, 0.44f, 12, caps: false);
        p.Trim.Color = Black;
        // The disc's rear face, at z -4.72, is just behind the fuselage's end at -4.7, so looking
        // up the nozzle shows black and not painted body.
        p.Trim.Tube(new Vector3(0, 0f, -4.7f), new Vector3(0, 0f, -4.72f), 0.45f, 0.45f, 12);
        p.Flame(new Vector3(0, 0f, -5.15f), 0.4f, 3.0f);

        RetractingTricycle(p, C(190, 195, 200), noseHingeZ: 3.15f, mainHingeY: -0.42f);
        p.Collider(new Vector3(0, 0f, 0.4f), new Vector3(1.8f, 1.1f, 11f));
        p.Collider(new Vector3(0, -0.12f, -0.8f), new Vector3(9.4f, 0.2f, 3.4f));
        return p;
    }

    // ---- shared pieces ------------------------------------------------------------------------------------

    /// <summary>A conventional tail: tailplane with elevators and a fin with a rudder.</summary>
    private static void TailFeathers(PlaneBlueprint p, float tailplaneY, float tailplaneZ, float halfSpan, float chord, float finZ, float finHeight, float finChord,
        float finBaseY = float.NaN, float rudderShare = 0.38f)
    {
        // The tip is swept back by a quarter of the chord and narrowed to 0.62 of it. For a chord
        // of 0.95 and a z of -3.35 the tip starts at z -3.59 and is 0.59 long.
        p.Pair(new Vector3(0.08f, tailplaneY, tailplaneZ), new Vector3(halfSpan, tailplaneY + 0.04f, tailplaneZ - chord * 0.25f), chord, chord * 0.62f, 0.1f,
            new PlaneBlueprint.Cut(0.06f, 1f, 0.38f, SurfaceType.Elevator, 20f, "Elevator"));
        // NaN marks a base that was not given, which leaves 0 and negative heights usable as real
        // values. It must be tested with IsNaN, since NaN compares unequal even to itself.
        float y0 = float.IsNaN(finBaseY) ? tailplaneY + 0.1f : finBaseY;
        p.Surface(new Vector3(0, y0, finZ), new Vector3(0, y0 + finHeight, finZ - finChord * 0.6f), finChord, finChord * 0.55f, 0.1f,
            new PlaneBlueprint.Cut(0.05f, 0.96f, rudderShare, SurfaceType.Rudder, 22f, "Rudder"), vertical: true);
    }

    /// <summary>Tricycle gear that folds away: the nose leg backwards into the nose, the mains inwards into the wing roots.</summary>
    private static void RetractingTricycle(PlaneBlueprint p, Color doors, float noseHingeZ, float mainHingeY)
    {
        // Wheel 0 must be the nose wheel and wheels 1 and 2 the mains; a shorter list fails on the
        // index.
        var t = p.Tuning;
        p.Retractable = true;
        p.Leg("GearNose", 0, NoseUpBack, Steel, false, doors, new Vector3(0, -0.32f, noseHingeZ));
        for (int i = 1; i <= 2; i++)
        {
            // The side comes from the sign of the wheel's x, so the two mains may be listed in
            // either order. They must lie on opposite sides, or both legs and both doors would get
            // the same names and fold the same way.
            var w = t.Wheels[i];
            bool left = w.Position.X < 0;
            p.Leg(left ? "GearLeft" : "GearRight", i, left ? GearUpLeft : GearUpRight, Steel, false, doors, new Vector3(w.Position.X, mainHingeY, w.Position.Z + 0.1f));
            float s = left ? -1f : 1f;
            // The door hinges 0.18 outboard of the wheel and hangs 0.5 down; a quarter turn, in
            // the same direction as the leg's, brings it inwards beneath the wheel's place.
            p.Door(left ? "TyredockL" : "TyredockR", new Vector3(w.Position.X + s * 0.18f, mainHingeY - 0.02f, w.Position.Z), new Vector3(0, -0.5f, 0), 0.9f,
                new Vector3(0, 0, left ? 90 : -90), doors, nose: false);
        }
        // The doors are set 0.25 behind the hinge because the nose leg folds backwards, so the
        // well lies aft of it.
        NoseDoors(p, new Vector3(0, -0.36f, noseHingeZ - 0.25f), doors);
    }

    /// <summary>Two doors either side of the nose-gear well, hanging open while the gear is down.</summary>
    private static void NoseDoors(PlaneBlueprint p, Vector3 centre, Color color)
    {
        // The opposite signs swing both panels towards the centre line: 85 about z moves the left
        // one's lower edge to +x, and -85 moves the right one's to -x.
        p.Door("NoseDoorL", centre + new Vector3(-0.16f, 0, 0), new Vector3(-0.04f, -0.35f, 0), 0.8f, new Vector3(0, 0, 85), color, nose: true);
        p.Door("NoseDoorR", centre + new Vector3(0.16f, 0, 0), new Vector3(0.04f, -0.35f, 0), 0.8f, new Vector3(0, 0, -85), color, nose: true);
    }
}
