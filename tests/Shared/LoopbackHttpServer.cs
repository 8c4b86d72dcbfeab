/*
 * Answers one HTTP request per connection from two tables that tests fill through Serve and Hang.
 * The constructor starts listening and launches AcceptLoop, which gives each client its own Handle
 * task, so a hanging request does not hold up others. Those tasks share the tables with the test's
 * thread, hence _lock around each access. Dispose cancels _stop, which ends the accept loop and
 * pending waits.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skylark.Testing;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 and a free port: each request gets the response the
/// test set for its path (404 otherwise), or none at all for a path that hangs.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, (int Status, string Body)> _routes = new();
    private readonly HashSet<string> _hanging = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly object _lock = new();
    private int _requests;

    public LoopbackHttpServer()
    {
        // Port 0 lets the system choose, so the real number can be read only after Start.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Serve(string path, string body, int status = 200)
    {
        lock (_lock) _routes[path] = (status, body);
    }

    /// <summary>
    /// Hanging wins over a body served for the same path, and lasts for the server's lifetime.
    /// </summary>
    public void Hang(string path)
    {
        lock (_lock) _hanging.Add(path);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buf = new byte[1];
                // Reading single bytes stops exactly at the blank line; a request body is left
                // unread.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(buf, _stop.Token) == 0) return;
                    head.Append((char)buf[0]);
                }
                // Counted before the lookup, so hanging and 404 requests count too, but unfinished
                // heads don't.
                Interlocked.Increment(ref _requests);
                // "GET /a?x=1 HTTP/1.1" gives "/a?x=1": the query is part of the key.
                var path = head.ToString().Split(' ')[1];
                bool hang;
                (int Status, string Body) route;
                lock (_lock)
                {
                    hang = _hanging.Contains(path);
                    if (!_routes.TryGetValue(path, out route)) route = (404, "not here");
                }
                if (hang)
                {
                    // Ends only by the cancellation exception, caught below.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                // Content-Length needs the byte count: "é" is one character but two bytes.
                var body = Encoding.UTF8.GetBytes(route.Body);
                var reply = $"HTTP/1.1 {route.Status} {(route.Status == 200 ? "OK" : "Status")}\r\n"
                    + $"Content-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
