namespace Skylark.Engine.Rendering;

/// <summary>What the last frame cost: draw calls issued, vertices submitted, objects culled.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int InstancedDraws;
    public long Vertices;
    public int Objects;
    public int Culled;
    public int Particles;

    public override readonly string ToString() =>
        $"draws {DrawCalls} (instanced {InstancedDraws}), vertices {Vertices}, objects {Objects}, culled {Culled}, particles {Particles}";
}
