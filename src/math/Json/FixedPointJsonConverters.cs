/*
 * Reads and writes the fixed-point math types as JSON objects that hold integers, so a written
 * value reads back without rounding. AddTo registers one converter per type, and the serializer
 * then calls them. The object readers share one loop: check the opening brace, start from a zeroed
 * value, let each name's branch consume that member's value, and stop on the closing brace.
 * Readers accept more forms than the writers emit, such as plain decimal numbers for scalars. The
 * converters hold no state and never look at the serializer options, so naming policies and
 * case-insensitive matching have no effect on these member names.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Zezirevu.Math;
using Zezirevu.UnsafeCollision2D;
using static Zezirevu.Util.FixedPointJson;

namespace Zezirevu.Util;

// The math types are written through their public fields only. Left to the reflection-based
// serializer they would also be written through their properties, some of which (normalized,
// eulerAngles) build new values of the same type and recurse; and settable properties such as
// a rectangle's size would be read back in whatever order the text gives them.
internal static class FixedPointJsonConverters
{
    /// <summary>
    /// Each converter handles exactly one type, so their order among themselves does not matter; a
    /// converter for the same type that is already earlier in the list takes precedence. When the
    /// list belongs to a JsonSerializerOptions, call this before the options are first used,
    /// because they become read-only then.
    /// </summary>
    public static void AddTo(IList<JsonConverter> converters)
    {
        converters.Add(new LFloatConverter());
        converters.Add(new LVector2Converter());
        converters.Add(new LVector3Converter());
        converters.Add(new LQuaternionConverter());
        converters.Add(new LMatrix33Converter());
        converters.Add(new LVector2IntConverter());
        converters.Add(new LVector3IntConverter());
        converters.Add(new LRectConverter());
    }

    /// <summary>
    /// Writes a named scalar member in the object form that ReadScalar takes back: 1.5 under the
    /// name x becomes "x":{"_val":1500000}. The writer must already be inside an object, since a
    /// property name is not valid elsewhere.
    /// </summary>
    private static void WriteScalar(Utf8JsonWriter writer, ReadOnlySpan<byte> name, LFloat value)
    {
        writer.WritePropertyName(name);
        writer.WriteStartObject();
        writer.WriteNumber("_val"u8, value._val);
        writer.WriteEndObject();
    }

    private sealed class LFloatConverter : JsonConverter<LFloat>
    {
        /// <summary>
        /// Both {"_val":1500000} and 1.5 give the raw value 1500000. An object without _val gives
        /// 0, and any other token, null included, raises a JsonException.
        /// </summary>
        public override LFloat Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            new(true, ReadScalar(ref reader));

        public override void Write(Utf8JsonWriter writer, LFloat value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("_val"u8, value._val);
            writer.WriteEndObject();
        }
    }

    /// <summary>
    /// The underscore names carry raw units and the plain names carry whole units, so
    /// {"_x":1500000}, {"x":1.5} and {"x":{"_val":1500000}} give the same vector. Mixing them up
    /// changes the scale by a million, and {"_x":1.5} is rejected because a raw value must be an
    /// integer.
    /// </summary>
    private sealed class LVector2Converter : JsonConverter<LVector2>
    {
        public override LVector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            BeginObject(ref reader, nameof(LVector2));
            // A component missing from the text stays 0.
            var v = default(LVector2);
            while (NextMember(ref reader))
            {
                // Each branch has to consume exactly one value, the unknown-name branch too.
                // Without the skip, {"a":5,"_x":1} would put NextMember on the 5, which is not a
                // name, and the loop would end before _x. If a component appears more than once,
                // in either form, the last one wins: {"_x":5,"x":1} gives 1000000.
                if (reader.ValueTextEquals("_x"u8)) v._x = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("_y"u8)) v._y = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("x"u8)) v._x = ReadScalarMember(ref reader);
                else if (reader.ValueTextEquals("y"u8)) v._y = ReadScalarMember(ref reader);
                else SkipValue(ref reader);
            }
            return v;
        }

        /// <summary>
        /// Only the raw form is written, which avoids any decimal conversion on the way back.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, LVector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("_x"u8, value._x);
            writer.WriteNumber("_y"u8, value._y);
            writer.WriteEndObject();
        }
    }

    private sealed class LVector3Converter : JsonConverter<LVector3>
    {
        public override LVector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            BeginObject(ref reader, nameof(LVector3));
            var v = default(LVector3);
            while (NextMember(ref reader))
            {
                // The forms may be mixed within one object: {"_x":1000000,"y":2,"z":{"_val":3}}
                // gives the raw components 1000000, 2000000 and 3.
                if (reader.ValueTextEquals("_x"u8)) v._x = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("_y"u8)) v._y = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("_z"u8)) v._z = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("x"u8)) v._x = ReadScalarMember(ref reader);
                else if (reader.ValueTextEquals("y"u8)) v._y = ReadScalarMember(ref reader);
                else if (reader.ValueTextEquals("z"u8)) v._z = ReadScalarMember(ref reader);
                else SkipValue(ref reader);
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, LVector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("_x"u8, value._x);
            writer.WriteNumber("_y"u8, value._y);
            writer.WriteNumber("_z"u8, value._z);
            writer.WriteEndObject();
        }
    }

    private sealed class LQuaternionConverter : JsonConverter<LQuaternion>
    {
        public override LQuaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            BeginObject(ref reader, nameof(LQuaternion));
            // Starts at all zeros, not at the identity rotation: {} gives w = 0, so text that
            // means "no rotation" must state w as 1.
            var q = default(LQuaternion);
            while (NextMember(ref reader))
            {
                // Components are stored as read, with no rescaling to unit length. Digits below
                // one raw unit are dropped, so 0.7071067 becomes 707106.
                if (reader.ValueTextEquals("x"u8)) q.x = new LFloat(true, ReadScalarMember(ref reader));
                else if (reader.ValueTextEquals("y"u8)) q.y = new LFloat(true, ReadScalarMember(ref reader));
                else if (reader.ValueTextEquals("z"u8)) q.z = new LFloat(true, ReadScalarMember(ref reader));
                else if (reader.ValueTextEquals("w"u8)) q.w = new LFloat(true, ReadScalarMember(ref reader));
                else SkipValue(ref reader);
            }
            return q;
        }

        /// <summary>
        /// Each component is a nested _val object here, unlike the flat integers of the vectors,
        /// because the reader knows only the plain names and treats a bare number as whole units.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, LQuaternion value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteScalar(writer, "x"u8, value.x);
            WriteScalar(writer, "y"u8, value.y);
            WriteScalar(writer, "z"u8, value.z);
            WriteScalar(writer, "w"u8, value.w);
            writer.WriteEndObject();
        }
    }

    /// <summary>
    /// Elements have only the raw form, despite names without an underscore: {"m00":1000000} is one
    /// whole unit, while {"m00":1} is a millionth.
    /// </summary>
    private sealed class LMatrix33Converter : JsonConverter<LMatrix33>
    {
        public override LMatrix33 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            BeginObject(ref reader, nameof(LMatrix33));
            // Elements absent from the text stay 0, so {} gives the zero matrix rather than the
            // identity.
            var m = default(LMatrix33);
            while (NextMember(ref reader))
            {
                if (reader.ValueTextEquals("m00"u8)) m.m00 = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("m10"u8)) m.m10 = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("m20"u8)) m.m20 = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("m01"u8)) m.m01 = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("m11"u8)) m.m11 = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("m21"u8)) m.m21 = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("m02"u8)) m.m02 = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("m12"u8)) m.m12 = ReadRaw(ref reader);
                else if (reader.ValueTextEquals("m22"u8)) m.m22 = ReadRaw(ref reader);
                else SkipValue(ref reader);
            }
            return m;
        }

        public override void Write(Utf8JsonWriter writer, LMatrix33 value, JsonSerializerOptions options)
        {
            // Declaration order of the fields: column by column.
            writer.WriteStartObject();
            writer.WriteNumber("m00"u8, value.m00);
            writer.WriteNumber("m10"u8, value.m10);
            writer.WriteNumber("m20"u8, value.m20);
            writer.WriteNumber("m01"u8, value.m01);
            writer.WriteNumber("m11"u8, value.m11);
            writer.WriteNumber("m21"u8, value.m21);
            writer.WriteNumber("m02"u8, value.m02);
            writer.WriteNumber("m12"u8, value.m12);
            writer.WriteNumber("m22"u8, value.m22);
            writer.WriteEndObject();
        }
    }

    /// <summary>
    /// These components are ordinary integers with no scaling, so m_X and x mean the same thing and
    /// 3 reads as 3 under either name.
    /// </summary>
    private sealed class LVector2IntConverter : JsonConverter<LVector2Int>
    {
        public override LVector2Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            BeginObject(ref reader, nameof(LVector2Int));
            var v = default(LVector2Int);
            while (NextMember(ref reader))
            {
                // A fraction such as 1.5, or a value beyond 32 bits such as 2147483648, raises a
                // JsonException instead of being cut.
                if (reader.ValueTextEquals("m_X"u8) || reader.ValueTextEquals("x"u8)) v.m_X = ReadInt(ref reader);
                else if (reader.ValueTextEquals("m_Y"u8) || reader.ValueTextEquals("y"u8)) v.m_Y = ReadInt(ref reader);
                else SkipValue(ref reader);
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, LVector2Int value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("m_X"u8, value.m_X);
            writer.WriteNumber("m_Y"u8, value.m_Y);
            writer.WriteEndObject();
        }
    }

    private sealed class LVector3IntConverter : JsonConverter<LVector3Int>
    {
        public override LVector3Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            BeginObject(ref reader, nameof(LVector3Int));
            var v = default(LVector3Int);
            while (NextMember(ref reader))
            {
                // As in the two-component form, both names of a component set the same field and
                // the later one wins.
                if (reader.ValueTextEquals("m_X"u8) || reader.ValueTextEquals("x"u8)) v.m_X = ReadInt(ref reader);
                else if (reader.ValueTextEquals("m_Y"u8) || reader.ValueTextEquals("y"u8)) v.m_Y = ReadInt(ref reader);
                else if (reader.ValueTextEquals("m_Z"u8) || reader.ValueTextEquals("z"u8)) v.m_Z = ReadInt(ref reader);
                else SkipValue(ref reader);
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, LVector3Int value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("m_X"u8, value.m_X);
            writer.WriteNumber("m_Y"u8, value.m_Y);
            writer.WriteNumber("m_Z"u8, value.m_Z);
            writer.WriteEndObject();
        }
    }

    private sealed class LRectConverter : JsonConverter<LRect>
    {
        public override LRect Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            BeginObject(ref reader, nameof(LRect));
            var r = default(LRect);
            while (NextMember(ref reader))
            {
                // Only these four names count; a width or size member is skipped.
                // {"x":1,"y":2,"width":3} therefore leaves xMax and yMax at 0, and nothing here
                // checks that xMax is at least x.
                if (reader.ValueTextEquals("x"u8)) r.x = new LFloat(true, ReadScalarMember(ref reader));
                else if (reader.ValueTextEquals("y"u8)) r.y = new LFloat(true, ReadScalarMember(ref reader));
                else if (reader.ValueTextEquals("xMax"u8)) r.xMax = new LFloat(true, ReadScalarMember(ref reader));
                else if (reader.ValueTextEquals("yMax"u8)) r.yMax = new LFloat(true, ReadScalarMember(ref reader));
                else SkipValue(ref reader);
            }
            return r;
        }

        /// <summary>
        /// Writes the maximum corner as coordinates, not as an extent: a rectangle from x = 1 to
        /// xMax = 4 gives "xMax":{"_val":4000000}, not 3000000.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, LRect value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteScalar(writer, "x"u8, value.x);
            WriteScalar(writer, "y"u8, value.y);
            WriteScalar(writer, "xMax"u8, value.xMax);
            WriteScalar(writer, "yMax"u8, value.yMax);
            writer.WriteEndObject();
        }
    }
}
