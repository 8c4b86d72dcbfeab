/*
 * Exercises the device services a game calls: opening addresses, toasts, network state, memory and
 * quitting. An address passes IsOpenableAddress first, then OpenerStartInfo turns the parsed Uri
 * into a process description for the given system, and Launcher starts it. The tests replace
 * Launcher with a delegate that records or throws, so no browser opens. Results are read back from
 * the runtime's captured trace, from log lines and from the recorded start descriptions.
 */
using System.Diagnostics;
using Skylark.Engine.Services;

namespace Skylark.Engine.Tests.Services;

public class DeviceServicesTests
{
    /// <summary>
    /// Only http, https and mailto get through, in upper or lower case. Shell characters are no
    /// ground for refusal, as the address is not pasted into a command line.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store?id=com.skylark.flight")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.com/Path")]
    [InlineData("mailto:pilot@example.com")]
    [InlineData("https://example.com/a;rm -rf /")] // harmless: it reaches the opener as one escaped argument
    [InlineData("https://example.com/$(reboot)`id`&x=1|y")]
    public void Web_and_mail_addresses_are_accepted(string address)
    {
        // The reason is passed as the assertion message, so a failing case shows why the address
        // was turned down.
        Assert.True(DeviceServices.IsOpenableAddress(address, out var uri, out var why), why);
        Assert.NotNull(uri);
    }

    /// <summary>
    /// Covers other schemes, addresses without a scheme, a missing host, blank or null input, a
    /// line break inside, and a leading space or dash. A refusal must leave uri null and give a
    /// reason.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:text/html,<script>x</script>")]
    [InlineData("ftp://example.com/file")]
    [InlineData("market://details?id=com.skylark.flight")]
    [InlineData("/relative/path")]
    [InlineData("example.com/page")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("http://")]
    [InlineData("https://example.com/\nrm -rf /")]
    [InlineData(" https://example.com")]
    [InlineData("-https://example.com")]
    [InlineData("\\\\server\\share")]
    [InlineData("C:\\Windows\\notepad.exe")]
    public void Everything_else_is_refused(string? address)
    {
        Assert.False(DeviceServices.IsOpenableAddress(address, out var uri, out var why));
        Assert.Null(uri);
        Assert.NotEmpty(why);
    }

    [Fact]
    public void The_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        Assert.True(DeviceServices.IsOpenableAddress("https://example.com/a;rm -rf /", out var uri, out _));
        foreach (var os in new[] { DeviceServices.OpenerOs.Unix, DeviceServices.OpenerOs.MacOS })
        {
            var psi = DeviceServices.OpenerStartInfo(uri!, os);
            Assert.False(psi.UseShellExecute);
            Assert.Equal(os == DeviceServices.OpenerOs.MacOS ? "open" : "xdg-open", psi.FileName);
            // Process.Start throws if both Arguments and ArgumentList are filled, and ArgumentList
            // keeps the address whole without any quoting.
            Assert.Equal("", psi.Arguments);
            Assert.Equal(["https://example.com/a;rm%20-rf%20/"], psi.ArgumentList);
        }
        // On Windows the shell picks the program for an address, so the address itself is the file
        // name and UseShellExecute must be true.
        var win = DeviceServices.OpenerStartInfo(uri!, DeviceServices.OpenerOs.Windows);
        Assert.True(win.UseShellExecute);
        Assert.Equal("https://example.com/a;rm%20-rf%20/", win.FileName);
    }

    [Fact]
    public void A_headless_run_only_traces_accepted_addresses_and_logs_refusals()
    {
        using var rt = TraceLines.CapturingRuntime();
        var started = new List<ProcessStartInfo>();
        // Returning true reports a successful start, so an empty list proves that the headless run
        // never reached the launcher.
        rt.Device.Launcher = psi => { started.Add(psi); return true; };
        rt.Device.OpenUrl("https://example.com/privacy");
        rt.Device.OpenUrl("javascript:alert(1)");
        Assert.Empty(started);
        // Each address leaves one line of a different kind: the accepted one a "url" trace, the
        // refused one a "log" line that quotes it.
        var url = Assert.Single(TraceLines.OfKind(rt, "url"));
        Assert.Equal("https://example.com/privacy", url.GetProperty("address").GetString());
        var log = Assert.Single(TraceLines.OfKind(rt, "log"));
        Assert.Contains("javascript:alert(1)", log.GetProperty("text").GetString());
    }

    [Fact]
    public void A_window_run_hands_the_address_to_the_launcher_and_reports_a_failed_start()
    {
        using var rt = TraceLines.CapturingRuntime(new RuntimeOptions { Headless = false });
        var logs = new List<string>();
        // A second instance with its own log callback lets the test count messages directly. It
        // still traces to the same runtime.
        var device = new DeviceServices(rt, logs.Add);
        var started = new List<ProcessStartInfo>();
        device.Launcher = psi => { started.Add(psi); return true; };
        Assert.True(device.TryOpenUrl("https://example.com/more"));
        var psi = Assert.Single(started);
        // Windows carries the address in FileName, so the argument list is only checked elsewhere.
        if (!OperatingSystem.IsWindows()) Assert.Equal(["https://example.com/more"], psi.ArgumentList);
        Assert.Empty(logs);

        // Process.Start throws this exception when the program is missing. TryOpenUrl has to turn
        // it into false and one log line, not let it reach the game.
        device.Launcher = _ => throw new System.ComponentModel.Win32Exception("no such program");
        Assert.False(device.TryOpenUrl("https://example.com/more"));
        Assert.Single(logs);
        // The failed attempt is traced too, because the trace records the accepted request and not
        // the outcome of the launch.
        Assert.Equal(2, TraceLines.OfKind(rt, "url").Count);
    }

    [Fact]
    public void Toasts_are_traced_and_raised_for_the_ui()
    {
        using var rt = TraceLines.CapturingRuntime();
        var shown = new List<(string, bool)>();
        rt.Device.ToastRequested += (text, isLong) => shown.Add((text, isLong));
        rt.Device.Toast("Sorry, No Internet Connection!", true);
        rt.Device.Toast("PrivacyPolicy is missing!");
        Assert.Equal([("Sorry, No Internet Connection!", true), ("PrivacyPolicy is missing!", false)], shown);
        var lines = TraceLines.OfKind(rt, "toast");
        Assert.True(lines[0].GetProperty("long").GetBoolean());
        Assert.Equal("PrivacyPolicy is missing!", lines[1].GetProperty("text").GetString());
    }

    [Fact]
    public void Headless_runs_are_online_until_a_script_says_otherwise()
    {
        using var rt = new Runtime();
        Assert.True(rt.Device.IsNetworkReachable);
        // The override has three states: true or false forces the answer, and null asks the
        // machine. That last answer varies, so the read only has to finish without throwing.
        rt.Device.NetworkReachableOverride = false;
        Assert.False(rt.Device.IsNetworkReachable);
        rt.Device.NetworkReachableOverride = null;
        _ = rt.Device.IsNetworkReachable; // the machine's answer, whatever it is
    }

    [Fact]
    public void Quit_memory_and_package_identifier()
    {
        using var rt = new Runtime();
        Assert.False(rt.QuitRequested);
        rt.Device.Quit();
        Assert.True(rt.QuitRequested);
        Assert.True(rt.Device.SystemMemoryMb > 0);
        // The override replaces the measured memory, which lets a test play a 2 GB device on any
        // machine.
        rt.Device.SystemMemoryMbOverride = 2048;
        Assert.Equal(2048, rt.Device.SystemMemoryMb);
        Assert.Equal("", rt.Device.PackageIdentifier); // the game's to set, not the engine's
    }
}
