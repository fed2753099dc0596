using System.Collections;

namespace Trusswork.Engine;

/// <summary>
/// A list handed out for reading. <c>foreach</c> over it uses the list's own enumerator, so the walks that run
/// every frame allocate nothing, where one over an <see cref="IReadOnlyList{T}"/> boxes its enumerator.
/// Changing the list during such a walk still throws, as the list's enumerator does.
/// </summary>
public readonly struct ReadOnlyListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
