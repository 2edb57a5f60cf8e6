/*
 * Checks how PathUtil.Walk filters by endings separated by "|", ignoring case. A path that is no
 * directory goes to the callback without having to exist, while a directory in the scratch root is
 * listed, with subfolders only on request.
 */
using Zezirevu.Util;

namespace Zezirevu.Tests.Tooling;

[Collection(ToolingLogCollection.Name)]
public sealed class PathUtilTests : ToolingTestBase
{
    /// <summary>
    /// Each ending is tried in turn, so "*.x|*.X" calls back twice for the same path. An empty
    /// filter, "*" and "*.*" accept any name.
    /// </summary>
    [Theory]
    [InlineData("*.x", 1)]
    [InlineData("*.x|*.X", 2)]
    [InlineData("*.y|*.x", 1)]
    [InlineData("*.y", 0)]
    [InlineData("", 1)]
    [InlineData("*", 1)]
    [InlineData("*.*", 1)]
    public void APathThatIsNoDirectoryIsCalledBackOncePerMatchingEnding(string exts, int calls)
    {
        string file = Path.Combine(Root, "NOT-THERE.X");
        var seen = new List<string>();

        PathUtil.Walk(file, exts, seen.Add, false, false);

        Assert.Equal(Enumerable.Repeat(file, calls), seen);
    }

    [Theory]
    [InlineData("*.cs", false, new[] { "a.cs" })]
    [InlineData("*.cs", true, new[] { "a.cs", "sub/c.CS" })]
    [InlineData("*.cs|*.txt", true, new[] { "a.cs", "b.txt", "sub/c.CS" })]
    [InlineData("*", true, new[] { "a.cs", "b.txt", "noending", "sub/c.CS" })]
    public void ADirectoryIsListedAndFilteredOncePerFile(string exts, bool allDirectories, string[] expected)
    {
        WriteFile("a.cs", "");
        WriteFile("b.txt", "");
        WriteFile("noending", "");
        WriteFile("sub/c.CS", "");
        var seen = new List<string>();

        PathUtil.Walk(Root, exts, seen.Add, false, allDirectories);

        // Separators are unified and the list is sorted, so neither platform nor listing order
        // affects the result.
        Assert.Equal(expected, seen.Select(p => Path.GetRelativePath(Root, p).Replace('\\', '/')).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ANullCallbackIsSkippedAndNullEndingsAreRefused()
    {
        PathUtil.Walk(Root, "*.cs", null, false, true);
        Assert.Throws<ArgumentNullException>(() => PathUtil.Walk(Root, null!, _ => { }, false, true));
    }
}
