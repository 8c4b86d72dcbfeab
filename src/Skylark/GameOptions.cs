using System.Globalization;
using Skylark.Engine.Hosting;

namespace Skylark;

/// <summary>
/// The game's own command-line options, on top of the engine's. To add one, append a
/// <see cref="CommandOption"/> to <see cref="All"/> (name, how the help names its values, the
/// help line, how many values it takes, and how to read them) and read the result with
/// <c>cl.Get&lt;T&gt;(name)</c> in <see cref="GameSetup.Configure"/>. The help text lists them in this
/// order, after <c>--scene</c>.
/// </summary>
public static class GameOptions
{
    public const string Plane = "--plane";

    /// <summary>Planes the garage holds; <c>--plane</c> picks one of them.</summary>
    public const int PlaneCount = 8;

    public static readonly IReadOnlyList<CommandOption> All = new[]
    {
        new CommandOption(Plane, "N", $"the plane to fly, 0 to {PlaneCount - 1}", 1, 1, v => ParsePlane(v[0])),
        FlyRequest.Command,
        Gameplay.TestPilot.Command,
        new CommandOption(Replay, "FILE", "play a recorded flight again (a file of DATA/replays), in the window or headless; Tab switches the camera, Space 1x/2x, Esc ends", 1, 1, v => v[0]),
    };

    public const string Replay = "--replay";

    /// <summary>
    /// Refuses options that ask for two different things: <c>--scene</c> and <c>--fly</c> each
    /// choose where the run starts.
    /// </summary>
    /// <exception cref="CommandLineException">Two options conflict.</exception>
    public static void CheckTogether(CommandLine cl)
    {
        if (cl.Scene != null && cl.Has(FlyRequest.Option))
            throw new CommandLineException($"--scene and {FlyRequest.Option} both choose where the run starts; give one of them");
        // A replay starts where its flight did.
        foreach (var other in new[] { "--scene", FlyRequest.Option, Gameplay.TestPilot.Option })
            if (cl.Has(Replay) && (other == "--scene" ? cl.Scene != null : cl.Has(other)))
                throw new CommandLineException($"{Replay} plays a flight from where it started; it cannot be given with {other}");
    }

    private static object ParsePlane(string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) || p < 0 || p >= PlaneCount)
            throw new CommandLineException($"--plane needs a plane number from 0 to {PlaneCount - 1}, got {ScriptText.Quote(v)}");
        return p;
    }
}
