using Zezirevu.Logging;
using Zezirevu.Util;

namespace Zezirevu.Tests.Tooling;

[Collection(ToolingLogCollection.Name)]
public sealed class ProjectUtilTests : ToolingTestBase
{
    private static string Lines(params string[] lines) => string.Concat(lines.Select(l => l + Environment.NewLine));

    private void WriteSources()
    {
        WriteFile("Game/b.cs", "");
        WriteFile("Game/a.cs", "");
        WriteFile("Game/Sub/C.cs", "");
        WriteFile("Game/notes.txt", "");
    }

    [Fact]
    public void ReplacesTheCompileLinesInOrdinalOrderKeepingTheirIndentation()
    {
        WriteSources();
        string project = WriteFile("Game/Game.csproj", Lines(
            "<Project>",
            "\t<ItemGroup>",
            "\t\t<Compile Include=\"old\\Gone.cs\" />",
            "\t\t<None Include=\"keep.txt\" />",
            "\t\t<Compile Include=\"Other.cs\" />",
            "\t</ItemGroup>",
            "</Project>"));

        ProjectUtil.UpdateProjectFile(Root, "*.cs");

        Assert.Equal(
            Lines(
                "<Project>",
                "\t<ItemGroup>",
                "\t\t<Compile Include=\"Sub/C.cs\" />",
                "\t\t<Compile Include=\"a.cs\" />",
                "\t\t<Compile Include=\"b.cs\" />",
                "\t\t<None Include=\"keep.txt\" />",
                "\t</ItemGroup>",
                "</Project>"),
            File.ReadAllText(project));
        Assert.False(File.Exists(project + ".tmp"));
    }

    [Fact]
    public void WithoutCompileLinesANewItemGroupGoesBeforeTheFirstOne()
    {
        WriteSources();
        string project = WriteFile("Game/Game.csproj", Lines(
            "<Project>",
            "  <PropertyGroup />",
            "  <ItemGroup>",
            "  </ItemGroup>",
            "</Project>"));

        ProjectUtil.UpdateProjectFile(Path.Combine(Root, "Game"), "*.cs");

        Assert.Equal(
            Lines(
                "<Project>",
                "  <PropertyGroup />",
                "\t<ItemGroup>",
                "\t\t<Compile Include=\"Sub/C.cs\" />",
                "\t\t<Compile Include=\"a.cs\" />",
                "\t\t<Compile Include=\"b.cs\" />",
                "\t</ItemGroup>",
                "  <ItemGroup>",
                "  </ItemGroup>",
                "</Project>"),
            File.ReadAllText(project));
    }

    [Fact]
    public void WithoutCompileLinesOrItemGroupLogsAndChangesNothing()
    {
        WriteSources();
        const string text = "<Project>\n  <PropertyGroup />\n</Project>";
        string project = WriteFile("Game/Game.csproj", text);

        ProjectUtil.UpdateProjectFile(Root, "*.cs");

        Assert.Equal(text, File.ReadAllText(project));
        Assert.Equal([(LogSeverity.Error, "!!!! file error! should has one <ItemGroup>")], Logged);
    }

    [Fact]
    public void AFolderWithoutProjectFileIsAClearError()
    {
        WriteSources();

        var e = Assert.Throws<FileNotFoundException>(() => ProjectUtil.UpdateProjectFile(Root, "*.cs"));
        Assert.Contains("*.csproj", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LogFormsWriteOneLineAndKeepBracesWithoutArguments()
    {
        TextWriter saved = Console.Out;
        using var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            ProjectUtil.Log("a {0}");
            ProjectUtil.Log("b {0}", 7);
            ProjectUtil.LogError((object)"c");
            ProjectUtil.LogError("d {0}{1}", 1, 2);
        }
        finally
        {
            Console.SetOut(saved);
        }

        Assert.Equal(Lines("a {0}", "b 7", "c", "d 12"), output.ToString());
    }
}
