namespace Zezirevu.PathFinding;

/// <summary>A graph path kept in a plain list.</summary>
public class DefaultGraphPath<N> : GraphPath<N>
{
    /// <summary>The path's elements, start first once the finder has reversed them.</summary>
    public List<N> nodes;

    public DefaultGraphPath() : this(new List<N>())
    {
    }

    public DefaultGraphPath(int capacity) : this(new List<N>(capacity))
    {
    }

    /// <summary>Adopts <paramref name="nodes"/>; the path and the caller share the list.</summary>
    public DefaultGraphPath(List<N> nodes)
    {
        this.nodes = nodes;
    }

    public virtual int GetCount() => nodes.Count;

    public virtual N Get(int index) => nodes[index];

    public virtual void Add(N node) => nodes.Add(node);

    public virtual void Clear() => nodes.Clear();

    public virtual void reverse() => nodes.Reverse();
}
