using Zezirevu.Math;

namespace Zezirevu;

/// <summary>
/// The simulation's random numbers, following the timeline: one snapshot of the 64-bit generator
/// state per backed-up tick. A fresh service starts from state 0 on every peer (no seed).
/// </summary>
public class RandomService : IRandomService, ITimeMachine
{
    private Math.Random _i = new(0);
    private readonly TickSnapshots<ulong> _tick2Id = new();

    /// <summary>Not changed by the timeline operations.</summary>
    public int CurTick { get; set; }

    /// <summary>Number of snapshots held.</summary>
    public int SnapshotCount => _tick2Id.Count;

    /// <inheritdoc/>
    public LFloat value => _i.value;

    /// <inheritdoc/>
    public uint Next() => _i.Next();

    /// <inheritdoc/>
    public uint Next(uint max) => _i.Next(max);

    /// <inheritdoc/>
    public int Next(int max) => _i.Next(max);

    /// <inheritdoc/>
    public uint Range(uint min, uint max) => _i.Range(min, max);

    /// <inheritdoc/>
    public int Range(int min, int max) => _i.Range(min, max);

    /// <inheritdoc/>
    public LFloat Range(LFloat min, LFloat max) => _i.Range(min, max);

    /// <inheritdoc/>
    public void Backup(int tick) => _tick2Id.Store(tick, _i.randSeed);

    /// <inheritdoc/>
    public void RollbackTo(int tick) => _i.randSeed = _tick2Id.Get(tick, nameof(RandomService));

    /// <inheritdoc/>
    public void Clean(int maxVerifiedTick) => _tick2Id.DropBefore(maxVerifiedTick);
}
