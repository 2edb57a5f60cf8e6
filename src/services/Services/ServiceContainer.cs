namespace Zezirevu;

/// <summary>
/// Registry of services by interface. A service is filed under every interface of its type that
/// extends <see cref="IService"/> (never <see cref="IService"/> itself). Not thread-safe.
/// </summary>
public class ServiceContainer : IServiceContainer
{
    // Insertion order is kept apart from the lookup so that GetAllServices lists keys in the
    // order they were first filed, whatever the dictionary does internally.
    private readonly Dictionary<Type, int> _keyIndex = new();
    private readonly List<IService> _allServices = new();

    /// <summary>
    /// Files <paramref name="service"/> under each of its service interfaces, in the order its type
    /// lists them; a taken key is replaced only when <paramref name="overwriteExisting"/> is true.
    /// An <see cref="IDoInit"/> service gets <c>DoInit(null)</c> once, before it is filed.
    /// </summary>
    public void RegisterService(IService service, bool overwriteExisting)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (service is IDoInit init)
        {
            init.DoInit(null);
        }

        foreach (var key in service.GetType().GetInterfaces())
        {
            if (key == typeof(IService) || !typeof(IService).IsAssignableFrom(key))
            {
                continue;
            }

            if (_keyIndex.TryGetValue(key, out var index))
            {
                if (overwriteExisting)
                {
                    _allServices[index] = service;
                }
            }
            else
            {
                _keyIndex.Add(key, _allServices.Count);
                _allServices.Add(service);
            }
        }
    }

    /// <inheritdoc/>
    public T? GetService<T>() where T : class, IService =>
        _keyIndex.TryGetValue(typeof(T), out var index) ? (T)_allServices[index] : null;

    /// <inheritdoc/>
    public IService[] GetAllServices() => _allServices.ToArray();
}
