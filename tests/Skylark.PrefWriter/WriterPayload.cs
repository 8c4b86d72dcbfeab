using System.Text;
using Skylark.Engine.Services;

namespace Skylark.PrefWriter;

/// <summary>
/// What one generation of the writer stores, and how to check a loaded store against it:
/// every counter key and "gen" hold the generation, "big" holds a long text made from it,
/// and "check" holds a hash over all of them.
/// </summary>
public static class WriterPayload
{
    public const int CounterKeys = 200;
    public const int BigLength = 400_000;

    public static string CounterKey(int i) => "k" + i.ToString("D3");

    public static string Big(int gen)
    {
        var unit = $"[{gen}]";
        var sb = new StringBuilder(BigLength + unit.Length);
        while (sb.Length < BigLength) sb.Append(unit);
        return sb.ToString(0, BigLength);
    }

    /// <summary>FNV-1a over every stored value except "check" itself.</summary>
    public static string Checksum(PreferenceStore store)
    {
        ulong h = 14695981039346656037ul;
        void Mix(string s)
        {
            foreach (char c in s) { h ^= c; h *= 1099511628211ul; }
            h ^= 0xFF; h *= 1099511628211ul;
        }
        for (int i = 0; i < CounterKeys; i++) Mix(store.GetInt(CounterKey(i), -1).ToString());
        Mix(store.GetInt("gen", -1).ToString());
        Mix(store.GetString("big", "?"));
        return h.ToString("x16");
    }

    public static void WriteGeneration(PreferenceStore store, int gen)
    {
        for (int i = 0; i < CounterKeys; i++) store.SetInt(CounterKey(i), gen);
        store.SetString("big", Big(gen));
        store.SetInt("gen", gen);
        store.SetString("check", Checksum(store));
    }

    /// <summary>Empty means the store is one whole generation; otherwise what is wrong.</summary>
    public static string Problems(PreferenceStore store)
    {
        int gen = store.GetInt("gen", -1);
        if (gen < 1) return "no generation number";
        for (int i = 0; i < CounterKeys; i++)
        {
            int v = store.GetInt(CounterKey(i), -1);
            if (v != gen) return $"{CounterKey(i)} holds {v}, generation is {gen}";
        }
        if (store.GetString("big", "") != Big(gen)) return "the long text does not match the generation";
        if (store.GetString("check", "") != Checksum(store)) return "checksum mismatch";
        return "";
    }
}
