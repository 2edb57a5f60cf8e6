/*
 * Builds the sample bundle in code: two images are computed pixel by pixel, four views are
 * assembled as detached object trees, and AssetBundleWriter turns them into bytes. WriteShipped
 * calls Build and stores the result with its digest. Each view method starts from Root and hangs
 * children on it through Child, Panel, Label and MakeButton, so a position is relative to the
 * parent passed in. No state is kept between calls.
 */
using System.Numerics;
using System.Security.Cryptography;
using Zezirevu.Engine;
using Zezirevu.Engine.Packages;
using Color = Zezirevu.Engine.Color;

namespace Zezirevu.StartBundle;

/// <summary>
/// Authors the sample loading-background bundle: the splash views "CompanyLogoTipsUI" (faded
/// child "Content") and "HealthTipsUI" ("Tips"), the background "LoadingBgUI" ("Entity") and the
/// update screen "HotFixUI" with its status line, progress bar, version label and hidden dialog.
/// Layout is in design units of a 1920-wide canvas, y up.
/// </summary>
public static class StartupBundle
{
    private const string Font = "GameOpen/UI/Assets/BoldfaceSDF";

    /// <summary>The bundle's bytes.</summary>
    public static byte[] Build()
    {
        // Each image is encoded once and used twice under the same name, as a bundle entry and as
        // the Texture its view shows. The sizes are tied to the constants in LogoPixel and
        // BackgroundPixel, so change them together.
        byte[] logo = PngWriter.Encode(128, 128, LogoPixel);
        byte[] bg = PngWriter.Encode(320, 160, BackgroundPixel);
        return new AssetBundleWriter()
            .AddTexture("logo", logo)
            .AddTexture("loadingbg", bg)
            .AddView(CompanyLogo(Texture.FromPng("logo", logo)))
            .AddView(HealthTips())
            .AddView(LoadingBackground(Texture.FromPng("loadingbg", bg)))
            .AddView(UpdateScreen())
            .ToBytes();
    }

    /// <summary>
    /// Writes the shipped copy under <paramref name="streamingAssets"/>:
    /// "AssetBundleBuild/Android/assetbundleasset.ab" and its "Md5.json" (32 lowercase hex digits,
    /// nothing else). Returns the digest.
    /// </summary>
    public static string WriteShipped(string streamingAssets)
    {
        byte[] bundle = Build();
        string dir = Path.Combine(streamingAssets, ContentLayout.BackgroundFolder, ContentLayout.PlatformFolder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, ContentLayout.BackgroundBundleFile), bundle);
        // Hashes the same array that was just written, so the digest matches the bundle file.
        // WriteAllText adds no byte order mark, which keeps the digest file to the 32 digits.
        string md5 = Convert.ToHexStringLower(MD5.HashData(bundle));
        File.WriteAllText(Path.Combine(dir, ContentLayout.BackgroundDigestFile), md5);
        return md5;
    }

    /// <summary>
    /// Bg is a sibling of Content rather than a child, so fading Content's CanvasGroup leaves the
    /// dark fill in place.
    /// </summary>
    private static GameObject CompanyLogo(Texture logo)
    {
        GameObject root = Root("CompanyLogoTipsUI");
        Panel(root, "Bg", new Color(0.02f, 0.02f, 0.04f)).Transform.StretchToParent();
        GameObject content = Child(root, "Content");
        content.Transform.StretchToParent();
        content.AddComponent<CanvasGroup>();
        // Taking positions as box centres, the three boxes stack without gaps: the logo spans y
        // 240 to -60, the name -60 to -220 and the studio line -220 to -280. Resizing one means
        // moving the others.
        GameObject mark = Child(content, "Logo", new Vector2(0, 90), new Vector2(300, 300));
        mark.AddComponent<Image>().Texture = logo;
        Label(content, "Name", "ZEZIREVU", 120, new Vector2(0, -140), new Vector2(1400, 160), Color.White);
        Label(content, "Studio", "Zezirevu Studio · 泽泽工作室", 40, new Vector2(0, -250), new Vector2(1400, 60), new Color(0.7f, 0.75f, 0.85f));
        return root;
    }

    private static GameObject HealthTips()
    {
        GameObject root = Root("HealthTipsUI");
        Panel(root, "Bg", new Color(0.02f, 0.02f, 0.04f)).Transform.StretchToParent();
        GameObject tips = Child(root, "Tips");
        tips.Transform.StretchToParent();
        tips.AddComponent<CanvasGroup>();
        Label(tips, "Title", "健康游戏忠告", 64, new Vector2(0, 200), new Vector2(1600, 90), Color.White);
        // Four lines share a box 360 high, about 90 units each at font size 46; a further line or
        // a larger font has to fit that height.
        Label(
            tips,
            "Content",
            "抵制不良游戏，拒绝盗版游戏。\n注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。\n合理安排时间，享受健康生活。",
            46,
            new Vector2(0, -60),
            new Vector2(1600, 360),
            new Color(0.85f, 0.88f, 0.95f));
        return root;
    }

    private static GameObject LoadingBackground(Texture bg)
    {
        GameObject root = Root("LoadingBgUI");
        // The box is about 2.07:1 and the texture 2:1, so their proportions differ slightly. This
        // view has no full-size panel behind Entity.
        GameObject entity = Child(root, "Entity", Vector2.Zero, new Vector2(1565, 756));
        entity.AddComponent<Image>().Texture = bg;
        return root;
    }

    /// <summary>
    /// Everything variable starts blank: the texts are empty, the bar is at zero and the dialog is
    /// inactive.
    /// </summary>
    private static GameObject UpdateScreen()
    {
        GameObject root = Root("HotFixUI");
        GameObject pct = Child(root, "PctGroup", new Vector2(0, 150), new Vector2(1400, 160));
        // Both anchors sit at the bottom centre, so y 150 is measured up from the parent's lower
        // edge and the group keeps its fixed size on any screen height.
        pct.Transform.AnchorMin = pct.Transform.AnchorMax = new Vector2(0.5f, 0f);
        Panel(pct, "PctBack", new Color(0f, 0f, 0f, 0.55f), Vector2.Zero, new Vector2(1400, 26));
        // Shares PctBack's position and size, so a full bar covers the back exactly. GetComponent
        // cannot return null here because Panel has just added the Image.
        Image bar = Panel(pct, "Pct", new Color(0.36f, 0.78f, 0.98f), Vector2.Zero, new Vector2(1400, 26)).GetComponent<Image>()!;
        bar.FillAmount = 0f;
        Label(pct, "Tips", string.Empty, 38, new Vector2(0, 60), new Vector2(1400, 56), Color.White);
        Label(pct, "PctText", string.Empty, 30, new Vector2(0, -50), new Vector2(1400, 46), new Color(0.85f, 0.9f, 1f));

        GameObject version = Child(root, "GameVersion", new Vector2(-30, 20), new Vector2(900, 44));
        // With anchors and pivot all at the bottom right, (-30, 20) places the box's own corner 30
        // units left of and 20 above the parent's corner. On a 1920-wide parent the box runs from
        // x 990 to 1890.
        version.Transform.AnchorMin = version.Transform.AnchorMax = new Vector2(1f, 0f);
        version.Transform.Pivot = new Vector2(1f, 0f);
        // Built by hand because Label returns nothing and leaves the alignment alone, while this
        // text must hug the right corner.
        Text v = version.AddComponent<Text>();
        v.FontSize = 28;
        v.Alignment = TextAlignment.LowerRight;
        v.Color = new Color(1f, 1f, 1f, 0.8f);
        v.Font = BuiltinResources.LoadFont(Font);

        GameObject tipsUi = Child(root, "GameTipsUI");
        tipsUi.Transform.StretchToParent();
        Panel(tipsUi, "Mask", new Color(0f, 0f, 0f, 0.6f)).Transform.StretchToParent();
        GameObject entity = Panel(tipsUi, "Entity", new Color(0.12f, 0.14f, 0.2f, 0.97f), Vector2.Zero, new Vector2(1100, 600));
        // Inside the 600-high panel the title spans y 185 to 275, the content -90 to 170 and the
        // buttons' row -260 to -140, so none of them overlap.
        GameObject title = Child(entity, "Title", new Vector2(0, 230), new Vector2(1100, 90));
        Label(title, "Text", string.Empty, 48, Vector2.Zero, new Vector2(1100, 90), Color.White);
        Label(entity, "Content", string.Empty, 38, new Vector2(0, 40), new Vector2(960, 260), new Color(0.92f, 0.94f, 1f));
        GameObject buttons = Child(entity, "BtnGroup", new Vector2(0, -200), new Vector2(1100, 120));
        // At 360 wide, the buttons span x -420 to -60 and 60 to 420, leaving a gap of 120 between
        // them.
        MakeButton(buttons, "CancelBtn", new Vector2(-240, 0), new Color(0.35f, 0.37f, 0.45f));
        MakeButton(buttons, "ConfirmBtn", new Vector2(240, 0), new Color(0.2f, 0.55f, 0.9f));
        // Only the dialog's root is switched off; mask, panel and buttons keep their own state and
        // show with it.
        tipsUi.SetActive(false);
        return root;
    }

    private static void MakeButton(GameObject parent, string name, Vector2 pos, Color color)
    {
        GameObject b = Panel(parent, name, color, pos, new Vector2(360, 100));
        b.AddComponent<Button>();
        Label(b, "Content", string.Empty, 40, Vector2.Zero, new Vector2(360, 100), Color.White);
    }

    private static GameObject Root(string name)
    {
        GameObject root = GameObject.CreateDetached(name);
        root.Transform.StretchToParent();
        return root;
    }

    /// <summary>
    /// The defaults are null because a Vector2 value cannot be a compile-time constant; null
    /// becomes position zero and size 100 by 100. Callers that want a full-size object call
    /// StretchToParent afterwards.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2? pos = null, Vector2? size = null)
    {
        var o = new GameObject(name, parent.Transform);
        o.Transform.AnchoredPosition = pos ?? Vector2.Zero;
        o.Transform.SizeDelta = size ?? new Vector2(100, 100);
        return o;
    }

    /// <summary>
    /// Returns the object, not its Image, so callers can stretch it, add components or use it as a
    /// parent.
    /// </summary>
    private static GameObject Panel(GameObject parent, string name, Color color, Vector2? pos = null, Vector2? size = null)
    {
        GameObject o = Child(parent, name, pos, size);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    private static void Label(GameObject parent, string name, string text, float size, Vector2 pos, Vector2 box, Color color)
    {
        Text t = Child(parent, name, pos, box).AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Font = BuiltinResources.LoadFont(Font);
    }

    private static Color LogoPixel(int x, int y)
    {
        // A diamond with a soft edge: opaque inside, fading over the outer band.
        float d = (MathF.Abs(x - 63.5f) + MathF.Abs(y - 63.5f)) / 63.5f;
        // Alpha stays 1 up to d = 0.875 and falls to 0 at d = 1; d = 0.9375 gives 0.5. In the
        // corners d is 2, and the clamp turns -8 into 0.
        float a = System.Math.Clamp((1f - d) * 8f, 0f, 1f);
        float t = y / 127f;
        return new Color(0.25f + (0.5f * t), 0.6f - (0.2f * t), 0.95f, a);
    }

    private static Color BackgroundPixel(int x, int y)
    {
        float u = x / 319f;
        float v = y / 159f;
        // The glow is 1 at (0.5, 0.45) and fades to 0 over an ellipse reaching about 0.45 of the
        // width and 0.32 of the height. At the left edge the sum is about -0.11, and Max stops it
        // darkening the base colour.
        float glow = MathF.Max(0f, 1f - (MathF.Sqrt(((u - 0.5f) * (u - 0.5f) * 2.5f) + ((v - 0.45f) * (v - 0.45f) * 5f)) * 1.4f));
        return new Color(0.05f + (0.12f * glow), 0.08f + (0.2f * glow) + (0.05f * v), 0.18f + (0.3f * glow), 1f);
    }
}
