using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Zezirevu.Util;

/// <summary>
/// Object to JSON text and back: public fields and properties by name, exact (case-sensitive)
/// member names. The fixed-point types are written by their public fields only (an
/// <c>LFloat</c> as <c>{"_val":raw}</c>, a vector as <c>{"_x":raw,"_y":raw,"_z":raw}</c>) and read
/// from every form the content tools produce: raw objects, plain numbers in whole units (fractions
/// exact, no floating point on the way) and vectors of <c>x</c>/<c>y</c>/<c>z</c> scalars.
/// Type names in the input are never honoured. Errors of the reader and writer reach the caller.
/// </summary>
public static class JsonUtil
{
    // One shared instance: the options cache the type metadata they build on first use.
    internal static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The JSON text of <paramref name="obj"/> (of its run-time type); "null" for null.</summary>
    public static string ToJson(object? obj) => JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), Options);

    /// <summary>
    /// A new <typeparamref name="T"/> made by its default constructor and filled from
    /// <paramref name="txt"/>; members missing from the text keep the constructor's values.
    /// </summary>
    /// <exception cref="JsonException">Malformed text, or a member of the wrong form.</exception>
    public static T? ToObject<T>(string txt) => JsonSerializer.Deserialize<T>(txt, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            // Records carry Chinese texts; keep them readable in logs and files.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        };
        FixedPointJsonConverters.AddTo(options.Converters);
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

/// <summary>The JSON text of any object as an extension call.</summary>
public static class JsonExtension
{
    /// <summary>"null" for a null <paramref name="obj"/>, otherwise <see cref="JsonUtil.ToJson"/>.</summary>
    public static string ToJson(this object? obj) => obj is null ? "null" : JsonUtil.ToJson(obj);
}
