using System.Collections.Concurrent;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The little people of the end sequences and the rescue missions: low-poly figures with a
/// head and hair, a coat, arms with hands, trousers and boots. Each pose of a figure is one
/// merged mesh, so a figure costs one draw call; its <see cref="FigureWalk"/> swings the limbs
/// by showing the next pose of the walk as it moves, and stands (or waves) when it stops.
/// </summary>
public static class People
{
    /// <summary>Poses in one walk cycle (two steps); after them come the two of a wave.</summary>
    public const int WalkPoses = 8;
    public const int WavePoses = 2;

    private const float SwingDegrees = 30f;
    private static readonly Color Skin = new(0.95f, 0.78f, 0.62f);
    private static readonly Color Hair = new(0.32f, 0.2f, 0.1f);
    private static readonly Color Trousers = new(0.22f, 0.24f, 0.32f);
    private static readonly Color Boots = new(0.2f, 0.13f, 0.08f);

    // Made on whichever thread asks first (the window makes them ahead on the thread pool).
    private static readonly ConcurrentDictionary<Color, Lazy<Mesh[]>> _poses = new();
    private static readonly Lazy<Mesh> UnitBox = new(() => MeshBuilder.Box(Vector3.One));
    private static readonly Lazy<Mesh> UnitHead = new(() => MeshBuilder.Sphere(1f, 8, 6));
    private static Material? _material;
    // The poses of every coat share their triangles and texture coordinates, pose by pose their
    // positions and normals, and coat by coat their colours: one copy of each instead of one per
    // pose and coat (about half a megabyte a coat otherwise, with ten coats in every level).
    private static readonly MeshArrayPool Shared = new();

    /// <summary>A figure standing at <paramref name="local"/> under <paramref name="parent"/>; one that <paramref name="waves"/> waves an arm while it stands.</summary>
    public static SceneObject Person(SceneObject parent, string name, Vector3 local, Color coat, bool waves = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var body = new SceneObject(name + "Body", o);
        var mr = body.AddComponent<MeshRenderer>();
        var poses = Poses(coat);
        mr.Mesh = poses[0];
        // The colours are in the vertices, so every figure shares one material.
        mr.Material = _material ??= new Material("Figure", Color.White);
        o.AddComponent(new FigureWalk { Renderer = mr, Poses = poses, Waves = waves });
        return o;
    }

    /// <summary>The poses of a figure in this coat: <see cref="WalkPoses"/> of the walk, then <see cref="WavePoses"/> of a wave. Made once per coat colour.</summary>
    public static Mesh[] Poses(Color coat) => _poses.GetOrAdd(coat, static c => new Lazy<Mesh[]>(() => MakePoses(c))).Value;

    /// <summary>Makes the poses of figures in these coats on the thread pool.</summary>
    public static void MakeAhead(IReadOnlyList<Color> coats) => ThreadPool.QueueUserWorkItem(_ =>
    {
        for (int i = 0; i < coats.Count; i++) Poses(coats[i]);
    });

    private static Mesh[] MakePoses(Color coat)
    {
        var poses = new Mesh[WalkPoses + WavePoses];
        for (int k = 0; k < WalkPoses; k++)
        {
            float phase = 2f * MathF.PI * k / WalkPoses;
            float swing = MathF.Sin(phase) * SwingDegrees * Euler.Deg2Rad;
            // The body rides highest as the legs pass each other.
            float bob = 0.035f * MathF.Abs(MathF.Cos(phase));
            poses[k] = Shared.Share(Pose(coat, swing, bob, null));
        }
        for (int k = 0; k < WavePoses; k++) poses[WalkPoses + k] = Shared.Share(Pose(coat, 0f, 0f, (140f + 30f * k) * Euler.Deg2Rad));
        return poses;
    }

    /// <summary>One pose: legs swung by <paramref name="swing"/> (the arms the other way), the body raised by <paramref name="bob"/>, the right arm up at <paramref name="wave"/> when waving.</summary>
    private static Mesh Pose(Color coat, float swing, float bob, float? wave)
    {
        var box = UnitBox.Value;
        var head = UnitHead.Value;
        var parts = new List<MeshPart>();
        void Box(Vector3 size, Vector3 at, Matrix4x4 limb, Color c) =>
            parts.Add(new MeshPart(box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at) * limb, c));
        var up = Matrix4x4.CreateTranslation(0, bob, 0);

        // Legs from the hips, each with its boot, swinging opposite ways.
        for (int side = -1; side <= 1; side += 2)
        {
            var hip = Matrix4x4.CreateRotationX(side * swing) * Matrix4x4.CreateTranslation(side * 0.11f, 0.9f, 0) * up;
            Box(new Vector3(0.17f, 0.8f, 0.19f), new Vector3(0, -0.42f, 0), hip, Trousers);
            Box(new Vector3(0.18f, 0.12f, 0.28f), new Vector3(0, -0.84f, 0.04f), hip, Boots);
        }
        Box(new Vector3(0.42f, 0.18f, 0.25f), new Vector3(0, 0.92f, 0), up, Trousers);
        Box(new Vector3(0.46f, 0.6f, 0.27f), new Vector3(0, 1.2f, 0), up, coat);
        Box(new Vector3(0.1f, 0.08f, 0.1f), new Vector3(0, 1.52f, 0), up, Skin);
        parts.Add(new MeshPart(head, Matrix4x4.CreateScale(0.14f) * Matrix4x4.CreateTranslation(0, 1.68f, 0) * up, Skin));
        parts.Add(new MeshPart(head, Matrix4x4.CreateScale(0.15f, 0.1f, 0.15f) * Matrix4x4.CreateTranslation(0, 1.75f, -0.02f) * up, Hair));

        // Arms from the shoulders, swinging against the legs on their side; a waving arm goes up and out.
        for (int side = -1; side <= 1; side += 2)
        {
            var turn = wave is float w && side == 1 ? Matrix4x4.CreateRotationZ(w) : Matrix4x4.CreateRotationX(-side * swing * 0.8f);
            var shoulder = turn * Matrix4x4.CreateTranslation(side * 0.3f, 1.44f, 0) * up;
            Box(new Vector3(0.13f, 0.6f, 0.15f), new Vector3(0, -0.28f, 0), shoulder, coat);
            Box(new Vector3(0.11f, 0.11f, 0.12f), new Vector3(0, -0.63f, 0), shoulder, Skin);
        }
        return MeshBuilder.Merge(parts, "Figure")[0];
    }
}

/// <summary>
/// Walks a figure: as it moves over the ground the next pose of the walk is shown, at a pace
/// that goes with its speed (a longer stride when it hurries); standing, it shows its rest
/// pose, or waves. Swapping one mesh a frame is all it costs.
/// </summary>
public sealed class FigureWalk : Component
{
    public MeshRenderer? Renderer;
    /// <summary>The figure's poses, as <see cref="People.Poses"/> makes them.</summary>
    public Mesh[] Poses = [];
    /// <summary>Waves an arm while it stands.</summary>
    public bool Waves;

    /// <summary>Where the walk cycle is, 0 to 1 (two steps).</summary>
    public float Phase { get; private set; }
    /// <summary>The pose shown.</summary>
    public int Pose { get; private set; }

    private Vector3 _last;
    private bool _placed;
    private float _standing;

    protected override void OnFrame()
    {
        var at = Transform.Position;
        var step = at - _last;
        step.Y = 0;
        float moved = _placed ? step.Length() : 0f;
        _last = at;
        _placed = true;
        float dt = Runtime.Clock.DeltaTime;
        // A jump of metres in one frame is the figure being put somewhere, not a step.
        if (moved > 2f) moved = 0f;
        if (dt > 0f && moved / dt > 0.2f)
        {
            float speed = moved / dt;
            float stride = 0.9f + 0.25f * speed;
            Phase = (Phase + moved / stride) % 1f;
            _standing = 0f;
            Show((int)(Phase * People.WalkPoses) % People.WalkPoses);
            return;
        }
        _standing += dt;
        if (Waves && Poses.Length >= People.WalkPoses + People.WavePoses)
            Show(People.WalkPoses + (int)(_standing * 3f) % People.WavePoses);
        else Show(0);
    }

    private void Show(int pose)
    {
        if (pose >= Poses.Length) pose = 0;
        Pose = pose;
        if (Renderer != null && Poses.Length > 0) Renderer.Mesh = Poses[pose];
    }
}
