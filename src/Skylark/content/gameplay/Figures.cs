using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The little people of the end sequences and the rescue missions: a coat and a head, with
/// one pair of meshes shared by every figure.
/// </summary>
public static class Figures
{
    private static Mesh? _body, _head;

    /// <summary>A figure standing at <paramref name="local"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Person(SceneObject parent, string name, Vector3 local, Color coat)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var body = new SceneObject(name + "Body", o);
        body.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = _body ??= MeshBuilder.Cylinder(0.35f, 1.4f, 8);
        mr.Material = new Material("Coat", coat);
        var head = new SceneObject(name + "Head", o);
        head.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        var hr = head.AddComponent<MeshRenderer>();
        hr.Mesh = _head ??= MeshBuilder.Sphere(0.28f, 8, 6);
        hr.Material = new Material("Skin", new Color(0.95f, 0.78f, 0.62f));
        return o;
    }
}
