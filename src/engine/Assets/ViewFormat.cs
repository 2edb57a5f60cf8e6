using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Zezirevu.Engine;

/// <summary>
/// The JSON form of a view tree in a bundle. One object per scene object: "name", "active",
/// "anchorMin", "anchorMax", "pivot", "position", "size" (two numbers each), "scale" (three),
/// "components" (each with a "type": "Image", "Text", "Button", "CanvasGroup" or "Slider", and its
/// values) and "children". Absent members take the engine's defaults. Depth and object count are
/// bounded; anything malformed is refused with <see cref="InvalidDataException"/>.
/// </summary>
public static class ViewFormat
{
    /// <summary>Deepest nesting accepted.</summary>
    public const int MaxDepth = 64;

    /// <summary>Most objects in one view.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>
    /// Reads a view; textures are looked up by name in <paramref name="textures"/>. Any input that
    /// is not a well-formed view (not UTF-8, not JSON, a member of the wrong kind, an unknown name)
    /// throws <see cref="InvalidDataException"/> and nothing else.
    /// </summary>
    public static GameObject Read(ReadOnlySpan<byte> json, IReadOnlyDictionary<string, Texture> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);

        // System.Text.Json decodes texts only when they are read, so bad UTF-8 would surface as
        // InvalidOperationException halfway down the tree; refuse it before anything is built.
        if (!Utf8.IsValid(json))
        {
            throw new InvalidDataException("a view must be UTF-8 text");
        }

        try
        {
            JsonNode? node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = (MaxDepth * 3) + 8, AllowDuplicateProperties = false });
            int count = 0;
            return ReadObject(node as JsonObject ?? throw new InvalidDataException("a view must be a JSON object"), null, textures, 0, ref count);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("a view must be JSON: " + ex.Message, ex);
        }
        catch (InvalidOperationException ex)
        {
            // What the checks below cannot see: escaped texts that are not valid UTF-16 (a lone
            // surrogate), which the JSON reader finds only when it decodes them.
            throw new InvalidDataException("malformed view: " + ex.Message, ex);
        }
    }

    /// <summary>Writes <paramref name="view"/> and everything below it.</summary>
    public static byte[] Write(GameObject view)
    {
        ArgumentNullException.ThrowIfNull(view);
        return JsonSerializer.SerializeToUtf8Bytes(WriteObject(view), new JsonSerializerOptions { WriteIndented = true });
    }

    private static GameObject ReadObject(JsonObject o, GameObject? parent, IReadOnlyDictionary<string, Texture> textures, int depth, ref int count)
    {
        if (depth > MaxDepth || ++count > MaxObjects)
        {
            throw new InvalidDataException("view too deep or too large");
        }

        string name = Str(o, "name") ?? "GameObject";
        GameObject obj = parent is null ? GameObject.CreateDetached(name) : new GameObject(name, parent.Transform);
        RectTransform t = obj.Transform;
        t.AnchorMin = Vec2(o, "anchorMin", t.AnchorMin);
        t.AnchorMax = Vec2(o, "anchorMax", t.AnchorMax);
        t.Pivot = Vec2(o, "pivot", t.Pivot);
        t.AnchoredPosition = Vec2(o, "position", t.AnchoredPosition);
        t.SizeDelta = Vec2(o, "size", t.SizeDelta);
        t.LocalScale = Vec3(o, "scale", t.LocalScale);
        if (ArrayOf(o, "components") is JsonArray comps)
        {
            foreach (JsonNode? c in comps)
            {
                AddComponent(obj, c as JsonObject ?? throw new InvalidDataException("a component must be an object"), textures);
            }
        }

        if (ArrayOf(o, "children") is JsonArray children)
        {
            foreach (JsonNode? c in children)
            {
                ReadObject(c as JsonObject ?? throw new InvalidDataException("a child must be an object"), obj, textures, depth + 1, ref count);
            }
        }

        if (Bool(o, "active") == false)
        {
            obj.SetActive(false);
        }

        return obj;
    }

    private static void AddComponent(GameObject obj, JsonObject c, IReadOnlyDictionary<string, Texture> textures)
    {
        string type = Str(c, "type") ?? throw new InvalidDataException("component without a type");
        switch (type)
        {
            case "Image":
                var img = obj.AddComponent<Image>();
                img.Color = ColorOf(c, "color", img.Color);
                img.FillAmount = Num(c, "fill", 1f);
                img.FillMethod = EnumOf(c, "fillMethod", FillMethod.Horizontal);
                if (Str(c, "texture") is string texName)
                {
                    img.Texture = textures.TryGetValue(texName, out Texture? tex) ? tex : throw new InvalidDataException("missing texture: " + texName);
                }

                break;
            case "Text":
                var text = obj.AddComponent<Text>();
                text.Content = Str(c, "text") ?? string.Empty;
                text.FontSize = Num(c, "fontSize", text.FontSize);
                text.Color = ColorOf(c, "color", text.Color);
                text.Wrap = Bool(c, "wrap") ?? true;
                text.Alignment = EnumOf(c, "alignment", text.Alignment);
                if (Str(c, "font") is string font)
                {
                    text.Font = BuiltinResources.LoadFont(font);
                }

                break;
            case "Button":
                obj.AddComponent<Button>().Interactable = Bool(c, "interactable") ?? true;
                break;
            case "CanvasGroup":
                obj.AddComponent<CanvasGroup>().Alpha = Num(c, "alpha", 1f);
                break;
            case "Slider":
                obj.AddComponent<Slider>().Value = Num(c, "value", 0f);
                break;
            default:
                throw new InvalidDataException("unknown component type: " + type);
        }
    }

    private static JsonObject WriteObject(GameObject obj)
    {
        RectTransform t = obj.Transform;
        var o = new JsonObject
        {
            ["name"] = obj.Name,
            ["active"] = obj.ActiveSelf,
            ["anchorMin"] = Arr(t.AnchorMin.X, t.AnchorMin.Y),
            ["anchorMax"] = Arr(t.AnchorMax.X, t.AnchorMax.Y),
            ["pivot"] = Arr(t.Pivot.X, t.Pivot.Y),
            ["position"] = Arr(t.AnchoredPosition.X, t.AnchoredPosition.Y),
            ["size"] = Arr(t.SizeDelta.X, t.SizeDelta.Y),
            ["scale"] = Arr(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z),
        };
        var comps = new JsonArray();
        foreach (Component c in obj.Components)
        {
            JsonObject? co = c switch
            {
                Image i => new JsonObject
                {
                    ["type"] = "Image",
                    ["color"] = i.Color.ToHex(),
                    ["fill"] = i.FillAmount,
                    ["fillMethod"] = i.FillMethod.ToString(),
                    ["texture"] = i.Texture?.Name,
                },
                Text x => new JsonObject
                {
                    ["type"] = "Text",
                    ["text"] = x.Content,
                    ["fontSize"] = x.FontSize,
                    ["color"] = x.Color.ToHex(),
                    ["alignment"] = x.Alignment.ToString(),
                    ["wrap"] = x.Wrap,
                    ["font"] = x.Font?.Name,
                },
                Button b => new JsonObject { ["type"] = "Button", ["interactable"] = b.Interactable },
                CanvasGroup g => new JsonObject { ["type"] = "CanvasGroup", ["alpha"] = g.Alpha },
                Slider s => new JsonObject { ["type"] = "Slider", ["value"] = s.Value },
                _ => null,
            };
            if (co is not null)
            {
                foreach (string key in co.Where(p => p.Value is null).Select(p => p.Key).ToList())
                {
                    co.Remove(key);
                }

                comps.Add(co);
            }
        }

        o["components"] = comps;
        var children = new JsonArray();
        foreach (RectTransform child in t.Children)
        {
            children.Add(WriteObject(child.GameObject));
        }

        o["children"] = children;
        return o;
    }

    private static JsonArray Arr(params float[] values)
    {
        var a = new JsonArray();
        foreach (float v in values)
        {
            a.Add(v);
        }

        return a;
    }

    // Member readers: an absent member (or JSON null) gives the default; a member of another
    // kind is a malformed view, never a silent default.
    private static JsonNode? Member(JsonObject o, string key, JsonValueKind kind, string what)
    {
        JsonNode? n = o[key];
        return n is null || n.GetValueKind() == kind ? n : throw new InvalidDataException(key + " must be " + what);
    }

    private static string? Str(JsonObject o, string key) => Member(o, key, JsonValueKind.String, "a text")?.GetValue<string>();

    private static JsonArray? ArrayOf(JsonObject o, string key) => (JsonArray?)Member(o, key, JsonValueKind.Array, "an array");

    private static bool? Bool(JsonObject o, string key) => o[key] switch
    {
        null => null,
        JsonNode n when n.GetValueKind() is JsonValueKind.True => true,
        JsonNode n when n.GetValueKind() is JsonValueKind.False => false,
        _ => throw new InvalidDataException(key + " must be true or false"),
    };

    private static float Num(JsonObject o, string key, float fallback) => o[key] is null ? fallback : Finite(o[key], key);

    private static Vector2 Vec2(JsonObject o, string key, Vector2 fallback)
    {
        if (ArrayOf(o, key) is not JsonArray a)
        {
            return fallback;
        }

        return a.Count == 2 ? new Vector2(Finite(a[0], key), Finite(a[1], key)) : throw new InvalidDataException(key + " needs two numbers");
    }

    private static Vector3 Vec3(JsonObject o, string key, Vector3 fallback)
    {
        if (ArrayOf(o, key) is not JsonArray a)
        {
            return fallback;
        }

        return a.Count == 3 ? new Vector3(Finite(a[0], key), Finite(a[1], key), Finite(a[2], key)) : throw new InvalidDataException(key + " needs three numbers");
    }

    private static float Finite(JsonNode? n, string key)
    {
        if (n is null || n.GetValueKind() != JsonValueKind.Number)
        {
            throw new InvalidDataException(key + ": number expected");
        }

        // A number beyond float's range reads as infinity; neither it nor NaN may reach a layout.
        float v = n.GetValue<float>();
        return float.IsFinite(v) ? v : throw new InvalidDataException("number out of range: " + key);
    }

    // Only the names the writer uses: Enum.Parse would also take "99" or "Left, Right" and give
    // a value no drawing code knows.
    private static T EnumOf<T>(JsonObject o, string key, T fallback)
        where T : struct, Enum
    {
        if (Str(o, key) is not string s)
        {
            return fallback;
        }

        return Array.IndexOf(Enum.GetNames<T>(), s) >= 0 ? Enum.Parse<T>(s) : throw new InvalidDataException("unknown " + key + ": " + s);
    }

    private static Color ColorOf(JsonObject o, string key, Color fallback)
    {
        if (Str(o, key) is not string s)
        {
            return fallback;
        }

        try
        {
            return Color.Parse(s);
        }
        catch (FormatException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
    }

    /// <summary>Invariant text of a number, for messages.</summary>
    internal static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
