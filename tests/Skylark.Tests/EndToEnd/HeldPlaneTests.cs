using System.Globalization;
using System.Text.Json;
using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// A plane held on the runway at the start of a level waits for the player, and the player's
/// throttle sets it going: on a passenger flight (which flies a career record that holds the
/// plane) and on every rescue mission, whose set-up also opens the slider.
/// </summary>
[Collection("game")]
public sealed class HeldPlaneTests
{
    private static float[] PlayerAt(JsonElement dump) =>
        dump.GetProperty("planes").EnumerateArray().First(p => p.GetProperty("name").GetString()!.StartsWith("Planes[", StringComparison.Ordinal))
            .GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    private static float Moved(float[] a, float[] b) => MathF.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[2] - b[2]) * (a[2] - b[2]));

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_passenger_flight_rolls_down_the_runway_under_full_throttle(int plane)
    {
        using var run = new GameRun();
        const string script = """
            frames 2
            tap SkipCutScene
            wait 0.5
            dump
            slide ThrottleSlider 1000
            wait 15
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "passenger", "6", plane.ToString(CultureInfo.InvariantCulture)) == 0, run.Stderr);
        var d = run.Dumps();
        Assert.True(Moved(PlayerAt(d[0]), PlayerAt(d[1])) > 150f, "the plane never left its spawn point under full throttle");
    }

    [Theory]
    // mission, plane, seconds its opening lasts
    [InlineData(0, 1, 10.2)]
    [InlineData(1, 1, 6.2)]
    [InlineData(2, 1, 10.2)]
    [InlineData(3, 1, 0.1)]
    public void A_rescue_plane_waits_on_the_ground_until_the_throttle_moves_then_takes_off_with_fuel_and_buttons(int mission, int plane, double opening)
    {
        using var run = new GameRun();
        string script = $"""
            frames 2
            wait {opening.ToString(CultureInfo.InvariantCulture)}
            dump
            wait 20
            dump
            slide ThrottleSlider 1000
            wait 4
            dump
            wait 12
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "rescue", mission.ToString(CultureInfo.InvariantCulture), plane.ToString(CultureInfo.InvariantCulture)) == 0, run.Stderr);
        var d = run.Dumps();
        // Handed over, and nobody at the controls: the plane stands where it was put, the tank full, no action buttons.
        Assert.True(ActiveIn(d[0], "HUDCanvas"));
        Assert.True(Moved(PlayerAt(d[0]), PlayerAt(d[1])) < 1f, "the plane moved with no one at the throttle");
        Assert.Equal(1f, Fill(d[1], "FuelImage"));
        Assert.False(ActiveIn(d[1], "RotatePlane"));
        // The throttle moves: the take-off roll, its buttons three seconds later, then the fuel steps.
        Assert.True(ActiveIn(d[2], "RotatePlane"));
        Assert.True(Moved(PlayerAt(d[1]), PlayerAt(d[2])) > 15f, "the plane did not go under full throttle");
        Assert.True(Fill(d[3], "FuelImage") < 1f, "no fuel used after the take-off");
        Assert.DoesNotContain(Events(run), e => e.Contains("Complete", StringComparison.Ordinal));
    }
}
