using System.Reflection;
using Skylark.Engine;

namespace Skylark.AdKit;

/// <summary>
/// The device services the ad side needs: network reachability and toast messages. Older
/// device services lack a reachability switch; then only the kit's own switch counts.
/// </summary>
internal static class DeviceBridge
{
    private static readonly PropertyInfo? Reachable =
        typeof(Skylark.Engine.Services.DeviceServices).GetProperty("IsNetworkReachable", BindingFlags.Public | BindingFlags.Instance);

    public static bool IsNetworkReachable(Runtime rt) =>
        Reachable?.GetMethod == null || Reachable.PropertyType != typeof(bool) || (bool)Reachable.GetValue(rt.Device)!;

    public static void SetNetworkReachable(Runtime rt, bool value)
    {
        if (Reachable?.SetMethod != null && Reachable.PropertyType == typeof(bool)) Reachable.SetValue(rt.Device, value);
    }

    /// <summary>Shows a toast message (long or short); the one place the ad side shows toasts.</summary>
    public static void Toast(Runtime rt, string text, bool longToast) => rt.Trace.Toast(text, longToast);
}
