using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.Levels;

/// <summary>
/// The bonus world "BonusLevel", laid over the gameplay scene: a sky garden high over the
/// island's southern farmland, where the plane starts already flying. Floating islands with trees drift at
/// its height, a trail of balloons runs straight ahead of the start (100 coins each), and pink
/// stunt rings stand off to either side for a turn and a celebration. Nothing ends the flight;
/// the bonus timer offers free coins every 40 seconds.
/// </summary>
public static class BonusLevelScene
{
    public const string Name = SceneNames.BonusLevel;

    /// <summary>Where the bonus flight starts, heading north; the gameplay scene's start position.</summary>
    public static readonly Vector3 Start = new(0, 300, -2600);

    /// <summary>
    /// The balloons straight ahead of the start, at the height a plane flown hands-off holds
    /// there (it climbs about half a metre every hundred metres).
    /// </summary>
    public static readonly Vector3[] Balloons =
    [
        new(0, 303f, -2300), new(0, 304.5f, -2000), new(0, 306f, -1700), new(0, 307.5f, -1400),
        new(-60, 305f, -2150), new(60, 305f, -1850), new(-60, 307f, -1550),
    ];

    public static readonly (Vector3 At, float Heading)[] StuntRings =
    [
        (new(-220, 310, -2050), 0f), (new(240, 300, -1750), 0f), (new(-180, 290, -1300), 20f), (new(200, 320, -1100), -20f),
    ];

    private static readonly Color[] BalloonColours = [new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.7f, 1f), new(0.4f, 0.9f, 0.4f), new(0.85f, 0.45f, 1f)];

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject(Name);
        for (int i = 0; i < Balloons.Length; i++)
            CourseBuilder.Balloon(root, $"BonusBalloon{i}", Balloons[i], BalloonColours[i % BalloonColours.Length]);
        for (int i = 0; i < StuntRings.Length; i++)
            CourseBuilder.StuntRing(root, $"BonusStuntRing{i}", StuntRings[i].At, StuntRings[i].Heading);
        (Vector3 At, float Size)[] islands =
        [
            (new(-130, 250, -2350), 38f), (new(150, 265, -2100), 30f), (new(-110, 240, -1850), 44f),
            (new(170, 255, -1500), 36f), (new(-200, 270, -1200), 32f), (new(90, 235, -2500), 26f),
        ];
        for (int i = 0; i < islands.Length; i++) Island(root, i, islands[i].At, islands[i].Size);
    }

    private static Mesh? _rock, _grass, _crown, _trunk;
    private static readonly Material RockMaterial = new("FloatingRock", new Color(0.55f, 0.48f, 0.42f));
    private static readonly Material GrassMaterial = new("FloatingGrass", new Color(0.36f, 0.68f, 0.3f));
    private static readonly Material CrownMaterial = new("FloatingTree", new Color(0.2f, 0.5f, 0.25f));
    private static readonly Material TrunkMaterial = new("FloatingTrunk", new Color(0.45f, 0.3f, 0.18f));

    /// <summary>A floating island: a rock cone hanging under a grassy top with a few trees.</summary>
    private static void Island(SceneObject root, int index, Vector3 at, float size)
    {
        var o = SceneObject.Create($"FloatingIsland{index}", at, root);
        Part(o, "Rock", _rock ??= MeshBuilder.Transform(MeshBuilder.Cone(1f, 1.6f, 9), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.8f, 0)), RockMaterial, new Vector3(size, size * 0.9f, size), Vector3.Zero);
        Part(o, "Grass", _grass ??= MeshBuilder.Cylinder(1f, 0.12f, 12), GrassMaterial, new Vector3(size * 1.02f, size, size * 1.02f), new Vector3(0, 0.02f * size, 0));
        for (int t = 0; t < 5; t++)
        {
            float a = t * 1.3f + index, r = size * (0.2f + 0.12f * t);
            var p = new Vector3(MathF.Cos(a) * r, 0.08f * size, MathF.Sin(a) * r);
            float h = 6f + t % 3 * 2f;
            Part(o, $"Trunk{t}", _trunk ??= MeshBuilder.Cylinder(0.5f, 1f, 6), TrunkMaterial, new Vector3(1f, h * 0.4f, 1f), p + new Vector3(0, h * 0.2f, 0));
            Part(o, $"Crown{t}", _crown ??= MeshBuilder.Cone(1f, 1f, 7), CrownMaterial, new Vector3(h * 0.4f, h, h * 0.4f), p + new Vector3(0, h * 0.4f, 0));
        }
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 scale, Vector3 local)
    {
        var o = new SceneObject(parent.Name + name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
    }
}
