using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>The lights, ambient and fog of one frame, as the shaders take them (simulation world space).</summary>
public sealed class FrameLighting
{
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector3 ViewPosition;
    public Vector4 FogParams;
    public Vector3 FogColor;
    public int PointCount;
    public readonly Vector3[] PointPositions = new Vector3[Light.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[Light.MaxPointLights];
    public readonly float[] PointRanges = new float[Light.MaxPointLights];

    /// <summary>
    /// True when one of this frame's lamps reaches into the box. A lamp adds nothing beyond its
    /// range, so only draws it reaches pay for the lamp loop.
    /// </summary>
    public bool LampsReach(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < PointCount; i++)
        {
            var p = PointPositions[i];
            float range = PointRanges[i];
            if (Vector3.DistanceSquared(Vector3.Clamp(p, min, max), p) < range * range) return true;
        }
        return false;
    }
}
