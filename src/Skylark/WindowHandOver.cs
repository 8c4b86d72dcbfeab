using System.Runtime.ExceptionServices;

namespace Skylark;

/// <summary>
/// A start with the window opened first: the program's main thread opens the window (the
/// slowest step of a start) while a start-up thread reads the configuration and the level
/// records, opens the sound device, makes the runtime and builds the first scene. The start-up
/// thread then hands the window's run to the main thread, which owns the window, and waits for
/// it; what the run returns or throws comes back to the start-up thread, which closes the game
/// as before (progress, trace). A start that stops before it runs the window (bad input) just
/// finishes, and the main thread closes the window.
/// </summary>
internal sealed class WindowHandOver
{
    private readonly object _gate = new();
    private Func<int>? _run;
    private bool _ran, _finished;
    private int _rc;
    private ExceptionDispatchInfo? _fault;

    /// <summary>Start-up thread: runs <paramref name="run"/> on the main thread and waits for it; its result, or what it threw.</summary>
    public int RunOnMain(Func<int> run)
    {
        lock (_gate)
        {
            if (_run != null) throw new InvalidOperationException("the window runs once");
            _run = run;
            Monitor.PulseAll(_gate);
            while (!_ran) Monitor.Wait(_gate);
        }
        _fault?.Throw();
        return _rc;
    }

    /// <summary>Start-up thread: says it is done, whether or not it ran the window.</summary>
    public void Finish()
    {
        lock (_gate)
        {
            _finished = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Main thread: waits until the start-up thread hands over the window's run (and runs it) or finishes without one.</summary>
    public void Serve()
    {
        Func<int> run;
        lock (_gate)
        {
            while (_run == null && !_finished) Monitor.Wait(_gate);
            if (_run == null) return;
            run = _run;
        }
        try { _rc = run(); }
        catch (Exception e) { _fault = ExceptionDispatchInfo.Capture(e); }
        lock (_gate)
        {
            _ran = true;
            Monitor.PulseAll(_gate);
        }
    }
}
