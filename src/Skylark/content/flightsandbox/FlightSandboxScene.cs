using Skylark.Content.Ui;
using System.Numerics;
using Skylark.Content.Planes;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.CameraRig;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Content.FlightSandbox;

/// <summary>
/// A place to fly any plane: the island with its long home runway, hills, forests and sea;
/// the plane chosen by <see cref="Garage.PlaneIndex"/> at rest on the runway's threshold facing
/// +z; a chase camera; and the cockpit controls named as the gameplay scene names them
/// (<c>ThrottleSlider</c>, <c>RealJoyStick</c>, <c>BrakeButton</c>, <c>SpeedText</c>, <c>Altitude</c>), with
/// R to put the plane back on the runway and Esc for the pause panel (<c>ResumeButton</c>,
/// <c>ResetButton</c>, <c>QuitButton</c>).
/// </summary>
public static class FlightSandboxScene
{
    public const string Name = SceneNames.FlightSandbox;
    /// <summary>Name of the player's plane object.</summary>
    public const string PlayerName = "PlayerPlane";
    /// <summary>How far past the threshold markings the plane waits, metres.</summary>
    public const float StartAlongRunway = 30f;

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    /// <summary>The island the sandbox flies over (the same one every time).</summary>
    public static IslandTerrain Terrain => IslandCache.Terrain;

    private static void Build(Scene scene)
    {
        var rt = Runtime.RequireCurrent;
        BuildWorld(rt);
        int slot = Math.Clamp(Garage.PlaneIndex, 0, PlaneBuilder.SlotCount - 1);
        var plane = PlaneBuilder.Build(slot, player: true, name: PlayerName);
        var model = plane.GetComponent<PlaneModel>()!;
        PlaceOnRunway(plane, model.Tuning, IslandTerrain.HomeRunway);
        new SceneObject("FlightKeys").AddComponent<FlightKeys>();
        BuildCamera(plane.Transform, model.Tuning);
        var hud = SandboxHud.Build(model);
        var controller = new SceneObject("FlightSandboxController").AddComponent(new FlightSandboxController
        {
            Plane = model,
            SpeedText = hud.SpeedText,
            Altitude = hud.Altitude,
            ThrottleSlider = hud.ThrottleSlider,
            PausePanel = hud.PausePanel,
            Runway = IslandTerrain.HomeRunway,
        });
        hud.BrakeButton.PointerPressed += () => controller.Brake(true);
        hud.BrakeButton.PointerReleased += () => controller.Brake(false);
        if (hud.GearButton != null) hud.GearButton.Clicked += controller.Gear;
        if (hud.LiveryButton != null) hud.LiveryButton.Clicked += controller.NextLivery;
        hud.ResumeButton.Clicked += controller.Resume;
        hud.ResetButton.Clicked += controller.ResetPlane;
        hud.QuitButton.Clicked += controller.Quit;
    }

    /// <summary>The island (<see cref="IslandWorld"/>): terrain, sea, runways, buildings and forests, each with what the wheels and the altitude ray meet.</summary>
    public static IslandWorldParts BuildWorld(Runtime rt)
    {
        _ = rt;
        return IslandWorld.Build();
    }

    /// <summary>Puts a plane at rest on a runway's threshold, heading down the runway.</summary>
    public static void PlaceOnRunway(SceneObject plane, PlaneTuning tuning, RunwayLayout runway, float along = StartAlongRunway)
    {
        var (height, attitude) = PlaneBuilder.RestPose(tuning);
        plane.Transform.Position = runway.Threshold + runway.Direction * along + new Vector3(0, height, 0);
        plane.Transform.Rotation = Euler.FromEuler(0, runway.HeadingDegrees, 0) * attitude;
    }

    private static void BuildCamera(Transform plane, PlaneTuning tuning)
    {
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Near = 0.5f;
        cam.Far = 5000;
        camObj.AddComponent<CameraBrain>();

        var chase = new SceneObject("ChaseCamera");
        // Aim a little above the plane, so it sits just below the middle of the picture from any side.
        PlayerChaseCamera.Add(chase, plane, tuning.CameraOffset, new Vector3(0, tuning.CameraOffset.Y * 0.3f, 0));
    }
}
