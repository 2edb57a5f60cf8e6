using System.Diagnostics;
using System.Numerics;

namespace Zezirevu.Engine;

/// <summary>
/// One running engine: the scene, the clock, the main-thread posting context, the preferences, the
/// screen and the window (none when headless). One frame, in order: the screen size is read, the
/// clock advances, canvases take the screen's design size, pointer clicks go to buttons, due delays
/// complete, the posting context is pumped once, pending starts and all updates run, destroys
/// asked for are carried out, changed preferences are written, and every n-th frame is drawn.
/// The thread that creates the runtime is its main thread. The newest runtime is
/// <see cref="Current"/>, which the static facades (<see cref="Screen"/>, <see cref="EngineTime"/>,
/// <see cref="Application"/>, <see cref="Preferences"/>) use.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private static EngineRuntime? s_current;
    private readonly Queue<Vector2> _clicks = new();
    private readonly List<Vector2> _frameClicks = [];
    private readonly Stopwatch _frameWatch = new();
    private readonly IWindowBackend? _window;
    private bool _disposed;

    /// <summary>Starts a runtime (and opens its window unless headless); it becomes <see cref="Current"/>.</summary>
    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        PersistentDataPath = Options.ResolvePersistentPath();
        StreamingAssetsPath = Options.ResolveStreamingPath();
        Directory.CreateDirectory(PersistentDataPath);
        Preferences = new PreferenceStore(Path.Combine(PersistentDataPath, Options.PreferencesFileName));
        ScreenWidth = System.Math.Max(1, Options.ScreenWidth);
        ScreenHeight = System.Math.Max(1, Options.ScreenHeight);
        Reachability = Options.CarrierDataNetwork ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.ReachableViaLocalAreaNetwork;
        s_current = this;
        if (!Options.Headless)
        {
            _window = WindowBackendFactory.Open(this);
        }
    }

    /// <summary>The newest runtime that is not disposed; throws when there is none.</summary>
    public static EngineRuntime Current => s_current ?? throw new InvalidOperationException("No engine runtime is running.");

    /// <summary>The newest runtime, or none.</summary>
    public static EngineRuntime? CurrentOrNull => s_current;

    /// <summary>How this runtime runs.</summary>
    public EngineOptions Options { get; }

    /// <summary>The scene of this runtime.</summary>
    public Scene Scene { get; } = new();

    /// <summary>The engine clock.</summary>
    public EngineClock Clock { get; } = new();

    /// <summary>The main thread's posting context, pumped once a frame.</summary>
    public MainThreadContext Context { get; } = new();

    /// <summary>Player preferences of this runtime.</summary>
    public PreferenceStore Preferences { get; }

    /// <summary>Folder for data the app writes (per user).</summary>
    public string PersistentDataPath { get; }

    /// <summary>Folder of the data shipped with the app.</summary>
    public string StreamingAssetsPath { get; }

    /// <summary>Screen width in pixels; a minimised window keeps the last good size.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Screen height in pixels; a minimised window keeps the last good size.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Internet reach as the app sees it.</summary>
    public NetworkReachability Reachability { get; set; }

    /// <summary>Draw only every n-th frame (1 draws every frame); values below 1 count as 1.</summary>
    public int RenderFrameInterval { get; set; } = 1;

    /// <summary>Display sleep time-out in seconds, or -1 to never sleep; kept, no effect on a desktop.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>Orientation setting; kept, no effect on a desktop.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.AutoRotation;

    /// <summary>Allowed automatic orientations; kept, no effect on a desktop.</summary>
    public bool AutorotateToPortrait { get; set; } = true;

    /// <inheritdoc cref="AutorotateToPortrait"/>
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;

    /// <inheritdoc cref="AutorotateToPortrait"/>
    public bool AutorotateToLandscapeLeft { get; set; } = true;

    /// <inheritdoc cref="AutorotateToPortrait"/>
    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>True once the app asked to quit; the loop ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised when the app asks to quit (tests can watch it).</summary>
    public event Action? Quitting;

    /// <summary>Frames drawn so far (none when headless).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>True once the user asked to close the window (never when headless).</summary>
    public bool WindowCloseRequested => _window?.CloseRequested ?? false;

    /// <summary>True when a window is open.</summary>
    public bool HasWindow => _window is not null;

    /// <summary>Asks the app to quit: raises <see cref="Quitting"/> and ends the loop after this frame.</summary>
    public void Quit()
    {
        if (!QuitRequested)
        {
            QuitRequested = true;
            Quitting?.Invoke();
        }
    }

    /// <summary>Changes the headless screen size; a size of 0 keeps the last good size, as a minimised window does.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width > 0 && height > 0)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }
    }

    /// <summary>The pointer clicks of the current frame, screen pixels with y down, in the order they happened.</summary>
    public IReadOnlyList<Vector2> FrameClicks => _frameClicks;

    /// <summary>Queues a pointer click at a screen point (pixels, y down) for the next frame.</summary>
    public void Click(Vector2 screenPoint) => _clicks.Enqueue(screenPoint);

    /// <summary>Runs one frame with <paramref name="deltaTime"/> seconds, else the fixed or measured frame time.</summary>
    public void RunFrame(float? deltaTime = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            float dt = deltaTime ?? NextFrameTime();
            if (_window is not null)
            {
                (int w, int h) = _window.ReadScreenSize();
                SetScreenSize(w, h);
                foreach (Vector2 p in _window.ReadClicks())
                {
                    _clicks.Enqueue(p);
                }
            }

            Clock.BeginFrame(dt);
            UpdateCanvases();
            _frameClicks.Clear();
            while (_clicks.Count > 0)
            {
                Vector2 click = _clicks.Dequeue();
                _frameClicks.Add(click);
                DispatchClick(click);
            }

            Clock.CompleteDueDelays();
            Context.Pump();
            Scene.UpdateComponents(dt);
            Scene.ProcessDestroys();
            SavePreferences();
            if (_window is not null)
            {
                int interval = System.Math.Max(1, RenderFrameInterval);
                if (Clock.FrameCount % interval == 0)
                {
                    UpdateCanvases();
                    _window.Draw(Scene);
                    FramesDrawn++;
                }
                else
                {
                    _window.Idle();
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void RunFrames(int count, float? deltaTime = null)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame(deltaTime);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked after each frame), the app
    /// quits, <paramref name="maxFrames"/> have run or <paramref name="wallTimeout"/> has passed;
    /// between frames it yields the thread briefly so network answers can arrive. True when the
    /// condition held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000, TimeSpan? wallTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var watch = Stopwatch.StartNew();
        TimeSpan limit = wallTimeout ?? TimeSpan.FromSeconds(20);
        for (int i = 0; i < maxFrames && watch.Elapsed < limit; i++)
        {
            RunFrame();
            if (condition())
            {
                return true;
            }

            if (QuitRequested)
            {
                return false;
            }

            if (Context.Pending == 0 && _window is null)
            {
                Thread.Sleep(1);
            }
        }

        return condition();
    }

    /// <summary>Runs frames until the app quits or its window is closed.</summary>
    public void Run()
    {
        while (!QuitRequested && !(_window?.CloseRequested ?? false))
        {
            RunFrame();
        }
    }

    /// <summary>Asks the window to save the next drawn frame as a PNG at <paramref name="path"/>; done once that frame is drawn.</summary>
    public EngineOperation CaptureScreenshot(string path)
    {
        if (_window is null)
        {
            throw new InvalidOperationException("Screenshots need a window.");
        }

        return _window.CaptureNextFrame(path);
    }

    /// <summary>Saves preferences, closes the window and stops being <see cref="Current"/>.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Scene.DestroyAll();
        SavePreferences();
        _window?.Dispose();
        if (s_current == this)
        {
            s_current = null;
        }
    }

    private void SavePreferences()
    {
        try
        {
            Preferences.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.Error("preferences could not be written: " + ex.Message);
        }
    }

    private float NextFrameTime()
    {
        if (Options.FixedFrameTime is float fixedTime)
        {
            return fixedTime;
        }

        if (_window is null)
        {
            return 1f / 60f;
        }

        if (!_frameWatch.IsRunning)
        {
            _frameWatch.Start();
            return 1f / System.Math.Max(1, Options.TargetFrameRate);
        }

        float seconds = (float)_frameWatch.Elapsed.TotalSeconds;
        _frameWatch.Restart();

        // A long stall (a dragged window, a debugger) must not fast-forward the splash steps.
        return System.Math.Clamp(seconds, 0f, 0.25f);
    }

    private void UpdateCanvases()
    {
        foreach (GameObject root in Scene.Roots)
        {
            root.GetComponent<Canvas>()?.FitToScreen(ScreenWidth, ScreenHeight);
        }
    }

    /// <summary>The topmost active, interactable button under <paramref name="screenPoint"/> (pixels, y down), or none.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        Button? hit = null;
        foreach (GameObject root in Scene.Roots)
        {
            Canvas? canvas = root.GetComponent<Canvas>();
            if (canvas is null || !root.ActiveInHierarchy)
            {
                continue;
            }

            Vector2 p = canvas.ScreenToCanvas(screenPoint, ScreenWidth, ScreenHeight);
            FindButton(root, p, ref hit);
        }

        return hit;
    }

    private static void FindButton(GameObject obj, Vector2 p, ref Button? hit)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        Button? b = obj.GetComponent<Button>();
        if (b is not null && b.Enabled && b.Interactable)
        {
            (Vector2 min, Vector2 size) = obj.Transform.GetWorldRect();
            Vector2 max = min + size;
            if (p.X >= System.Math.Min(min.X, max.X) && p.X <= System.Math.Max(min.X, max.X) && p.Y >= System.Math.Min(min.Y, max.Y) && p.Y <= System.Math.Max(min.Y, max.Y))
            {
                hit = b;
            }
        }

        foreach (RectTransform child in obj.Transform.Children)
        {
            FindButton(child.GameObject, p, ref hit);
        }
    }

    private void DispatchClick(Vector2 screenPoint) => ButtonAt(screenPoint)?.Click();
}
