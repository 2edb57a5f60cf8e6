namespace Zezirevu.Serialization;

/// <summary>
/// The process-wide registry of slot-table record types: 16-bit type id to factory. It only
/// grows and takes no lock: register types at start-up, from one thread.
/// </summary>
public class SerializationExtHelper
{
    /// <summary>Makes a new record of a registered type.</summary>
    public delegate object? FuncCreateObject();

    private static readonly HashSet<ushort> _typeidHashset = [];
    private static readonly HashSet<ushort> _isStruct = [];
    private static readonly Dictionary<ushort, FuncCreateObject> _typeid2FuncCreate = [];

    /// <summary>
    /// Registers <paramref name="id"/> for T; a given factory replaces an earlier one. A class
    /// needs a factory. True when the id was not registered before.
    /// </summary>
    public static bool RegisterType<T>(ushort id, FuncCreateObject? func)
    {
        if (func is not null)
        {
            _typeid2FuncCreate[id] = func;
        }

        if (typeof(T).IsValueType)
        {
            _isStruct.Add(id);
        }
        else if (func is null)
        {
            throw new Exception("Class must have a Factory Function" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return _typeidHashset.Add(id);
    }

    /// <summary>T's default value for a value-type id, otherwise what the id's factory makes (null stays null, a non-T fails with a cast failure).</summary>
    public static T? CreateType<T>(ushort id)
    {
        if (_isStruct.Contains(id))
        {
            return default;
        }

        object? value = _typeid2FuncCreate[id]();
        return value is null ? default : (T)value;
    }

    /// <summary>True once the id has been registered, value type or class.</summary>
    public static bool HasType(ushort id) => _typeidHashset.Contains(id);

    /// <summary>True when the id was registered for a value type (which <see cref="CreateType{T}"/> makes as its default).</summary>
    public static bool IsStruct(ushort id) => _isStruct.Contains(id);
}
