using System.Numerics;
using Skylark.Engine;

namespace Skylark.Content.World;

/// <summary>
/// What stands by the three far runways: a windsock near the threshold and a hut with a
/// fuel shed well off to the side, so the strip itself stays clear.
/// </summary>
internal static class RunwaySiteBuilder
{
    public static void Build(IslandTerrain t, WorldPropSet set)
    {
        for (int i = 1; i < WorldSites.Runways.Length; i++)
        {
            var r = WorldSites.Runways[i];
            var side = new Vector3(r.Direction.Z, 0, -r.Direction.X);
            var sock = r.Threshold + r.Direction * 120f + side * (r.Width / 2f + 25f);
            sock.Y = t.SurfaceHeight(sock.X, sock.Z);
            AirportBuilder.Windsock(set, sock, r.Name + "Windsock");
            var hut = r.Threshold + r.Direction * 200f + side * (r.Width / 2f + 70f);
            hut.Y = VillageBuilder.LowestUnder(t, new Vector2(hut.X, hut.Z), 8f) - 0.4f;
            var wall = r.Surface switch
            {
                RunwaySurface.Dirt => new Color(0.86f, 0.66f, 0.46f),
                RunwaySurface.Snow => new Color(0.55f, 0.35f, 0.25f),
                _ => new Color(0.9f, 0.88f, 0.8f),
            };
            set.Block(PropShapes.Cube, hut, new Vector3(10, 5, 14), r.HeadingDegrees, wall, r.Name + "Hut");
            set.Add(PropShapes.Gable, Matrix4x4.CreateScale(11.5f, 4, 15.5f) * WorldPropSet.Yaw(r.HeadingDegrees) * Matrix4x4.CreateTranslation(hut + new Vector3(0, 5, 0)), new Color(0.75f, 0.22f, 0.18f));
            var shed = hut + r.Direction * 22f;
            set.Block(PropShapes.Cube, shed, new Vector3(6, 3.5f, 6), r.HeadingDegrees, new Color(0.95f, 0.75f, 0.2f), r.Name + "Shed");
        }
    }
}
