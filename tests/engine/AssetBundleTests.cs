using System.Numerics;
using Zezirevu.Engine;

namespace Zezirevu.Tests.Engine;

[Collection(EngineCollection.Name)]
public sealed class AssetBundleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zez-bundle-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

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
        return new AssetBundleWriter().AddView(view).AddTexture("px", img.Texture.Png).ToBytes();
    }

    [Fact]
    public void ViewsRoundTripAndLoadAtAnOffsetWithCrc()
    {
        using var engine = new HeadlessEngine();
        byte[] bundle = SampleBundle();
        string path = Path.Combine(_dir, "b.ab");
        File.WriteAllBytes(path, [.. new byte[37], .. bundle]);

        AssetBundle? ab = AssetBundle.LoadFromFile(path, Crc32.Compute(bundle), 37);
        Assert.NotNull(ab);
        GameObject view = ab.LoadView("CompanyLogoTipsUI")!;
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

        ab.Unload(false);
        Assert.Null(ab.LoadView("CompanyLogoTipsUI"));
        Assert.False(made.IsDestroyed);
        Assert.NotNull(made.Transform.Find("Content"));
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
            crc = Crc32.Compute(good) ^ 1;
        }

        if (damage == "offset")
        {
            offset = good.Length + 10;
        }

        string path = Path.Combine(_dir, damage + ".ab");
        File.WriteAllBytes(path, data);
        var errors = new List<string>();
        void OnLog(LogLevel l, string m)
        {
            if (l == LogLevel.Error)
            {
                errors.Add(m);
            }
        }

        ConsoleLog.Logged += OnLog;
        try
        {
            Assert.Null(AssetBundle.LoadFromFile(path, crc, offset));
            Assert.NotEmpty(errors);
        }
        finally
        {
            ConsoleLog.Logged -= OnLog;
        }
    }

    [Fact]
    public void OversizeEntriesAndDeepViewsAreRefused()
    {
        using var engine = new HeadlessEngine();
        string deep = string.Concat(Enumerable.Repeat("{\"children\":[", 100)) + "{}" + string.Concat(Enumerable.Repeat("]}", 100));
        Assert.ThrowsAny<Exception>(() => ViewFormat.Read(System.Text.Encoding.UTF8.GetBytes(deep), new Dictionary<string, Texture>()));
        Assert.Throws<InvalidDataException>(() => ViewFormat.Read("{\"components\":[{\"type\":\"Nope\"}]}"u8, new Dictionary<string, Texture>()));
    }

    private static byte[] Flip(byte[] good)
    {
        byte[] b = (byte[])good.Clone();
        for (int i = 40; i < b.Length - 30; i += 3)
        {
            b[i] ^= 0x5A;
        }

        return b;
    }
}
