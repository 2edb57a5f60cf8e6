using Zezirevu.Fuzz.Fuzzing;

namespace Zezirevu.Fuzz.Decoders;

/// <summary>Every decoder of outside bytes, one row each.</summary>
internal static partial class DecoderTable
{
    private static readonly Lazy<IReadOnlyList<DecoderRow>> All = new(() =>
    [
        ReaderOperations(),
        SlotTableRecords(),
        Deflate(),
        PackerUnpack(),
        MessageRecords(),
        Packets(),
        BehaviourTreeAssets(),
        TableFiles(),
        Bundles(),
        Views(),
        PackageManifests(),
        PackageVersionFiles(),
        Preferences(),
        Settings(),
        GameVersionFiles(),
        StowageVersionFiles(),
    ]);

    /// <summary>The row named <paramref name="name"/>.</summary>
    public static DecoderRow Get(string name) => All.Value.Single(r => r.Name == name);

    /// <summary>A new temporary folder, removed when the process ends.</summary>
    private static string ScratchFolder(string prefix)
    {
        string folder = Directory.CreateTempSubdirectory(prefix).FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        };
        return folder;
    }

    /// <summary>A file in <paramref name="folder"/> of the calling thread's own: a fixed case and a fuzz run of one row may run at once.</summary>
    private static string ThreadFile(string folder, string extension) =>
        Path.Combine(folder, "thread" + Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension);

    /// <summary>The names of the rows of <paramref name="group"/>, as a test table.</summary>
    public static TheoryData<string> Names(DecoderGroup group) => [.. All.Value.Where(r => r.Group == group).Select(r => r.Name)];
}
