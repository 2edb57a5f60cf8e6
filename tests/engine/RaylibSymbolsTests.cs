using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine;

/// <summary>
/// The symbol-table reader that finds the window library's functions inside the shipped raylib
/// build: it finds them in the real file, and a file cut short or with tables pointing past its
/// end gives nothing rather than an exception.
/// </summary>
public sealed class RaylibSymbolsTests
{
    private static readonly string[] Wanted = ["glfwSetMouseButtonCallback", "glfwGetCurrentContext", "MouseButtonCallback", "InitWindow"];

    private static byte[] Shipped => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"));

    [Fact]
    public void TheShippedLinuxBuildHasTheFunctionsTheClickHookNeeds()
    {
        Dictionary<string, ulong> found = RaylibSymbols.ReadFunctions(Shipped, Wanted);

        Assert.Equal(Wanted.Order(StringComparer.Ordinal), found.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(found.Count, found.Values.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(4096)]
    [InlineData(-1)]
    public void AFileCutShortGivesNoSymbols(int length)
    {
        byte[] elf = Shipped;

        Assert.Empty(RaylibSymbols.ReadFunctions(elf.AsSpan(0, length < 0 ? elf.Length + length : length), Wanted));
    }

    [Theory]
    [InlineData(0x28)] // where the section headers are
    [InlineData(0x3C)] // how many there are
    public void TablesPointingPastTheEndGiveNoSymbols(int field)
    {
        byte[] elf = Shipped;
        elf.AsSpan(field, 2).Fill(0xFF);

        Assert.Empty(RaylibSymbols.ReadFunctions(elf, Wanted));
    }

    [Fact]
    public void NotAnElfFileGivesNoSymbols()
    {
        byte[] elf = Shipped;
        elf[0] = (byte)'M';

        Assert.Empty(RaylibSymbols.ReadFunctions(elf, Wanted));
    }
}
