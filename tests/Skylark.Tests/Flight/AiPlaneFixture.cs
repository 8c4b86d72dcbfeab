using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Flight;

namespace Skylark.Tests.Flight;

/// <summary>
/// An AI plane in an empty world: a body with one box collider, its flight model and its
/// steering, a route of points laid out along +z, and the game's statics fresh. Gravity is off
/// so the body only does what the flight model and the test tell it; with nothing below it,
/// the flight model's altitude is the plane's height.
/// </summary>
internal sealed class AiPlaneFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public AiPlaneFixture(int routePoints = 6, Vector3? position = null)
    {
        GameStatics.Reset();
        Runtime = new Runtime(new RuntimeOptions { Seed = 11 });
        Plane = SceneObject.Create("AiPlane", position ?? new Vector3(0, 100, 0));
        Body = Plane.AddComponent(new RigidBody { UseGravity = false });
        Plane.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 4);
        Flight = Plane.AddComponent(new AeroplaneController { m_Rigidbody = Body, AIPlane = true });
        var route = new SceneObject("Route");
        Route = route.AddComponent<AIWayPointManager>();
        var points = new Transform[routePoints];
        for (int i = 0; i < routePoints; i++) points[i] = SceneObject.Create($"WayPoints[{i}]", new Vector3(0, 60, 300 * (i + 1)), route).Transform;
        Route.WayPoints = points;
        Ai = Plane.AddComponent(new AeroplaneAiControl { aeroplaneController = Flight, rb = Body, wayPointManager = Route, m_Target = points[0] });
    }

    public Runtime Runtime { get; }
    public SceneObject Plane { get; }
    public RigidBody Body { get; }
    public AeroplaneController Flight { get; }
    public AeroplaneAiControl Ai { get; }
    public AIWayPointManager Route { get; }

    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Runtime.Tick(Dt);
    }

    /// <summary>A trigger volume tagged <paramref name="tag"/>, centred at <paramref name="centre"/>.</summary>
    public SceneObject Volume(string name, Vector3 centre, Vector3 size, string tag = "CheckPoint")
    {
        var o = SceneObject.Create(name, centre);
        o.Tag = tag;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    public void Dispose()
    {
        try { Runtime.Dispose(); }
        finally { GameStatics.Reset(); }
    }
}
