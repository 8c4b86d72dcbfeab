using System.Net;
using System.Text.Json;

namespace Skylark.Engine.RemoteConfig;

/// <summary>
/// Values that can change without a new build: one JSON object, fetched from an
/// <c>http://</c> or <c>https://</c> address or read from a file, whose members are read by
/// key. A member holding a string is read as that string (so a remote value may carry JSON
/// text); any other member is read as its JSON text.
/// </summary>
/// <remarks>
/// <see cref="Fetch"/> is called on the main thread. The download or file read runs on a
/// background thread with a timeout, and the completion (values swapped in, then
/// <see cref="FetchCompleted"/>) runs on the main thread at the end of a frame through the
/// runtime's end-of-frame queue. Reads are main-thread only. A failed fetch keeps the values
/// of the last successful one, or the defaults.
/// </remarks>
public sealed class RemoteConfigService
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        // Each fetch carries its own deadline; the client's own would only get in the way.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly Runtime _runtime;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);

    internal RemoteConfigService(Runtime runtime) => _runtime = runtime;

    /// <summary>Raised on the main thread once per finished fetch, successful or not.</summary>
    public event Action<FetchResponse>? FetchCompleted;

    /// <summary>
    /// Asked before a download starts; false fails the fetch at once ("no network"). When not
    /// set, the device's own answer (<see cref="Services.DeviceServices.IsNetworkReachable"/>) counts.
    /// </summary>
    public Func<bool>? NetworkReachable { get; set; }

    private bool Reachable => NetworkReachable?.Invoke() ?? _runtime.Device.IsNetworkReachable;

    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Documents larger than this are refused rather than read.</summary>
    public long MaxDocumentBytes { get; set; } = 1 << 20;

    public bool IsFetching { get; private set; }

    /// <summary>The response of the last finished fetch, or null before the first.</summary>
    public FetchResponse? LastResponse { get; private set; }

    /// <summary>Keys of the last successfully fetched document.</summary>
    public IReadOnlyCollection<string> FetchedKeys => _fetched.Keys;

    /// <summary>The value used for <paramref name="key"/> until a fetch brings one.</summary>
    public void SetDefault(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _defaults[key] = value;
    }

    public bool TryGetValue(string key, out string value)
    {
        if (_fetched.TryGetValue(key, out value!)) return true;
        return _defaults.TryGetValue(key, out value!);
    }

    /// <summary>The JSON text (or string) under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public string GetJson(string key, string fallback) => TryGetValue(key, out var v) ? v : fallback;

    /// <summary>
    /// Starts fetching the document at <paramref name="address"/>. Returns false (and does
    /// nothing) while another fetch is running. Every other call ends in exactly one
    /// <see cref="FetchCompleted"/>, never inside this call.
    /// </summary>
    public bool Fetch(string? address, TimeSpan? timeout = null)
    {
        if (IsFetching) return false;
        IsFetching = true;
        var limit = timeout ?? DefaultTimeout;
        var source = address?.Trim() ?? "";

        if (source.Length == 0)
        {
            PostResult(Failed(source, "no remote configuration address is set"));
            return true;
        }

        var kind = Classify(source, out var uri, out var error);
        if (kind == SourceKind.Invalid)
        {
            PostResult(Failed(source, error!));
            return true;
        }
        if (kind == SourceKind.Http && !Reachable)
        {
            PostResult(Failed(source, "no network connection"));
            return true;
        }

        long max = MaxDocumentBytes;
        Task.Run(async () =>
        {
            FetchResult result;
            try
            {
                var bytes = kind == SourceKind.Http
                    ? await DownloadAsync(uri!, limit, max).ConfigureAwait(false)
                    : await ReadFileAsync(source, limit, max).ConfigureAwait(false);
                result = Parse(source, bytes);
            }
            catch (FetchFailed e) { result = Failed(source, e.Message); }
            catch (Exception e) when (e is OperationCanceledException or TimeoutException) { result = Failed(source, $"no answer within {limit.TotalSeconds:0.###} s"); }
            // Whatever goes wrong out there, the fetch still ends in one completion.
            catch (Exception e) { result = Failed(source, OneLine(e.Message)); }
            PostResult(result);
        });
        return true;
    }

    private void PostResult(FetchResult result) => _runtime.EndOfFrame.Post(() => Complete(result));

    private void Complete(FetchResult result)
    {
        if (result.Response.IsSuccess) _fetched = result.Values!;
        // One line per failed fetch, so a game running on its defaults says why. No address
        // at all is a set-up without remote values, not a failure.
        else if (result.Response.Source.Length > 0)
            _runtime.Log.Write($"Remote configuration from {result.Response.Source} could not be fetched: {result.Response.Error}; using the last values fetched or the defaults.");
        IsFetching = false;
        LastResponse = result.Response;
        FetchCompleted?.Invoke(result.Response);
    }

    private enum SourceKind { Http, File, Invalid }

    private static SourceKind Classify(string source, out Uri? uri, out string? error)
    {
        uri = null;
        error = null;
        int scheme = source.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0) return SourceKind.File;
        if (Uri.TryCreate(source, UriKind.Absolute, out var u)
            && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            && u.Host.Length > 0 && u.UserInfo.Length == 0)
        {
            uri = u;
            return SourceKind.Http;
        }
        error = "the address must be an http:// or https:// address or a file path";
        return SourceKind.Invalid;
    }

    private static async Task<byte[]> DownloadAsync(Uri uri, TimeSpan timeout, long max)
    {
        using var cts = new CancellationTokenSource(timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.Accept.ParseAdd("application/json");
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        var final = response.RequestMessage?.RequestUri;
        // A redirect may not take an https fetch down to plain http.
        if (uri.Scheme == Uri.UriSchemeHttps && final != null && final.Scheme != Uri.UriSchemeHttps)
            throw new FetchFailed("redirected away from https");
        if (!response.IsSuccessStatusCode)
            throw new FetchFailed($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        if (response.Content.Headers.ContentLength > max)
            throw new FetchFailed($"the document is larger than {max} bytes");
        await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        return await ReadLimitedAsync(stream, max, cts.Token).ConfigureAwait(false);
    }

    private static async Task<byte[]> ReadFileAsync(string path, TimeSpan timeout, long max)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full) && !Directory.Exists(full)) throw new FetchFailed($"no file at {full}");
        // A named pipe is refused without waiting for a writer, so the fetch still ends in time.
        var read = Task.Run(() =>
        {
            try { return Services.FileInput.ReadAll(full, max); }
            catch (Services.FileTooLargeException) { throw new FetchFailed($"the document is larger than {max} bytes"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FetchFailed($"{full} cannot be read: {e.Message}"); }
        });
        return await read.WaitAsync(timeout).ConfigureAwait(false);
    }

    private static async Task<byte[]> ReadLimitedAsync(Stream stream, long max, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > max) throw new FetchFailed($"the document is larger than {max} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static FetchResult Parse(string source, byte[] bytes)
    {
        try
        {
            // A byte-order mark is accepted here as in every file the game reads.
            var text = Services.FileInput.WithoutBom(bytes);
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Failed(source, "the document is not a JSON object");
            if (Services.JsonText.FindBadText(text.Span, new JsonReaderOptions { MaxDepth = 64 }) is { } bad)
                return Failed(source, $"in the document, {bad.Describe()} {Services.JsonText.BadText.Fault}");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            return new FetchResult(new FetchResponse(FetchStatus.Success, source, null), values);
        }
        catch (JsonException e)
        {
            return Failed(source, "the document is not valid JSON: " + OneLine(e.Message));
        }
    }

    private static FetchResult Failed(string source, string error) =>
        new(new FetchResponse(FetchStatus.Failure, source, error), null);

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");

    private sealed record FetchResult(FetchResponse Response, Dictionary<string, string>? Values);

    private sealed class FetchFailed(string message) : Exception(message);
}
