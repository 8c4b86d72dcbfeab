using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.CameraRig;
using Skylark.Engine.Rendering;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// What each plane carries for the stunts, boost and shield: two wing-tip smoke trails, the
/// boost flame, the shield bubble, the roll tween of its visible model, and the ring stunt (a
/// copy of its look that flies a loop and a roll along a path that starts where the plane is,
/// watched by a camera of its own; the path's end hands the flight back).
/// </summary>
public static class PlaneStunts
{
    /// <summary>Speed of the stunt copy along its path, metres a second.</summary>
    public const float StuntSpeed = 55f;

    public static PlaneStuntAssets[] Build(GameManager gm, PlaneController?[] planes)
    {
        var assets = new PlaneStuntAssets[planes.Length];
        for (int i = 0; i < planes.Length; i++)
        {
            var pc = planes[i];
            if (pc == null) { assets[i] = new PlaneStuntAssets(); continue; }
            assets[i] = BuildOne(gm, pc);
        }
        return assets;
    }

    private static PlaneStuntAssets BuildOne(GameManager gm, PlaneController pc)
    {
        var root = pc.SceneObject;
        var look = root.Find("Model") ?? root;
        var (min, max) = Bounds(look);
        float span = MathF.Max(2f, MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)));
        float tail = MathF.Min(-1f, min.Z);
        // The whole visible model gives way to the stunt copy, not only its fuselage.
        pc.PlaneMainBody = look;

        var smokes = new List<SceneObject>
        {
            Trail(root, "Smokes[0]", new Vector3(-span * 0.95f, 0, 0), new Color(1f, 0.35f, 0.4f, 0.9f)),
            Trail(root, "Smokes[1]", new Vector3(span * 0.95f, 0, 0), new Color(0.35f, 0.7f, 1f, 0.9f)),
        };
        var boost = Boost(root, new Vector3(0, 0, tail - 0.5f));
        var sheild = Sheild(root, MathF.Max(span, (max.Z - min.Z) * 0.5f) * 0.95f);
        var roll = look.AddComponent(new RotateTween { Target = look.Transform, FromEuler = Vector3.Zero, ToEuler = new Vector3(0, 0, 360), Duration = 1.2f, Ease = Ease.InOutSine });

        var (ring, follower) = RingStunt(look, root);
        pc.RingStunt = ring;
        pc.StuntPlane = follower;
        follower.Ended += () => gm.RingStunt(false);
        return new PlaneStuntAssets { Smokes = smokes, BoostParticle = boost, SheildParticle = sheild, StuntTween = roll };
    }

    private static SceneObject Trail(SceneObject plane, string name, Vector3 at, Color colour)
    {
        var o = new SceneObject(name, plane);
        o.Transform.LocalPosition = at;
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = 70; p.Lifetime = 2.4f; p.StartSpeed = 0.5f; p.StartSize = 1.1f; p.EndSize = 4.5f;
        p.StartColor = colour; p.EndColor = colour.WithAlpha(0f); p.Shape = ParticleShape.Sphere; p.ShapeRadius = 0.3f;
        p.SimulationSpace = ParticleSpace.World; p.MaxParticles = 200;
        o.SetActive(false);
        return o;
    }

    private static SceneObject Boost(SceneObject plane, Vector3 at)
    {
        var o = new SceneObject("BoostParticle", plane);
        o.Transform.LocalPosition = at;
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = 140; p.Lifetime = 0.3f; p.StartSpeed = 20f; p.StartSize = 0.75f; p.EndSize = 0.1f;
        p.StartColor = new Color(1f, 0.7f, 0.25f, 0.9f); p.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        p.Shape = ParticleShape.Cone; p.ShapeAngle = 8f; p.SimulationSpace = ParticleSpace.Local; p.MaxParticles = 120; p.Additive = true;
        // The cone blows backwards, out of the tail.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        o.SetActive(false);
        return o;
    }

    private static SceneObject Sheild(SceneObject plane, float radius)
    {
        var o = new SceneObject("SheildParticle", plane);
        var bubble = new SceneObject("SheildBubble", o);
        var mr = bubble.AddComponent<MeshRenderer>();
        mr.Mesh = MeshBuilder.Sphere(radius, 18, 12);
        mr.Material = new Material("SheildBubble", new Color(0.45f, 0.85f, 1f, 0.16f)) { Unlit = true, Emission = new Color(0.05f, 0.15f, 0.25f) };
        mr.CastShadows = false;
        bubble.AddComponent(new ScaleTween { Target = bubble.Transform, From = new Vector3(0.96f), To = new Vector3(1.04f), Duration = 0.35f, Loop = TweenLoop.PingPong, Ease = Ease.InOutSine, PlayOnStart = true });
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = 50; p.Lifetime = 0.7f; p.StartSpeed = 1f; p.StartSize = 0.5f; p.EndSize = 0.05f;
        p.StartColor = new Color(0.7f, 0.95f, 1f); p.EndColor = new Color(0.4f, 0.8f, 1f, 0f);
        p.Shape = ParticleShape.Sphere; p.ShapeRadius = radius; p.SimulationSpace = ParticleSpace.Local; p.MaxParticles = 60; p.Additive = true;
        o.SetActive(false);
        return o;
    }

    /// <summary>The ring stunt: a loop and a roll, in the plane's own frame, flown by a copy of its look.</summary>
    private static (SceneObject Ring, SplineFollower Follower) RingStunt(SceneObject look, SceneObject plane)
    {
        var ring = new SceneObject("RingStunt", plane);
        var path = new List<Vector3> { Vector3.Zero, new(0, 0, 30) };
        // A loop of 32 m radius, entered level and left level 10 m further on.
        const float r = 32f;
        var centre = new Vector3(0, r, 60);
        for (int i = 0; i <= 12; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.Tau / 12f;
            path.Add(centre + new Vector3(0, MathF.Sin(a) * r, MathF.Cos(a) * r + i * 0.8f));
        }
        path.Add(new Vector3(0, 0, 130));
        path.Add(new Vector3(0, 2, 190));
        var copy = new SceneObject("StuntPlane", ring);
        CloneLook(look, copy);
        var follower = copy.AddComponent(new SplineFollower
        {
            Spline = new Spline(path),
            PathRoot = ring.Transform,
            Speed = StuntSpeed,
            FollowOnStart = false,
        });
        copy.AddComponent(new RotateTween { Target = copy.Find("Look")!.Transform, FromEuler = Vector3.Zero, ToEuler = new Vector3(0, 0, 360), Duration = 1.1f, Delay = 2.9f, Ease = Ease.InOutSine, PlayOnStart = true });
        Trail(copy, "StuntSmoke", Vector3.Zero, new Color(1f, 1f, 1f, 0.85f)).SetActive(true);

        // Its own camera, off to the side of the loop, so the whole figure is seen.
        var cam = new SceneObject("StuntCamera", ring);
        cam.Transform.LocalPosition = new Vector3(-115, 40, 70);
        cam.AddComponent(new VirtualCamera { LookAt = copy.Transform, FieldOfView = 50, Priority = 20 });
        cam.AddComponent(new AimComposer { HorizontalDamping = 0.05f, VerticalDamping = 0.05f });
        ring.SetActive(false);
        return (ring, follower);
    }

    /// <summary>A copy of every drawn part under <paramref name="look"/>, posed as it is, under a child "Look" of <paramref name="into"/>.</summary>
    private static void CloneLook(SceneObject look, SceneObject into)
    {
        var top = new SceneObject("Look", into);
        Copy(look, top);
    }

    private static void Copy(SceneObject from, SceneObject to)
    {
        var mr = from.GetComponent<MeshRenderer>();
        if (mr != null)
        {
            var c = to.AddComponent<MeshRenderer>();
            c.Mesh = mr.Mesh;
            c.Material = mr.Material;
            c.TextureOverride = mr.TextureOverride;
        }
        foreach (var child in from.Children)
        {
            if (child.GetComponent<ParticleSystem>() != null) continue;
            var o = new SceneObject(child.Name, to);
            o.Transform.LocalPosition = child.Transform.LocalPosition;
            o.Transform.LocalRotation = child.Transform.LocalRotation;
            o.Transform.LocalScale = child.Transform.LocalScale;
            Copy(child, o);
        }
    }

    private static (Vector3 Min, Vector3 Max) Bounds(SceneObject look)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var mr in look.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (mr.Mesh == null) continue;
            var local = mr.SceneObject.Transform.LocalPosition;
            min = Vector3.Min(min, mr.Mesh.BoundsMin + local);
            max = Vector3.Max(max, mr.Mesh.BoundsMax + local);
        }
        return min.X > max.X ? (new Vector3(-5, -1, -5), new Vector3(5, 1, 5)) : (min, max);
    }
}
