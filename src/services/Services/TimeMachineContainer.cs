namespace Zezirevu;

/// <summary>
/// Broadcasts backup, rollback and clean to every registered <see cref="ITimeMachine"/>, in
/// registration order (the same on every peer). Not thread-safe.
/// </summary>
public class TimeMachineContainer : ITimeMachineContainer
{
    private readonly HashSet<ITimeMachine> _timeMachineHash = new(ReferenceEqualityComparer.Instance);
    private readonly List<ITimeMachine> _ordered = new();
    private ITimeMachine[]? _allTimeMachines;

    /// <summary>The tick of the last broadcast backup or rollback.</summary>
    public int CurTick { get; set; }

    /// <summary>Registers <paramref name="roll"/> once; null and the container itself are ignored.</summary>
    public void RegisterTimeMachine(ITimeMachine roll)
    {
        if (roll != null && !ReferenceEquals(roll, this) && _timeMachineHash.Add(roll))
        {
            _ordered.Add(roll);
        }

        _allTimeMachines = null;
    }

    /// <summary>The registered machines in registration order (cached until the next registration).</summary>
    public ITimeMachine[] GetAllTimeMachines() => _allTimeMachines ??= _ordered.ToArray();

    /// <inheritdoc/>
    public void Backup(int tick)
    {
        CurTick = tick;
        foreach (var machine in GetAllTimeMachines())
        {
            machine.Backup(tick);
        }
    }

    /// <summary>
    /// Rolls every machine back to <paramref name="tick"/>. An unknown tick raises from the first
    /// machine without it; the machines before it are already rolled back.
    /// </summary>
    public void RollbackTo(int tick)
    {
        CurTick = tick;
        foreach (var machine in GetAllTimeMachines())
        {
            machine.RollbackTo(tick);
        }
    }

    /// <inheritdoc/>
    public void Clean(int maxVerifiedTick)
    {
        foreach (var machine in GetAllTimeMachines())
        {
            machine.Clean(maxVerifiedTick);
        }
    }
}
