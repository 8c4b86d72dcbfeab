namespace Skylark.AdKit;

/// <summary>A prepared review flow; it can be launched once.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int serial) => Serial = serial;

    internal int Serial { get; }
    internal bool Used { get; set; }
}
