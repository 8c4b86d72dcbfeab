using Skylark.Content;
using Skylark.Engine;
using Skylark.Engine.Hosting;

namespace Skylark;

/// <summary>Registers the scenes and game services on a runtime; shared by the program and the tests.</summary>
public static class GameSetup
{
    public const string DefaultScene = "Sandbox";

    public static void Configure(Runtime rt, CommandLine? cl = null)
    {
        SandboxScene.Register(rt);
    }

    public static void AddScriptCommands(ScriptRunner script)
    {
    }

    public static int RunWindow(Runtime rt, HostHooks hooks, TextWriter stderr)
    {
        stderr.WriteLine("skylark: the window is not available in this build; use --headless");
        return GameProgram.ExitBadInput;
    }
}
