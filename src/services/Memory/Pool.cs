namespace Zezirevu;

/// <summary>Hooks of an object that a <see cref="Pool{T}"/> recycles.</summary>
public interface IRecyclable
{
    /// <summary>Called by the user when the object is taken for reuse (the pool does not call it).</summary>
    void OnReuse();

    /// <summary>Called by the pool when the object is returned.</summary>
    void OnRecycle();
}

/// <summary>One process-wide stack of idle objects per type. Not thread-safe.</summary>
public static class Pool<T> where T : class, IRecyclable, new()
{
    private static readonly Stack<T> pool = new();

    // Mirrors the stack by reference (a type's own equality does not matter), so a second
    // return of an idle object is caught before two later gets hand out the same instance.
    private static readonly HashSet<T> idle = new(ReferenceEqualityComparer.Instance);

    /// <summary>An idle object, or a new one when none is idle.</summary>
    public static T Get()
    {
        if (!pool.TryPop(out var val))
        {
            return new T();
        }

        idle.Remove(val);
        return val;
    }

    /// <summary>
    /// Recycles <paramref name="val"/> (<see cref="IRecyclable.OnRecycle"/>, then stacked); null is
    /// ignored. An object that is already idle in the pool is refused with
    /// <see cref="InvalidOperationException"/>, before its hook runs.
    /// </summary>
    public static void Return(T? val)
    {
        if (val == null)
        {
            return;
        }

        if (idle.Contains(val))
        {
            ThrowReturnedTwice(val);
        }

        val.OnRecycle();
        idle.Add(val);
        pool.Push(val);
    }

    private static void ThrowReturnedTwice(T val) =>
        throw new InvalidOperationException($"This {val.GetType().Name} is already idle in the pool.");
}

/// <summary>Non-generic entry to <see cref="Pool{T}"/>.</summary>
public static class Pool
{
    /// <summary>An idle or new <typeparamref name="T"/>.</summary>
    public static T Get<T>() where T : class, IRecyclable, new() => Pool<T>.Get();

    /// <summary>Recycles <paramref name="val"/>; null is ignored.</summary>
    public static void Return<T>(T? val) where T : class, IRecyclable, new() => Pool<T>.Return(val);
}

/// <summary>An <see cref="IRecyclable"/> whose hooks do nothing; its text form is its JSON.</summary>
public class BaseRecyclable : IRecyclable
{
    private static readonly System.Text.Json.JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <inheritdoc/>
    public virtual void OnReuse()
    {
    }

    /// <inheritdoc/>
    public virtual void OnRecycle()
    {
    }

    /// <summary>The object's public fields and properties as JSON text.</summary>
    public override string ToString() => System.Text.Json.JsonSerializer.Serialize(this, GetType(), JsonOptions);
}
