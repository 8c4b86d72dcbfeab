using System.Diagnostics;
using Skylark.Engine.Services;
using Skylark.PrefWriter;

namespace Skylark.Engine.Tests.Services;

/// <summary>
/// Starts a writer process that saves one generation of many keys after another, kills it at
/// random moments, and checks after every kill that the store on disk is either absent (no
/// save finished yet) or one whole generation, never older than the last save it reported.
/// </summary>
public class PreferenceKillTests
{
    private const int Kills = 36;

    [Fact]
    public void The_store_is_whole_after_every_kill_of_its_writer()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var delays = new RandomSource(424242);
        int known = 0;
        int wholeLoads = 0;

        for (int round = 0; round < Kills; round++)
        {
            var (reported, output) = RunAndKill(path, delays.Range(0, 200));
            Assert.DoesNotContain(output, l => !l.StartsWith("ready ") && !l.StartsWith("saved "));
            Assert.Contains($"ready {known}", output);
            int lastSaved = Math.Max(known, reported);

            var logs = new List<string>();
            var store = new PreferenceStore(path, null, logs.Add);
            Assert.Empty(logs);
            Assert.False(File.Exists(path + ".tmp"));
            if (!File.Exists(path))
            {
                Assert.Equal(0, lastSaved);
                Assert.Equal(0, store.Count);
                continue;
            }
            Assert.Equal("", WriterPayload.Problems(store));
            int gen = store.GetInt("gen");
            // A save the writer finished is never lost; at most the one in flight is extra.
            Assert.InRange(gen, lastSaved, lastSaved + 1);
            known = gen;
            wholeLoads++;
        }
        Assert.True(wholeLoads > Kills / 2, $"only {wholeLoads} of {Kills} kills came after a save");
    }

    private static (int LastReported, List<string> Output) RunAndKill(string path, int delayMs)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(WriterDll());
        psi.ArgumentList.Add(path);

        var output = new List<string>();
        int lastSaved = 0;
        using var ready = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.Add(e.Data);
            if (e.Data.StartsWith("ready ")) ready.Set();
            else if (e.Data.StartsWith("saved ") && int.TryParse(e.Data.AsSpan(6), out int g)) Volatile.Write(ref lastSaved, g);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add("stderr " + e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!ready.Wait(TimeSpan.FromSeconds(20)))
            {
                lock (output) Assert.Fail("the writer did not start: " + string.Join(" | ", output));
            }
            if (delayMs > 0) Thread.Sleep(delayMs);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        lock (output) return (lastSaved, [.. output]);
    }

    private static string WriterDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Skylark.PrefWriter.dll");
        Assert.True(File.Exists(dll), $"the writer is not beside the tests: {dll}");
        return dll;
    }

    /// <summary>The dotnet host that runs these tests, so the writer gets the same runtime.</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
