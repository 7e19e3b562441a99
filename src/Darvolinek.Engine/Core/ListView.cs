using System.Collections;

namespace Darvolinek.Engine;

/// <summary>
/// A read-only window on a list that the scene owns (an object's components, a transform's children). A
/// <c>foreach</c> over it uses the list's own struct enumerator, so the draw walk and the per-frame searches
/// allocate nothing; as an <see cref="IReadOnlyList{T}"/> it still serves LINQ and tests.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    /// <inheritdoc />
    public int Count => _list.Count;

    /// <inheritdoc />
    public T this[int index] => _list[index];

    /// <summary>The list's own enumerator: no allocation, and it fails as the list's does when the list changes
    /// under it.</summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    /// <summary>A copy, to walk while the list may change.</summary>
    public T[] ToArray() => _list.ToArray();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
