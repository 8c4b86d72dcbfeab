using System.Diagnostics;

namespace Skylark.Tests.EndToEnd;

/// <summary>Runs the game program on a script, in this process or as a child process.</summary>
public sealed class GameRun : IDisposable
{
    private readonly TempFolder _folder = new("run");

    public string Dir => _folder.Path;
    public string DataDir => Path.Combine(Dir, "data");
    public string TracePath => Path.Combine(Dir, "trace.jsonl");
    /// <summary>Variables set (or, with null, removed) in the environment of a child process.</summary>
    public Dictionary<string, string?> Environment { get; } = new();
    public string Stdout { get; private set; } = "";
    public string Stderr { get; private set; } = "";

    public string WriteScript(string text, string name = "script.txt")
    {
        var p = Path.Combine(Dir, name);
        File.WriteAllText(p, text);
        return p;
    }

    /// <summary>Runs headless in this process (game statics are shared, so these tests don't run in parallel).</summary>
    public int Headless(string script, params string[] extra)
    {
        var args = new List<string> { "--headless", "--data-dir", DataDir, "--trace", TracePath, "--seed", "7", "--script", WriteScript(script) };
        args.AddRange(extra);
        return RunInProcess(args.ToArray());
    }

    public int RunInProcess(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int rc = Skylark.GameProgram.Run(args, o, e);
        Stdout = o.ToString();
        Stderr = e.ToString();
        return rc;
    }

    /// <summary>Runs the built game as its own process (the window test needs a fresh process).</summary>
    public int RunProcess(TimeSpan timeout, params string[] args)
    {
        var dll = typeof(Skylark.GameProgram).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment)
        {
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout}");
        }
        Stdout = so.Result;
        Stderr = se.Result;
        return p.ExitCode;
    }

    public List<System.Text.Json.JsonElement> Trace() => TraceEvents.Read(TracePath);

    /// <summary>
    /// The run's dumps. A dump writes a number that is not finite as null, and nothing else
    /// there is ever null, so any null fails the test that reads it, naming where it was.
    /// </summary>
    public List<System.Text.Json.JsonElement> Dumps()
    {
        var dumps = TraceEvents.Of(Trace(), "dump");
        foreach (var d in dumps) NoNulls(d, $"dump at frame {d.GetProperty("frame").GetInt64()}");
        return dumps;
    }

    private static void NoNulls(System.Text.Json.JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Null:
                Assert.Fail($"{path} is not a finite number");
                break;
            case System.Text.Json.JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) NoNulls(p.Value, $"{path}.{p.Name}");
                break;
            case System.Text.Json.JsonValueKind.Array:
                int i = 0;
                foreach (var x in e.EnumerateArray()) NoNulls(x, $"{path}[{i++}]");
                break;
        }
    }

    public void Dispose() => _folder.Dispose();
}
