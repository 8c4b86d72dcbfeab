using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Skylark.Engine.Rendering;

/// <summary>
/// One light bake of a static batch (its mesh and its low-detail stand-in) run on the thread
/// pool, so the frame that first shows a batch does not stall on it: a level's big batches take
/// 10-15 ms each to bake. The caller starts it, goes on drawing, and looks at <see cref="Done"/>
/// on later frames; once done, the results wait in <see cref="Full"/> and <see cref="Low"/>
/// until <see cref="Release"/>, which makes it free for the next batch. One job at a time,
/// its buffers kept from bake to bake (no garbage once grown).
/// </summary>
/// <remarks>
/// The owner thread (the presenter's) starts, reads and releases; the pool thread only bakes
/// into the job's own buffers. A bake reads the meshes it was given and writes nothing else,
/// so the meshes must not change while it runs: the static batches it is meant for never do
/// (a new <see cref="Mesh.Version"/> is a new bake, and a result is kept with the version it
/// was made from).
/// </remarks>
public sealed class BackgroundBake : IThreadPoolWorkItem
{
    private const int Idle = 0, Running = 1, Finished = 2;
    private volatile int _state;
    private ExceptionDispatchInfo? _fault;

    /// <summary>The bake of <see cref="Mesh"/>, good from <see cref="Done"/> until <see cref="Release"/>.</summary>
    public BakeScratch Full { get; } = new();

    /// <summary>The bake of <see cref="LowMesh"/> (empty when there is none).</summary>
    public BakeScratch Low { get; } = new();

    /// <summary>Whose bake this is (the caller's key), null while free.</summary>
    public object? Owner { get; private set; }

    // What the running or finished bake was made from.
    public Mesh? Mesh { get; private set; }
    public Mesh? LowMesh { get; private set; }
    public int MeshVersion { get; private set; }
    public int LowVersion { get; private set; }
    public Matrix4x4 World { get; private set; }
    public Color Color { get; private set; }
    public BakeLight Light { get; private set; }
    public bool FlatShading { get; private set; }

    /// <summary>A bake is running or its result waits to be taken.</summary>
    public bool Busy => _state != Idle;

    /// <summary>The bake has finished and its result waits in <see cref="Full"/> and <see cref="Low"/>.</summary>
    public bool Done => _state == Finished;

    /// <summary>
    /// Starts baking <paramref name="mesh"/> and <paramref name="low"/> on the thread pool for
    /// <paramref name="owner"/>; false (nothing started) while another bake is under way or waits.
    /// </summary>
    public bool Start(object owner, Mesh mesh, Mesh? low, in Matrix4x4 world, Color color, in BakeLight light, bool flatShading)
    {
        if (!Take(owner, mesh, low, world, color, light, flatShading)) return false;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return true;
    }

    /// <summary>As <see cref="Start"/>, but bakes on this thread before it returns (a host without spare threads, a test).</summary>
    public bool RunHere(object owner, Mesh mesh, Mesh? low, in Matrix4x4 world, Color color, in BakeLight light, bool flatShading)
    {
        if (!Take(owner, mesh, low, world, color, light, flatShading)) return false;
        Execute();
        return true;
    }

    private bool Take(object owner, Mesh mesh, Mesh? low, in Matrix4x4 world, Color color, in BakeLight light, bool flatShading)
    {
        if (_state != Idle) return false;
        Owner = owner;
        Mesh = mesh;
        LowMesh = low;
        MeshVersion = mesh.Version;
        LowVersion = low?.Version ?? 0;
        World = world;
        Color = color;
        Light = light;
        FlatShading = flatShading;
        _fault = null;
        _state = Running;
        return true;
    }

    void IThreadPoolWorkItem.Execute() => Execute();

    private void Execute()
    {
        try
        {
            LightBaker.Bake(Mesh!, World, Color, Light, FlatShading, Full);
            if (LowMesh != null) LightBaker.Bake(LowMesh, World, Color, Light, FlatShading, Low);
        }
        catch (Exception e)
        {
            // Thrown to the owner where it takes the result: a fault on the pool would end the process unexplained.
            _fault = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            _state = Finished;
        }
    }

    /// <summary>Throws, on the caller's thread, what the finished bake threw (if it threw).</summary>
    public void ThrowIfFaulted()
    {
        if (_state == Finished) _fault?.Throw();
    }

    /// <summary>Lets go of a finished bake's result, so the next one can start. Does nothing while a bake runs.</summary>
    public void Release()
    {
        if (_state != Finished) return;
        Owner = null;
        Mesh = LowMesh = null;
        _fault = null;
        _state = Idle;
    }

    /// <summary>
    /// Grows the buffers to fit a batch of <paramref name="mesh"/>'s size (see
    /// <see cref="BakeScratch.Reserve"/>); only while free, since a grown buffer drops what it held.
    /// </summary>
    public void Reserve(Mesh mesh)
    {
        if (_state != Idle) return;
        Full.Reserve(mesh.VertexCount, mesh.Indices.Length);
        if (mesh.Batch?.Low is { } low) Low.Reserve(low.VertexCount, low.Indices.Length);
    }
}
