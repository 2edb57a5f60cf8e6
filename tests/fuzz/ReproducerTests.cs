using System.IO.Compression;
using System.Text;
using Zezirevu.Fuzz.Decoders;
using Zezirevu.Fuzz.Fuzzing;
using Zezirevu.Serialization;
using Zezirevu.Serialization.Test;

namespace Zezirevu.Fuzz;

/// <summary>
/// Inputs that once stopped or flooded a decoder, kept as fixed cases: each runs under the same
/// checks as a fuzzed input (documented failures only, no hang, bounded allocation) and must end
/// as its row says.
/// </summary>
public sealed class ReproducerTests
{
    // Views that System.Text.Json let through as another exception type, once placed in a bundle.
    private static readonly (string Name, byte[] Json)[] BadViews =
    [
        ("name of the wrong kind", Text("""{"name":5}""")),
        ("active of the wrong kind", Text("""{"active":1}""")),
        ("size holding a text", Text("""{"size":["a",1]}""")),
        ("text component with an array", Text("""{"components":[{"type":"Text","text":[1]}]}""")),
        ("invalid UTF-8", Hex("7B226E616D65223A22FF227D")),
        ("lone surrogate escape", Text("""{"name":"\ud800"}""")),
    ];

    private static readonly Dictionary<string, (string Row, Func<byte[]> Input, Outcome Expected)> Cases = Build();

    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void EndsAsItShould(string name)
    {
        (string row, Func<byte[]> input, Outcome expected) = Cases[name];
        InputResult result = FuzzRunner.Check(DecoderTable.Get(row), input(), name);
        Assert.True(result.Outcome != Outcome.Fault, result.Fault);
        Assert.Equal(expected, result.Outcome);
    }

    private static Dictionary<string, (string, Func<byte[]>, Outcome)> Build()
    {
        var cases = new Dictionary<string, (string, Func<byte[]>, Outcome)>(StringComparer.Ordinal);
        foreach ((string view, byte[] json) in BadViews)
        {
            cases.Add("views: " + view, ("views", () => json, Outcome.Refused));
            cases.Add("bundles: " + view, ("bundles", () => Zip("bg.view.json", json), Outcome.Refused));
        }

        // 126 bytes whose one entry declares 32 MiB: the loader must not allocate the claim.
        cases.Add("bundles: entry declaring 32 MiB", ("bundles", () => Hex(
            "504B0304140000000800BB2D235E43BFA6A304000000000000020C00000062672E766965772E6A736F6EABAE0500"
            + "504B01021403140000000800BB2D235E43BFA6A304000000000000020C000000000000000000000080010000000062"
            + "672E766965772E6A736F6E504B050600000000010001003A0000002E0000000000"), Outcome.Refused));

        cases.Add("GameVersion.json: invalid UTF-8 in a version", ("GameVersion.json", () => Hex("7B22436C69656E7456657273696F6E223A5B22312E30FF225D7D"), Outcome.Refused));
        cases.Add("GameVersion.json: invalid UTF-8 at the root", ("GameVersion.json", () => Hex("FF7B7D"), Outcome.Refused));
        cases.Add("StowageVersion.json: invalid UTF-8 at the root", ("StowageVersion.json", () => Hex("7B22526F6F7455726C223A22FF227D"), Outcome.Refused));
        cases.Add("StowageVersion.json: a lone byte FF", ("StowageVersion.json", () => Hex("FF"), Outcome.Refused));

        cases.Add("settings: a member named twice in two spellings", ("settings", () => Text("""{"a":1,"A":2}"""), Outcome.Refused));
        cases.Add("settings: invalid UTF-8", ("settings", () => Hex("7B2241707056657273696F6E223A22FF227D"), Outcome.Refused));

        // A selector precondition "And" stored without operands once loaded and failed on the first tick.
        cases.Add("behaviour-tree assets: decorator without operands", ("behaviour-tree assets", () => Hex("07000000 00000000 0A00 01 0300 0000 00"), Outcome.Refused));

        // A loop stored with 255 children: the 254 beyond its limit are dropped; an error line per
        // child cost a stack trace each, some 19 MB for this kilobyte.
        cases.Add("behaviour-tree assets: a loop with 254 children too many", ("behaviour-tree assets", LoopWithExtraChildren, Outcome.Accepted));

        // The format "<9999999q" over three bytes: the unpacker expanded the whole format first, 40 MB.
        cases.Add("packer formats: a large repeat count over three bytes", ("packer formats", () => Hex("093C3939393939393971010203"), Outcome.Accepted));

        cases.Add("slot-table records: 30,000 levels of nesting", ("slot-table records", () => NestedRecords(30_000), Outcome.Refused));
        return cases;
    }

    private static byte[] LoopWithExtraChildren()
    {
        var writer = new Serializer();
        writer.Write(1);
        writer.Write("");
        writer.Write((short)6); // BTActionLoop, which takes one child
        writer.Write((byte)0);
        writer.Write((byte)255);
        for (int i = 0; i < 255; i++)
        {
            writer.Write((short)10); // BTActionSequence without precondition or children
            writer.Write((byte)0);
            writer.Write((byte)0);
        }

        return writer.CopyData();
    }

    // Records nested inside one another, written by the records' own writer on a thread whose
    // stack holds the writer's recursion.
    private static byte[] NestedRecords(int levels)
    {
        byte[] bytes = [];
        var thread = new Thread(() =>
        {
            TestClassBase inner = new() { val0 = 1 };
            for (int i = 1; i < levels; i++)
            {
                inner = new TestClass { val5 = [inner] };
            }

            var writer = new Serializer();
            SerExt.WriteExt(writer, inner);
            bytes = writer.CopyData();
        }, 512 * 1024 * 1024);
        thread.Start();
        thread.Join();
        return bytes;
    }

    private static byte[] Zip(string entryName, byte[] content)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            using Stream entry = zip.CreateEntry(entryName).Open();
            entry.Write(content);
        }

        return stream.ToArray();
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
}
