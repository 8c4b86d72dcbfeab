using System.Numerics;

namespace Skylark.Content.World;

/// <summary>A runway strip: its threshold (start) point, heading in degrees, length and width.</summary>
public sealed record RunwayLayout(string Name, Vector3 Threshold, float HeadingDegrees, float Length, float Width, RunwaySurface Surface = RunwaySurface.Asphalt)
{
    public Vector3 Direction => new(MathF.Sin(HeadingDegrees * Engine.Euler.Deg2Rad), 0, MathF.Cos(HeadingDegrees * Engine.Euler.Deg2Rad));
    public Vector3 Centre => Threshold + Direction * (Length / 2f);
    public Vector3 End => Threshold + Direction * Length;

    /// <summary>Distance along the runway and sideways from its centre line, for a world point.</summary>
    public (float Along, float Across) Local(float x, float z)
    {
        var d = new Vector2(x - Threshold.X, z - Threshold.Z);
        var dir = new Vector2(Direction.X, Direction.Z);
        float along = Vector2.Dot(d, dir);
        float across = d.X * dir.Y - d.Y * dir.X;
        return (along, across);
    }
}

public enum RunwaySurface { Asphalt, Dirt, Snow }
