using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Skylark.Engine;

[Flags]
internal enum CallbackMask
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
}

/// <summary>
/// PERF: the runtime only walks the components that override a per-tick callback, found once
/// per type by reflection, so 2,000 props with no behaviour cost nothing per frame.
/// <see cref="Component"/> asks the trimmer to keep the methods of every component type, so the
/// look-up sees the same overrides in a trimmed or natively compiled build.
/// </summary>
internal static class CallbackMaskCache
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask For([DynamicallyAccessedMembers(Component.KeptMembers)] Type t) =>
        Cache.TryGetValue(t, out var m) ? m : Cache.GetOrAdd(t, Compute(t));

    private static CallbackMask Compute([DynamicallyAccessedMembers(Component.KeptMembers)] Type t)
    {
        var m = CallbackMask.None;
        if (Overrides(t, nameof(Component.OnFrame))) m |= CallbackMask.Frame;
        if (Overrides(t, nameof(Component.OnPhysicsStep))) m |= CallbackMask.PhysicsStep;
        if (Overrides(t, nameof(Component.OnLateFrame))) m |= CallbackMask.LateFrame;
        return m;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.KeptMembers)] Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
