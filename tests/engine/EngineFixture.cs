using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine;

/// <summary>
/// The engine runtime is process-wide (<see cref="EngineRuntime.Current"/>), so every engine test
/// runs in this one non-parallel collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine runtime (process-wide current runtime)";
}

/// <summary>A headless runtime over a temporary persistent folder, removed on dispose.</summary>
public sealed class HeadlessEngine : IDisposable
{
    public HeadlessEngine(float frameTime = 0.25f, int width = 1920, int height = 1080)
    {
        Folder = Directory.CreateTempSubdirectory("zez-engine-").FullName;
        Runtime = new EngineRuntime(new EngineOptions
        {
            Headless = true,
            FixedFrameTime = frameTime,
            ScreenWidth = width,
            ScreenHeight = height,
            PersistentDataPath = Path.Combine(Folder, "persistent"),
            StreamingAssetsPath = Path.Combine(Folder, "streaming"),
        });
    }

    public string Folder { get; }

    public EngineRuntime Runtime { get; }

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
