using System.Numerics;
using Skylark.Content.Planes;
using Skylark.Content.Ui;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Content;

/// <summary>
/// The garage "PlaneSelection", laid over the gameplay scene: a round display stand in a
/// hangar (<see cref="GarageHangar"/>) far out over the sea, clear of the island, with its own camera and lights,
/// spawn sparkles per plane, and the garage's canvas (figures, plane bar, arrows, buy, play,
/// free ride, the required-plane banner, the coins popups and the loading screen). The plane
/// models are the gameplay scene's; opened on its own it builds the eight models itself.
/// </summary>
public static class PlaneSelectionScene
{
    public const string Name = SceneNames.PlaneSelection;

    /// <summary>Where the stand floats: far out over the sea, clear of the island and its traffic.</summary>
    public static readonly Vector3 Site = new(6000f, 400f, 6000f);

    /// <summary>How each plane is shown on the stand's bars, from its tuning.</summary>
    public static readonly PlaneSpecification[] Specifications =
    [
        new(0.50f, 0.55f, 0.70f), new(0.50f, 0.65f, 0.75f), new(0.67f, 0.95f, 0.60f), new(0.75f, 0.75f, 0.55f),
        new(0.75f, 0.45f, 0.50f), new(0.58f, 0.45f, 0.65f), new(0.83f, 0.30f, 0.40f), new(1.00f, 1.00f, 0.80f),
    ];

    private static readonly Color[] Hues =
    [
        Color.FromBytes(40, 120, 230), Color.FromBytes(230, 150, 30), Color.FromBytes(220, 50, 60), Color.FromBytes(120, 130, 150),
        Color.FromBytes(30, 170, 150), Color.FromBytes(60, 150, 230), Color.FromBytes(110, 90, 200), Color.FromBytes(230, 60, 40),
    ];

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var rt = Runtime.RequireCurrent;
        SharedServices.Ensure();
        bool overFlight = rt.Scenes.GetScene(SceneNames.Gameplay) != null;
        if (!overFlight) WorldBuilder.ApplyDaylight(rt.Render);

        var garage = new Garage();
        var site = SceneObject.Create("GarageSite", Site);
        BuildStand(site, garage);
        BuildCamera(site);
        if (!overFlight)
        {
            var holder = new SceneObject("GaragePlanes", site);
            for (int slot = 0; slot < PlaneBuilder.SlotCount; slot++)
            {
                var plane = PlaneBuilder.Build(slot, player: true);
                plane.SetParent(holder, keepWorld: false);
                plane.SetActive(false);
                garage.OwnPlanes.Add(plane.GetComponent<PlaneModel>()!);
            }
        }
        for (int i = 0; i < PlaneBuilder.SlotCount; i++)
        {
            garage.planeSpecifications.Add(Specifications[i]);
            var hue = Hues[i];
            // One colour pair per livery a model may come in: the hue turns a little per livery.
            var inner = new Color[4];
            var outer = new Color[4];
            for (int v = 0; v < 4; v++)
            {
                var c = Color.Lerp(hue, Hues[(i + v) % Hues.Length], v == 0 ? 0 : 0.45f);
                inner[v] = Color.Lerp(c, Color.Black, 0.15f);
                outer[v] = Color.Lerp(c, Color.Black, 0.55f);
            }
            garage.floorInnerColors.Add(inner);
            garage.floorOuterColors.Add(outer);
        }

        GarageUi.Build(garage);
        garage.OwnLoading = LoadingScreen.Build("GarageLoading");
        new SceneObject("Garage").AddComponent(garage);
        new SceneObject("BackKey").AddComponent(new BackKey { Back = garage.EscapePressed });
        new SceneObject("GarageKeys").AddComponent(new GarageKeys { Garage = garage });
        new SceneObject("HoverHighlight").AddComponent<HoverHighlight>();
    }

    private static void BuildStand(SceneObject site, Garage garage)
    {
        garage.floorOuterMat = new Material("floorOuterMat", Color.FromBytes(20, 60, 120));
        garage.floorInnerMat = new Material("floorInnerMat", Color.FromBytes(60, 130, 230));
        var outer = new SceneObject("GarageStandOuter", site);
        var om = outer.AddComponent<MeshRenderer>();
        om.Mesh = MeshBuilder.Frustum(9.5f, 9f, 0.5f, 48, flat: false);
        om.Material = garage.floorOuterMat;
        outer.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var inner = new SceneObject("GarageStandInner", site);
        var im = inner.AddComponent<MeshRenderer>();
        im.Mesh = MeshBuilder.Cylinder(7.5f, 0.56f, 48, flat: false);
        im.Material = garage.floorInnerMat;
        inner.Transform.LocalPosition = new Vector3(0, -0.27f, 0);

        // The planes stand on the stand's top, at the site's height.
        var top = SceneObject.Create("GarageStandTop", new Vector3(0, -0.5f, 0), site);
        top.Tag = "Runway";
        top.AddComponent<BoxCollider>().Size = new Vector3(19f, 1f, 19f);

        GarageHangar.Build(site);

        var sun = WorldBuilder.Sun("GarageSun");
        sun.SetParent(site, keepWorld: true);

        for (int i = 0; i < PlaneBuilder.SlotCount; i++)
        {
            var stand = SceneObject.Create($"PlaneSpawnPoint[{i}]", new Vector3(0, 0, 0), site);
            stand.Transform.Rotation = Euler.FromEuler(0, 145f, 0);
            garage.PlaneSpawnPoint.Add(stand.Transform);
            garage.SpawnParticleSystem.Add(Sparkle(site, $"SpawnParticleSystem[{i}]", Hues[i]));
        }
        for (int v = 0; v < 4; v++)
        {
            garage.planeSpawnParticleSystem.Add(Sparkle(site, $"planeSpawnParticleSystem[{v}]", Hues[(2 + v) % Hues.Length]));
            garage.jettSpawnParticleSystem.Add(Sparkle(site, $"jettSpawnParticleSystem[{v}]", Hues[(3 + v) % Hues.Length]));
        }
    }

    /// <summary>A burst of sparks that rises round the stand when a plane appears on it.</summary>
    private static SceneObject Sparkle(SceneObject site, string name, Color color)
    {
        var o = SceneObject.Create(name, new Vector3(0, 0.2f, 0), site);
        o.Transform.Rotation = Look.Rotation(Vector3.UnitY, Vector3.UnitZ);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnStart = false;
        ps.EmissionRate = 0;
        ps.MaxParticles = 160;
        ps.Lifetime = 1.4f;
        ps.StartSpeed = 6f;
        ps.StartSize = 0.5f;
        ps.EndSize = 0.05f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 35f;
        ps.ShapeRadius = 6f;
        ps.GravityModifier = 0.3f;
        ps.StartColor = Color.Lerp(color, Color.White, 0.5f);
        ps.EndColor = color.WithAlpha(0f);
        ps.Additive = true;
        ps.Randomness = 0.6f;
        ps.SimulationSpace = ParticleSpace.World;
        o.SetActive(false);
        return o;
    }

    private static void BuildCamera(SceneObject site)
    {
        var cam = new SceneObject("GarageCamera", site);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 42f;
        c.Near = 0.3f;
        c.Far = 3000f;
        // The hangar's walls and roof fill the whole view.
        c.DrawsSky = false;
        var eye = new Vector3(-2.5f, 5.5f, -24f);
        var at = new Vector3(1.2f, 1.6f, 0f);
        cam.Transform.LocalPosition = eye;
        cam.Transform.Rotation = Look.Rotation(Vector3.Normalize(at - eye), Vector3.UnitY);
    }
}
