/*
 * Exercises the buffered trace log, which collects text in memory and writes it to a file once the
 * buffer grows past a limit or FlushTrace is called. Each test sets TraceSavePath if it needs a
 * file, traces some text, and then inspects the buffer, the file or both. The state is static, so
 * clean-up resets it between tests, and the temporary directory is removed as well.
 */
using System.Text;
using Zezirevu.Logging;

namespace Zezirevu.Tests.Logging;

[Collection(ProcessWideLoggingCollection.Name)]
public sealed class TraceTests : LoggingTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trace-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Neither parent folder exists at first, so a successful flush has to create the whole chain.
    /// </summary>
    private string TraceFile => Path.Combine(_dir, "missing", "deeper", "trace.log");

    [Fact]
    public void FlushesOnlyPastTheDumpLengthIntoANewDirectory()
    {
        Debug.TraceSavePath = TraceFile;
        Debug.Trace(new string('a', 131072));
        // A buffer exactly at the limit of 131072 characters stays in memory; only text beyond it
        // triggers the write.
        Assert.False(File.Exists(TraceFile));
        Assert.Equal(131072, Debug.TraceBufferText.Length);

        Debug.Trace("é", isNewLine: true);
        Assert.Equal("", Debug.TraceBufferText);
        Assert.Equal(new string('a', 131072) + "é\n", File.ReadAllText(TraceFile, Encoding.UTF8));
        // The limit counts characters, but the file counts bytes: é takes two in UTF-8 and the
        // line feed one, hence 3. Any byte order mark would make the file longer, which reading it
        // as text would hide.
        Assert.Equal(131072 + 3, new FileInfo(TraceFile).Length);
    }

    [Fact]
    public void FirstFlushTruncatesAnOldFileAndLaterFlushesAppend()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(TraceFile)!);
        File.WriteAllText(TraceFile, new string('x', 1000));
        Debug.TraceSavePath = TraceFile;

        Debug.Trace("one", isNewLine: true);
        Debug.FlushTrace();
        Debug.Trace("two");
        Debug.FlushTrace();

        // The 1000 old characters are gone, and "two" follows "one", so only the first flush
        // starts the file afresh.
        Assert.Equal("one\ntwo", ReadShared(TraceFile));
    }

    [Fact]
    public void WithoutAPathTheBufferKeepsItsTextButOnlyTheLastDumpLength()
    {
        Debug.Trace("abc");
        Debug.FlushTrace();
        Assert.Equal("abc", Debug.TraceBufferText);

        Debug.traceDumpLen = 8;
        Debug.Trace("defghij");
        // "abc" and "defghij" make ten characters, two over the limit of 8, so the oldest two are
        // dropped. In the loop, each ten-character text alone exceeds the limit and leaves its own
        // last eight.
        Assert.Equal("cdefghij", Debug.TraceBufferText);
        for (int i = 0; i < 100; i++)
        {
            Debug.Trace("0123456789");
        }

        Assert.Equal("23456789", Debug.TraceBufferText);
    }

    [Fact]
    public void StackLinesFollowTheMessage()
    {
        Debug.Trace("m", isNewLine: true, isNeedLogTrace: true);
        var lines = Debug.TraceBufferText.Split('\n');
        Assert.Equal("m", lines[0]);
        Assert.All(lines[1..^1], l => Assert.Contains("::", l, StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnwritablePathReachesTheCaller()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the path needs a directory, so creating the trace file must
        // fail.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        Debug.TraceSavePath = Path.Combine(_dir, "file", "trace.log");
        Debug.Trace("x");
        Assert.ThrowsAny<IOException>(Debug.FlushTrace);
        // The text is removed from the buffer only after a successful write, so a failed flush
        // loses nothing.
        Assert.Equal("x", Debug.TraceBufferText);
    }

    private static string ReadShared(string path)
    {
        // Sharing for read and write lets this open succeed even while another handle has the file
        // open for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    protected override void CleanUp()
    {
        // Must come before the delete, because Windows can refuse to remove a file that is still
        // open; the reset in Dispose runs only after this method. Some tests create no directory,
        // and Directory.Delete throws on a missing one.
        Debug.ResetTrace();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }
}
