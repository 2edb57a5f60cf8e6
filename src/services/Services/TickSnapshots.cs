namespace Zezirevu;

/// <summary>
/// One value per backed-up tick. Lookups only, never iterated for results, so the dictionary's
/// order does not matter; <see cref="DropBefore"/> keeps the map from growing for a whole match.
/// </summary>
internal sealed class TickSnapshots<T> where T : struct
{
    private readonly Dictionary<int, T> _byTick = new();

    public int Count => _byTick.Count;

    public void Store(int tick, T value) => _byTick[tick] = value;

    public T Get(int tick, string owner)
    {
        if (!_byTick.TryGetValue(tick, out var value))
        {
            ThrowUnknownTick(tick, owner);
        }

        return value;
    }

    /// <summary>Drops the snapshots of ticks before <paramref name="maxVerifiedTick"/>; that tick itself stays restorable.</summary>
    public void DropBefore(int maxVerifiedTick)
    {
        foreach (var tick in _byTick.Keys)
        {
            if (tick < maxVerifiedTick)
            {
                _byTick.Remove(tick);
            }
        }
    }

    private static void ThrowUnknownTick(int tick, string owner) =>
        throw new KeyNotFoundException($"{owner} has no snapshot of tick {tick}.");
}
