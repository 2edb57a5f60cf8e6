using System.Reflection;

namespace Zezirevu.Util;

/// <summary>
/// Scans the program's own types so that the gameplay module and the tools can find handlers and
/// components by type. The type list is built on first use and kept for the life of the process:
/// modules loaded later are not seen. Fill it on the main thread before other use (no lock).
/// Every scan returns a new array in the order of the type list.
/// </summary>
public static class ReflectionUtility
{
    /// <summary>Leaves a class out of <see cref="GetSubTypes(Type)"/> and a field out of <see cref="GetFieldsOfType"/>.</summary>
    [AttributeUsage(AttributeTargets.Class | AttributeTargets.Field, Inherited = false)]
    public sealed class ReflectionSearchIgnoreAttribute : Attribute
    {
    }

    private static Type[]? types;

    /// <summary>
    /// Every type of the program's own modules, in module load order. A module counts as the
    /// program's own when its full name contains "Assembly", its name starts with "Zezirevu" or it
    /// is the gameplay module "MainGame". The list is taken once; later calls answer a copy of it.
    /// </summary>
    public static Type[] GetTypes() => (Type[])Scanned().Clone();

    /// <summary>
    /// Concrete scanned types carrying an attribute of type <paramref name="hasAttribute"/>;
    /// <paramref name="inherit"/> says whether attributes of base types count.
    /// </summary>
    public static Type[] GetAttriTypes(Type hasAttribute, bool inherit) =>
        Filter(t => !t.IsAbstract && t.IsDefined(hasAttribute, inherit));

    /// <summary>Concrete classes deriving from <paramref name="baseType"/> (not itself), unless marked ignored.</summary>
    public static Type[] GetSubTypes(Type baseType) =>
        Filter(t => IsSearchableSubclass(t, baseType));

    /// <summary>As <see cref="GetSubTypes(Type)"/>, keeping those that carry <paramref name="hasAttribute"/> themselves.</summary>
    public static Type[] GetSubTypes(Type baseType, Type hasAttribute) =>
        Filter(t => IsSearchableSubclass(t, baseType) && t.IsDefined(hasAttribute, false));

    /// <summary>Scanned types assignable to <paramref name="iType"/>, itself and abstract types included.</summary>
    public static Type[] GetInterfaces(Type iType) => Filter(iType.IsAssignableFrom);

    /// <summary>
    /// The instance fields of <paramref name="classType"/>, public and non-public, whose type is
    /// exactly <paramref name="fieldType"/>, or derives from it when the field is not marked ignored.
    /// </summary>
    public static FieldInfo[] GetFieldsOfType(Type classType, Type fieldType)
    {
        ArgumentNullException.ThrowIfNull(classType);
        return Array.FindAll(
            classType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic),
            f => f.FieldType == fieldType
                || (f.FieldType.IsSubclassOf(fieldType) && !f.IsDefined(typeof(ReflectionSearchIgnoreAttribute), false)));
    }

    private static bool IsSearchableSubclass(Type t, Type baseType) =>
        t.IsClass && !t.IsAbstract && t.IsSubclassOf(baseType) && !t.IsDefined(typeof(ReflectionSearchIgnoreAttribute), false);

    private static Type[] Filter(Predicate<Type> match) => Array.FindAll(Scanned(), match);

    private static Type[] Scanned() => types ??= ScanLoadedModules();

    private static Type[] ScanLoadedModules()
    {
        var found = new List<Type>();
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (IsProgramModule(assembly))
            {
                found.AddRange(LoadableTypes(assembly));
            }
        }
        return [.. found];
    }

    internal static bool IsProgramModule(Assembly assembly)
    {
        string fullName = assembly.FullName ?? "";
        string name = assembly.GetName().Name ?? "";
        return fullName.Contains("Assembly", StringComparison.Ordinal)
            || name.StartsWith("Zezirevu", StringComparison.Ordinal)
            || name == "MainGame";
    }

    // A module whose dependencies are partly missing still yields the types that do load.
    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
        catch (NotSupportedException)
        {
            return [];
        }
    }
}
