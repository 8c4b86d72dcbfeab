using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Skylark.Content.FlightSandbox;
using Skylark.Content.World;
using Skylark.Tests.EndToEnd;

namespace Skylark.Tests.Flight;

/// <summary>
/// A flight in the sandbox, played by the real program headless from an input script that
/// works the cockpit controls as a player does (the throttle slider, the yoke stick held by a
/// thumb), with a dump after every short wait. The samples are the player's plane as the dumps
/// show it, stamped with the game time and the phase of the flight they were taken in.
/// </summary>
internal sealed class SandboxFlight
{
    /// <summary>Yoke travel in canvas pixels: the on-screen stick's radius.</summary>
    public const float YokeReach = 120f;

    private readonly StringBuilder _script = new();
    private readonly List<(double Start, string Phase, float Every, int Count)> _holds = new();
    private double _clock;
    private bool _yokeHeld;

    /// <summary>One dump of the player's plane; angles in degrees (roll positive to the right, pitch positive nose down).</summary>
    public sealed record Sample(double Time, string Phase, Vector3 Position, float ForwardSpeed, float Altitude, float Throttle,
        float EnginePower, float MaxEnginePower, float Roll, float Pitch, string SpeedLabel, string AltitudeLabel, string PlaneName,
        float Heading = 0, int WheelsOnGround = 0, float YokeX = 0, float YokeY = 0, bool Paused = false);

    public SandboxFlight Do(string command)
    {
        _script.AppendLine(command);
        return this;
    }

    /// <summary>Lets <paramref name="seconds"/> pass, dumping every <paramref name="every"/> seconds, the samples marked <paramref name="phase"/>.</summary>
    public SandboxFlight Hold(string phase, float seconds, float every = 0.5f)
    {
        int n = (int)MathF.Round(seconds / every);
        _holds.Add((_clock, phase, every, n));
        for (int i = 0; i < n; i++)
        {
            _script.AppendLine(FormattableString.Invariant($"wait {every}"));
            _script.AppendLine("dump");
        }
        _clock += every * n;
        return this;
    }

    /// <summary>Holds the yoke at (x right, y forward) fractions of full travel; (0, 0) lets go and it springs back to the centre.</summary>
    public SandboxFlight Yoke(float x, float y)
    {
        if (_yokeHeld) _script.AppendLine("release RealJoyStick");
        _yokeHeld = x != 0 || y != 0;
        // Screen y grows downwards: pushing the stick forward is an upward drag.
        if (_yokeHeld) _script.AppendLine(FormattableString.Invariant($"drag RealJoyStick {x * YokeReach} {-y * YokeReach}"));
        return this;
    }

    /// <summary>Presses and lets go of a key within one frame, then dumps the next frame, marked <paramref name="phase"/>.</summary>
    public SandboxFlight Tap(string key, string phase)
    {
        _script.AppendLine($"key {key} down");
        _script.AppendLine($"key {key} up");
        return Hold(phase, 1f / 60f, 1f / 60f);
    }

    /// <summary>Flies plane <paramref name="plane"/> through the script and returns its samples in order.</summary>
    public List<Sample> Fly(int plane)
    {
        using var run = new GameRun();
        int rc = run.Headless(_script.ToString(), "--scene", FlightSandboxScene.Name, "--plane", plane.ToString(CultureInfo.InvariantCulture));
        Assert.True(rc == 0, $"the sandbox run failed ({rc}): {run.Stderr}");
        var dumps = run.Dumps();
        var samples = new List<Sample>(dumps.Count);
        int k = 0;
        foreach (var (start, phase, every, count) in _holds)
            for (int i = 0; i < count; i++, k++)
                samples.Add(Read(dumps[k], start + every * (i + 1), phase));
        Assert.Equal(dumps.Count, samples.Count);
        return samples;
    }

    private static Sample Read(JsonElement dump, double time, string phase)
    {
        var players = dump.GetProperty("planes").EnumerateArray().Where(e => !e.GetProperty("AIPlane").GetBoolean()).ToList();
        Assert.Single(players);
        var p = players[0];
        var pos = p.GetProperty("position");
        var labels = dump.GetProperty("labels");
        const float deg = 180f / MathF.PI;
        return new Sample(time, phase, new Vector3(pos[0].GetSingle(), pos[1].GetSingle(), pos[2].GetSingle()),
            F(p, "ForwardSpeed"), F(p, "Altitude"), F(p, "Throttle"), F(p, "EnginePower"), F(p, "MaxEnginePower"),
            F(p, "RollAngle") * deg, F(p, "PitchAngle") * deg,
            labels.GetProperty("SpeedText").GetString()!, labels.GetProperty("Altitude").GetString()!, labels.GetProperty("PlaneName").GetString()!,
            F(p, "heading"), p.GetProperty("wheelsOnGround").GetInt32(), p.GetProperty("yoke")[0].GetSingle(), p.GetProperty("yoke")[1].GetSingle(),
            dump.GetProperty("active").EnumerateArray().Any(a => a.GetString() == "PausePanel"));
    }

    private static float F(JsonElement e, string name) => e.GetProperty(name).GetSingle();

    /// <summary>The lowest the ground can be under (x, z): the sea surface, or the lowest corner of the terrain cell there.</summary>
    public static float GroundBelow(Vector3 p)
    {
        var t = FlightSandboxScene.Terrain;
        float cell = IslandTerrain.Size / WorldBuilder.TerrainCells;
        float half = IslandTerrain.Size / 2f;
        if (MathF.Abs(p.X) >= half - cell || MathF.Abs(p.Z) >= half - cell) return IslandTerrain.SeaLevel;
        float x0 = MathF.Floor((p.X + half) / cell) * cell - half, z0 = MathF.Floor((p.Z + half) / cell) * cell - half;
        float low = MathF.Min(MathF.Min(t.Height(x0, z0), t.Height(x0 + cell, z0)), MathF.Min(t.Height(x0, z0 + cell), t.Height(x0 + cell, z0 + cell)));
        return MathF.Max(low, IslandTerrain.SeaLevel);
    }
}
