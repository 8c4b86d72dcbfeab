namespace Skylark.AdKit;

/// <summary>A request to the store's review service; it completes on a later frame.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }

    /// <summary>Why it failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The prepared flow of a successful preparation; null otherwise.</summary>
    public ReviewInfo? Info { get; private set; }

    internal void Finish(ReviewInfo? info, string? error)
    {
        Info = info;
        Error = error;
        IsDone = true;
    }
}
