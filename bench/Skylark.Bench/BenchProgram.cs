/*
 * Runs the one benchmark named by the first argument, matched case-sensitively, and hands that
 * benchmark's return code back to the caller.
 */
namespace Skylark.Bench;

public static class BenchProgram
{
    public static int Run(string[] args)
    {
        // The mode must come first: options alone, such as --seconds 40, make "--seconds" the mode
        // and end in the default case.
        var what = args.Length > 0 ? args[0] : "frames";
        switch (what)
        {
            case "frames":
                return FrameBench.Run(args);
            case "flight":
                // The array still holds the mode name, so FlightBench reads its frame count from
                // args[1].
                return FlightBench.Run(args);
            case "feel":
                return FeelBench.Run(args);
            case "window":
                return WindowFrameBench.Run(args);
            case "gameplay":
                return GameplayBench.Run(args);
            case "menus":
                return MenuBench.Run(args);
            case "bare-window":
                return MenuBench.BareWindow();
            case "island":
                return IslandFrameBench.Run(args);
            case "missions":
                return MissionFrameBench.Run(args);
            case "scenes":
                return ScenesBench.Run(args);
            case "monkey":
                return MonkeyBench.Run(args);
            case "startup":
                return StartupBench.Run(args);
            case "startup-child":
                // Slices off the mode name, so ChildMain's arguments start at index 0.
                return StartupBench.ChildMain(args[1..]);
            case "startup-bare":
                return StartupBench.BareChild();
            default:
                Console.Error.WriteLine($"unknown benchmark '{what}'");
                // Differs from the 1 that GameplayBench and IslandFrameBench return without a
                // display.
                return 2;
        }
    }
}
