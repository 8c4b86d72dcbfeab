using Skylark.Engine.Services;
using Skylark.Testing;

namespace Skylark.Engine.Tests.Services;

/// <summary>A sandbox plays on a copy of the progress: nothing it writes reaches the file, the trace or the store's own values.</summary>
public class PreferenceSandboxTests
{
    [Fact]
    public void A_sandbox_reads_its_copy_writes_nowhere_and_gives_the_store_back_as_it_was()
    {
        using var dir = new TempFolder("sandbox");
        var path = dir.File("prefs.json");
        using var rt = new Runtime(new RuntimeOptions { DataDir = dir.Path });
        var lines = new List<string>();
        rt.Trace.LineWritten += lines.Add;
        var store = rt.Prefs;
        store.SetInt("Coins", 100);
        store.SetInt("Unsaved", 5);
        store.BeginSandbox([new("Coins", 7), new("Speed", 1.5f), new("Name", "x"), new("Odd", 2.0)]);
        // The store's own values were saved as the sandbox began, so nothing waits unsaved behind it.
        var saved = File.ReadAllBytes(path);
        Assert.Equal(7, store.GetInt("Coins"));
        Assert.Equal(1.5f, store.GetFloat("Speed"));
        Assert.Equal("x", store.GetString("Name"));
        Assert.False(store.HasKey("Odd"));
        Assert.False(store.HasKey("Unsaved"));
        int traced = lines.Count;
        store.SetInt("Coins", 9000);
        store.DeleteKey("Name");
        rt.Tick(1f / 60);
        Assert.True(store.Save());
        Assert.Equal(traced, lines.Count);
        Assert.Equal(saved, File.ReadAllBytes(path));

        store.EndSandbox();
        Assert.Equal(100, store.GetInt("Coins"));
        Assert.Equal(5, store.GetInt("Unsaved"));
        Assert.False(store.HasKey("Speed"));
        store.SetInt("Coins", 101);
        Assert.True(store.Save());
        Assert.NotEqual(saved, File.ReadAllBytes(path));
    }
}
