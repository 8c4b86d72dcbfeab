using System.Diagnostics;

namespace Skylark.Engine.Services;

/// <summary>
/// What the game asks of the machine it runs on: open an address in the system browser, quit,
/// network reachability, toast messages, memory size and the package identifier.
/// </summary>
/// <remarks>
/// Main thread only. Opened addresses and toasts go to the trace (<c>url</c>, <c>toast</c>);
/// a headless runtime only traces them. Addresses reach the system opener as one argument,
/// never through a shell, and only http, https and mailto addresses are opened at all.
/// </remarks>
public sealed class DeviceServices
{
    /// <summary>Longest address accepted; anything longer is not a page link.</summary>
    public const int MaxAddressLength = 4096;

    private readonly Runtime _runtime;
    private readonly Action<string> _log;

    public DeviceServices(Runtime runtime) : this(runtime, null) { }

    /// <param name="runtime">The runtime whose trace, options and quit request this serves.</param>
    /// <param name="log">Where refusals and failures are logged; by default standard error and the trace.</param>
    public DeviceServices(Runtime runtime, Action<string>? log)
    {
        _runtime = runtime;
        _log = log ?? DefaultLog;
        // A scripted run must not depend on the machine's network; scripts switch it with `online`.
        if (runtime.Options.UsesScriptedDevices) NetworkReachableOverride = true;
        Launcher = StartProcess;
    }

    /// <summary>Raised for every toast, with its text and whether it is the long kind; the UI shows it.</summary>
    public event Action<string, bool>? ToastRequested;

    /// <summary>
    /// Starts the system opener. Replaceable so that tests can see what would be started; the
    /// default starts the process and returns false if it could not.
    /// </summary>
    internal Func<ProcessStartInfo, bool> Launcher { get; set; }

    /// <summary>Opens <paramref name="address"/> in the system browser or mail program; refuses (with a log line) anything else.</summary>
    public void OpenUrl(string address) => TryOpenUrl(address);

    /// <summary>As <see cref="OpenUrl"/>; true if the address was accepted and handed to the opener (or traced, with scripted devices).</summary>
    public bool TryOpenUrl(string? address)
    {
        if (!IsOpenableAddress(address, out var uri, out var why))
        {
            _log($"Refused to open the address \"{Printable(address)}\": {why}.");
            return false;
        }
        _runtime.Trace.Url(address!);
        if (_runtime.Options.UsesScriptedDevices) return true;
        var psi = OpenerStartInfo(uri!, OperatingSystem.IsWindows() ? OpenerOs.Windows : OperatingSystem.IsMacOS() ? OpenerOs.MacOS : OpenerOs.Unix);
        bool ok;
        try { ok = Launcher(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            ok = false;
            _log($"Could not open {uri!.AbsoluteUri}: {e.Message}");
            return false;
        }
        if (!ok) _log($"Could not open {uri!.AbsoluteUri}: the system opener ({psi.FileName}) did not start.");
        return ok;
    }

    /// <summary>
    /// True for an absolute http or https address with a host, or a mailto address, of sane
    /// length and without control characters or spaces around it; otherwise false and why.
    /// </summary>
    public static bool IsOpenableAddress(string? address, out Uri? uri, out string why)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) { why = "it is empty"; return false; }
        if (address.Length > MaxAddressLength) { why = "it is too long"; return false; }
        foreach (char c in address)
            if (char.IsControl(c)) { why = "it contains control characters"; return false; }
        if (address.Trim().Length != address.Length) { why = "it has spaces around it"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u)) { why = "it is not an absolute address"; return false; }
        if (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(u.Host)) { why = "it names no host"; return false; }
        }
        else if (u.Scheme != Uri.UriSchemeMailto)
        {
            why = "only http, https and mailto addresses are opened";
            return false;
        }
        uri = u;
        why = "";
        return true;
    }

    internal enum OpenerOs { Unix, MacOS, Windows }

    /// <summary>
    /// How the opener is started for an accepted address: the program by name with the escaped
    /// address as its single argument, no shell. On Windows the shell's "open" verb is the
    /// system opener itself; it gets only the validated, escaped http(s)/mailto address.
    /// </summary>
    internal static ProcessStartInfo OpenerStartInfo(Uri uri, OpenerOs os)
    {
        var target = uri.AbsoluteUri;
        if (os == OpenerOs.Windows)
            return new ProcessStartInfo { FileName = target, UseShellExecute = true };
        var psi = new ProcessStartInfo
        {
            FileName = os == OpenerOs.MacOS ? "open" : "xdg-open",
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(target);
        return psi;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null || psi.UseShellExecute;
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => _runtime.RequestQuit();

    /// <summary>When set, the answer of <see cref="IsNetworkReachable"/>; headless runs start with true.</summary>
    public bool? NetworkReachableOverride { get; set; }

    /// <summary>Whether the machine has a network connection (or what the override says).</summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (NetworkReachableOverride is bool forced) return forced;
            return NetworkProbe.IsReachable;
        }
    }

    /// <summary>Shows a short (or long) message over the game: traced, then handed to the UI.</summary>
    public void Toast(string text, bool longToast = false)
    {
        text ??= "";
        _runtime.Trace.Toast(text, longToast);
        ToastRequested?.Invoke(text, longToast);
    }

    /// <summary>When set, the answer of <see cref="SystemMemoryMb"/> (tests, scripts).</summary>
    public int? SystemMemoryMbOverride { get; set; }

    /// <summary>Memory available to the game, in megabytes.</summary>
    public int SystemMemoryMb
    {
        get
        {
            if (SystemMemoryMbOverride is int forced) return forced;
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes <= 0 ? 0 : (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
    }

    /// <summary>The game's package identifier, which addresses its store page; the game sets it at start-up.</summary>
    public string PackageIdentifier { get; set; } = "";

    private static string Printable(string? s)
    {
        if (s == null) return "";
        var t = new string(s.Select(c => char.IsControl(c) ? '?' : c).Take(120).ToArray());
        return s.Length > 120 ? t + "..." : t;
    }

    private void DefaultLog(string line)
    {
        Hosting.HostConsole.ErrorLine(line);
        _runtime.Trace.Log(line);
    }
}
