using Skylark.Testing;
using System.Diagnostics;
using Skylark.Engine.RemoteConfig;

namespace Skylark.Engine.Tests.RemoteConfig;

public sealed class RemoteConfigServiceTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Ticks until a fetch completes (or the patience runs out) and returns its responses.</summary>
    private static List<FetchResponse> FetchAndWait(Runtime rt, string? address, TimeSpan? timeout = null)
    {
        var responses = new List<FetchResponse>();
        rt.RemoteConfig.FetchCompleted += responses.Add;
        Assert.True(rt.RemoteConfig.Fetch(address, timeout));
        var sw = Stopwatch.StartNew();
        while (responses.Count == 0 && sw.Elapsed < Patience)
        {
            rt.Tick(1f / 60);
            if (responses.Count == 0) Thread.Sleep(1);
        }
        rt.RemoteConfig.FetchCompleted -= responses.Add;
        Assert.Single(responses);
        return responses;
    }

    [Fact]
    public void A_document_over_http_is_read_by_key_objects_as_json_text_and_strings_as_their_text()
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/config.json", """{"AdsSettings":{"NextInterstitialDelay":30},"AdmobSettings":"{\"BannerID\":\"b\"}","Flag":true}""");
        using var rt = new Runtime();

        var r = Assert.Single(FetchAndWait(rt, server.Url("/config.json")));

        Assert.Equal(FetchStatus.Success, r.Status);
        Assert.Null(r.Error);
        Assert.Equal("""{"NextInterstitialDelay":30}""", rt.RemoteConfig.GetJson("AdsSettings", "{}"));
        Assert.Equal("""{"BannerID":"b"}""", rt.RemoteConfig.GetJson("AdmobSettings", "{}"));
        Assert.Equal("true", rt.RemoteConfig.GetJson("Flag", ""));
        Assert.Equal("{}", rt.RemoteConfig.GetJson("Missing", "{}"));
        Assert.Same(r, rt.RemoteConfig.LastResponse);
        Assert.False(rt.RemoteConfig.IsFetching);
    }

    [Fact]
    public void Completion_runs_on_the_main_thread_at_the_end_of_a_frame_never_inside_the_fetch_call()
    {
        using var rt = new Runtime();
        int main = Environment.CurrentManagedThreadId;
        int on = 0;
        long frame = -1;
        rt.RemoteConfig.FetchCompleted += _ => { on = Environment.CurrentManagedThreadId; frame = rt.Clock.FrameCount; };
        rt.RemoteConfig.Fetch("");
        Assert.Equal(-1, frame);
        rt.Tick(1f / 60);

        Assert.Equal(main, on);
        Assert.Equal(1, frame);
    }

    [Theory]
    [InlineData("500", "the server answered 500")]
    [InlineData("404", "the server answered 404")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("array", "not a JSON object")]
    [InlineData("huge", "larger than")]
    [InlineData("refused", "")]
    public void A_failed_fetch_reports_why_logs_one_line_and_keeps_the_values_of_the_last_good_one(string kind, string why)
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/good", """{"Key":"kept"}""");
        switch (kind)
        {
            case "500": server.Serve("/bad", """{"Key":"lost"}""", 500); break;
            case "404": break;
            case "not json": server.Serve("/bad", """{"Key": "lost" """); break;
            case "array": server.Serve("/bad", """[{"Key":"lost"}]"""); break;
            case "huge": server.Serve("/bad", "{\"Key\":\"" + new string('x', 2000) + "\"}"); break;
        }
        using var rt = Skylark.Engine.Tests.Services.TraceLines.CapturingRuntime();
        rt.Log.EchoToConsole = false;
        rt.RemoteConfig.MaxDocumentBytes = 1000;
        FetchAndWait(rt, server.Url("/good"));
        Assert.Empty(Skylark.Engine.Tests.Services.TraceLines.OfKind(rt, "log"));

        using var refusing = new RefusingPort();
        var bad = kind == "refused" ? refusing.Url : server.Url("/bad");
        var r = Assert.Single(FetchAndWait(rt, bad));

        Assert.Equal(FetchStatus.Failure, r.Status);
        Assert.Contains(why, r.Error);
        Assert.Equal("kept", rt.RemoteConfig.GetJson("Key", "default"));
        var line = Assert.Single(Skylark.Engine.Tests.Services.TraceLines.OfKind(rt, "log")).GetProperty("text").GetString();
        Assert.Contains(bad, line);
        Assert.Contains(r.Error!, line);
    }

    /// <summary>
    /// A loopback port held for the test by a socket that is bound but never listens: a connection
    /// to it is refused at once, and while the test holds it no one else can take the port and answer.
    /// </summary>
    private sealed class RefusingPort : IDisposable
    {
        private readonly System.Net.Sockets.Socket _socket = new(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);

        public RefusingPort()
        {
            _socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
            // The bind turns address reuse on; with it off again, no other socket can listen on the port while this one holds it.
            _socket.SetSocketOption(System.Net.Sockets.SocketOptionLevel.Socket, System.Net.Sockets.SocketOptionName.ReuseAddress, false);
            Port = ((System.Net.IPEndPoint)_socket.LocalEndPoint!).Port;
        }

        public int Port { get; }
        public string Url => $"http://127.0.0.1:{Port}/config.json";

        public void Dispose() => _socket.Dispose();
    }

    [Fact]
    public void The_refusing_port_cannot_be_taken_by_a_listener_while_held()
    {
        using var refusing = new RefusingPort();
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, refusing.Port);
        Assert.Throws<System.Net.Sockets.SocketException>(() => listener.Start());
        using var client = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        var e = Assert.Throws<System.Net.Sockets.SocketException>(() => client.Connect(System.Net.IPAddress.Loopback, refusing.Port));
        Assert.Equal(System.Net.Sockets.SocketError.ConnectionRefused, e.SocketErrorCode);
    }

    [Fact]
    public void A_server_that_never_answers_fails_the_fetch_when_its_timeout_runs_out()
    {
        using var server = new LoopbackHttpServer();
        server.Hang("/slow");
        using var rt = new Runtime();

        var r = Assert.Single(FetchAndWait(rt, server.Url("/slow"), TimeSpan.FromMilliseconds(300)));

        Assert.Equal(FetchStatus.Failure, r.Status);
        Assert.Contains("no answer", r.Error);
    }

    [Theory]
    [InlineData(null, "no remote configuration address")]
    [InlineData("   ", "no remote configuration address")]
    [InlineData("ftp://127.0.0.1/config.json", "http:// or https://")]
    [InlineData("file:///etc/passwd", "http:// or https://")]
    [InlineData("javascript://alert(1)", "http:// or https://")]
    [InlineData("http://user:secret@127.0.0.1/config.json", "http:// or https://")]
    public void Addresses_that_are_not_usable_fail_without_a_request(string? address, string why)
    {
        using var rt = new Runtime();
        var r = Assert.Single(FetchAndWait(rt, address));

        Assert.Equal(FetchStatus.Failure, r.Status);
        Assert.Contains(why, r.Error);
    }

    [Fact]
    public void Without_a_network_an_http_fetch_fails_and_the_server_never_hears_of_it()
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/config.json", """{"Key":"v"}""");
        using var rt = new Runtime();
        rt.RemoteConfig.NetworkReachable = () => false;

        var r = Assert.Single(FetchAndWait(rt, server.Url("/config.json")));

        Assert.Equal(FetchStatus.Failure, r.Status);
        Assert.Contains("no network", r.Error);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void A_file_path_is_read_like_a_download_and_a_missing_file_fails()
    {
        using var folder = new TempFolder("rc");
        var dir = folder.Path;
        var path = Path.Combine(dir, "remote.json");
        File.WriteAllText(path, """{"AdsSettings":{"NextInterstitialDelay":15}}""");
        using var rt = new Runtime();
        rt.RemoteConfig.NetworkReachable = () => false; // a file needs no network

        Assert.True(FetchAndWait(rt, path)[0].IsSuccess);
        Assert.Equal("""{"NextInterstitialDelay":15}""", rt.RemoteConfig.GetJson("AdsSettings", "{}"));

        var missing = FetchAndWait(rt, Path.Combine(dir, "gone.json"))[0];
        Assert.Equal(FetchStatus.Failure, missing.Status);
        Assert.Contains("no file", missing.Error);
    }

    [Fact]
    public void A_pipe_given_as_the_file_fails_the_fetch_in_time_and_a_byte_order_mark_is_accepted()
    {
        using var dir = new TempFolder();
        using var rt = new Runtime();
        var withBom = dir.File("bom.json");
        File.WriteAllBytes(withBom, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("""{"Key":"v"}""")]);
        Assert.True(FetchAndWait(rt, withBom)[0].IsSuccess);
        Assert.Equal("v", rt.RemoteConfig.GetJson("Key", ""));

        var fifo = dir.File("remote.pipe");
        if (!Skylark.Engine.Tests.Services.TestFiles.TryMakeFifo(fifo)) return;
        var r = FetchAndWait(rt, fifo, TimeSpan.FromMilliseconds(500))[0];
        Assert.Equal(FetchStatus.Failure, r.Status);
        Assert.Contains("not a regular file", r.Error);
        Assert.False(rt.RemoteConfig.IsFetching);
    }

    [Theory]
    [InlineData("{\"Key\":\"a\\ud800b\"}", "\"Key\"")]
    [InlineData("{\"a\\udc00\":\"x\"}", "a member name")]
    public void A_document_with_text_that_is_not_unicode_fails_naming_the_member(string json, string named)
    {
        using var dir = new TempFolder();
        var path = dir.File("remote.json");
        File.WriteAllText(path, json);
        using var rt = new Runtime();
        var r = FetchAndWait(rt, path)[0];
        Assert.Equal(FetchStatus.Failure, r.Status);
        Assert.Contains(named, r.Error);
        Assert.Contains("not valid text", r.Error);
    }

    [Fact]
    public void Defaults_answer_until_a_fetch_brings_a_value_and_a_second_fetch_waits_for_the_first()
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/c", """{"A":"remote"}""");
        using var rt = new Runtime();
        rt.RemoteConfig.SetDefault("A", "default");
        rt.RemoteConfig.SetDefault("B", "only default");
        Assert.Equal("default", rt.RemoteConfig.GetJson("A", "x"));

        var responses = new List<FetchResponse>();
        rt.RemoteConfig.FetchCompleted += responses.Add;
        Assert.True(rt.RemoteConfig.Fetch(server.Url("/c")));
        Assert.False(rt.RemoteConfig.Fetch(server.Url("/c")));
        var sw = Stopwatch.StartNew();
        while (responses.Count == 0 && sw.Elapsed < Patience) { rt.Tick(1f / 60); Thread.Sleep(1); }

        Assert.Single(responses);
        Assert.Equal("remote", rt.RemoteConfig.GetJson("A", "x"));
        Assert.Equal("only default", rt.RemoteConfig.GetJson("B", "x"));
    }
}
