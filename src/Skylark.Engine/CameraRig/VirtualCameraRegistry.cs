using System.Runtime.CompilerServices;

namespace Skylark.Engine.CameraRig;

/// <summary>The live virtual cameras of one runtime, so a brain never has to search the scene.</summary>
internal sealed class VirtualCameraRegistry
{
    private static readonly ConditionalWeakTable<Runtime, VirtualCameraRegistry> ByRuntime = new();
    private static readonly VirtualCameraRegistry Loose = new();

    public readonly List<VirtualCamera> Live = new();
    public long NextStamp;

    public static VirtualCameraRegistry For(Runtime? rt) => rt == null ? Loose : ByRuntime.GetValue(rt, static _ => new VirtualCameraRegistry());
}
