/*
 * Exercises the engine's frame loop through a headless runtime whose clock advances a fixed step
 * per frame. Each test starts work, runs frames by hand and checks what has happened by then: when
 * a delay resumes, how awaited tasks return to the loop, and how quit and resize requests behave.
 * Frames advance only when a test asks for them, so the order of calls is part of each check.
 */
using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine;

[Collection(EngineCollection.Name)]
public sealed class FrameLoopTests
{
    [Fact]
    public void DelaysCompleteOnTheFrameTheirTimeIsReachedAndResumeOnTheMainThread()
    {
        using var engine = new HeadlessEngine(frameTime: 0.25f);
        int mainThread = Environment.CurrentManagedThreadId;
        long resumedFrame = -1;
        int resumedThread = -1;
        engine.Runtime.RunFrame();
        _ = EngineTasks.Run(async () =>
        {
            // With 0.25 seconds per frame and one frame already run, 0.5 seconds is reached after
            // two more, so the resume falls on frame 3 and not on frame 2.
            await EngineTime.Delay(0.5);
            resumedFrame = EngineTime.FrameCount;
            resumedThread = Environment.CurrentManagedThreadId;
        });
        engine.Runtime.RunFrame();
        Assert.Equal(-1, resumedFrame);
        engine.Runtime.RunFrame();
        Assert.Equal(3, resumedFrame);
        Assert.Equal(mainThread, resumedThread);
    }

    [Fact]
    public async Task TaskAwaitsResumeThroughThePostingContextAndFailuresAreLogged()
    {
        using var engine = new HeadlessEngine();
        var logged = new List<string>();
        void OnLog(LogLevel level, string text) => logged.Add(text);
        ConsoleLog.Logged += OnLog;
        try
        {
            var gate = new TaskCompletionSource();
            bool after = false;
            // The routine's await captures this context. It is cleared again before the test's own
            // await, which would otherwise post its continuation to a loop nobody is running.
            SynchronizationContext.SetSynchronizationContext(engine.Runtime.Context);
            _ = EngineTasks.Run(async () =>
            {
                await gate.Task;
                after = true;
                throw new InvalidOperationException("routine failed");
            });
            SynchronizationContext.SetSynchronizationContext(null);
            gate.SetResult();
            await Task.Delay(50);
            // The gate has been open for 50 ms, yet the continuation only sits in the context's
            // queue until a frame runs it.
            Assert.False(after);
            Assert.True(engine.Runtime.RunUntil(() => after, wallTimeout: TimeSpan.FromSeconds(5)));
            engine.Runtime.RunFrame();
            Assert.Contains(logged, l => l.Contains("routine failed", StringComparison.Ordinal));
        }
        finally
        {
            ConsoleLog.Logged -= OnLog;
        }
    }

    [Fact]
    public void QuitIsObservableAndMinimisedSizeIsIgnored()
    {
        using var engine = new HeadlessEngine();
        int quits = 0;
        engine.Runtime.Quitting += () => quits++;
        Application.Quit();
        Application.Quit();
        Assert.Equal(1, quits);
        // A zero size must leave the 1920 by 1080 from the fixture in place.
        engine.Runtime.SetScreenSize(0, 0);
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
    }
}
