using System.Net.NetworkInformation;

namespace Skylark.Engine.Services;

/// <summary>
/// The machine's network reachability, asked off the main thread: the first question is
/// answered at once, then a background timer asks again every <see cref="IntervalMs"/> and the
/// main thread only reads the last answer.
/// </summary>
/// <remarks>
/// PERF: asking the system enumerates every interface and makes some 70 KB of garbage and a
/// burst of system calls; the no-connection check asks every two seconds, which showed as
/// hundreds of bytes per frame in flight and a hitch on the frame that asked. One probe serves
/// the whole process (the machine has one network), so no runtime owns or stops its timer.
/// Any thread may read <see cref="IsReachable"/>.
/// </remarks>
internal static class NetworkProbe
{
    public const int IntervalMs = 1000;

    private static volatile int _state = -1; // -1 not asked yet, 0 unreachable, 1 reachable
    private static Timer? _timer;
    private static readonly object Gate = new();

    public static bool IsReachable
    {
        get
        {
            int s = _state;
            if (s >= 0) return s == 1;
            lock (Gate)
            {
                if (_state < 0)
                {
                    _state = Ask() ? 1 : 0;
                    _timer = new Timer(static _ => _state = Ask() ? 1 : 0, null, IntervalMs, IntervalMs);
                }
                return _state == 1;
            }
        }
    }

    private static bool Ask()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }
}
