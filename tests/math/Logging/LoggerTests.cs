/*
 * Checks the path of a log message from the Debug facade, a DebugInstance or a BaseLogger through
 * Logger's severity mask to the OnMessage subscribers. The base class swaps the console sink for a
 * recorder before each test, so most cases log something and then compare Received, in order, with
 * the expected severities and texts. Mask, prefix and subscribers are static, which is why the
 * class belongs to a collection that does not run in parallel and why the base class resets them
 * afterwards.
 */
using System.Text.RegularExpressions;
using Zezirevu.Logging;

namespace Zezirevu.Tests.Logging;

[Collection(ProcessWideLoggingCollection.Name)]
public sealed class LoggerTests : LoggingTestBase
{
    [Fact]
    public void InitialMaskDropsTraceUntilAllSeveritiesAreSet()
    {
        // Depends on the previous test having restored the mask. Mask 15 lacks the bit 16 that
        // SetLogAllSeverities adds, so the first trace vanishes and only the second arrives.
        Assert.Equal((LogSeverity)15, Logger.LogSeverityLevel);
        Logger.Trace(this, "t");
        Debug.Log("i");
        Assert.Equal([(Debug.Sender, LogSeverity.Info, "i")], Received);

        Logger.SetLogAllSeverities();
        Assert.Equal((LogSeverity)31, Logger.LogSeverityLevel);
        Logger.Trace(this, "t");
        Assert.Equal((this, LogSeverity.Trace, "t"), Received[^1]);
    }

    /// <summary>
    /// Without arguments the format passes through untouched, braces included. The prefix is joined
    /// on after formatting: "[{id}] " is no valid format item and would throw if it were formatted
    /// along with the message.
    /// </summary>
    [Theory]
    [InlineData("", "value {0}", null, "value {0}")]
    [InlineData("", "value {0}", 7, "value 7")]
    [InlineData("", "{0:F2}", 1.5, "1.50")]
    [InlineData("[{id}] ", "value {0}", 7, "[{id}] value 7")]
    [InlineData("[{0}] ", "plain", null, "[{0}] plain")]
    public void FacadeFormatsOnlyWithArgumentsAndPrependsThePrefixAfterwards(string prefix, string format, object? arg, string expected)
    {
        Debug.prefix = prefix;
        if (arg is null)
        {
            Debug.LogWarning(format);
        }
        else
        {
            Debug.LogWarning(format, arg);
            // The same argument handed over as an array must give the same text as the
            // single-argument call, hence two records below.
            Debug.LogWarning(format, [arg]);
        }

        Assert.All(Received, r => Assert.Equal((LogSeverity.Warn, expected), (r.Severity, r.Message)));
        // Assert.All also passes on an empty list, so the count is what shows that the messages
        // arrived.
        Assert.Equal(arg is null ? 1 : 2, Received.Count);
    }

    [Fact]
    public void MaskedOutCallsFormatNothing()
    {
        Logger.LogSeverityLevel = LogSeverity.Error;
        // "{5}" with fewer than six arguments throws when formatted, so a quiet return shows that
        // the mask is tested before any formatting. With Error enabled, the same format does
        // throw, and the exception reaches the caller.
        Debug.Log("{5}", 1);
        Debug.LogFormat("{5}", 1, 2, 3);
        Logger.Info(this, "{5}", 1);
        Assert.Empty(Received);

        Assert.Throws<FormatException>(() => Debug.LogError("{5}", 1));
    }

    [Fact]
    public void EverySeverityOfTheFacadeAndTheDispatcher()
    {
        Logger.SetLogAllSeverities();
        Debug.Log("a");
        Debug.LogFormat("b{0}{1}{2}", 1, "x", 'c');
        Debug.LogWarning("c");
        Debug.LogError("d{0}{1}", 1, 2);
        Debug.LogErrorFormat("e");
        Logger.Err(this, "f");
        Logger.Warn(this, "g");
        Logger.Info(this, "h");
        Logger.LogMessage(this, LogSeverity.Exception, "i{0}", 9);

        // Compared as one ordered list, so a lost, doubled or reordered message fails too.
        // LogErrorFormat shares the Error severity with LogError, and LogMessage uses the severity
        // it is given.
        Assert.Equal(
            [
                (LogSeverity.Info, "a"), (LogSeverity.Info, "b1xc"), (LogSeverity.Warn, "c"), (LogSeverity.Error, "d12"),
                (LogSeverity.Error, "e"), (LogSeverity.Error, "f"), (LogSeverity.Warn, "g"), (LogSeverity.Info, "h"),
                (LogSeverity.Exception, "i9"),
            ],
            Received.Select(r => (r.Severity, r.Message)));
    }

    [Fact]
    public void AssertionsLogErrorsOnlyWhenFalse()
    {
        Debug.prefix = "P:";
        Debug.Assert(true, "fine");
        Debug.Assert(false, "broken {0}");
        new DebugInstance("I:").Assert(false, "m");
        new DebugInstance("I:").Assert(true, "m");

        // The marker stands before the prefix, and {0} stays literal because no argument was
        // passed. The two true conditions leave no record.
        Assert.Equal(
            [(LogSeverity.Error, "AssertFailed!!! P:broken {0}"), (LogSeverity.Error, "AssertFailed!!! I:m")],
            Received.Select(r => (r.Severity, r.Message)));
    }

    [Fact]
    public void ExceptionsAreLoggedWithTheirFullText()
    {
        Debug.prefix = "P:";
        var e = new InvalidOperationException("boom");
        Debug.LogError(e);
        new DebugInstance("I:").LogError(e);

        // The expected text is the prefix plus the exception's ToString, so type name and message
        // both have to be present, not just "boom".
        Assert.Equal([(LogSeverity.Error, "P:" + e), (LogSeverity.Error, "I:" + e)], Received.Select(r => (r.Severity, r.Message)));
    }

    [Fact]
    public void InstancesUseTheirOwnPrefixAndBaseLoggerNeedsOne()
    {
        Debug.prefix = "global:";
        var logger = new BaseLogger();
        logger.Log("x");
        logger.LogError(new InvalidOperationException());
        logger.Assert(false, "x");
        // A BaseLogger drops everything, exceptions and failed assertions included, until
        // SetLogger is called.
        Assert.Empty(Received);

        var instance = new DebugInstance("own:");
        logger.SetLogger(instance);
        logger.Log("a{0}", 1);
        // The BaseLogger keeps a reference to the instance, so a prefix changed after SetLogger
        // applies to its later messages. The global prefix must not appear in any of them.
        instance.SetPrefix("new:");
        logger.LogErrorFormat("b");
        instance.LogFormat("c{0}{1}", 1, 2);

        Assert.Equal(["own:a1", "new:b", "new:c12"], Received.Select(r => r.Message));
    }

    [Fact]
    public void DefaultSinkWritesOneLineAndAStackBlockForErrors()
    {
        var old = Console.Out;
        using var capture = new StringWriter();
        Console.SetOut(capture);
        try
        {
            // The base constructor removed this sink, so it is added back here to write into the
            // captured console; Dispose removes it before adding it once more, which leaves a
            // single subscription.
            Logger.OnMessage += Logger.DefaultServerLogHandler;
            Debug.Log("hello {0}", 1);
            string info = capture.ToString();
            // Emptied so that the second capture holds the error output alone.
            capture.GetStringBuilder().Clear();
            Debug.LogError("bad");
            string error = capture.ToString();

            Assert.Equal("hello 1" + Environment.NewLine, info);
            var lines = error.Split(Environment.NewLine);
            Assert.Equal("bad", lines[0]);
            Assert.Equal("", lines[^1]);
            // At least four pieces: the message, two or more stack frames, and the empty piece
            // after the final line break.
            Assert.True(lines.Length > 3, error);
            // The slice leaves out the message and the empty tail, so each remaining line has to
            // be a frame in the form Type::Method Line=number.
            Assert.All(lines[1..^1], l => Assert.Matches(new Regex(@"^\S+::\S+ Line=\d+$"), l));
            Assert.Contains(lines, l => l.StartsWith(typeof(LoggerTests).FullName + "::", StringComparison.Ordinal));
        }
        finally
        {
            // Console.Out belongs to the whole process, so it is put back even when an assertion
            // fails.
            Console.SetOut(old);
        }
    }

    [Fact]
    public void SubscribersRunInSubscriptionOrderWithTheSender()
    {
        var order = new List<string>();
        void First(object? s, LogEventArgs e) => order.Add("first:" + s);
        void Second(object? s, LogEventArgs e) => order.Add("second:" + s);
        Logger.OnMessage += First;
        Logger.OnMessage += Second;
        try
        {
            Logger.Warn("me", "w");
        }
        finally
        {
            // Dispose removes only the recorder and the default sink, so these two would stay
            // subscribed and run in later tests.
            Logger.OnMessage -= First;
            Logger.OnMessage -= Second;
        }

        Assert.Equal(["first:me", "second:me"], order);
    }
}
