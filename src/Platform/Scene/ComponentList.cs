using System.Collections;

namespace QuietHalls.Platform;

/// <summary>
/// A read-only view of an object's components in their order. Walking it with foreach uses the
/// list's own struct enumerator, so per-frame walks (UI drawing, hit tests, contacts) allocate
/// nothing, unlike enumerating through an interface.
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private readonly List<Component> _list;

    internal ComponentList(List<Component> list) => _list = list;

    public int Count => _list.Count;
    public Component this[int index] => _list[index];

    public List<Component>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
