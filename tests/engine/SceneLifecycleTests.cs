/*
 * Pins down the life of scene objects: the order of component callbacks, when destruction takes
 * effect, and what survives a scene change or the end of the runtime. Small private components
 * record, count or throw from their callbacks, and the tests compare those records after running
 * frames by hand. Creating an object places it in the current runtime's scene, so a headless
 * engine must exist before the first object is made.
 */
using System.Numerics;
using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine;

[Collection(EngineCollection.Name)]
public sealed class SceneLifecycleTests
{
    /// <summary>
    /// Keeps one list for all callbacks, so a test can compare their relative order and not just
    /// whether each ran.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        protected override void Awake() => Calls.Add("awake");

        protected override void OnEnable() => Calls.Add("enable");

        protected override void Start() => Calls.Add("start");

        protected override void Update(float deltaTime) => Calls.Add("update");

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    /// <summary>
    /// Shows whether a template has come to life: its count stays at 0 until Awake runs on that
    /// instance.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Awakes { get; private set; }

        protected override void Awake() => Awakes++;
    }

    /// <summary>
    /// Throws on each update, to check that a single component can't stop the frame loop.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void Update(float deltaTime) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void CallbacksRunInOrderAndDestroyWaitsForTheEndOfTheFrame()
    {
        using var engine = new HeadlessEngine();
        var obj = new GameObject("a");
        Recorder r = obj.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before it returns; Start waits for the next
        // frame, where it comes just before the first update.
        Assert.Equal(["awake", "enable"], r.Calls);
        engine.Runtime.RunFrame();
        Assert.Equal(["awake", "enable", "start", "update"], r.Calls);

        // Destroy only queues the object. It can still be found and gets one more update in the
        // next frame, then is disabled and destroyed at that frame's end, which explains the
        // second update in the list below.
        GameObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Assert.Same(obj, GameObject.Find("a"));
        engine.Runtime.RunFrame();
        Assert.True(obj.IsDestroyed);
        Assert.Null(GameObject.Find("a"));
        Assert.Equal(["awake", "enable", "start", "update", "update", "disable", "destroy"], r.Calls);
    }

    [Fact]
    public void DisposingTheRuntimeDestroysEveryObjectIncludingKeptOnes()
    {
        // There is no using here because disposal is the step under test, and the objects are
        // examined after it.
        var engine = new HeadlessEngine();
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        Recorder r = kept.AddComponent<Recorder>();
        // The child was never marked to be kept itself; it must go together with its parent.
        var child = new GameObject("child", kept.Transform);
        engine.Runtime.RunFrame();

        engine.Dispose();
        Assert.True(kept.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(["awake", "enable", "start", "update", "disable", "destroy"], r.Calls);
    }

    [Fact]
    public void FailingComponentIsLoggedAndTheLoopGoesOn()
    {
        using var engine = new HeadlessEngine();
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }

        ConsoleLog.Logged += OnLog;
        try
        {
            new GameObject("bad").AddComponent<Thrower>();
            Recorder r = new GameObject("good").AddComponent<Recorder>();
            engine.Runtime.RunFrames(2);
            // Two frames must give the healthy component two updates and the log two errors, so
            // the failing one is neither disabled nor allowed to end the frame.
            Assert.Equal(2, r.Calls.Count(c => c == "update"));
            Assert.Equal(2, errors.Count(e => e.Contains("boom", StringComparison.Ordinal)));
        }
        finally
        {
            ConsoleLog.Logged -= OnLog;
        }
    }

    [Fact]
    public void FindSkipsInactiveAndInstantiateCopiesUnderParent()
    {
        using var engine = new HeadlessEngine();
        var root = new GameObject("root");
        var hidden = new GameObject("x", root.Transform);
        hidden.SetActive(false);
        // The object is still in the scene under an active parent, so only its own inactive state
        // hides it from the search.
        Assert.Null(GameObject.Find("x"));

        // A detached object stays outside the live scene, so adding the counter doesn't wake it.
        // Instantiating under an active parent wakes only the copy, giving counts of 1 and 0.
        GameObject template = GameObject.CreateDetached("view");
        _ = new GameObject("Content", template.Transform);
        template.AddComponent<Counter>();
        GameObject copy = GameObject.Instantiate(template, root.Transform);
        Assert.Same(root.Transform, copy.Transform.Parent);
        Assert.NotNull(copy.Transform.Find("Content"));
        Assert.Equal(1, copy.GetComponent<Counter>()!.Awakes);
        Assert.Equal(0, template.GetComponent<Counter>()!.Awakes);
    }

    [Fact]
    public void ReparentKeepingPlacementAndFirstSibling()
    {
        using var engine = new HeadlessEngine();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var a = new GameObject("a", canvas.Transform);
        a.Transform.AnchoredPosition = new Vector2(100, 50);
        var b = new GameObject("b", canvas.Transform);
        b.Transform.AnchoredPosition = new Vector2(-300, 0);
        // The new parent is both shifted and scaled by 2, so keeping the placement requires the
        // child's local position and its scale to be recalculated.
        b.Transform.LocalScale = new Vector3(2, 2, 1);
        engine.Runtime.RunFrame();

        var (minBefore, sizeBefore) = a.Transform.GetWorldRect();
        a.Transform.SetParent(b.Transform, worldPositionStays: true);
        a.Transform.SetAsFirstSibling();
        var (minAfter, sizeAfter) = a.Transform.GetWorldRect();
        // Positions are compared to three decimals because converting through the parent's scale
        // can leave rounding error.
        Assert.Equal(minBefore.X, minAfter.X, 3);
        Assert.Equal(minBefore.Y, minAfter.Y, 3);
        Assert.Equal(sizeBefore.X, sizeAfter.X, 3);
        Assert.Equal(0, a.Transform.GetSiblingIndex());

        var c = new GameObject("c", canvas.Transform);
        c.Transform.AnchoredPosition = new Vector2(7, 7);
        // Without keeping the world placement the local values are carried over unchanged, so (7,
        // 7) now counts from the new parent and the object moves on screen.
        c.Transform.SetParent(b.Transform, worldPositionStays: false);
        Assert.Equal(new Vector2(7, 7), c.Transform.AnchoredPosition);
    }

    [Fact]
    public void LoadEmptyKeepsObjectsMarkedToSurvive()
    {
        using var engine = new HeadlessEngine();
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        var gone = new GameObject("gone");
        // Unlike Destroy, this takes effect before the call returns; no frame runs ahead of the
        // checks.
        engine.Runtime.Scene.LoadEmpty();
        Assert.False(kept.IsDestroyed);
        Assert.True(gone.IsDestroyed);
    }
}
