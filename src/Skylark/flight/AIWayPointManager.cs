using Skylark.Engine;

namespace Skylark.Flight;

/// <summary>One route of an AI plane: its points in the order they are flown.</summary>
/// <remarks>Point 0 is never made a target by route progress; the plane's first target is set with the plane.</remarks>
public sealed class AIWayPointManager : Component
{
    public Transform[] WayPoints = Array.Empty<Transform>();
}
