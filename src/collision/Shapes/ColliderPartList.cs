using System.Collections;
using System.Runtime.CompilerServices;

namespace Zezirevu.Collision2D;

/// <summary>
/// The ordered parts of a collider template: a list whose every change (add, insert, replace,
/// remove, clear) stamps it, so the collision world sees a template changed after it was used.
/// </summary>
public sealed class ColliderPartList : IList<ColliderPart>, IReadOnlyList<ColliderPart>
{
    private readonly List<ColliderPart> _items = new(1);

    // When the list last changed (a ChangeStamp value).
    internal long _stamp;

    /// <summary>Number of parts.</summary>
    public int Count => _items.Count;

    /// <inheritdoc/>
    public bool IsReadOnly => false;

    /// <summary>The part at <paramref name="index"/>; setting replaces it.</summary>
    public ColliderPart this[int index]
    {
        get => _items[index];
        set
        {
            _items[index] = value;
            Changed();
        }
    }

    // The pair tests' read of a part, without the interface's indirection.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ColliderPart ItemAt(int index) => _items[index];

    /// <summary>Appends a part.</summary>
    public void Add(ColliderPart item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _items.Add(item);
        Changed();
    }

    /// <summary>Inserts a part at <paramref name="index"/>.</summary>
    public void Insert(int index, ColliderPart item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _items.Insert(index, item);
        Changed();
    }

    /// <summary>Removes the part at <paramref name="index"/>.</summary>
    public void RemoveAt(int index)
    {
        _items.RemoveAt(index);
        Changed();
    }

    /// <summary>Removes the first occurrence of the part; false when it is not in the list.</summary>
    public bool Remove(ColliderPart item)
    {
        if (!_items.Remove(item))
        {
            return false;
        }
        Changed();
        return true;
    }

    /// <summary>Removes every part.</summary>
    public void Clear()
    {
        _items.Clear();
        Changed();
    }

    /// <inheritdoc/>
    public bool Contains(ColliderPart item) => _items.Contains(item);

    /// <inheritdoc/>
    public int IndexOf(ColliderPart item) => _items.IndexOf(item);

    /// <inheritdoc/>
    public void CopyTo(ColliderPart[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    /// <summary>Enumerates the parts in list order.</summary>
    public List<ColliderPart>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<ColliderPart> IEnumerable<ColliderPart>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    private void Changed()
    {
        _stamp = ChangeStamp.Next();
        ChangeStamp.TemplateChanged(_stamp);
    }
}
