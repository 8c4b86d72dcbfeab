using Skylark.Engine.Hosting.Window;

namespace Skylark.Engine.Tests.Hosting;

// Alone: the holes are the whole process's, and tests beside it allocate and pin big arrays of their own.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapAlone
{
    public const string Name = "heap alone";
}

[Collection(HeapAlone.Name)]
public class BuildGarbageTests
{
    [Theory]
    // Big arrays as a build leaves them: a few kept among many thrown away, in the large-object heap.
    [InlineData(24, 1 << 20, 4)]
    [InlineData(40, 300_000, 8)]
    public void Releasing_a_builds_garbage_leaves_no_holes_between_the_big_arrays_still_alive(int arrays, int bytes, int keepEvery)
    {
        var kept = MakeBuild(arrays, bytes, keepEvery);
        BuildGarbage.Release();
        // The release is a full blocking collection; tests beside this one collect only now and then, and not so.
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        // A plain collection frees the dead arrays but leaves their room between the live ones,
        // committed for good; the release moves the live ones together.
        long largeHoles = info.GenerationInfo[3].FragmentationAfterBytes;
        long thrown = (long)bytes * (arrays - (arrays + keepEvery - 1) / keepEvery);
        Assert.True(largeHoles < thrown / 4, $"{largeHoles:N0} bytes of holes left among the big arrays, of {thrown:N0} thrown away");
        Assert.True(info.Compacted);
        GC.KeepAlive(kept);
    }

    private static List<byte[]> MakeBuild(int arrays, int bytes, int keepEvery)
    {
        var kept = new List<byte[]>();
        var thrown = new List<byte[]>();
        for (int i = 0; i < arrays; i++)
        {
            var a = new byte[bytes];
            a[^1] = 1;
            (i % keepEvery == 0 ? kept : thrown).Add(a);
        }
        thrown.Clear();
        return kept;
    }
}
