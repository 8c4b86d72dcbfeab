using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Engine;

namespace Skylark.Content.Levels;

/// <summary>
/// The passenger flights' own scene "PassengerLevel": the east-coast village ready for its
/// visitors, a welcome arch and flags on the meadow where the passengers step off, and the
/// village bus waiting to take them in.
/// </summary>
public static class PassengerLevelScene
{
    public const string Name = SceneNames.PassengerLevel;

    private static readonly Color[] Flags = [new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.7f, 1f), new(0.4f, 0.9f, 0.4f)];

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject(Name);
        var terrain = GameplayWorld.Terrain;
        var m = Courses.PassengerMeadow;
        Vector3 Ground(float dx, float dz) => new(m.X + dx, terrain.Height(m.X + dx, m.Z + dz), m.Z + dz);
        RescueProps.Truck(root, "VillageBus", Ground(-22, 30), 130f, new Color(0.95f, 0.75f, 0.15f));
        var arch = Ground(-12, 52);
        RescueProps.Block(root, "WelcomeArchL", arch + new Vector3(-5, 0, 0), new Vector3(0.6f, 6f, 0.6f), 0f, new Color(0.9f, 0.9f, 0.92f));
        RescueProps.Block(root, "WelcomeArchR", arch + new Vector3(5, 0, 0), new Vector3(0.6f, 6f, 0.6f), 0f, new Color(0.9f, 0.9f, 0.92f));
        RescueProps.Block(root, "WelcomeBanner", arch + new Vector3(0, 5f, 0), new Vector3(10.6f, 1.4f, 0.3f), 0f, new Color(0.85f, 0.2f, 0.3f));
        for (int i = 0; i < 8; i++)
            RescueProps.Block(root, $"WelcomeFlag{i}", Ground(-40 + i * 6, 60) + new Vector3(0, 3.2f, 0), new Vector3(1.2f, 0.8f, 0.05f), 0f, Flags[i % Flags.Length]);
        for (int i = 0; i < 8; i++)
            RescueProps.Block(root, $"WelcomeFlagPole{i}", Ground(-40.6f + i * 6, 60), new Vector3(0.12f, 3.6f, 0.12f), 0f, new Color(0.8f, 0.8f, 0.8f));
    }
}
