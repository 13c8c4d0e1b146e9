using System.Collections;

namespace Deadlane.Engine.SceneModel;

/// <summary>
/// The children of a <see cref="Transform"/> in their order, read-only. A <c>foreach</c> over it walks the list
/// with a struct enumerator, so looking through a tree (component searches, trigger handlers) allocates nothing.
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> list;

    internal TransformChildren(List<Transform> list) => this.list = list;

    public int Count => list.Count;

    public Transform this[int index] => list[index];

    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
