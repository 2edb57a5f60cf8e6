using System.Numerics;

namespace Zezirevu.Engine;

/// <summary>What the runtime needs from a window: size, clicks, drawing, screenshots.</summary>
internal interface IWindowBackend : IDisposable
{
    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The drawable size in pixels (0 when minimised).</summary>
    (int Width, int Height) ReadScreenSize();

    /// <summary>Every click (a left-button press) since the last call, in order, in pixels with y down; valid until the next call.</summary>
    IReadOnlyList<Vector2> ReadClicks();

    /// <summary>Draws the scene and presents the frame.</summary>
    void Draw(Scene scene);

    /// <summary>Keeps the window responsive in a frame that is not drawn.</summary>
    void Idle();

    /// <summary>An operation that is done once the next drawn frame was saved as a PNG at <paramref name="path"/>.</summary>
    EngineOperation CaptureNextFrame(string path);
}

internal static class WindowBackendFactory
{
    public static IWindowBackend Open(EngineRuntime runtime) => new RaylibWindow(runtime.Options);
}
