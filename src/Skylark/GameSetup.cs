using Skylark.Content;
using Skylark.Content.Sandbox;
using Skylark.Engine;
using Skylark.AdKit;
using Skylark.Engine.Audio;
using Skylark.Engine.Hosting;
using Skylark.Engine.Hosting.Window;
using Skylark.Engine.Services;

namespace Skylark;

/// <summary>Registers the scenes and game services on a runtime; shared by the program and the tests.</summary>
public static class GameSetup
{
    /// <summary>
    /// The game as the engine names it: the window title and the hosts' lines say "Skylark", and
    /// the program, its data folder (<c>~/.local/share/skylark</c>), log, lock and preference file
    /// go by "skylark".
    /// </summary>
    public static readonly AppIdentity App = new("Skylark", "skylark");

    /// <summary>The scene the help text shows as what <c>--scene</c> takes.</summary>
    public const string ExampleScene = SandboxScene.Name;

    /// <summary>The start of every launch without <c>--scene</c>: the privacy step, the splash, then the menus.</summary>
    public const string DefaultScene = StartupScene.Name;

    /// <summary>Extra scenes a test registers before the program starts, after the game's own.</summary>
    internal static Action<Runtime>? TestScenes;

    public static void Configure(Runtime rt, CommandLine? cl = null)
    {
        // The start-up scene comes first: it is build position 0, as the platform starts it.
        StartupScene.Register(rt);
        WelcomeScene.Register(rt);
        MainMenuScene.Register(rt);
        LevelSelectionScene.Register(rt);
        PlaneSelectionScene.Register(rt);
        SandboxScene.Register(rt);
        AdsShowcaseScene.Register(rt);
        Content.FlightSandbox.FlightSandboxScene.Register(rt);
        Content.Gameplay.GameplayScene.Register(rt);
        Content.AiSandbox.AiSandboxScene.Register(rt);
        Content.Levels.RaceLevelScene.Register(rt);
        Content.Levels.RescueLevel1Scene.Register(rt);
        Content.Levels.RescueLevel2Scene.Register(rt);
        Content.Levels.RescueLevel3Scene.Register(rt);
        Content.Levels.RescueLevel4Scene.Register(rt);
        Content.Levels.BonusLevelScene.Register(rt);
        Content.Levels.CareerLevel5Scene.Register(rt);
        Content.Levels.PassengerLevelScene.Register(rt);
        Content.Levels.ConvoyLevelScene.Register(rt);
        Content.WorldTour.WorldTourScene.Register(rt);
        Frontend.SoundMix.Apply(rt.Audio);
        // One package identifier: the configuration's, which also addresses the store page.
        rt.Device.PackageIdentifier = GameConfig.Current.PackageId;
        // Last, so a test can add scenes of its own beside the game's (one that fails to build, say).
        TestScenes?.Invoke(rt);
        if (cl != null) Frontend.Garage.PlaneIndex = cl.Get(GameOptions.Plane, 0);
        cl?.Get<FlyRequest?>(FlyRequest.Option, null)?.Apply();
        if (cl != null && cl.Has(Gameplay.TestPilot.Option))
        {
            // The pilot flies a level, so it needs one to fly.
            if (!cl.Has(FlyRequest.Option)) throw new GameSetupException($"{Gameplay.TestPilot.Option} flies a level: give it one with {FlyRequest.Option} MODE LEVEL [PLANE]");
            Gameplay.TestPilot.Requested = true;
        }
    }

    /// <summary>The scene the program opens: the one asked for, the gameplay scene for <c>--fly</c>, else the default.</summary>
    public static string StartScene(CommandLine cl)
    {
        if (cl.Scene != null) return cl.Scene;
        return cl.Has(FlyRequest.Option) ? Content.Gameplay.GameplayScene.Name : DefaultScene;
    }

    /// <summary>
    /// The dump a script's <c>dump</c> writes: the engine's sections and then the game's. A new
    /// game section is one more <see cref="Dumper.AddSection"/> here.
    /// </summary>
    public static Dumper CreateDumper()
    {
        var d = new Dumper();
        d.AddSection(Flight.PlanesDump.SectionName, Flight.PlanesDump.Write);
        d.AddSection(Flight.MoversDump.SectionName, Flight.MoversDump.Write);
        d.AddSection("camera", WriteCamera);
        return d;
    }

    /// <summary>The "camera" section: where the camera that draws the scene stands and looks; empty without one.</summary>
    private static void WriteCamera(Runtime rt, System.Text.Json.Utf8JsonWriter w)
    {
        var cam = rt.FindFirst<Engine.Rendering.Camera>();
        w.WriteStartObject();
        if (cam != null)
        {
            Dumper.WriteVector(w, "position", cam.Transform.Position);
            Dumper.WriteVector(w, "forward", cam.Transform.Forward);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The game's own input-script commands, beside the engine's: the ad kit's (<c>ads</c>,
    /// <c>ad</c>, <c>online</c>). A new one is one more <see cref="ScriptVerb"/> here.
    /// </summary>
    public static IReadOnlyList<ScriptVerb> ScriptCommands { get; } = [.. AdKitScriptCommands.Verbs];

    /// <summary>
    /// The sound device, or the silent stand-in (with one line saying so) where none opens. The
    /// device itself is asked: a sound server can be reachable where no file says so (through
    /// <c>PULSE_SERVER</c>, say), and a card can be listed that nothing may open.
    /// </summary>
    public static IAudioBackend CreateAudio(TextWriter stderr)
    {
        RaylibAudioBackend.QuietLibraryLog();
        return RaylibAudioBackend.Create(line => stderr.WriteLine($"skylark: {line}"));
    }

    /// <summary>
    /// Whether the window opens multisampled: the quality the player chose, as
    /// the window's run sets it, read from the data folder's preferences before the
    /// runtime (and its store) exists, so the window can open while the runtime is made.
    /// </summary>
    public static bool MsaaAtLaunch(string dataDir)
    {
        var render = new RenderSettings();
        int chosen = PreferenceStore.PeekInt(Path.Combine(dataDir, PreferenceStore.FileName), App, Frontend.PrefKeys.QualityIndex, render.QualityLevel);
        render.QualityLevel = Math.Clamp(chosen, 0, RenderSettings.QualityPresets.Length - 1);
        return Engine.Rendering.QualityPreset.For(render).Msaa;
    }

    public static int RunWindow(Runtime rt, HostHooks hooks, TextWriter stderr) => RunWindow(rt, hooks, stderr, null);

    /// <summary>
    /// Runs the window; with <paramref name="ahead"/>, the window is opening on the main thread
    /// already and its run is handed there, and the first scene (unless a loading screen shows
    /// while it is built) is built on this thread meanwhile.
    /// </summary>
    internal static int RunWindow(Runtime rt, HostHooks hooks, TextWriter stderr, WindowHandOver? ahead)
    {
        // The quality the player chose in the settings decides the window's multisampling at launch.
        int Chosen() => Math.Clamp(rt.Prefs.GetInt(Frontend.PrefKeys.QualityIndex, rt.Render.QualityLevel), 0, RenderSettings.QualityPresets.Length - 1);
        rt.Render.QualityLevel = Chosen();
        if (hooks.WhileWindowOpens is { } load)
        {
            // The first scene may set a quality of its own as it is built; the player's choice
            // (or, without one, the scene's) stands after it, as when the scene was built first.
            // Multisampling comes only with a chosen High, so the window opens the same either way.
            hooks.WhileWindowOpens = () =>
            {
                load();
                rt.Render.QualityLevel = Chosen();
            };
        }
        if (ahead == null) return WindowHost.Run(rt, null, hooks);
        if (hooks.StandIn == null && hooks.WhileWindowOpens is { } first)
        {
            hooks.WhileWindowOpens = null;
            first();
            // Its first frame is ticked here too, as a loading screen's level is: what the
            // splash starts on that frame is made before the window is up, not after.
            var (width, height) = hooks.WindowSize ?? (WindowHost.DefaultWidth, WindowHost.DefaultHeight);
            rt.Ui.SetScreenSize(width, height);
            hooks.BeforeTick?.Invoke(rt, WindowHost.FirstFrameSeconds);
            rt.Tick(WindowHost.FirstFrameSeconds);
            hooks.FirstFrameTicked = true;
        }
        int rc = ahead.RunOnMain(() => WindowHost.Run(rt, null, hooks));
        // The rest of the close (progress, the trace) runs here again.
        rt.MakeCurrent();
        return rc;
    }
}
