using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Zezirevu.Shell;

/// <summary>Result codes of <see cref="RuntimeApi.LoadMetadataForAOTAssembly"/>.</summary>
public enum LoadImageErrorCode
{
    /// <summary>Accepted.</summary>
    OK = 0,

    /// <summary>The bytes are not a readable module image.</summary>
    BAD_IMAGE_FORMAT = 1,

    /// <summary>The image holds no module metadata.</summary>
    NOT_IMPLEMENT = 2,

    /// <summary>Metadata for this module name was given already.</summary>
    AOT_ASSEMBLY_DUPLICATE = 3,
}

/// <summary>How supplementary metadata must match the module compiled ahead of time.</summary>
public enum HomologousImageMode
{
    /// <summary>Exactly the same module.</summary>
    Consistent,

    /// <summary>The same module or a superset of it.</summary>
    SuperSet,
}

/// <summary>
/// The hot-update runtime: takes supplementary metadata of base modules, loads gameplay modules
/// from bytes into their own load context, finds their types and invokes their static methods.
/// The .NET runtime needs no supplementary metadata, so that step only checks that the bytes are
/// readable module metadata and remembers the module's name.
/// </summary>
public static class RuntimeApi
{
    private static readonly HashSet<string> MetadataModules = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Names of the modules whose metadata was accepted, sorted.</summary>
    public static IReadOnlyList<string> AcceptedMetadata
    {
        get
        {
            lock (Gate)
            {
                return [.. MetadataModules.Order(StringComparer.Ordinal)];
            }
        }
    }

    /// <summary>Checks <paramref name="dllBytes"/> as a module image with metadata and records it; the code says why it was refused.</summary>
    public static LoadImageErrorCode LoadMetadataForAOTAssembly(byte[] dllBytes, HomologousImageMode mode)
    {
        ArgumentNullException.ThrowIfNull(dllBytes);
        _ = mode;
        string name;
        try
        {
            using var pe = new PEReader(new MemoryStream(dllBytes, writable: false));
            if (!pe.HasMetadata)
            {
                return LoadImageErrorCode.NOT_IMPLEMENT;
            }

            MetadataReader md = pe.GetMetadataReader();
            name = md.IsAssembly ? md.GetString(md.GetAssemblyDefinition().Name) : md.GetString(md.GetModuleDefinition().Name);
        }
        catch (Exception ex) when (ex is BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return LoadImageErrorCode.BAD_IMAGE_FORMAT;
        }

        lock (Gate)
        {
            return MetadataModules.Add(name) ? LoadImageErrorCode.OK : LoadImageErrorCode.AOT_ASSEMBLY_DUPLICATE;
        }
    }

    /// <summary>Forgets the accepted metadata (for tests).</summary>
    public static void ResetMetadata()
    {
        lock (Gate)
        {
            MetadataModules.Clear();
        }
    }

    /// <summary>Loads a module from its bytes into a load context of its own that shares the host's library and engine modules.</summary>
    public static Assembly LoadAssembly(byte[] dllBytes)
    {
        ArgumentNullException.ThrowIfNull(dllBytes);
        var context = new ModuleLoadContext();
        return context.LoadFromStream(new MemoryStream(dllBytes, writable: false));
    }

    /// <summary>Invokes the public static parameterless method <paramref name="methodName"/> of <paramref name="typeName"/> in <paramref name="module"/>.</summary>
    public static void InvokeStatic(Assembly module, string typeName, string methodName)
    {
        ArgumentNullException.ThrowIfNull(module);
        Type type = module.GetType(typeName, throwOnError: false)
            ?? throw new MissingMemberException($"type {typeName} not found in {module.GetName().Name}");
        MethodInfo method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
            ?? throw new MissingMethodException(typeName, methodName);
        try
        {
            method.Invoke(null, null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
        }
    }

    /// <summary>
    /// A gameplay module's load context: a module the host has loaded already (the simulation
    /// library, the engine, the shell, the framework) resolves to the host's copy, so types are
    /// shared; anything else is the default context's to find.
    /// </summary>
    private sealed class ModuleLoadContext() : AssemblyLoadContext("GameplayModule", isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            foreach (Assembly a in Default.Assemblies)
            {
                if (AssemblyName.ReferenceMatchesDefinition(assemblyName, a.GetName()))
                {
                    return a;
                }
            }

            return null;
        }
    }
}
