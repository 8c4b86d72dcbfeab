/*
 * Registers a builder under the sandbox scene's name and, when that builder runs, fills a scene
 * for trying out physics, particles, sound and widgets. The island is built first, because its
 * terrain gives the ground height for the drop point, from which the props take their positions.
 * Props and widgets follow, and the controller comes last, since it is handed references to
 * objects made before it. The crate recipe is a public method of its own, so code outside the
 * builder can make matching crates.
 */
using System.Numerics;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Audio;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Flight;

namespace Skylark.Content.Sandbox;

/// <summary>
/// A test ground for the engine: the island's terrain and sea, crates and balls falling onto
/// it, a trigger volume that turns green while something is inside, a fire, a wind loop, and
/// a label, a slider and a button.
/// </summary>
public static class SandboxScene
{
    public const string Name = SceneNames.Sandbox;

    /// <summary>
    /// Only passes Build along as a delegate; no object is created by this call itself.
    /// </summary>
    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    /// <summary>
    /// Expects a bare object: it adds the renderer, collider and body itself, and leaves the
    /// transform to the caller.
    /// </summary>
    public static void MakeCrate(SceneObject o, Mesh mesh, Material material, Color color)
    {
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        // The tint goes on the renderer because the material is shared; colouring the material
        // would recolour the other crates too.
        mr.ColorOverride = color;
        // Fixed at 3 units whatever mesh is passed in, so it must change together with the crate
        // mesh built below.
        o.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 3);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 20;
        rb.Drag = 0.05f;
    }

    private static void Build(Scene scene)
    {
        var terrain = IslandWorld.Build(options: new IslandWorldOptions { Precipitation = false }).Terrain;

        // The drop zone sits beside the runway, on flat ground.
        var drop = new Vector3(90, 0, -200);
        // Replaces the 0 above with the ground height at this one spot, so the y offsets added to
        // drop below are heights over that point.
        drop.Y = terrain.SurfaceHeight(drop.X, drop.Z);

        var crateMesh = MeshBuilder.Box(new Vector3(3, 3, 3));
        var crateMat = new Material("Crate", Color.White, TextureBuilder.Checker(new Color(0.95f, 0.92f, 0.85f), new Color(0.75f, 0.6f, 0.4f), 64, 4, "CrateTexture"));
        var colors = new[] { new Color(0.95f, 0.3f, 0.25f), new Color(1f, 0.8f, 0.2f), new Color(0.3f, 0.75f, 0.35f), new Color(0.3f, 0.55f, 0.95f), new Color(0.85f, 0.4f, 0.85f), new Color(1f, 1f, 1f) };
        for (int i = 0; i < colors.Length; i++)
        {
            var c = new SceneObject($"Crate[{i}]");
            // Three columns, with integer division giving the row, and each crate 4 higher than
            // the last. Crate 4 is column 1, row 1: offset (0, 26, 3).
            c.Transform.Position = drop + new Vector3((i % 3) * 5 - 5, 10 + i * 4, (i / 3) * 5 - 2);
            c.Transform.Rotation = Euler.FromEuler(i * 17, i * 41, i * 7);
            MakeCrate(c, crateMesh, crateMat, colors[i]);
        }
        var ballMesh = MeshBuilder.Sphere(1.5f, 12, 8);
        for (int i = 0; i < 3; i++)
        {
            var b = new SceneObject($"Ball[{i}]");
            b.Transform.Position = drop + new Vector3(i * 4 - 4, 30 + i * 5, 8);
            var mr = b.AddComponent<MeshRenderer>();
            mr.Mesh = ballMesh;
            // Each ball gets a material of its own, as its colour lives there: green runs 0.25,
            // 0.5, 0.75.
            mr.Material = new Material("Ball", new Color(0.95f, 0.25f + i * 0.25f, 0.3f));
            b.AddComponent<SphereCollider>().Radius = 1.5f;
            b.AddComponent<RigidBody>().Mass = 5;
        }

        // The trigger: a glassy box the crates fall through.
        var trigger = new SceneObject("TriggerVolume");
        // Half of the box's height of 8, so it stands on the ground and reaches 8 up. The lowest
        // crate starts centred at 10, its underside at 8.5, just above it.
        trigger.Transform.Position = drop + new Vector3(0, 4, 0);
        var tmr = trigger.AddComponent<MeshRenderer>();
        tmr.Mesh = MeshBuilder.Box(new Vector3(14, 8, 14));
        tmr.Material = new Material("Trigger", new Color(0.2f, 0.55f, 1f, 0.35f));
        var tc = trigger.AddComponent<BoxCollider>();
        // Kept equal to the visible box, so the tint changes where the eye expects it.
        tc.Size = new Vector3(14, 8, 14);
        tc.IsTrigger = true;
        var tint = trigger.AddComponent<TriggerTint>();

        // A campfire with a flickering glow.
        var fire = new SceneObject("Campfire");
        var fp = drop + new Vector3(-18, 0, 6);
        // Samples the ground again, since the fire is 18 units to the side of the drop point,
        // where the height may differ.
        fp.Y = terrain.SurfaceHeight(fp.X, fp.Z) + 0.3f;
        fire.Transform.Position = fp;
        fire.Transform.Rotation = Look.Rotation(Vector3.UnitY, Vector3.UnitZ);
        var ps = fire.AddComponent<ParticleSystem>();
        ps.EmissionRate = 50; ps.Lifetime = 1.1f; ps.StartSpeed = 4; ps.StartSize = 1.8f; ps.EndSize = 0.3f;
        // The end colour has zero alpha, so particles fade out instead of vanishing abruptly.
        ps.StartColor = new Color(1f, 0.75f, 0.25f); ps.EndColor = new Color(0.85f, 0.15f, 0.05f, 0f);
        ps.Additive = true; ps.Randomness = 0.5f; ps.Seed = 5;
        var glow = fire.AddComponent<Light>();
        glow.Type = LightType.Point; glow.Color = new Color(1f, 0.6f, 0.25f); glow.Intensity = 2f; glow.Range = 25f;
        fire.AddComponent<fire_wiggle>();
        fire.AddComponent<flickering>();
        var wind = fire.AddComponent<SoundPlayer>();
        wind.Clip = ClipSynth.WindLoop();
        wind.Loop = true;
        wind.Volume = 0.4f;
        wind.PlayOnEnable = true;

        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.Far = 4000;
        var click = camObj.AddComponent<SoundPlayer>();
        var clickSamples = ClipSynth.Tone(Waveform.Square, 1200f, 0.05f, 0.4f);
        // Changes the samples in place, so it has to come before the clip is made from them.
        // Without it the square wave would start and stop abruptly.
        ClipSynth.Fade(clickSamples, 0.002f, 0.03f);
        click.Clip = new AudioClip("Click", clickSamples);

        // Widgets.
        var canvas = UiFactory.Canvas("SandboxCanvas");
        var root = canvas.SceneObject;
        UiFactory.Panel(root, "TitlePanel", AnchorPreset.TopLeft, new Vector2(20, 20), new Vector2(470, 96), UiFactory.PanelDark);
        UiFactory.Label(root, "Title", "<size=38>Skylark</size>  engine sandbox", AnchorPreset.TopLeft, new Vector2(40, 28), new Vector2(440, 46), 26, TextAlign.Left);
        var status = UiFactory.Label(root, "Status", "", AnchorPreset.TopLeft, new Vector2(40, 72), new Vector2(440, 34), 22, TextAlign.Left);
        // Widgets anchored to the bottom take negative y offsets to move up into view, and those
        // on the right negative x to move left.
        UiFactory.Label(root, "GravityLabel", "Gravity", AnchorPreset.BottomLeft, new Vector2(40, -120), new Vector2(300, 34), 24, TextAlign.Left);
        var slider = UiFactory.Slider(root, "GravitySlider", AnchorPreset.BottomLeft, new Vector2(40, -70), new Vector2(320, 40), 0.2f, 2f, 1f);
        var button = UiFactory.Button(root, "DropButton", "Drop a crate", AnchorPreset.BottomRight, new Vector2(-40, -60), new Vector2(280, 84), UiFactory.ButtonOrange);

        var ctrl = new SceneObject("SandboxController").AddComponent<SandboxController>();
        // These fields are filled only after AddComponent has returned, so controller code running
        // inside that call would find them unset.
        ctrl.DropPoint = drop;
        ctrl.CameraRig = camObj.Transform;
        ctrl.Status = status;
        ctrl.GravitySlider = slider;
        ctrl.ClickSound = click;
        ctrl.Trigger = tint;
        ctrl.CrateMesh = crateMesh;
        ctrl.CrateMaterial = crateMat;
        // Subscribed after the fields are set, so a click cannot reach the controller before its
        // drop point, mesh and material are there.
        button.Clicked += ctrl.DropCrate;
    }
}
