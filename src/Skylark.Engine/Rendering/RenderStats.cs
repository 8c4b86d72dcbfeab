namespace Skylark.Engine.Rendering;

/// <summary>What the last frame cost: draw calls issued, vertices and triangles submitted, objects culled.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int InstancedDraws;
    public long Vertices;
    public int Objects;
    public int Culled;
    public int Particles;
    /// <summary>Triangles sent (front and back faces alike).</summary>
    public long Triangles;
    /// <summary>Objects and instances drawn with their low-detail stand-in.</summary>
    public int LowDetail;
    /// <summary>Triangles of low-detail stand-ins among <see cref="Triangles"/> (static batches included).</summary>
    public long LowDetailTriangles;
    /// <summary>Draws of static batches lit on the CPU.</summary>
    public int BakedDraws;

    public override readonly string ToString() =>
        $"draws {DrawCalls} (instanced {InstancedDraws}, baked {BakedDraws}), vertices {Vertices}, triangles {Triangles}, objects {Objects}, culled {Culled}, low detail {LowDetail} ({LowDetailTriangles} triangles), particles {Particles}";
}
