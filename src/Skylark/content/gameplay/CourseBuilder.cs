using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Flight;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The pieces a course is made of: checkpoint rings with their trigger volumes, stunt rings,
/// balloons and the finish, stop and reach points. Each is an object tagged as the contact
/// rules read it, its volume a little inside what is drawn so a ring is passed, not clipped.
/// </summary>
public static class CourseBuilder
{
    /// <summary>Inner radius of a checkpoint ring, metres: wide enough to fly through at a bank.</summary>
    public const float RingRadius = 16f;

    private static Mesh? _ring, _stuntRing, _balloon, _string, _gate, _post;
    private static readonly object Gate = new();

    private static readonly Material RingMaterial = new("CheckpointRing", new Color(1f, 0.78f, 0.12f)) { Emission = new Color(0.35f, 0.22f, 0.02f) };
    private static readonly Material StuntMaterial = new("StuntRing", new Color(0.95f, 0.25f, 0.6f)) { Emission = new Color(0.3f, 0.05f, 0.15f) };
    private static readonly Material FinishMaterial = new("FinishGate", new Color(0.2f, 0.85f, 0.35f)) { Emission = new Color(0.05f, 0.25f, 0.08f) };

    /// <summary>A torus of boxes round the z axis: the plane flies along its +z through it.</summary>
    public static Mesh RingMesh(float radius, float thickness, int segments, string name)
    {
        var box = MeshBuilder.Box(new Vector3(thickness, 2f * MathF.PI * radius / segments * 1.08f, thickness));
        var parts = new List<MeshPart>(segments);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var m = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            parts.Add(new MeshPart(box, m));
        }
        return MeshBuilder.Merge(parts, name)[0];
    }

    private static Mesh Cached(ref Mesh? slot, Func<Mesh> make)
    {
        lock (Gate) return slot ??= make();
    }

    /// <summary>A checkpoint ring at <paramref name="position"/> facing along <paramref name="heading"/> (degrees).</summary>
    public static SceneObject Ring(SceneObject parent, string name, Vector3 position, float heading, float pitch = 0f)
    {
        var o = Place(parent, name, "CheckPoint", position, heading, pitch);
        Draw(o, Cached(ref _ring, () => RingMesh(RingRadius + 1.5f, 2.2f, 20, "Ring")), RingMaterial);
        Volume(o, new Vector3(RingRadius * 2f, RingRadius * 2f, 6f));
        return o;
    }

    /// <summary>A stunt ring: smaller, pink, and it ends a career level with the fly-away.</summary>
    public static SceneObject StuntRing(SceneObject parent, string name, Vector3 position, float heading)
    {
        var o = Place(parent, name, "StuntRing", position, heading, 0f);
        Draw(o, Cached(ref _stuntRing, () => RingMesh(11f, 1.8f, 18, "StuntRing")), StuntMaterial);
        Volume(o, new Vector3(20f, 20f, 6f));
        return o;
    }

    /// <summary>A balloon on a string: 100 coins and a puff of its own colour.</summary>
    public static SceneObject Balloon(SceneObject parent, string name, Vector3 position, Color color)
    {
        var o = Place(parent, name, "Balloon", position, 0f, 0f);
        var mr = Draw(o, Cached(ref _balloon, () => MeshBuilder.Sphere(4f, 10, 8, flat: false)), new Material("Balloon", color) { Emission = color * 0.15f });
        mr.ColorOverride = color;
        var s = new SceneObject(name + "String", o);
        s.Transform.LocalPosition = new Vector3(0, -7f, 0);
        Draw(s, Cached(ref _string, () => MeshBuilder.Box(new Vector3(0.15f, 6f, 0.15f))), new Material("BalloonString", new Color(0.9f, 0.9f, 0.9f)));
        o.AddComponent<BalloonPop>();
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 5f;
        c.IsTrigger = true;
        return o;
    }

    /// <summary>A gate of two green posts and a banner: the finish of a course or a touchdown zone.</summary>
    public static SceneObject Point(SceneObject parent, string name, string tag, Vector3 position, float heading, Vector3 volume, bool drawGate = true)
    {
        var o = Place(parent, name, tag, position, heading, 0f);
        if (drawGate)
        {
            float half = volume.X / 2f;
            foreach (var side in new[] { -1f, 1f })
            {
                var post = new SceneObject(name + (side < 0 ? "PostL" : "PostR"), o);
                post.Transform.LocalPosition = new Vector3(side * half, 0, 0);
                Draw(post, Cached(ref _post, () => MeshBuilder.Box(new Vector3(1.6f, volume.Y, 1.6f))), FinishMaterial);
            }
            var banner = new SceneObject(name + "Banner", o);
            banner.Transform.LocalPosition = new Vector3(0, volume.Y / 2f - 2f, 0);
            Draw(banner, Cached(ref _gate, () => MeshBuilder.Box(new Vector3(volume.X, 3f, 0.6f))), FinishMaterial);
        }
        Volume(o, volume);
        return o;
    }

    private static SceneObject Place(SceneObject parent, string name, string tag, Vector3 position, float heading, float pitch)
    {
        var o = new SceneObject(name, parent) { Tag = tag };
        o.Transform.Position = position;
        o.Transform.Rotation = Euler.FromEuler(pitch, heading, 0);
        return o;
    }

    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Material material)
    {
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        mr.CastShadows = false;
        return mr;
    }

    private static void Volume(SceneObject o, Vector3 size)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = new Vector3(0, 0, 0);
        c.IsTrigger = true;
    }
}
