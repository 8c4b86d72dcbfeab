/*
 * Flies every garage tuning as an IdealBody stepped by hand and checks take-off, level cruise,
 * full bank and self-levelling. Slots feeds slot indices to the four theories, so a slot added to
 * PlaneTuning.Slots is flown by all of them, while the fact holds the count at eight. Each theory
 * makes and disposes its own body; all but the take-off run put it into cruise before stepping.
 * Loop limits are written as seconds times 60, so they count one Step as a sixtieth of a second.
 */
using System.Numerics;
using Skylark.Content;

namespace Skylark.Tests.Flight;

/// <summary>Every garage slot flies well on the flight model's own equations (an ideal body, no physics world).</summary>
[Collection(FlightStatics.Name)]
public sealed class PlaneTuningTests
{
    private const float Deg = MathF.PI / 180f;

    public static TheoryData<int> Slots()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < PlaneTuning.Slots.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void There_is_a_tuning_for_each_of_the_eight_garage_slots()
    {
        Assert.Equal(8, PlaneTuning.Slots.Count);
        Assert.Equal(8, PlaneTuning.Slots.Select(t => t.Name).Distinct().Count());
        // At 25 or below the slider does not give full throttle.
        Assert.All(PlaneTuning.Slots, t => Assert.True(t.TopSpeed > 25, t.Name));
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Full_throttle_lifts_off_the_runway_within_20_seconds(int slot)
    {
        using var plane = new IdealBody(PlaneTuning.Slots[slot]) { OnRunway = true };
        int steps = 0;
        // Ends on lift-off or after 1200 steps, so the height has to be tested again below to tell
        // the two apart.
        while (plane.Body.Position.Y < 0.3f && steps < 20 * 60)
        {
            plane.Step(0, 0);
            steps++;
        }
        Assert.True(plane.Body.Position.Y >= 0.3f, $"still on the runway after 20 s at {plane.Controller.ForwardSpeed:F0} m/s");
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Level_flight_at_full_throttle_holds_its_height(int slot)
    {
        using var plane = new IdealBody(PlaneTuning.Slots[slot]);
        plane.Cruise();
        float y0 = plane.Body.Position.Y, worst = 0, spin = 0;
        for (int i = 0; i < 30 * 60; i++)
        {
            plane.Step(0, 0);
            // The absolute difference makes a slow climb fail just as a sink does.
            worst = MathF.Max(worst, MathF.Abs(plane.Body.Position.Y - y0));
            spin = MathF.Max(spin, plane.SpinRate);
        }
        Assert.InRange(worst, 0, 20);
        Assert.InRange(spin, 0, 0.01f);
        Assert.InRange(plane.Controller.ForwardSpeed, PlaneTuning.Slots[slot].CruiseSpeed * 0.95f, PlaneTuning.Slots[slot].CruiseSpeed * 1.05f);
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Full_yoke_banks_to_that_side_and_holds(int slot)
    {
        foreach (float side in new[] { 1f, -1f })
        {
            using var plane = new IdealBody(PlaneTuning.Slots[slot]);
            plane.Cruise();
            float worst = 0;
            for (int i = 0; i < 10 * 60; i++)
            {
                plane.Step(side, 0);
                // The first five seconds are left for rolling in. The target carries the sign of
                // the side: on the left, a roll of -77° against -80° is an error of 3°.
                if (i > 5 * 60) worst = MathF.Max(worst, MathF.Abs(plane.Controller.RollAngle - side * 80 * Deg));
            }
            Assert.InRange(worst, 0, 5 * Deg);
        }
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_centred_yoke_levels_the_wings_within_5_seconds(int slot)
    {
        using var plane = new IdealBody(PlaneTuning.Slots[slot]);
        plane.Cruise(bankRightDeg: 60);
        float overshoot = 0;
        for (int i = 0; i < 5 * 60; i++)
        {
            plane.Step(0, 0);
            // Right bank is positive, so the negated roll grows only once the wings pass level:
            // -2° counts as 2°, while +40° leaves the maximum at 0.
            overshoot = MathF.Max(overshoot, -plane.Controller.RollAngle);
        }
        Assert.InRange(MathF.Abs(plane.Controller.RollAngle), 0, 3 * Deg);
        Assert.InRange(overshoot, 0, 3 * Deg);
    }
}
