namespace Skylark.Engine.Rendering;

/// <summary>Sort orders of the frame's draw lists; the presenter sorts with one cached delegate of each.</summary>
internal readonly struct DrawItemOrder : IComparer<DrawItem>
{
    private readonly bool _backToFront;

    public DrawItemOrder(bool backToFront) => _backToFront = backToFront;

    public int Compare(DrawItem a, DrawItem b)
    {
        if (_backToFront) return b.Distance.CompareTo(a.Distance);
        int c = a.SortKey.CompareTo(b.SortKey);
        return c != 0 ? c : a.ColorKey.CompareTo(b.ColorKey);
    }
}
