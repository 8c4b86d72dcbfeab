using System.Reflection;
using Skylark.Engine;
using Skylark.Engine.Services;

namespace Skylark.AdKit;

/// <summary>
/// The device services the ad side needs: network reachability and toast messages. Device
/// services without a reachability switch leave only the kit's own switch to count.
/// </summary>
internal static class DeviceBridge
{
    private static readonly PropertyInfo? Reachable = FindReachable();

    // Looked up once and bound as delegates, so asking every frame costs no boxing.
    private static readonly Func<DeviceServices, bool>? GetReachable =
        Reachable?.GetMethod?.CreateDelegate<Func<DeviceServices, bool>>();

    private static readonly Action<DeviceServices, bool>? SetReachable =
        Reachable?.SetMethod?.CreateDelegate<Action<DeviceServices, bool>>();

    private static PropertyInfo? FindReachable()
    {
        var p = typeof(DeviceServices).GetProperty("IsNetworkReachable", BindingFlags.Public | BindingFlags.Instance);
        return p != null && p.PropertyType == typeof(bool) ? p : null;
    }

    public static bool IsNetworkReachable(Runtime rt) => GetReachable == null || GetReachable(rt.Device);

    public static void SetNetworkReachable(Runtime rt, bool value) => SetReachable?.Invoke(rt.Device, value);

    /// <summary>Shows a toast message (long or short); the one place the ad side shows toasts.</summary>
    public static void Toast(Runtime rt, string text, bool longToast) => rt.Trace.Toast(text, longToast);
}
