/*
 * Drives the frame clock, the coroutine runner and the timer with a hand-moved clock, so elapsed
 * time is exact and no test sleeps. Advance only moves time, and LTime.DoUpdate then measures the
 * delta; Frame does both and also steps the shared runner and the timers. A runner created inside
 * a test is not stepped by Frame and needs its own Update call. Clock, shared runner and timer are
 * static, so the classes share a collection that is not run in parallel, and tick handlers are
 * removed in finally blocks.
 */
using System.Collections;

namespace Zezirevu.Tests;

[Collection(ProcessWideState.Name)]
public class FrameClockTests
{
    [Fact]
    public void FirstUpdateMeasuresFromStart()
    {
        var clock = ManualClock.Start();
        // The frame counter is not assumed to start at zero, so only its increase is checked.
        var frames = LTime.frameCount;
        clock.Advance(0.25);
        LTime.DoUpdate();
        Assert.Equal(0.25f, LTime.deltaTime);
        Assert.Equal(0.25f, LTime.timeSinceLevelLoad);
        Assert.Equal(frames + 1, LTime.frameCount);

        clock.Advance(0.5);
        LTime.DoUpdate();
        Assert.Equal(0.5f, LTime.deltaTime);
        Assert.Equal(0.75f, LTime.timeSinceLevelLoad);

        clock.Advance(0.0019);
        // Read without a DoUpdate, so it follows the clock directly: 0.7519 s is 751.9 ms, cut
        // down to 751.
        Assert.Equal(751, LTime.realtimeSinceStartupMS);
    }

    [Fact]
    public void WallClockChangesDoNotBendTheDeltas()
    {
        var clock = ManualClock.Start();
        clock.Advance(0.1);
        // Setting the wall clock back an hour changes lastFrameTime, but the delta is still the
        // 0.1 s that was advanced.
        clock.Wall -= TimeSpan.FromHours(1);
        LTime.DoUpdate();
        Assert.Equal(0.1f, LTime.deltaTime, 5);
        Assert.Equal(clock.Wall.DateTime, LTime.lastFrameTime);
    }
}

[Collection(ProcessWideState.Name)]
public class RoutineRunnerTests
{
    private readonly List<string> _log = new();

    [Fact]
    public void WaitForSecondsStepsOnlyStrictlyAfterItsTime()
    {
        var clock = ManualClock.Start();
        var runner = new CoroutineRunner();
        clock.Frame(10.0);
        // StartCoroutine runs the first step at once, at time 10, so the wait is due at 10.5.
        // Being exactly at 10.5 is not enough; the routine steps at 10.51.
        runner.StartCoroutine(Steps("a", new WaitForSeconds(0.5f), null));
        Assert.Equal(["a0"], _log);

        clock.Frame(0.5);
        Assert.Equal(10.5f, LTime.timeSinceLevelLoad);
        runner.Update();
        Assert.Equal(["a0"], _log);

        clock.Frame(0.01);
        runner.Update();
        Assert.Equal(["a0", "a1"], _log);
    }

    /// <summary>
    /// Both null and a plain YieldInstruction cost one Update, and routines step in the order they
    /// were started, which gives the interleaved log.
    /// </summary>
    [Fact]
    public void NullAndOtherInstructionsStepAtTheNextUpdate()
    {
        var clock = ManualClock.Start();
        var runner = new CoroutineRunner();
        runner.StartCoroutine(Steps("n", null, null, null));
        runner.StartCoroutine(Steps("y", new YieldInstruction(), new YieldInstruction()));
        clock.Frame(0.01);
        runner.Update();
        clock.Frame(0.01);
        runner.Update();
        Assert.Equal(["n0", "y0", "n1", "y1", "n2", "y2"], _log);
    }

    [Fact]
    public void RoutinesEndingInTheirFirstStepAreDroppedAtTheNextUpdateKeepingOrder()
    {
        ManualClock.Start();
        var runner = new CoroutineRunner();
        runner.StartCoroutine(Steps("a"));
        runner.StartCoroutine(Steps("b", null, null));
        runner.StartCoroutine(Steps("c"));
        runner.StartCoroutine(Steps("d", null, null));
        // Routines "a" and "c" ended inside StartCoroutine yet are still listed; the next Update
        // removes them. Routines that end during an Update, as "b" and "d" do in the second, are
        // gone when it returns.
        Assert.Equal(4, runner.lstRoutine.Count);

        runner.Update();
        Assert.Equal(2, runner.lstRoutine.Count);
        runner.Update();
        Assert.Equal(["a0", "b0", "c0", "d0", "b1", "d1", "b2", "d2"], _log);
        Assert.Empty(runner.lstRoutine);
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndThePassGoesOn()
    {
        ManualClock.Start();
        var runner = new CoroutineRunner();
        using var capture = new LogCapture();
        runner.StartCoroutine(Throwing());
        runner.StartCoroutine(Steps("b", null, null));
        runner.Update();
        Assert.Contains(capture.Errors, m => m.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(["b0", "b1"], _log);
        // The failed routine is still listed after the pass in which it threw, next to "b", which
        // has a step left.
        Assert.Equal(2, runner.lstRoutine.Count);
    }

    [Fact]
    public void ARoutineStartedMidPassRunsInThatPass()
    {
        ManualClock.Start();
        var runner = new CoroutineRunner();
        runner.StartCoroutine(Starter(runner));
        runner.Update();
        // The child's first step ran inside StartCoroutine, its second in the same pass.
        Assert.Equal(["starter", "child0", "child1"], _log);
    }

    [Fact]
    public void HelperStartsAndStepsRoutinesFromAnyThread()
    {
        var clock = ManualClock.Start();
        // The cast matters: a bare null would be taken as the params array itself, and the foreach
        // in Steps would fail on it.
        Fixtures.OnOtherThread(() => CoroutineHelper.StartCoroutine(Steps("t", (object?)null)));
        clock.Frame(0.01);
        Assert.Equal(["t0", "t1"], _log);
    }

    /// <summary>
    /// The first check after creation or completion fixes the end time, here 1 s ahead. At 0.5 s it
    /// still waits, at 1 s it reports done once, and the following check arms a new wait. Current
    /// is null, so a runner looks again at each Update.
    /// </summary>
    [Fact]
    public void RealtimeWaitArmsOnceAndCanBeReused()
    {
        var clock = ManualClock.Start();
        var wait = new WaitForSecondsRealtime(1f);
        Assert.True(wait.MoveNext());
        Assert.Null(wait.Current);
        clock.Advance(0.5);
        Assert.True(wait.keepWaiting);
        clock.Advance(0.5);
        Assert.False(wait.keepWaiting);
        Assert.True(wait.keepWaiting);
    }

    /// <summary>
    /// Logs the name with a step number before the first yield and after each one, so n yields give
    /// n + 1 entries. As an iterator it logs nothing until first stepped.
    /// </summary>
    private IEnumerator Steps(string name, params object?[] yields)
    {
        var i = 0;
        _log.Add(name + i++);
        foreach (var y in yields)
        {
            yield return y;
            _log.Add(name + i++);
        }
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private IEnumerator Starter(CoroutineRunner runner)
    {
        yield return null;
        _log.Add("starter");
        runner.StartCoroutine(Steps("child", (object?)null));
    }
}

[Collection(ProcessWideState.Name)]
public class TimerTests
{
    /// <summary>
    /// Two frames make 0.8 s and three make 1.2 s, so a tick needs three. The extra 0.2 s is not
    /// carried over, or some gaps would shrink to two frames. DoStart is called twice on purpose: a
    /// second ticker would spoil the numbering and the gaps.
    /// </summary>
    [Fact]
    public void TicksComeEveryThirdFrameOfPointFourSecondsFromOneTicker()
    {
        var clock = ManualClock.Start();
        LTimer.DoStart();
        LTimer.DoStart();
        var ticks = new List<(long Tick, int Frame)>();
        void OnTick(long tick) => ticks.Add((tick, LTime.frameCount));
        LTimer.OnTickPerSeconds += OnTick;
        try
        {
            // The frame limit keeps the test from hanging if no tick arrives.
            for (var i = 0; i < 200 && ticks.Count < 4; i++)
            {
                clock.Frame(0.4);
            }
        }
        finally
        {
            LTimer.OnTickPerSeconds -= OnTick;
        }

        Assert.Equal(4, ticks.Count);
        for (var i = 1; i < ticks.Count; i++)
        {
            Assert.Equal(ticks[i - 1].Tick + 1, ticks[i].Tick);
            Assert.Equal(ticks[i - 1].Frame + 3, ticks[i].Frame);
        }

        Assert.Equal(ticks[^1].Tick, LTimer.CurrentTick);
    }

    [Fact]
    public void ATickSubscriberThatThrowsIsLoggedAndTheTickerGoesOn()
    {
        var clock = ManualClock.Start();
        LTimer.DoStart();
        using var capture = new LogCapture();
        var seen = 0;
        void Bad(long tick) => throw new InvalidOperationException("tick failed");
        LTimer.OnTickPerSeconds += Bad;
        try
        {
            // Stops at the second logged error, which shows that the ticker outlived the first;
            // Good then confirms that it still reaches later subscribers.
            for (var i = 0; i < 200 && capture.Errors.Count() < 2; i++)
            {
                clock.Frame(0.4);
            }
        }
        finally
        {
            LTimer.OnTickPerSeconds -= Bad;
        }

        void Good(long tick) => seen++;
        LTimer.OnTickPerSeconds += Good;
        try
        {
            for (var i = 0; i < 200 && seen == 0; i++)
            {
                clock.Frame(0.4);
            }
        }
        finally
        {
            LTimer.OnTickPerSeconds -= Good;
        }

        Assert.Equal(2, capture.Errors.Count(m => m.Contains("tick failed", StringComparison.Ordinal)));
        Assert.Equal(1, seen);
    }

    [Fact]
    public void MainThreadActionsRunOnceInOrderAndAThrowingOneIsNotRepeated()
    {
        ManualClock.Start();
        var log = new List<string>();
        using var capture = new LogCapture();
        // Queued from another thread; works whether or not the ticker was started yet.
        Fixtures.OnOtherThread(() =>
        {
            LTimer.ExecuteOnMainThread(() => log.Add("a"));
            LTimer.ExecuteOnMainThread(() => throw new InvalidOperationException("bad action"));
            LTimer.ExecuteOnMainThread(() =>
            {
                log.Add("c");
                LTimer.ExecuteOnMainThread(() => log.Add("queued by c"));
            });
        });

        // One update runs what was queued before it, going on past the action that throws. What
        // "c" queues meanwhile waits for a later update, and the extra update shows that nothing
        // repeats.
        LTimer.DoUpdate();
        Assert.Equal(["a", "c"], log);
        LTimer.DoUpdate();
        LTimer.DoUpdate();
        Assert.Equal(["a", "c", "queued by c"], log);
        Assert.Single(capture.Errors, m => m.Contains("bad action", StringComparison.Ordinal));
    }

    [Fact]
    public void AnActionThatCallsDoUpdateItselfRunsEveryActionOnce()
    {
        ManualClock.Start();
        // Drains actions left in the static queue so that they cannot run among the ones logged
        // here.
        LTimer.DoUpdate();
        var log = new List<string>();
        LTimer.ExecuteOnMainThread(() =>
        {
            log.Add("first");
            LTimer.ExecuteOnMainThread(() => log.Add("queued before the inner update"));
            // The nested update must neither repeat "first" nor run the action queued just before
            // it; both late actions wait until the outer update has returned.
            LTimer.DoUpdate();
            LTimer.ExecuteOnMainThread(() => log.Add("queued after the inner update"));
        });
        LTimer.ExecuteOnMainThread(() => log.Add("second"));

        LTimer.DoUpdate();
        Assert.Equal(["first", "second"], log);
        LTimer.DoUpdate();
        LTimer.DoUpdate();
        Assert.Equal(["first", "second", "queued before the inner update", "queued after the inner update"], log);
    }

    [Fact]
    public void WaitUntilAnswersAtOnceWhenAlreadyTrueOrOutOfTime()
    {
        ManualClock.Start();
        var results = new List<bool>();
        LTimer.WaitUntil(() => true, results.Add, 1f);
        var evaluated = false;
        // The time limit is checked before the condition, so with 0 seconds the answer is false
        // and the condition is never called.
        LTimer.WaitUntil(() => evaluated = true, results.Add, 0f);
        Assert.Equal([true, false], results);
        Assert.False(evaluated);
    }

    [Fact]
    public void WaitWhileTimesOutOnSummedFrameDeltas()
    {
        var clock = ManualClock.Start();
        var results = new List<bool>();
        var calls = 0;
        // The first check, inside the call, already spends the last frame's delta.
        clock.Frame(0.25);
        // Each check spends 0.25 of the 1 s limit: one inside this call and one in each of the
        // three frames leave 0. The next frame finds no time left and reports false without a
        // fifth call to the condition.
        LTimer.WaitWhile(() => ++calls > 0, results.Add, 1f);
        for (var i = 0; i < 3; i++)
        {
            clock.Frame(0.25);
        }

        Assert.Empty(results);
        clock.Frame(0.25);
        Assert.Equal([false], results);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void WaitUntilSucceedsOnceTheConditionTurnsTrue()
    {
        var clock = ManualClock.Start();
        var results = new List<bool>();
        var ready = false;
        LTimer.WaitUntil(() => ready, results.Add, 5f);
        clock.Frame(0.1);
        // Turning the condition true does not call back by itself; it is noticed when the next
        // frame checks it.
        ready = true;
        Assert.Empty(results);
        clock.Frame(0.1);
        Assert.Equal([true], results);
    }

    [Fact]
    public void AfterSecondsCallsBackOnceItsTimeHasPassed()
    {
        var clock = ManualClock.Start();
        clock.Frame(0.25);
        var called = 0;
        LTimer.AfterSeconds(0.5f, () => called++);
        // The wait starts at 0.25, so it is due at 0.75. The second frame lands exactly there,
        // which is still too early, and the later frames must call back just once.
        clock.Frame(0.25);
        clock.Frame(0.25);
        Assert.Equal(0, called);
        clock.Frame(0.25);
        clock.Frame(0.25);
        Assert.Equal(1, called);
    }
}
