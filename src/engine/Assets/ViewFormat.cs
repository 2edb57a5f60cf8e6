using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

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

    /// <summary>Reads a view; textures are looked up by name in <paramref name="textures"/>.</summary>
    public static GameObject Read(ReadOnlySpan<byte> json, IReadOnlyDictionary<string, Texture> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        JsonNode? node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = (MaxDepth * 3) + 8 });
        int count = 0;
        return ReadObject(node as JsonObject ?? throw new InvalidDataException("a view must be a JSON object"), null, textures, 0, ref count);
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

        string name = o["name"]?.GetValue<string>() ?? "GameObject";
        GameObject obj = parent is null ? GameObject.CreateDetached(name) : new GameObject(name, parent.Transform);
        RectTransform t = obj.Transform;
        t.AnchorMin = Vec2(o, "anchorMin", t.AnchorMin);
        t.AnchorMax = Vec2(o, "anchorMax", t.AnchorMax);
        t.Pivot = Vec2(o, "pivot", t.Pivot);
        t.AnchoredPosition = Vec2(o, "position", t.AnchoredPosition);
        t.SizeDelta = Vec2(o, "size", t.SizeDelta);
        t.LocalScale = Vec3(o, "scale", t.LocalScale);
        if (o["components"] is JsonArray comps)
        {
            foreach (JsonNode? c in comps)
            {
                AddComponent(obj, c as JsonObject ?? throw new InvalidDataException("a component must be an object"), textures);
            }
        }

        if (o["children"] is JsonArray children)
        {
            foreach (JsonNode? c in children)
            {
                ReadObject(c as JsonObject ?? throw new InvalidDataException("a child must be an object"), obj, textures, depth + 1, ref count);
            }
        }

        if (o["active"] is JsonNode active && !active.GetValue<bool>())
        {
            obj.SetActive(false);
        }

        return obj;
    }

    private static void AddComponent(GameObject obj, JsonObject c, IReadOnlyDictionary<string, Texture> textures)
    {
        string type = c["type"]?.GetValue<string>() ?? throw new InvalidDataException("component without a type");
        switch (type)
        {
            case "Image":
                var img = obj.AddComponent<Image>();
                img.Color = ColorOf(c, "color", img.Color);
                img.FillAmount = Num(c, "fill", 1f);
                img.FillMethod = c["fillMethod"] is JsonNode fm ? Enum.Parse<FillMethod>(fm.GetValue<string>()) : FillMethod.Horizontal;
                if (c["texture"]?.GetValue<string>() is string texName)
                {
                    img.Texture = textures.TryGetValue(texName, out Texture? tex) ? tex : throw new InvalidDataException("missing texture: " + texName);
                }

                break;
            case "Text":
                var text = obj.AddComponent<Text>();
                text.Content = c["text"]?.GetValue<string>() ?? string.Empty;
                text.FontSize = Num(c, "fontSize", text.FontSize);
                text.Color = ColorOf(c, "color", text.Color);
                text.Wrap = c["wrap"]?.GetValue<bool>() ?? true;
                if (c["alignment"] is JsonNode al)
                {
                    text.Alignment = Enum.Parse<TextAlignment>(al.GetValue<string>());
                }

                if (c["font"]?.GetValue<string>() is string font)
                {
                    text.Font = BuiltinResources.LoadFont(font);
                }

                break;
            case "Button":
                obj.AddComponent<Button>().Interactable = c["interactable"]?.GetValue<bool>() ?? true;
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

    private static float Num(JsonObject o, string key, float fallback)
    {
        if (o[key] is not JsonNode n)
        {
            return fallback;
        }

        float v = n.GetValue<float>();
        return float.IsFinite(v) ? v : throw new InvalidDataException("number out of range: " + key);
    }

    private static Vector2 Vec2(JsonObject o, string key, Vector2 fallback)
    {
        if (o[key] is not JsonArray a)
        {
            return fallback;
        }

        return a.Count == 2 ? new Vector2(Finite(a[0]), Finite(a[1])) : throw new InvalidDataException(key + " needs two numbers");
    }

    private static Vector3 Vec3(JsonObject o, string key, Vector3 fallback)
    {
        if (o[key] is not JsonArray a)
        {
            return fallback;
        }

        return a.Count == 3 ? new Vector3(Finite(a[0]), Finite(a[1]), Finite(a[2])) : throw new InvalidDataException(key + " needs three numbers");
    }

    private static float Finite(JsonNode? n)
    {
        float v = n?.GetValue<float>() ?? throw new InvalidDataException("number expected");
        return float.IsFinite(v) ? v : throw new InvalidDataException("number out of range");
    }

    private static Color ColorOf(JsonObject o, string key, Color fallback) =>
        o[key] is JsonNode n ? Color.Parse(n.GetValue<string>()) : fallback;

    /// <summary>Invariant text of a number, for messages.</summary>
    internal static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
