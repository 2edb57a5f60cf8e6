using Zezirevu.Engine;

namespace Zezirevu.Tests.Shell;

/// <summary>A headless engine runtime over a temporary folder, removed on dispose.</summary>
public sealed class HeadlessRuntime : IDisposable
{
    public HeadlessRuntime(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        Folder = Directory.CreateTempSubdirectory("zez-shell-").FullName;
        Runtime = new EngineRuntime(new EngineOptions
        {
            Headless = true,
            FixedFrameTime = 0.1f,
            PersistentDataPath = Path.Combine(Folder, "persistent"),
            StreamingAssetsPath = Path.Combine(Folder, "streaming"),
        });
        Runtime.Reachability = reachability;
    }

    public string Folder { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>Runs frames until the condition holds; false after a bounded number of frames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 200) => Runtime.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
