using Skylark.Engine;

namespace Skylark.Tests.AdKit;

/// <summary>
/// A test that needs the preference store to keep values in a file between runs; it is
/// skipped, saying why, while the store keeps them in memory only.
/// </summary>
public sealed class PersistentStoreFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Persists = new(Probe);

    public PersistentStoreFactAttribute()
    {
        if (!Persists.Value) Skip = "the preference store does not keep values in the data folder yet";
    }

    private static bool Probe()
    {
        var previous = Runtime.Current;
        using var dir = new TempDir();
        try
        {
            using (var rt = new Runtime(new RuntimeOptions { DataDir = dir.Path }))
            {
                rt.Prefs.SetInt("probe", 7);
                rt.Prefs.Save();
            }
            using (var rt = new Runtime(new RuntimeOptions { DataDir = dir.Path }))
                return rt.Prefs.GetInt("probe", 0) == 7;
        }
        finally { previous?.MakeCurrent(); }
    }
}
