namespace Skylark.AdKit;

/// <summary>
/// A simulated network's own thread. Work handed to it runs there in order; the caller waits
/// until it has run, so the main thread knows the report is on the facade's queue before the
/// frame ends and a scripted run stays the same from one launch to the next. The thread ends
/// after a few idle seconds and starts again on the next piece of work.
/// </summary>
internal sealed class NetworkThread(string name)
{
    private static readonly TimeSpan IdleExit = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(5);

    private readonly object _lock = new();
    private readonly Queue<(Action Work, TaskCompletionSource Done)> _work = new();
    private bool _running;

    /// <summary>Managed id of the thread while it runs, for tests that check where reports come from.</summary>
    public int ThreadId { get; private set; }

    public void Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lock)
        {
            _work.Enqueue((work, done));
            if (_running) Monitor.Pulse(_lock);
            else
            {
                _running = true;
                new Thread(Loop) { IsBackground = true, Name = name }.Start();
            }
        }
        // A stuck report is dropped rather than freezing the game.
        try { done.Task.Wait(MaxWait); }
        catch (AggregateException e) { throw e.InnerException ?? e; }
    }

    private void Loop()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            (Action Work, TaskCompletionSource Done) item;
            lock (_lock)
            {
                while (_work.Count == 0)
                {
                    if (!Monitor.Wait(_lock, IdleExit) && _work.Count == 0)
                    {
                        _running = false;
                        return;
                    }
                }
                item = _work.Dequeue();
            }
            try
            {
                item.Work();
                item.Done.SetResult();
            }
            catch (Exception e) { item.Done.SetException(e); }
        }
    }
}
