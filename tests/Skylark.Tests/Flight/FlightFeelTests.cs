using Skylark.Content;
using Skylark.Content.Planes;
using Sample = Skylark.Tests.Flight.SandboxFlight.Sample;

namespace Skylark.Tests.Flight;

/// <summary>
/// How each plane feels to a player, flown in the sandbox by the real program from input scripts:
/// a banked turn turns and a pulled one turns tighter without losing the height, the wheels keep
/// the wings level on the take-off roll, the brakes stop the plane, a held key is a firm but
/// controllable command and a tap within one frame still counts, and the eight planes differ as
/// their kinds suggest.
/// </summary>
[Collection("game")]
public sealed class FlightFeelTests
{
    public static TheoryData<int> Planes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < PlaneBuilder.SlotCount; i++) data.Add(i);
        return data;
    }

    private static List<Sample> Phase(List<Sample> s, string phase) => s.Where(x => x.Phase == phase).ToList();

    /// <summary>Take-off, a climb well clear of the hills and a few seconds to settle: level at cruise speed at full throttle.</summary>
    private static SandboxFlight ToCruise() => new SandboxFlight()
        .Hold("rest", 0.5f)
        .Do("slide ThrottleSlider 100000")
        .Hold("takeoff", 17f, 0.5f)
        .Yoke(0, -25f / 80f)
        .Hold("climb", 18f, 6f)
        .Yoke(0, 0)
        .Hold("settle", 9f, 3f);

    /// <summary>Heading turned through the samples, degrees, to the right positive, however many times round.</summary>
    private static float Turned(List<Sample> s, Sample start)
    {
        float total = 0, last = start.Heading;
        foreach (var x in s)
        {
            float d = x.Heading - last;
            while (d > 180) d -= 360;
            while (d < -180) d += 360;
            total += d;
            last = x.Heading;
        }
        return total;
    }

    [Theory]
    [MemberData(nameof(Planes))]
    public void A_full_sideways_yoke_turns_and_a_pulled_one_circles_without_losing_height(int plane)
    {
        var tuning = PlaneTuning.Slots[plane];
        var s = ToCruise()
            .Yoke(1, 0)
            .Hold("bank", 10f, 0.5f)
            .Yoke(0, 0)
            .Hold("levelOut", 10f, 2f)
            .Yoke(-1, -0.5f) // full left, half back
            .Hold("pulled", 20f, 0.5f)
            .Fly(plane);

        var settle = Phase(s, "settle")[^1];
        var bank = Phase(s, "bank");
        // In the air the yoke rolls the plane, unlike on the runway.
        Assert.True(bank[1].Roll > 40f, $"banked only {bank[1].Roll:F0}° in a second");
        float turned = Turned(bank, settle);
        Assert.True(turned >= 90f, $"a full sideways yoke turned only {turned:F0}° in 10 s");
        // A pleasant arcade rate, not a snap: 9 to 25 degrees a second.
        Assert.InRange(turned / 10f, 9f, 25f);
        // It turns level: the nose is held up in the bank.
        Assert.All(bank, x => Assert.InRange(x.Position.Y - settle.Position.Y, -40f, 40f));

        var levelled = Phase(s, "levelOut")[^1];
        var pulled = Phase(s, "pulled");
        int round = pulled.FindIndex(x => Turned(pulled.TakeWhile(y => y != x).Append(x).ToList(), levelled) <= -360f);
        Assert.True(round >= 0, $"full left and half back turned only {-Turned(pulled, levelled):F0}° in 20 s");
        var circle = pulled.Take(round + 1).ToList();
        Assert.All(circle, x => Assert.InRange(x.Position.Y - levelled.Position.Y, -60f, 60f));
        // No stall: the speed stays near cruise all the way round.
        Assert.All(circle, x => Assert.True(x.ForwardSpeed > 0.75f * tuning.CruiseSpeed, $"slowed to {x.ForwardSpeed:F0} m/s at {x.Time - levelled.Time:F1} s"));
        // Pulling tightens the turn.
        Assert.True(-Turned(circle.Take(20).ToList(), levelled) > turned, "pulling did not tighten the turn");
    }

    /// <summary>Each plane with the seconds of full throttle from rest that put it well into its take-off roll, short of lifting off.</summary>
    public static TheoryData<int, float> TakeOffRolls() => new()
    {
        { 0, 5f }, { 1, 4f }, { 2, 3.5f }, { 3, 6f }, { 4, 6f }, { 5, 5.5f }, { 6, 6f }, { 7, 6f },
    };

    /// <summary>After the script so far, full throttle until the wheels leave the runway: the speed they leave it at.</summary>
    private static SandboxFlight ThenTakeOff(SandboxFlight f) => f.Yoke(0, 0).Hold("takeoff", 24f, 0.5f);

    private static float LiftOffSpeed(List<Sample> s)
    {
        var off = Phase(s, "takeoff").FirstOrDefault(x => x.WheelsOnGround == 0);
        Assert.True(off != null, "never left the runway");
        return off.ForwardSpeed;
    }

    [Theory]
    [MemberData(nameof(TakeOffRolls))]
    public void On_the_take_off_roll_a_full_sideways_yoke_keeps_the_wings_level_and_the_wheels_down(int plane, float roll)
    {
        var s = ThenTakeOff(new SandboxFlight()
            .Hold("rest", 0.5f)
            .Do("slide ThrottleSlider 100000")
            .Hold("roll", roll, 0.25f)
            .Yoke(1, 0)
            .Hold("yoke", 1f, 1f / 30f)
            .Yoke(0, 0)
            .Hold("after", 0.5f, 1f / 30f))
            .Fly(plane);

        var start = Phase(s, "rest")[^1];
        var yoke = Phase(s, "yoke");
        float liftOff = LiftOffSpeed(s);
        Assert.True(yoke[0].ForwardSpeed > 0.5f * liftOff, $"only {yoke[0].ForwardSpeed:F0} m/s of a lift-off at {liftOff:F0}: not yet on the take-off roll");
        Assert.All(yoke, x =>
        {
            Assert.True(x.WheelsOnGround >= 2, $"{x.WheelsOnGround} wheels on the runway at {x.Time - yoke[0].Time:F2} s");
            Assert.InRange(x.Position.Y - start.Position.Y, -0.5f, 0.5f);
        });
        // The wings stay level through the second and as the yoke comes back.
        Assert.All(yoke.Concat(Phase(s, "after")), x => Assert.InRange(x.Roll, -10f, 10f));
    }

    [Theory]
    [MemberData(nameof(TakeOffRolls))]
    public void Holding_the_brake_stops_the_plane_from_its_take_off_roll_in_a_straight_line(int plane, float roll)
    {
        var s = ThenTakeOff(new SandboxFlight()
            .Hold("rest", 0.5f)
            .Do("slide ThrottleSlider 100000")
            .Hold("roll", roll, 0.25f)
            .Do("press BrakeButton")
            .Hold("braking", 6f, 0.25f)
            .Do("release BrakeButton"))
            .Fly(plane);

        var from = Phase(s, "roll")[^1];
        var braking = Phase(s, "braking");
        float liftOff = LiftOffSpeed(s);
        Assert.True(from.ForwardSpeed > 0.5f * liftOff, $"only {from.ForwardSpeed:F0} m/s of a lift-off at {liftOff:F0}: not yet on the take-off roll");
        Assert.True(braking[^1].ForwardSpeed < 2f, $"still at {braking[^1].ForwardSpeed:F1} m/s after 6 s of brake from {from.ForwardSpeed:F0} m/s");
        Assert.All(braking, x =>
        {
            Assert.InRange(x.Position.X - from.Position.X, -1f, 1f);
            Assert.InRange(x.Heading - from.Heading, -2f, 2f);
            Assert.True(x.WheelsOnGround >= 2, "the brakes tipped the plane onto its nose or tail");
        });
    }

    [Theory]
    [MemberData(nameof(Planes))]
    public void A_held_key_is_a_firm_but_controllable_command_and_a_tap_is_never_lost(int plane)
    {
        var s = ToCruise()
            .Do("key Down down") // yoke back: nose up
            .Hold("pitchKey", 3f, 0.25f)
            .Do("key Down up")
            .Hold("pitchLetGo", 6f, 2f)
            .Do("key Right down")
            .Hold("rollKey", 3f, 0.25f)
            .Do("key Right up")
            .Hold("rollLetGo", 5f, 1f)
            .Tap("Up", "pitchTap")
            .Hold("settleTap", 1f, 1f)
            .Tap("Left", "rollTap")
            .Fly(plane);

        foreach (var (phase, pitch) in new[] { ("pitchKey", true), ("rollKey", false) })
        {
            var held = Phase(s, phase);
            var second = held[3]; // one second after the key went down
            // Nose up is a negative pitch angle; a right bank a positive roll.
            float attitude = pitch ? -second.Pitch : second.Roll;
            Assert.True(attitude is >= 15f and <= 40f, $"{phase}: {attitude:F0}° after a second");
            float Yoke(Sample x) => pitch ? -x.YokeY : x.YokeX;
            Assert.True(Yoke(held[0]) < 1f, $"{phase}: the key threw the yoke to the stop at once");
            Assert.Equal(1f, Yoke(held[^1]), 2);
        }
        // A press and release within one frame still moves the yoke, the other way.
        Assert.True(Phase(s, "pitchTap").Single().YokeY > 0, "the tap of Up was lost");
        Assert.True(Phase(s, "rollTap").Single().YokeX < 0, "the tap of Left was lost");
    }

    [Fact]
    public void The_eight_planes_differ_as_their_kinds_suggest()
    {
        var feel = new Dictionary<string, (float LiftOff, float Roll60, float Climb, float Top)>();
        for (int plane = 0; plane < PlaneBuilder.SlotCount; plane++)
        {
            var s = ToCruise()
                .Hold("level", 6f, 1f)
                .Yoke(1, 0)
                .Hold("roll", 2f, 1f / 30f)
                .Yoke(0, 0)
                .Hold("relevel", 8f, 1f)
                .Yoke(0, -0.25f)
                .Hold("climbing", 10f, 1f)
                .Fly(plane);
            var takeoff = Phase(s, "takeoff");
            var liftOff = takeoff.First(x => x.WheelsOnGround == 0).ForwardSpeed;
            var roll = Phase(s, "roll");
            var roll60 = (float)(roll.First(x => x.Roll >= 60f).Time - Phase(s, "level")[^1].Time);
            var climbing = Phase(s, "climbing");
            float climb = climbing[^1].Position.Y - Phase(s, "relevel")[^1].Position.Y;
            feel[PlaneTuning.Slots[plane].Name] = (liftOff, roll60, climb, Phase(s, "level")[^1].ForwardSpeed);
        }

        // Roll: the stunt plane and the fighter take at most half the time of the cargo plane and the twin.
        float heavy = MathF.Min(feel["CargoPlane"].Roll60, feel["TwinEngine"].Roll60);
        Assert.True(feel["StuntPlane"].Roll60 <= heavy / 2, $"stunt {feel["StuntPlane"].Roll60:F2} s against {heavy:F2} s");
        Assert.True(feel["FighterJet"].Roll60 <= heavy / 2, $"fighter {feel["FighterJet"].Roll60:F2} s against {heavy:F2} s");
        // Lift-off: the jets need the most speed, the biplane the least.
        Assert.Equal("Biplane", feel.MinBy(p => p.Value.LiftOff).Key);
        Assert.Equal("FighterJet", feel.MaxBy(p => p.Value.LiftOff).Key);
        Assert.True(feel["JetTrainer"].LiftOff > feel["CargoPlane"].LiftOff);
        // Climb and top speed: the fighter first, the jets ahead of the propellers, the cargo plane slow to climb.
        Assert.Equal("FighterJet", feel.MaxBy(p => p.Value.Climb).Key);
        Assert.Equal("FighterJet", feel.MaxBy(p => p.Value.Top).Key);
        Assert.True(feel["JetTrainer"].Top > feel["StuntPlane"].Top);
        Assert.True(feel["StuntPlane"].Climb > feel["CargoPlane"].Climb);
        Assert.True(feel["Biplane"].Top < feel["StuntPlane"].Top);
    }
}
