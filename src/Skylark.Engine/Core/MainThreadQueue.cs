namespace Skylark.Engine;

/// <summary>
/// Work that other threads hand to the main thread. Posting is safe from any thread; the queue
/// runs under its lock at the end of every frame, in posting order. Work posted while it runs
/// waits for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _lock = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _pending.Add(action);
    }

    internal void Drain()
    {
        lock (_lock)
        {
            if (_pending.Count == 0) return;
            (_pending, _running) = (_running, _pending);
        }
        for (int i = 0; i < _running.Count; i++) _running[i]();
        _running.Clear();
    }
}
