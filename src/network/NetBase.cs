namespace Zezirevu.Network;

/// <summary>
/// Base of channels, services, proxies and sessions. <see cref="Dispose"/> runs its release once:
/// an object is marked disposed before it lets go of what it owns, so a re-entrant call (a channel
/// asking its service to drop it, a session asking its proxy) finds it disposed and does nothing.
/// </summary>
public abstract class NetBase : IDisposable
{
    /// <summary>Channels and sessions draw theirs from <see cref="IdGenerater"/>; services and proxies keep 0.</summary>
    public long Id { get; set; }

    /// <summary>False until <see cref="Dispose"/> runs.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Marks the object disposed, then releases what it owns; later calls do nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        DisposeCore();
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what the object owns; runs once, after <see cref="IsDisposed"/> is set.</summary>
    protected virtual void DisposeCore()
    {
    }
}

/// <summary>The one process-wide id counter of channels and sessions; the first id is 0.</summary>
public static class IdGenerater
{
    private static long id = -1;

    /// <summary>The next id. Safe from any thread, so ids never collide within the process.</summary>
    public static long GenerateId() => Interlocked.Increment(ref id);
}

/// <summary>Which side opened the connection.</summary>
public enum ChannelType
{
    /// <summary>The channel connects out.</summary>
    Connect = 0,

    /// <summary>The channel was accepted by a listening service.</summary>
    Accept = 1,
}

/// <summary>Transport of a proxy.</summary>
public enum NetworkProtocol
{
    /// <summary>The length-prefixed TCP stream, the only transport.</summary>
    TCP = 0,
}

/// <summary>Delivery hints declared for the gameplay module; the transport itself reads none of them.</summary>
[Flags]
public enum PacketFlags
{
    /// <summary>No hint.</summary>
    None = 0,
    /// <summary>Hint: delivery is to be guaranteed.</summary>
    Reliable = 1,
    /// <summary>Hint: order need not be kept.</summary>
    Unsequenced = 2,
    /// <summary>Hint: the bytes need not be copied.</summary>
    NoAllocate = 4,
}
