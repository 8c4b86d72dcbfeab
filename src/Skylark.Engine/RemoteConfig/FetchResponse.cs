namespace Skylark.Engine.RemoteConfig;

/// <summary>What a finished fetch reports to its listeners, on the main thread.</summary>
public sealed class FetchResponse
{
    public FetchResponse(FetchStatus status, string source, string? error)
    {
        Status = status;
        Source = source;
        Error = error;
    }

    public FetchStatus Status { get; }

    /// <summary>The address or file the document came from ("" when none was set).</summary>
    public string Source { get; }

    /// <summary>Why the fetch failed, in one line; null on success.</summary>
    public string? Error { get; }

    public bool IsSuccess => Status == FetchStatus.Success;

    public override string ToString() => Error == null ? $"{Status} ({Source})" : $"{Status} ({Source}): {Error}";
}
