using System.Numerics;

namespace Skylark.Engine.Animation;

/// <summary>One key of a <see cref="MoveTrack"/>.</summary>
public readonly record struct MoveKey(double Time, Vector3 Position, Quaternion Rotation);
