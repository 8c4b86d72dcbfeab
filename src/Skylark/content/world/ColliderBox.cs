using System.Numerics;

namespace Skylark.Content.World;

/// <summary>A solid box a plane can hit: a building's walls, a tower's shaft. Centre, size and heading in degrees.</summary>
public readonly record struct ColliderBox(string Name, Vector3 Centre, Vector3 Size, float YawDegrees);
