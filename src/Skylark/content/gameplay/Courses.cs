using System.Numerics;
using Skylark.Content.World;
using Skylark.Engine;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The checkpoint courses of the career levels, laid out against the island's runways. Each
/// ring sits on the line a plane flies after taking off from its level's spawn point; the
/// turns between rings stay within what every plane banks round at 10-20° a second (no more
/// than about 30° of heading over 400 m), and each course has been flown to its end.
/// </summary>
/// <remarks>
/// Heights are above sea level. The rings climb gently after take-off, because a plane with
/// its yoke centred climbs only slowly and a beginner should not have to dive for a ring.
/// </remarks>
public static class Courses
{
    /// <summary>A point on a straight line from <paramref name="from"/> (x, z) along <paramref name="heading"/>, at height <paramref name="y"/>.</summary>
    public static Vector3 Along(Vector2 from, float heading, float distance, float y)
    {
        float h = heading * Euler.Deg2Rad;
        return new Vector3(from.X + MathF.Sin(h) * distance, y, from.Y + MathF.Cos(h) * distance);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The rings of a course: position and the heading the plane crosses it at.</summary>
    public readonly record struct Gate(Vector3 Position, float Heading);

    /// <summary>Level 1: straight out from the home runway over the hills, climbing, to a finish gate over the northern coast.</summary>
    public static readonly Gate[] Level1 =
    [
        new(new(0, 40, 500), 0), new(new(0, 46, 900), 0), new(new(0, 52, 1300), 0),
        new(new(0, 58, 1700), 0), new(new(0, 63, 2100), 0),
    ];
    public static readonly Gate Level1Finish = new(new(0, 67, 2500), 0);

    /// <summary>Level 2: off the desert strip, a gentle left turn onto the line of the mountain runway, climbing up the valley to the plateau.</summary>
    public static Gate[] Level2 => MountainApproach();

    private static Gate[] MountainApproach()
    {
        var r = WorldSites.MountainRunway;
        var t = Flat(r.Threshold);
        float back = r.HeadingDegrees + 180f;
        var desert = WorldSites.DesertRunway;
        return
        [
            // Still on the desert strip's line; the turn onto the mountain line comes after it.
            new(Along(Flat(desert.Threshold), desert.HeadingDegrees, 1000, 0) with { Y = 150 }, desert.HeadingDegrees),
            new(Along(t, back, 2000, 0) with { Y = 172 }, r.HeadingDegrees),
            new(Along(t, back, 1400, 0) with { Y = 185 }, r.HeadingDegrees),
            new(Along(t, back, 900, 0) with { Y = 200 }, r.HeadingDegrees),
            new(Along(t, back, 450, 0) with { Y = 198 }, r.HeadingDegrees),
        ];
    }

    /// <summary>Level 3: south off the home runway, bearing right onto the desert strip's far end.</summary>
    /// <remarks>
    /// The course joins the strip's extended centreline 560 m out and holds it for the last two
    /// rings: the headings go 198°, 207°, 230° and 245° (the landing line), so no leg turns more
    /// than 23° in some 260 m, and the light trainer and the twin, the slowest to turn at some 13° a second, are lined up
    /// before the last ring instead of swinging through it. The rings come down only 14 m from the
    /// third to the last, which every plane loses at full throttle; the real descent, to the
    /// touchdown zone, begins after the last ring, 360 m before the strip.
    /// </remarks>
    public static Gate[] Level3 => DesertApproach();

    private static Gate[] DesertApproach()
    {
        var r = WorldSites.DesertRunway;
        var far = Flat(r.End);
        float landing = r.HeadingDegrees + 180f;
        return
        [
            new(new(0, 40, -200), 188),
            new(new(-110, 58, -540), 212),
            new(OnFinal(far, r.HeadingDegrees, 820, 70, 64), 218),
            new(OnFinal(far, r.HeadingDegrees, 560, 0, 60), landing),
            new(OnFinal(far, r.HeadingDegrees, 300, 0, 50), landing),
        ];
    }

    /// <summary>
    /// A point on the approach to a runway end (x, z): <paramref name="along"/> metres out along
    /// <paramref name="outward"/> (the runway's heading away from that end), <paramref name="right"/>
    /// metres to the right of a plane flying in to land, at height <paramref name="y"/>.
    /// </summary>
    private static Vector3 OnFinal(Vector2 end, float outward, float along, float right, float y)
    {
        var p = Along(end, outward, along, y);
        // Flying in is heading outward + 180°; its right hand is outward - 90°.
        float h = (outward - 90f) * Euler.Deg2Rad;
        return p + new Vector3(MathF.Sin(h), 0, MathF.Cos(h)) * right;
    }

    /// <summary>Level 4: north, then a long left sweep climbing over the western hills to a stunt ring high above the snowy peaks.</summary>
    public static readonly Gate[] Level4 =
    [
        new(new(0, 40, 450), 0), new(new(-60, 70, 850), -15), new(new(-230, 95, 1180), -35),
        new(new(-420, 110, 1400), -50),
    ];
    /// <summary>The stunt ring in the valley under the snowy peaks, which rise behind it.</summary>
    public static readonly Gate Level4Stunt = new(new(-640, 110, 1620), -45);

    /// <summary>Level 6 (passengers): north, a right turn east over the hills south of the mountains, and down to the village.</summary>
    public static readonly Gate[] Level6 =
    [
        new(new(0, 40, 450), 0), new(new(120, 55, 820), 25), new(new(380, 70, 960), 70),
        new(new(700, 75, 760), 120), new(new(1100, 70, 450), 128), new(new(1400, 65, 230), 126),
    ];

    /// <summary>The passenger flights' two other routes to the same village: a short one over the airport and one round the south.</summary>
    /// <remarks>
    /// Each route's last ring stands some 45 m over the valley floor: the ring before it clears
    /// the ridge by 35 m, and a last ring at 55 m asked for a dive of 45 m in 500 m straight after
    /// the ridge, which the twin and the jets overshot and then circled without lining up again.
    /// </remarks>
    public static readonly Gate[][] PassengerRoutes =
    [
        [new(new(0, 40, 450), 0), new(new(130, 60, 780), 35), new(new(480, 100, 900), 80), new(new(880, 100, 760), 120), new(new(1250, 75, 400), 135)],
        [new(new(0, 40, 450), 0), new(new(120, 60, 820), 45), new(new(520, 100, 950), 100), new(new(950, 95, 700), 125), new(new(1300, 72, 330), 125)],
    ];

    /// <summary>Where the passengers get off: the dry meadow east of the east-coast village (the lake lies west of it), and the gate just before it.</summary>
    public static readonly Gate PassengerFinish = new(new(1600, 55, 90), 140);
    public static readonly Vector3 PassengerMeadow = new(1665, 0, -190);

    /// <summary>Balloons along the way on level 1 and 4, slightly off the line, as a bonus for a bit of steering.</summary>
    public static readonly Vector3[] Level1Balloons = [new(22, 44, 700), new(-24, 50, 1100), new(22, 56, 1500), new(-22, 61, 1900)];
    public static readonly Vector3[] Level4Balloons = [new(-20, 60, 650), new(-140, 90, 1030), new(-380, 110, 1300)];
}
