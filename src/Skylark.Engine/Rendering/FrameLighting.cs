using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>The lights, ambient and fog of one frame, as the shaders take them (simulation world space).</summary>
internal sealed class FrameLighting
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
}
