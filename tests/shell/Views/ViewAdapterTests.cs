/*
 * Checks the adapters between the fixed-point game libraries and the engine: log events passed on
 * to the engine console, vector arrays converted both ways, and a collider template built from a
 * scene object's record. The log tests subscribe to static events and detach again in a finally
 * block, so a failed check leaves no handler behind. The collection keeps the class from running
 * beside other tests, because the console is shared by the whole process.
 */
using System.Numerics;
using Zezirevu.Collision2D;
using Zezirevu.Engine;
using Zezirevu.Logging;
using Zezirevu.Math;
using Zezirevu.Shell;

namespace Zezirevu.Tests.Shell.Views;

/// <summary>
/// Without this, lines logged by a test running in parallel could land in the list that a test here
/// compares exactly.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Engine console";
}

[Collection(ConsoleCollection.Name)]
public class ViewAdapterTests
{
    /// <summary>
    /// Exception and Error both become Error. The match is on the whole value, not on single flags,
    /// so Error and Warn combined reach the console as neither, just like Trace.
    /// </summary>
    [Theory]
    [InlineData(LogSeverity.Exception, LogLevel.Error)]
    [InlineData(LogSeverity.Error, LogLevel.Error)]
    [InlineData(LogSeverity.Warn, LogLevel.Warning)]
    [InlineData(LogSeverity.Info, LogLevel.Info)]
    [InlineData(LogSeverity.Trace, null)]
    [InlineData(LogSeverity.Error | LogSeverity.Warn, null)]
    public void Log_events_reach_the_console_by_exact_severity(LogSeverity severity, LogLevel? expected)
    {
        var seen = new List<(LogLevel, string)>();
        void OnLogged(LogLevel level, string text) => seen.Add((level, text));
        ConsoleLog.Logged += OnLogged;
        // The echo setting is process-wide, so its old value is kept and put back in the finally
        // block.
        bool echo = ConsoleLog.EchoToStandardOutput;
        ConsoleLog.EchoToStandardOutput = false;
        try
        {
            new LodestarLogHandler().OnLog(this, new LogEventArgs(severity, "hello"));
        }
        finally
        {
            ConsoleLog.Logged -= OnLogged;
            ConsoleLog.EchoToStandardOutput = echo;
        }

        if (expected is null)
        {
            Assert.Empty(seen);
        }
        else
        {
            Assert.Equal([(expected.Value, "hello")], seen);
        }
    }

    [Fact]
    public void Vector_arrays_convert_both_ways()
    {
        // With true as the first argument the numbers are raw millionths, so 1_500_000 is 1.5 and
        // -2_000_000 is -2.
        LVector3[] fixedPoint = [new LVector3(true, 1_500_000, -2_000_000, 0)];
        Assert.Equal([new Vector3(1.5f, -2f, 0f)], LVectorExtension.ToVecArray(fixedPoint));
        Assert.Equal([new LVector3(true, 700_000, 0, -1_000_000)], LVectorExtension.ToLVecArray([new Vector3(0.7f, 0f, -1f)]));
        Assert.Empty(LVectorExtension.ToLVecArray([]));
        // An empty array converts to an empty one, but null throws.
        Assert.Throws<NullReferenceException>(() => LVectorExtension.ToVecArray(null!));
    }

    [Fact]
    public void Collider_template_comes_from_the_scene_object_record()
    {
        var withRecord = GameObject.CreateDetached("crate");
        // A record with a radius gives a circle, and the template holds that single part.
        withRecord.AddComponent<ColliderDataMono>().colliderData = new ColliderData { radius = LFloat.one };
        var world = new CollisionSystem();
        ColliderPrefab? prefab = ColliderDataMono.CreateColliderPrefab(world, withRecord);
        Assert.NotNull(prefab);
        Assert.IsType<CCircle>(Assert.Single(prefab.parts).collider);

        var messages = new List<string>();
        void OnMessage(object? sender, LogEventArgs e) => messages.Add(e.Message);
        Logger.OnMessage += OnMessage;
        try
        {
            // An object without the record gives null and a logged message that starts with the
            // object's name. The expected text ends in a space, which the exact match needs.
            Assert.Null(ColliderDataMono.CreateColliderPrefab(world, GameObject.CreateDetached("rock")));
        }
        finally
        {
            Logger.OnMessage -= OnMessage;
        }

        Assert.Contains("rock Miss ColliderDataMono ", messages);
    }
}
