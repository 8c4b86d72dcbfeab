using System.Collections;

namespace Skylark.Engine;

/// <summary>
/// A read-only view of a list that the engine owns (an object's children, a scene's roots, the
/// open scenes). A <c>foreach</c> over it walks the list with the list's own struct enumerator,
/// so the loops that run every frame allocate nothing, where a loop over an
/// <see cref="IReadOnlyList{T}"/> boxes its enumerator each time. Changing the list while a loop
/// walks it throws, as it does for the list itself.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    public ListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
