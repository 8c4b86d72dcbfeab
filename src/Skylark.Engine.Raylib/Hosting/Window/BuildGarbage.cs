using System.Runtime;

namespace Skylark.Engine.Hosting.Window;

/// <summary>
/// What a scene's build leaves behind: the island's and the level's working arrays (mesh
/// builders grown by doubling, the music's layers, the collider's scratch), most of them big
/// enough for the large-object heap. A flight allocates nothing frame to frame, so no
/// collection comes after the build on its own; without one, the dead arrays and the holes
/// between the live ones stay committed for the whole flight (about 35 MB of the heap's
/// 130 MB on the escort, with 95 MB alive).
/// </summary>
internal static class BuildGarbage
{
    /// <summary>
    /// Collects the whole heap once, compacting the large-object heap too, and gives the freed
    /// space back to the system. Blocking: about 15 ms with a level's 100 MB alive on a loaded
    /// machine, so call it where a pause shows nothing new (behind a loading screen).
    /// </summary>
    public static void Release()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
