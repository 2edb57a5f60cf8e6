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

    /// <summary>An idle object, or a new one when none is idle.</summary>
    public static T Get() => pool.TryPop(out var val) ? val : new T();

    /// <summary>Recycles <paramref name="val"/> (<see cref="IRecyclable.OnRecycle"/>, then stacked); null is ignored.</summary>
    public static void Return(T? val)
    {
        if (val == null)
        {
            return;
        }

        val.OnRecycle();
        pool.Push(val);
    }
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
