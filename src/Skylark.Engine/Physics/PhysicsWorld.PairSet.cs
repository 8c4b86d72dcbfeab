using System.Reflection;
using Jitter2;

namespace Skylark.Engine.Physics;

// Keeps Jitter's set of broad-phase pairs small while few pairs are open.
public sealed partial class PhysicsWorld
{
    /// <summary>Slots the pair set is brought down to; it holds up to half as many pairs before it grows again.</summary>
    internal const int SmallPairSlots = 128;

    // Both named by constant strings on named types, which the trimmer and the native compiler
    // follow: they keep the field and the method, so the release build shrinks the set as well.
    private static readonly FieldInfo? PairSetField =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly MethodInfo? PairSetResize =
        Type.GetType("Jitter2.Collision.PairHashSet, Jitter2")?.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    /// <summary>
    /// Shrinks the broad phase's pair set when it is nearly empty.
    /// </summary>
    /// <remarks>
    /// PERF: Jitter's narrow phase walks every slot of that set each step, and the set never
    /// goes below 16,384 slots (128 KB): with a plane in the open sky and no pair at all, that
    /// walk was the largest single cost of a headless step. Brought down to
    /// <see cref="SmallPairSlots"/> slots it costs a few hundred nanoseconds; Jitter grows it
    /// again by itself as soon as pairs fill half of it (a plane rolling over terrain triangles).
    /// The shrink rehashes the few pairs there are, in slot order, so a run stays repeatable.
    /// Jitter keeps the set to itself, hence the reflection, done once; should a later Jitter
    /// rename it, this quietly does nothing and only the speed is lost.
    /// </remarks>
    private void TrimPairSet(World world)
    {
        var (size, count) = world.DynamicTree.HashSetInfo;
        if (size <= SmallPairSlots || count * 8 > SmallPairSlots || PairSetResize == null) return;
        var set = PairSetField?.GetValue(world.DynamicTree);
        if (set == null || !PairSetResize.DeclaringType!.IsInstanceOfType(set)) return;
        // Bound to the set once: an invoke through reflection boxed its argument every time.
        if (!ReferenceEquals(_resizeFor, set))
        {
            _resizeFor = set;
            _resize = PairSetResize.CreateDelegate<Action<int>>(set);
        }
        _resize!(SmallPairSlots);
    }

    private object? _resizeFor;
    private Action<int>? _resize;
}
