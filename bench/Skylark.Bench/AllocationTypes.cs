using System.Diagnostics.Tracing;

namespace Skylark.Bench;

/// <summary>
/// What the managed allocations of a stretch of frames are made of: the runtime reports a
/// sampled allocation about every 100 KB with its type, so a long enough stretch shows which
/// types the bytes go to (no stacks, but the type usually names the code).
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private readonly object _lock = new();
    public volatile bool Counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int ti = e.PayloadNames!.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
        if (ti < 0) return;
        var type = e.Payload[ti] as string ?? "?";
        long amount = ai >= 0 && e.Payload[ai] is ulong a ? (long)a : 100_000;
        lock (_lock) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public void Print(string title)
    {
        lock (_lock)
        {
            long total = _bytes.Values.Sum();
            Console.WriteLine($"  sampled allocations {title}: {total:N0} bytes");
            foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"    {100.0 * bytes / Math.Max(1, total),5:F1}%  {type}");
            _bytes.Clear();
        }
    }
}
