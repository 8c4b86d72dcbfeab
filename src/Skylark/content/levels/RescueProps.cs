using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Gameplay;

namespace Skylark.Content.Levels;

/// <summary>What the rescue missions' own scenes are made of: tents, trucks, a fire, a hut, and an opening with the scene's own camera, story line and skip button.</summary>
public static class RescueProps
{
    private static Mesh? _tent, _box;

    public static SceneObject Tent(SceneObject parent, string name, Vector3 ground, Color color)
    {
        var o = SceneObject.Create(name, ground, parent);
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = _tent ??= MeshBuilder.Transform(MeshBuilder.Cone(2.6f, 2.8f, 4), Matrix4x4.CreateTranslation(0, 1.4f, 0));
        mr.Material = new Material(name, color);
        return o;
    }

    /// <summary>A box on the ground: truck bodies, a hut, crates.</summary>
    public static SceneObject Block(SceneObject parent, string name, Vector3 ground, Vector3 size, float heading, Color color)
    {
        var o = SceneObject.Create(name, ground, parent);
        o.Transform.Rotation = Euler.FromEuler(0, heading, 0);
        var look = new SceneObject(name + "Look", o);
        look.Transform.LocalPosition = new Vector3(0, size.Y / 2f, 0);
        look.Transform.LocalScale = size;
        var mr = look.AddComponent<MeshRenderer>();
        mr.Mesh = _box ??= MeshBuilder.Box(Vector3.One);
        mr.Material = new Material(name, color);
        return o;
    }

    private static Mesh? _truck;

    /// <summary>A truck: cab, windscreen, canvas-covered cargo bed and six wheels, facing along +z.</summary>
    public static SceneObject Truck(SceneObject parent, string name, Vector3 ground, float heading, Color paint)
    {
        var o = SceneObject.Create(name, ground, parent);
        o.Transform.Rotation = Euler.FromEuler(0, heading, 0);
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = _truck ??= TruckMesh();
        mr.Material = new Material(name, Color.White);
        // The cargo canvas takes the caravan's colours; the cab and wheels keep their own.
        var cover = new SceneObject(name + "Canvas", o);
        cover.Transform.LocalPosition = new Vector3(0, 2.35f, -1.1f);
        cover.Transform.LocalScale = new Vector3(2.5f, 1.7f, 4.6f);
        var cr = cover.AddComponent<MeshRenderer>();
        cr.Mesh = _box ??= MeshBuilder.Box(Vector3.One);
        cr.Material = new Material(name + "Canvas", paint);
        return o;
    }

    private static Mesh TruckMesh()
    {
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Box(new Vector3(2.4f, 1.9f, 1.9f), new Color(0.85f, 0.82f, 0.75f)), Matrix4x4.CreateTranslation(0, 1.55f, 2.4f)),
            new(MeshBuilder.Box(new Vector3(2.2f, 0.6f, 0.1f), new Color(0.55f, 0.75f, 0.9f)), Matrix4x4.CreateTranslation(0, 1.95f, 3.36f)),
            new(MeshBuilder.Box(new Vector3(2.4f, 0.5f, 6.8f), new Color(0.22f, 0.2f, 0.2f)), Matrix4x4.CreateTranslation(0, 0.75f, 0.2f)),
            new(MeshBuilder.Box(new Vector3(2.5f, 0.4f, 4.8f), new Color(0.45f, 0.33f, 0.22f)), Matrix4x4.CreateTranslation(0, 1.3f, -1.1f)),
        };
        var tyre = MeshBuilder.Cylinder(0.5f, 0.35f, 10, color: new Color(0.1f, 0.1f, 0.1f));
        var across = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (var z in new[] { 2.5f, -1.2f, -2.5f })
            foreach (var x in new[] { -1.15f, 1.15f })
                parts.Add(new MeshPart(tyre, across * Matrix4x4.CreateTranslation(x, 0.5f, z)));
        return MeshBuilder.Merge(parts, "CaravanTruck")[0];
    }

    /// <summary>Flames and a column of black smoke.</summary>
    public static SceneObject Fire(SceneObject parent, string name, Vector3 ground)
    {
        var o = SceneObject.Create(name, ground, parent);
        var flames = new SceneObject(name + "Flames", o).AddComponent<ParticleSystem>();
        // A cone blows along its own forward axis: the flames lick straight up, the smoke leans a little downwind.
        flames.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        flames.Shape = ParticleShape.Cone; flames.ShapeAngle = 20f; flames.ShapeRadius = 2.2f; flames.EmissionRate = 60; flames.Lifetime = 1.1f;
        flames.StartSpeed = 4f; flames.StartSize = 1.8f; flames.EndSize = 0.4f; flames.Randomness = 0.5f; flames.MaxParticles = 90;
        flames.StartColor = new Color(1f, 0.75f, 0.2f, 0.95f); flames.EndColor = new Color(0.9f, 0.2f, 0.05f, 0f); flames.Additive = true;
        // The flames die down and flare up again, and their glow on the ground flickers with them.
        flames.SceneObject.AddComponent<fire_wiggle>();
        var glow = new SceneObject(name + "Glow", o);
        glow.Transform.LocalPosition = new Vector3(0, 2f, 0);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point; light.Color = new Color(1f, 0.55f, 0.2f); light.Intensity = 2.5f; light.Range = 30f;
        glow.AddComponent<flickering>();
        var smoke = new SceneObject(name + "Smoke", o);
        smoke.Transform.LocalPosition = new Vector3(0, 3f, 0);
        smoke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -75f * Euler.Deg2Rad);
        var s = smoke.AddComponent<ParticleSystem>();
        s.Shape = ParticleShape.Cone; s.ShapeAngle = 12f; s.ShapeRadius = 1.5f; s.EmissionRate = 16; s.Lifetime = 7f;
        s.StartSpeed = 6f; s.StartSize = 3f; s.EndSize = 12f; s.Randomness = 0.4f; s.MaxParticles = 120;
        s.StartColor = new Color(0.15f, 0.13f, 0.12f, 0.8f); s.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f); s.SimulationSpace = ParticleSpace.World;
        return o;
    }

    /// <summary>
    /// A mission's opening in its own scene: the scene's camera flies <paramref name="shots"/>
    /// (time, position, point looked at), the story shows on the scene's canvas with a skip
    /// button, and at <paramref name="seconds"/> the camera and canvas go.
    /// </summary>
    public static void Opening(CutSceneControllerOnAdditiveScene controller, (double T, Vector3 At, Vector3 Look)[] shots, float seconds, string story)
    {
        var brain = new SceneObject("CheckPointBrainCam", controller.SceneObject);
        var camObj = new SceneObject("CheckPointVirtualCam", brain);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.Near = 0.5f;
        cam.Far = 6000;

        var canvas = UiFactory.Canvas("CheckPointCanvas", 30).SceneObject;
        canvas.SetParent(controller.SceneObject);
        UiFactory.Panel(canvas, "StoryPanel", AnchorPreset.BottomCenter, new Vector2(0, -120), new Vector2(1000, 96), new Color(0.05f, 0.07f, 0.11f, 0.7f), 16);
        var text = UiFactory.Label(canvas, "Story", story, AnchorPreset.BottomCenter, new Vector2(0, -128), new Vector2(960, 80), 28);
        text.ShrinkToFit = true;
        var title = UiFactory.Label(canvas, "MissionTitle", "RESCUE MISSION", AnchorPreset.TopCenter, new Vector2(0, 30), new Vector2(900, 60), 42);
        title.Color = UiLook.Gold;
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0, 0, 0, 0.5f);
        var skip = UiLook.Button(canvas, "StopCutScene", "SKIP \u25B6\u25B6", AnchorPreset.BottomRight, new Vector2(-30, -30), new Vector2(200, 70), UiFactory.ButtonOrange, 28);
        skip.Clicked += () => controller.StopCutScene(seconds);
        canvas.AddComponent(new PanelKeys { Buttons = [skip], Back = skip });

        var cut = new SceneObject("LevelCutScene", controller.SceneObject);
        cut.SetActive(false);
        var tl = cut.AddComponent(new TimelinePlayer { PlayOnEnable = true });
        // Straight between shots: a curve through a close shot and a far one swings far past the close one.
        var move = tl.Add(new MoveTrack(camObj.Transform) { Smooth = false });
        foreach (var s in shots) move.Key(s.T, s.At, Look.Rotation(s.Look - s.At, Vector3.UnitY));
        tl.Add(new SignalTrack()).At(seconds, controller.DisableCutSceneObjects);
        controller.CutScene = tl;
        controller.CheckPointCanvas = canvas;
        controller.CheckPointBrainCam = brain;
        controller.CheckPointVirtualCam = camObj;
        cut.SetActive(true);
    }
}
