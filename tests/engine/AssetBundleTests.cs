/*
 * Tests asset bundles from writing to unloading: a bundle is a zip whose entries are views stored
 * as JSON and textures stored as PNG. SampleBundle builds a small view tree and writes it out; the
 * tests load those bytes, or damaged and handmade ones, through AssetBundle. Bad input has to end
 * in a null bundle and a logged error, which ErrorsWhile collects, while ViewFormat.Read called
 * directly throws InvalidDataException. The tests that build or load views start a HeadlessEngine
 * first, and the shared collection keeps xUnit from running them beside its other classes.
 */
using System.Numerics;
using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine;

[Collection(EngineCollection.Name)]
public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so each gets a folder of its
    /// own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("zez-bundle-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The round-trip test looks this tree up by path and value, so a changed name, alpha or fill
    /// amount has to be changed there too.
    /// </summary>
    private static byte[] SampleBundle()
    {
        GameObject view = GameObject.CreateDetached("CompanyLogoTipsUI");
        view.Transform.StretchToParent();
        var content = new GameObject("Content", view.Transform);
        content.Transform.SizeDelta = new Vector2(800, 200);
        content.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Text t = new GameObject("Label", content.Transform).AddComponent<Text>();
        t.Content = "检测 檢測 Test 테스트";
        t.Font = BuiltinResources.LoadFont("GameOpen/UI/Assets/BoldfaceSDF");
        t.Alignment = TextAlignment.UpperLeft;
        Image img = new GameObject("Bg", view.Transform).AddComponent<Image>();
        img.Texture = Texture.FromPng("px", PngWriter.Solid(2, 2, new Color(1, 0, 0)));
        img.FillAmount = 0.25f;
        var hidden = new GameObject("Hidden", view.Transform);
        hidden.AddComponent<Button>();
        hidden.SetActive(false);
        // The image refers to its texture by the name px, so the bundle must carry a texture under
        // that name; a view that names a missing one is refused.
        return new AssetBundleWriter().AddView(view).AddTexture("px", img.Texture.Png).ToBytes();
    }

    [Fact]
    public void ViewsRoundTripAndLoadAtAnOffsetWithCrc()
    {
        using var engine = new HeadlessEngine();
        byte[] bundle = SampleBundle();
        string path = Path.Combine(_dir, "b.ab");
        // The bundle starts at byte 37, after filler, and the checksum passed below covers the
        // bundle alone.
        File.WriteAllBytes(path, [.. new byte[37], .. bundle]);

        AssetBundle? ab = AssetBundle.LoadFromFile(path, System.IO.Hashing.Crc32.HashToUInt32(bundle), 37);
        Assert.NotNull(ab);
        GameObject view = ab.LoadView("CompanyLogoTipsUI")!;
        // The loaded view is a template outside any scene; the copy made by Instantiate is what
        // goes under the canvas.
        Assert.Null(view.Scene);
        GameObject made = GameObject.Instantiate(view, new GameObject("canvas").Transform);
        Assert.Equal(0.5f, made.Transform.Find("Content")!.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        Text t = made.Transform.Find("Content/Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("检测 檢測 Test 테스트", t.Content);
        Assert.Equal("BoldfaceSDF", t.Font!.Name);
        Assert.Equal(TextAlignment.UpperLeft, t.Alignment);
        Image img = made.Transform.Find("Bg")!.GameObject.GetComponent<Image>()!;
        Assert.Equal((2, 2), (img.Texture!.Width, img.Texture.Height));
        Assert.Equal(0.25f, img.FillAmount);
        Assert.False(made.Transform.Find("Hidden")!.GameObject.ActiveSelf);

        // Unloading with false takes the view away from the bundle but leaves copies already made
        // alive.
        ab.Unload(false);
        Assert.Null(ab.LoadView("CompanyLogoTipsUI"));
        Assert.False(made.IsDestroyed);
        Assert.NotNull(made.Transform.Find("Content"));
    }

    [Fact]
    public void PngChunksCarryTheZipCrc()
    {
        // Every PNG ends with the same IEND chunk, whose CRC-32 over "IEND" is AE 42 60 82.
        byte[] png = PngWriter.Solid(3, 2, Color.Black);
        // The last 12 bytes are a zero length, the four letters of the chunk type and the
        // checksum, high byte first.
        Assert.Equal(new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);
    }

    public static TheoryData<string> Damage => ["truncated", "flipped", "garbage", "empty", "crc", "offset"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void BrokenDataGivesNoBundleAndALoggedReason(string damage)
    {
        using var engine = new HeadlessEngine();
        byte[] good = SampleBundle();
        uint crc = 0;
        long offset = 0;
        // The first four rows damage the bytes; crc and offset keep a good bundle and spoil an
        // argument instead, further down.
        byte[] data = damage switch
        {
            "truncated" => good[..(good.Length * 2 / 3)],
            "flipped" => Flip(good),
            "garbage" => [.. Enumerable.Range(0, 500).Select(i => (byte)(i * 7))],
            "empty" => [],
            "crc" => good,
            _ => good,
        };
        if (damage == "crc")
        {
            // Flipping one bit gives a checksum that is sure to differ from the real one.
            crc = System.IO.Hashing.Crc32.HashToUInt32(good) ^ 1;
        }

        if (damage == "offset")
        {
            offset = good.Length + 10;
        }

        string path = Path.Combine(_dir, damage + ".ab");
        File.WriteAllBytes(path, data);
        Assert.NotEmpty(ErrorsWhile(() => Assert.Null(AssetBundle.LoadFromFile(path, crc, offset))));
    }

    [Fact]
    public void OversizeEntriesAndDeepViewsAreRefused()
    {
        using var engine = new HeadlessEngine();
        // One hundred wrappers around {} give 101 nested objects. The text is well-formed JSON, so
        // the refusal is about its depth and not its syntax.
        string deep = string.Concat(Enumerable.Repeat("{\"children\":[", 100)) + "{}" + string.Concat(Enumerable.Repeat("]}", 100));
        Assert.Throws<InvalidDataException>(() => ViewFormat.Read(System.Text.Encoding.UTF8.GetBytes(deep), new Dictionary<string, Texture>()));
        // This JSON is shallow and well formed, but names a component type the reader does not
        // know.
        Assert.Throws<InvalidDataException>(() => ViewFormat.Read("{\"components\":[{\"type\":\"Nope\"}]}"u8, new Dictionary<string, Texture>()));
    }

    /// <summary>Views that are JSON but not a view, or not even text: each must be a corrupt bundle, never another exception.</summary>
    public static TheoryData<string, byte[]> MalformedViews => new()
    {
        { "name is a number", "{\"name\":5}"u8.ToArray() },
        { "active is a number", "{\"active\":1}"u8.ToArray() },
        { "size holds a text", "{\"size\":[\"a\",1]}"u8.ToArray() },
        { "size is a number", "{\"size\":5}"u8.ToArray() },
        { "scale holds null", "{\"scale\":[1,null,1]}"u8.ToArray() },
        { "components is an object", "{\"components\":{}}"u8.ToArray() },
        { "children is a text", "{\"children\":\"x\"}"u8.ToArray() },
        { "text is an array", "{\"components\":[{\"type\":\"Text\",\"text\":[1]}]}"u8.ToArray() },
        { "type is a number", "{\"components\":[{\"type\":3}]}"u8.ToArray() },
        { "fill is a text", "{\"components\":[{\"type\":\"Image\",\"fill\":\"half\"}]}"u8.ToArray() },
        { "wrap is a number", "{\"components\":[{\"type\":\"Text\",\"wrap\":0}]}"u8.ToArray() },
        { "unknown fill method", "{\"components\":[{\"type\":\"Image\",\"fillMethod\":\"Spiral\"}]}"u8.ToArray() },
        { "fill method by number", "{\"components\":[{\"type\":\"Image\",\"fillMethod\":\"99\"}]}"u8.ToArray() },
        { "unknown alignment", "{\"components\":[{\"type\":\"Text\",\"alignment\":\"Sideways\"}]}"u8.ToArray() },
        { "bad colour", "{\"components\":[{\"type\":\"Image\",\"color\":\"red\"}]}"u8.ToArray() },
        { "font is an object", "{\"components\":[{\"type\":\"Text\",\"font\":{}}]}"u8.ToArray() },
        { "duplicate member", "{\"name\":\"a\",\"name\":\"b\"}"u8.ToArray() },
        { "invalid UTF-8 in a text", [.. "{\"name\":\""u8, 0xFF, 0xFE, .. "\"}"u8] },
        { "invalid UTF-8 in a member name", [.. "{\""u8, 0xC3, .. "\":1}"u8] },
        { "lone surrogate escape", "{\"name\":\"\\ud800\"}"u8.ToArray() },
        { "lone surrogate in a member name", "{\"\\udc00\":1}"u8.ToArray() },
        { "duplicate member spelt with an escape", "{\"name\":\"a\",\"\\u006eame\":\"b\"}"u8.ToArray() },
        { "number beyond float", "{\"components\":[{\"type\":\"Text\",\"fontSize\":1e39}]}"u8.ToArray() },
        { "missing texture", "{\"components\":[{\"type\":\"Image\",\"texture\":\"nope\"}]}"u8.ToArray() },
        { "truncated JSON", "{\"name\":"u8.ToArray() },
        { "not an object", "[1,2]"u8.ToArray() },
        { "empty", [] },
    };

    /// <summary>
    /// Each row is tried twice: wrapped in a zip, where the loader must answer null and log the
    /// bundle's name, and passed straight to ViewFormat.Read, where Assert.Throws accepts
    /// InvalidDataException itself and no derived type.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedViews))]
    public void AMalformedViewIsACorruptBundle(string why, byte[] json)
    {
        using var engine = new HeadlessEngine();
        byte[] bundle = Zip(("Bad" + AssetBundle.ViewSuffix, json));
        List<string> errors = ErrorsWhile(() => Assert.Null(AssetBundle.LoadFromMemory(bundle, name: why)));
        Assert.Contains(errors, e => e.StartsWith("not a valid bundle (" + why + ")", StringComparison.Ordinal));
        Assert.Throws<InvalidDataException>(() => ViewFormat.Read(json, new Dictionary<string, Texture>()));
    }

    [Fact]
    public void AnEntrysDeclaredSizeIsNotAllocatedBeforeItsDataArrives()
    {
        using var engine = new HeadlessEngine();
        byte[] zip = Zip(("x.png", new byte[10]));
        // The headers now claim the largest size allowed for ten bytes of data; a buffer reserved
        // from that claim would show up in the count below.
        DeclareUncompressedSize(zip, (uint)AssetBundle.MaxEntryBytes);
        AssetBundle.LoadFromMemory([1]); // warm up the loader's own first-use costs

        // The counter covers this thread alone: other threads cannot disturb it, but loader work
        // moved to another thread would not be counted either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(AssetBundle.LoadFromMemory(zip));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated for a {zip.Length}-byte bundle");

        // An entry that really is larger than the first buffer still arrives whole, to the byte.
        byte[] png = [.. PngWriter.Solid(2, 2, Color.White), .. Enumerable.Range(0, 300_001).Select(i => (byte)(i * 13))];
        // The 300001 bytes after the picture follow a changing pattern, so lost, shifted or padded
        // data would break the equality.
        AssetBundle? big = AssetBundle.LoadFromMemory(new AssetBundleWriter().AddTexture("big", png).ToBytes());
        Assert.Equal(png, big!.LoadTexture("big")!.Png);
    }

    /// <summary>Rewrites the uncompressed size of every entry in the local and central headers, leaving the data as it is.</summary>
    private static void DeclareUncompressedSize(byte[] zip, uint size)
    {
        // Headers are found by trying each offset, so the entry data must not contain either
        // signature itself; the bound leaves four bytes to read.
        for (int i = 0; i + 4 <= zip.Length; i++)
        {
            uint signature = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i));
            // The uncompressed size lies 22 bytes into a local header and 24 into a central one;
            // the compressed size just before it is left alone.
            int at = signature switch { 0x04034b50 => i + 22, 0x02014b50 => i + 24, _ => -1 };
            if (at >= 0)
            {
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(at), size);
            }
        }
    }

    /// <summary>The error lines logged while <paramref name="action"/> ran.</summary>
    private static List<string> ErrorsWhile(Action action)
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string m)
        {
            if (l == LogLevel.Error)
            {
                errors.Add(m);
            }
        }

        ConsoleLog.Logged += OnLog;
        // The event is static and outlives the test, so the handler has to come off even when an
        // assertion inside the action throws.
        try
        {
            action();
        }
        finally
        {
            ConsoleLog.Logged -= OnLog;
        }

        return errors;
    }

    /// <summary>A zip of the given entries as they are, without the writer's checks.</summary>
    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        var ms = new MemoryStream();
        // The archive writes its central directory when it is disposed, so the bytes may be taken
        // only after this block.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            // In create mode an entry's stream must be closed before the next entry is created,
            // which the using inside the loop ensures.
            foreach (var (name, bytes) in entries)
            {
                using Stream s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }

        return ms.ToArray();
    }

    private static byte[] Flip(byte[] good)
    {
        byte[] b = (byte[])good.Clone();
        // Changes every third byte but leaves the first 40 and the last 30. A zip's end record
        // takes 22 bytes when it has no comment, so it survives and the damage has to be noticed
        // further in.
        for (int i = 40; i < b.Length - 30; i += 3)
        {
            b[i] ^= 0x5A;
        }

        return b;
    }
}
