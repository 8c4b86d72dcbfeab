using System.Diagnostics;

namespace Skylark.Tests.Window;

/// <summary>
/// A PulseAudio server whose only output is a null sink, so a test can record what the game
/// plays from the sink's monitor. CI starts one and names it in <c>SKYLARK_PULSE_SERVER</c> and
/// <c>SKYLARK_PULSE_SINK</c>; elsewhere the test starts its own in a folder of its own and stops
/// it at the end.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string ServerVariable = "SKYLARK_PULSE_SERVER";
    public const string SinkVariable = "SKYLARK_PULSE_SINK";

    private readonly Process? _own;
    private readonly string? _dir;

    private SoundServer(string server, string sink, Process? own, string? dir)
    {
        Server = server;
        Sink = sink;
        _own = own;
        _dir = dir;
    }

    /// <summary>The address a client is given in <c>PULSE_SERVER</c>.</summary>
    public string Server { get; }
    public string Sink { get; }

    private static readonly Lazy<string?> Missing = new(Probe);

    /// <summary>Why no server can be had here (null when one can), asked once per test run.</summary>
    public static string? WhyNone => Missing.Value;

    public static SoundServer Start()
    {
        var server = System.Environment.GetEnvironmentVariable(ServerVariable);
        if (!string.IsNullOrEmpty(server))
            return new SoundServer(server, System.Environment.GetEnvironmentVariable(SinkVariable) is { Length: > 0 } s ? s : "skylark_rec", null, null);
        var dir = Path.Combine(Path.GetTempPath(), "skylark-pulse-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        var socket = Path.Combine(dir, "native");
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
                     "--load=module-null-sink sink_name=skylark_rec rate=44100 channels=2",
                 })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = dir;
        psi.Environment["HOME"] = dir;
        psi.Environment.Remove("PULSE_SERVER");
        // No display: the server would try to start a message bus for it and leave it behind.
        psi.Environment.Remove("DISPLAY");
        var p = Process.Start(psi) ?? throw new InvalidOperationException("pulseaudio did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var result = new SoundServer("unix:" + socket, "skylark_rec", p, dir);
        for (int i = 0; i < 100 && !File.Exists(socket); i++)
        {
            if (p.HasExited) break;
            Thread.Sleep(50);
        }
        if (!File.Exists(socket))
        {
            result.Dispose();
            throw new InvalidOperationException("pulseaudio started but made no socket in 5 s");
        }
        return result;
    }

    /// <summary>Starts recording the sink; <see cref="Recorder.Stop"/> hands back what was heard.</summary>
    public Recorder Record()
    {
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-d", Sink + ".monitor", "--format=s16le", $"--rate={Recording.Rate}", "--channels=2", "--latency-msec=20" })
            psi.ArgumentList.Add(a);
        psi.Environment["PULSE_SERVER"] = Server;
        return new Recorder(Process.Start(psi) ?? throw new InvalidOperationException("parec did not start"));
    }

    public sealed class Recorder
    {
        private readonly Process _p;
        private readonly MemoryStream _data = new();
        private readonly Task _copy;
        private readonly Task<string> _err;

        internal Recorder(Process p)
        {
            _p = p;
            _copy = p.StandardOutput.BaseStream.CopyToAsync(_data);
            _err = p.StandardError.ReadToEndAsync();
        }

        public Recording Stop()
        {
            if (!_p.HasExited) _p.Kill();
            _p.WaitForExit(5000);
            _copy.Wait(5000);
            var data = _data.ToArray();
            if (data.Length == 0) throw new InvalidOperationException($"parec recorded nothing: {_err.Result}");
            return Recording.FromRaw(data);
        }
    }

    public void Dispose()
    {
        if (_own != null)
        {
            try { if (!_own.HasExited) _own.Kill(); _own.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            _own.Dispose();
        }
        if (_dir != null)
        {
            try { Directory.Delete(_dir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string? Probe()
    {
        if (!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable(ServerVariable))) return null;
        foreach (var tool in new[] { "pulseaudio", "parec" })
            if (!OnPath(tool)) return $"needs PulseAudio's {tool} to record the game's sound (apt-get install pulseaudio pulseaudio-utils)";
        try
        {
            using var s = Start();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return $"no sound server could be started here: {e.Message}";
        }
    }

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, tool)));
}

/// <summary>
/// A window test that records the game's sound: it needs a display, as every window test, and a
/// sound server to record from. Outside CI it is skipped, with the reason, where either is missing;
/// in CI (CI=true) it always runs, so a missing server fails it.
/// </summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (System.Environment.GetEnvironmentVariable("CI") == "true") return;
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display (set DISPLAY, e.g. under Xvfb)";
        else if (SoundServer.WhyNone is { } why)
            Skip = why;
    }
}
