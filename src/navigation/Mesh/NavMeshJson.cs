/*
 * Deserializes nav-mesh text with System.Text.Json, using two converters for the fixed-point
 * types. Read hands the text to the serializer, which calls a converter wherever the record holds
 * an LFloat or LVector3. Both converters rely on ReadScalar and ReadRaw, which advance the one
 * reader passed by reference. Each starts on the first token of its value and must stop on the
 * last, or the serializer loses its place.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Zezirevu.Math;

namespace Zezirevu.PathFinding;

/// <summary>
/// Reads nav-mesh JSON text into a <see cref="TriangleData"/>: members matched to the public fields by
/// name; a scalar is an object with the raw value in <c>_val</c> or a plain integer of whole units; a
/// vector an object with raw <c>_x</c>, <c>_y</c>, <c>_z</c> or scalars <c>x</c>, <c>y</c>, <c>z</c>.
/// Members missing from the text keep the constructor's values; unknown members are skipped.
/// </summary>
internal static class NavMeshJson
{
    /// <summary>
    /// System.Text.Json ignores public fields by default, so without IncludeFields the record would
    /// keep its constructor values.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new LFloatConverter(), new LVector3Converter() },
    };

    /// <summary>The record of <paramref name="text"/>; malformed text or a null record raises <see cref="JsonException"/>.</summary>
    public static TriangleData Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The JSON literal null deserializes to a null reference without an error, hence the
        // throw.
        return JsonSerializer.Deserialize<TriangleData>(text, Options)
            ?? throw new JsonException("The nav-mesh text holds no record.");
    }

    private static LFloat ReadScalar(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            // Fails for 1.5 and for 3000000000; a 3 passes and converts to raw 3,000,000.
            if (!reader.TryGetInt32(out int whole))
            {
                throw new JsonException("A nav-mesh scalar written as a number must be a whole number of units within the 32-bit range.");
            }

            return whole;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A nav-mesh scalar must be an object with _val or a whole number.");
        }

        // An object without _val therefore reads as zero; if _val is repeated, the last one wins.
        long raw = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? name = reader.GetString();
            reader.Read();
            if (name == "_val")
            {
                raw = ReadRaw(ref reader);
            }
            else
            {
                // Passes over a nested object or array whole; otherwise its closing brace could
                // end the loop early.
                reader.Skip();
            }
        }

        return new LFloat(true, raw);
    }

    /// <summary>
    /// The token type is tested first because TryGetInt64 throws InvalidOperationException on a
    /// token that is not a number.
    /// </summary>
    private static long ReadRaw(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long raw)
            ? raw
            : throw new JsonException("A raw fixed-point value must be a 64-bit integer.");

    private sealed class LFloatConverter : JsonConverter<LFloat>
    {
        public override LFloat Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadScalar(ref reader);

        public override void Write(Utf8JsonWriter writer, LFloat value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            // Writes the raw integer, so ReadScalar restores the same value without rounding.
            writer.WriteNumber("_val", value._val);
            writer.WriteEndObject();
        }
    }

    private sealed class LVector3Converter : JsonConverter<LVector3>
    {
        public override LVector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("A nav-mesh vertex must be an object with _x, _y, _z or x, y, z.");
            }

            // Components absent from the text stay zero.
            var v = default(LVector3);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string? name = reader.GetString();
                reader.Read();
                // Both spellings fill the same component, so the later one in the text wins: "_x":
                // 2000000 and "x": 2 both store raw 2,000,000. Matching is case-sensitive, so "X"
                // is skipped.
                switch (name)
                {
                    case "_x":
                        v._x = ReadRaw(ref reader);
                        break;
                    case "_y":
                        v._y = ReadRaw(ref reader);
                        break;
                    case "_z":
                        v._z = ReadRaw(ref reader);
                        break;
                    case "x":
                        v._x = ReadScalar(ref reader)._val;
                        break;
                    case "y":
                        v._y = ReadScalar(ref reader)._val;
                        break;
                    case "z":
                        v._z = ReadScalar(ref reader)._val;
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }

            return v;
        }

        public override void Write(Utf8JsonWriter writer, LVector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            // The underscore names mark raw values; under "x" a plain number would be read as
            // whole units.
            writer.WriteNumber("_x", value._x);
            writer.WriteNumber("_y", value._y);
            writer.WriteNumber("_z", value._z);
            writer.WriteEndObject();
        }
    }
}
