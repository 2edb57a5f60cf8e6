using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zezirevu.Math;

namespace Zezirevu.Serialization;

/// <summary>
/// The JSON text of a record for logs: public fields and properties by name, fixed-point values
/// as their raw integers (<c>_val</c>, <c>_x</c>, <c>_y</c>, <c>_z</c>) so no float rounding hides
/// a difference between peers.
/// </summary>
internal static class RecordJson
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The record's JSON text; a record the mapper cannot walk (or whose getter throws) gives its type name and the reason instead of failing the log line.</summary>
    internal static string ToJson(object value)
    {
        try
        {
            return JsonSerializer.Serialize(value, value.GetType(), Options);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"{{\"$type\":\"{value.GetType().Name}\",\"$error\":{JsonSerializer.Serialize(e.Message)}}}";
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
            IncludeFields = true,
            ReferenceHandler = ReferenceHandler.IgnoreCycles,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.Converters.Add(new RawConverter<LFloat>((w, v) => w.WriteNumber("_val", v._val)));
        options.Converters.Add(new RawConverter<LVector2>((w, v) =>
        {
            w.WriteNumber("_x", v._x);
            w.WriteNumber("_y", v._y);
        }));
        options.Converters.Add(new RawConverter<LVector3>((w, v) =>
        {
            w.WriteNumber("_x", v._x);
            w.WriteNumber("_y", v._y);
            w.WriteNumber("_z", v._z);
        }));
        options.Converters.Add(new RawConverter<LQuaternion>((w, v) =>
        {
            w.WriteNumber("x", v.x._val);
            w.WriteNumber("y", v.y._val);
            w.WriteNumber("z", v.z._val);
            w.WriteNumber("w", v.w._val);
        }));
        options.Converters.Add(new RawConverter<LVector2Int>((w, v) =>
        {
            w.WriteNumber("x", v.x);
            w.WriteNumber("y", v.y);
        }));
        options.Converters.Add(new RawConverter<LVector3Int>((w, v) =>
        {
            w.WriteNumber("x", v.x);
            w.WriteNumber("y", v.y);
            w.WriteNumber("z", v.z);
        }));
        options.MakeReadOnly();
        return options;
    }

    // The math types expose derived properties (normalized, magnitude) that would recurse or
    // round; only their raw members are written. Logs never read JSON back.
    private sealed class RawConverter<T>(Action<Utf8JsonWriter, T> writeMembers) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException("The log form of a record is not read back.");

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writeMembers(writer, value);
            writer.WriteEndObject();
        }
    }
}
