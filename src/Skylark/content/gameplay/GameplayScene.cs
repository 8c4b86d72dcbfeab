using System.Numerics;
using Skylark.Monetisation;
using Skylark.Content.Audio;
using Skylark.Content.FlightSandbox;
using Skylark.Content.Ui;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.CameraRig;
using Skylark.Engine.Rendering;
using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The gameplay scene "Plane-Simulator-Environment", as a scene editor would have laid it
/// out: the island, the eight planes, the chase camera, the courses of every level, the end
/// sequences and intro fly-bys, weather effects, the HUD and the panels, and the controller
/// <see cref="GameManager"/> with every reference set. The controller starts the level itself
/// (its first set-up pass) once the scene is built.
/// </summary>
public static class GameplayScene
{
    public const string Name = SceneNames.Gameplay;

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var rt = Runtime.RequireCurrent;
        // First, before anything draws a random number: the flight's recording starts from here.
        Replay.FlightReplays.SceneBuilding(rt);
        // The shared players live across scenes; a scene entered first (by --fly) makes them.
        if (SoundManager.instance == null) SoundLibrary.CreateSoundManager();
        AdKitSetup.CreateAdsManager();

        var (environment, world) = GameplayWorld.Build();
        int chosen = Math.Clamp(Garage.PlaneIndex, 0, Planes.PlaneBuilder.SlotCount - 1);
        var planes = GameplayPlanes.Build(chosen);
        new SceneObject("FlightKeys").AddComponent<FlightKeys>();

        var (mainCamera, brainSwitch, planeCamera) = Cameras(planes[chosen]);
        var records = LevelsDataHandler.Shipped;
        float top = PlaneTuning.Slots[chosen].TopSpeed;
        var hud = GameplayHud.Build(top);

        var gm = new GameManager
        {
            _LevelsDataHandler = records,
            Planes = planes,
            CameraMainObject = mainCamera,
            CameraBrainObject = brainSwitch,
            PlaneCamera = planeCamera,
            Camera = mainCamera,
            Environment = environment,
            HUDCanvas = hud.Canvas,
            HudSystem = hud.HudSystem,
            PlaneControlsButton = hud.PlaneControlsButton,
            ThrottleSlider = hud.ThrottleSlider,
            FuelUIMainElement = hud.FuelUIMainElement,
            RealJoyStick = hud.RealJoyStick.SceneObject,
            Objective = hud.Objective,
            SpeedText = hud.SpeedText,
            Altitude = hud.Altitude,
            BonusLevelStartPos = new Vector3(0, 300, -2600),
            waterMat = world.WaterMaterial,
        };
        GameplayPanels.Build(gm);
        // The HUD's coin counter is the one a balloon updates.
        gm.CoinText = [gm.CoinText[0], gm.CoinText[1], hud.HudCoins];
        Weather(gm, world);
        // A quality option switches the whole preset at once, in flight: the renderer's, the
        // terrain's detail and the rain's thickness, not the renderer's alone until the next load.
        gm.QualityChanged += k => WorldQuality.For(k).Apply(rt);
        gm.ConffetiParticleSystem = Confetti(mainCamera);

        var courses = GameplayCourses.Build(gm);
        var guide = Guide(courses);
        gm.CheckPoint = guide;
        EndSequences.Build(gm, mainCamera);
        IntroFlyBys.Build(gm);
        gm.planeStuntAssets = PlaneStunts.Build(gm, planes);
        CockpitControls.Build(gm, hud, planes[chosen]);
        MiniMapUi.Build(gm, hud);
        PhotoModeUi.Build(gm);
        Levels.RescueMissions.Build(gm);
        Traffic.WorldTraffic.Build();

        // The loading screen every way out of the level goes through, and the garage's way back in.
        gm._loadingScreen = LoadingScreen.Build();

        var host = new SceneObject("GameManager");
        host.AddComponent(gm);
        host.AddComponent(new GameplayInput { Manager = gm });
        if (TestPilot.Requested) new SceneObject("TestPilot").AddComponent(new TestPilot { Manager = gm, Ground = GameplayWorld.Terrain.SurfaceHeight });
        hud.RingMarker.Gm = gm;
        WarningLine.Build(gm, hud.HudSystem);
        hud.ThrottleSlider.ValueChanged += _ => gm.ThrottleValueChange();
        hud.GamePauseButton.Clicked += gm.GamePauseButton;
    }

    private static (SceneObject Main, SceneObject Brain, SceneObject PlaneCamera) Cameras(PlaneController first)
    {
        var camObj = new SceneObject("CameraMainObject");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Near = 0.5f;
        cam.Far = 6000;
        var brain = camObj.AddComponent<CameraBrain>();
        var brainObj = new SceneObject("CameraBrainObject");
        brainObj.AddComponent(new BrainSwitch { Brain = brain });
        Runtime.RequireCurrent.Audio.Listener = camObj.Transform;

        var chase = new SceneObject("PlaneCamera");
        PlayerChaseCamera.Add(chase, first.Transform, first._PlaneCameraOffsets.FollowOffSet, first._PlaneCameraOffsets.TrackedObjectOffSet);
        return (camObj, brainObj, chase);
    }

    /// <summary>The three weathers from the island's own looks; the island made the rain and snow effects.</summary>
    private static void Weather(GameManager gm, IslandWorldParts world)
    {
        gm.Rain = world.Rain;
        gm.SnowFall = world.SnowFall;
        gm.sunnySky = [.. WeatherLook.SunnySkies];
        gm.RainySky = WeatherLook.RainySky;
        gm.SnowSky = WeatherLook.SnowSky;
        gm.SunnyFog = WeatherLook.Sunny.FogColor;
        gm.RainFog = WeatherLook.Rain.FogColor;
        gm.SnowFog = WeatherLook.Snow.FogColor;
        gm.SunnyWaterColor = WeatherLook.Sunny.WaterColor;
        gm.RainWaterColor = WeatherLook.Rain.WaterColor;
        gm.SnowWaterColor = WeatherLook.Snow.WaterColor;
        gm.SkyboxForPassengerLevels = [.. WeatherLook.SunnySkies, WeatherLook.RainySky];
        // Rain darkens the day and brings the fog in; the controller sets the sky, fog colour and water.
        gm.WeatherChanged += w => GameplayWorld.ApplyRestOfLook(w, world);
    }

    /// <summary>Confetti in front of the camera: five colours, falling and drifting.</summary>
    private static SceneObject Confetti(SceneObject camera)
    {
        var root = new SceneObject("ConffetiParticleSystem", camera);
        root.Transform.LocalPosition = new Vector3(0, 7, 16);
        Color[] colours = [new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.7f, 1f), new(0.4f, 0.9f, 0.4f), new(0.85f, 0.45f, 1f)];
        for (int i = 0; i < colours.Length; i++)
        {
            var ps = new SceneObject("Confetti" + i, root).AddComponent<ParticleSystem>();
            ps.Shape = ParticleShape.Box; ps.BoxSize = new Vector3(26, 1, 8); ps.EmissionRate = 30; ps.Lifetime = 3f;
            ps.StartSpeed = 1.5f; ps.GravityModifier = 0.25f; ps.StartSize = 0.45f; ps.Randomness = 0.8f;
            ps.StartColor = colours[i]; ps.MaxParticles = 100; ps.Seed = 300 + i; ps.SimulationSpace = ParticleSpace.Local;
        }
        root.SetActive(false);
        return root;
    }

    private static SceneObject Guide(SceneObject?[] courses)
    {
        var guide = new SceneObject("CheckPoint");
        var arrowObj = new SceneObject("GuideArrow", guide);
        var mr = arrowObj.AddComponent<MeshRenderer>();
        mr.Mesh = ArrowMesh();
        mr.Material = new Material("GuideArrow", new Color(0.2f, 1f, 0.45f)) { Emission = new Color(0.1f, 0.45f, 0.15f) };
        mr.CastShadows = false;
        var arrow = arrowObj.AddComponent(new Arrow { activationDistance = 40f });
        guide.AddComponent(new CheckPointGuide { arrow = arrow, Courses = courses });
        return guide;
    }

    private static Mesh ArrowMesh()
    {
        // Flat, so from the chase camera it reads as an arrow on the map, not a cone seen end-on.
        var head = MeshBuilder.Transform(MeshBuilder.Cone(1.3f, 2.4f, 3), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 0.3f, 1f) * Matrix4x4.CreateTranslation(0, 0, 1.2f));
        var shaft = MeshBuilder.Box(new Vector3(0.8f, 0.3f, 2.2f));
        return MeshBuilder.Merge([new(head, Matrix4x4.Identity), new(shaft, Matrix4x4.CreateTranslation(0, 0, -0.6f))], "GuideArrow")[0];
    }
}
