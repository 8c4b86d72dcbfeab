using System.Numerics;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Rendering;

namespace Skylark.Content.WorldTour;

/// <summary>
/// A camera tour of the island with no plane: it holds each view of <see cref="Views"/> for
/// <see cref="WorldTourController.SecondsPerView"/> seconds (the airport, each region from the
/// air, a village, rain, snow, the whole island), so a script's wait picks the view a
/// screenshot shows. For looking at the world, not for playing.
/// </summary>
public static class WorldTourScene
{
    public const string Name = SceneNames.WorldTour;

    /// <summary>One stop of the tour: where the camera is, what it looks at, the weather, and for a view of the whole island, fog pushed far back.</summary>
    public readonly record struct View(string Name, Vector3 Eye, Vector3 Target, int Weather, bool FarFog = false);

    public static readonly View[] Views = MakeViews();

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var world = IslandWorld.Build();
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Near = 0.5f;
        // Far enough for the whole island and the sea round it from high up.
        cam.Far = 16000;
        new SceneObject("WorldTour").AddComponent(new WorldTourController
        {
            Camera = camObj.Transform,
            World = world,
        });
    }

    private static View[] MakeViews()
    {
        static View Approach(string name, RunwayLayout r, float back, float up, float side, int weather = 0)
        {
            var across = new Vector3(r.Direction.Z, 0, -r.Direction.X);
            var eye = r.Threshold - r.Direction * back + across * side + new Vector3(0, up, 0);
            return new View(name, eye, r.Centre, weather);
        }
        var v = WorldSites.Villages;
        return
        [
            new("Airport", new(-560, 120, -820), new(-160, 5, -200), 0),
            Approach("MountainPlateau", WorldSites.MountainRunway, 900, 260, -250),
            Approach("Desert", WorldSites.DesertRunway, 700, 220, 350),
            Approach("SnowPeaks", WorldSites.SnowRunway, 850, 230, 300),
            new("Village", new(v[0].X - 260, 110, v[0].Y - 200), new(v[0].X, 10, v[0].Y), 0),
            new("Rain", new(-560, 90, -60), new(-200, 20, 200), 1),
            new("Snow", new(-2050, 420, 1050), new(-1200, 260, 1150), 2),
            new("Island", new(600, 2300, -4600), new(0, 0, 200), 0, FarFog: true),
        ];
    }
}
