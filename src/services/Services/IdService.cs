namespace Zezirevu;

/// <summary>Entity id counter that follows the timeline: one snapshot of the next id per backed-up tick.</summary>
public class IdService : IIdService, ITimeMachine
{
    private readonly TickSnapshots<int> _tick2Id = new();

    /// <summary>The next id (0 at construction).</summary>
    public int Id { get; private set; }

    /// <summary>Not changed by the timeline operations.</summary>
    public int CurTick { get; set; }

    /// <summary>Number of snapshots held.</summary>
    public int SnapshotCount => _tick2Id.Count;

    /// <summary>The next id; the counter wraps around in 32 bits.</summary>
    public int GenId() => Id++;

    /// <inheritdoc/>
    public void Backup(int tick) => _tick2Id.Store(tick, Id);

    /// <inheritdoc/>
    public void RollbackTo(int tick) => Id = _tick2Id.Get(tick, nameof(IdService));

    /// <inheritdoc/>
    public void Clean(int maxVerifiedTick) => _tick2Id.DropBefore(maxVerifiedTick);
}
