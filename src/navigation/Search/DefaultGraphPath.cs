namespace Zezirevu.PathFinding;

/// <summary>A graph path kept in a plain list.</summary>
public class DefaultGraphPath<N> : GraphPath<N>
{
    /// <summary>The path's elements, start first once the finder has reversed them.</summary>
    public List<N> nodes;

    /// <summary>A path over a new empty list.</summary>
    public DefaultGraphPath() : this(new List<N>())
    {
    }

    /// <summary>A path over a new list with room for <paramref name="capacity"/> elements.</summary>
    public DefaultGraphPath(int capacity) : this(new List<N>(capacity))
    {
    }

    /// <summary>Adopts <paramref name="nodes"/>; the path and the caller share the list.</summary>
    public DefaultGraphPath(List<N> nodes)
    {
        this.nodes = nodes;
    }

    /// <inheritdoc />
    public virtual int GetCount() => nodes.Count;

    /// <inheritdoc />
    public virtual N Get(int index) => nodes[index];

    /// <inheritdoc />
    public virtual void Add(N node) => nodes.Add(node);

    /// <inheritdoc />
    public virtual void Clear() => nodes.Clear();

    /// <inheritdoc />
    public virtual void reverse() => nodes.Reverse();
}
