using System.Numerics;
using Skylark.Engine;

namespace Skylark.Content;

/// <summary>A test ground for the engine: terrain, falling bodies, a trigger, a few widgets.</summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.LocalPosition = Vector3.Zero;
        for (int i = 0; i < 5; i++)
        {
            var box = new SceneObject($"Crate[{i}]");
            box.Transform.LocalPosition = new Vector3(i * 3 - 6, 10 + i * 2, 20);
        }
    }
}
