using Zezirevu.Math;

namespace Zezirevu;

/// <summary>Marker of a service, filed in <see cref="ServiceContainer"/> under each of its interfaces that extends it.</summary>
public interface IService
{
}

/// <summary>A service initialised once when it is registered.</summary>
public interface IDoInit
{
    /// <summary>Called once, with null, by <see cref="ServiceContainer.RegisterService"/> before the service is filed.</summary>
    void DoInit(object? objParent);
}

/// <summary>Finds services by interface.</summary>
public interface IServiceContainer
{
    /// <summary>The service filed under <typeparamref name="T"/>, or null.</summary>
    T? GetService<T>() where T : class, IService;

    /// <summary>Filed services in the order their keys were first filed.</summary>
    IService[] GetAllServices();
}

/// <summary>State that follows the lockstep timeline (ticks are signed 32-bit).</summary>
public interface ITimeMachine
{
    /// <summary>The tick of the last backup or rollback.</summary>
    int CurTick { get; }

    /// <summary>Restores the snapshot of <paramref name="tick"/>; an unknown tick raises a missing-key error.</summary>
    void RollbackTo(int tick);

    /// <summary>Takes a snapshot for <paramref name="tick"/>, replacing an earlier one of that tick.</summary>
    void Backup(int tick);

    /// <summary>Drops snapshots older than <paramref name="maxVerifiedTick"/>.</summary>
    void Clean(int maxVerifiedTick);
}

/// <summary>A service that follows the timeline.</summary>
public interface ITimeMachineService : ITimeMachine, IService
{
}

/// <summary>Broadcasts the timeline operations to registered machines.</summary>
public interface ITimeMachineContainer : ITimeMachineService
{
    /// <summary>Adds roll once; null and the container itself are ignored. Later operations reach machines in registration order.</summary>
    void RegisterTimeMachine(ITimeMachine roll);
}

/// <summary>Entity id counter.</summary>
public interface IIdService : IService
{
    /// <summary>The next id (the first is 0).</summary>
    int GenId();
}

/// <summary>Deterministic random numbers of the simulation.</summary>
public interface IRandomService : IService
{
    /// <summary>A fixed-point value in [0, 1) (one draw).</summary>
    LFloat value { get; }

    /// <summary>One 32-bit output; peers seeded alike draw the same sequence.</summary>
    uint Next();

    /// <summary>One draw, mod max; max = 0 gives the output itself.</summary>
    uint Next(uint max);

    /// <summary>One draw, in [0, |max|); max = 0 gives the output cut to signed 32 bits.</summary>
    int Next(int max);

    /// <summary>In [min, max); max = min draws once and gives min; max below min throws without drawing.</summary>
    uint Range(uint min, uint max);

    /// <summary>In [min, max); no draw when max - 1 &lt;= min (then min).</summary>
    int Range(int min, int max);

    /// <summary>In [min, max) in raw units, the span cut to its low 32 bits; max below min throws without drawing.</summary>
    LFloat Range(LFloat min, LFloat max);
}

/// <summary>Makes the gameplay module's entity contexts and systems (implemented by the module).</summary>
public interface IECSFactoryService : IService
{
    /// <summary>The module's entity contexts, as an object the library passes on untouched.</summary>
    object CreateContexts();

    /// <summary>The module's systems over contexts; services lets them find the library's services.</summary>
    object CreateSystems(object contexts, IServiceContainer services);
}

/// <summary>A state object's checksum contribution (implemented by the gameplay module).</summary>
public interface IHashCode
{
    /// <summary>The object's contribution to the state checksum that peers compare, so it must not use process-seeded hashes; idx is passed through by the caller.</summary>
    int GetHash(int idx);
}
