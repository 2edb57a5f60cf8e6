using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zezirevu.Shell.Update;

/// <summary>
/// The two version files of the content server as typed records: "GameVersion.json"
/// (<see cref="GameVersion"/>) and "StowageVersion.json" (<see cref="RemoteVersionInfo"/>), read
/// and written through source-generated serialization. Reading outside bytes never throws: any
/// failure to parse them (bad JSON, the wrong shape, invalid UTF-8) is a file that is not one.
/// </summary>
public static class VersionFiles
{
    /// <summary>The accepted versions of a "GameVersion.json" body {"ClientVersion": [...]}, or null when it is not one.</summary>
    public static List<string>? ReadClientVersions(ReadOnlySpan<byte> json)
    {
        GameVersion? file;
        try
        {
            file = JsonSerializer.Deserialize(SkipBom(json), VersionFilesContext.Default.GameVersion);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // The serializer reports text that is not valid UTF-8 as a JsonException; a reader used
            // directly would raise InvalidOperationException: either is a file that is not one.
            return null;
        }

        return file?.ClientVersion is { } list && !list.Contains(null!) ? list : null;
    }

    /// <summary>
    /// Parses a "StowageVersion.json" body; null (and why, in <paramref name="error"/>) when it is not
    /// a JSON object. Members of another kind than the record's read as absent.
    /// </summary>
    public static RemoteVersionInfo? ReadRemoteVersion(ReadOnlySpan<byte> json, out string error)
    {
        json = SkipBom(json);
        try
        {
            // The whole text is checked first, so a broken file is told apart from a file of the wrong kind.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = RemoteVersionMaxDepth });
            reader.Read();
            JsonTokenType first = reader.TokenType;
            reader.Skip();
            while (reader.Read())
            {
            }

            if (first != JsonTokenType.StartObject)
            {
                error = "远端版本文件不是 JSON 对象";
                return null;
            }

            error = string.Empty;
            return JsonSerializer.Deserialize(json, VersionFilesContext.Default.RemoteVersionInfo);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            error = "远端版本文件不是有效的 JSON: " + ex.Message;
            return null;
        }
    }

    /// <summary>A version file's bytes: indented UTF-8 JSON, the form the readers take.</summary>
    public static byte[] Write<T>(T file) => JsonSerializer.SerializeToUtf8Bytes(file, (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)VersionFilesContext.Default.GetTypeInfo(typeof(T))!);

    /// <summary>Deepest nesting read in a remote version file.</summary>
    public const int RemoteVersionMaxDepth = 8;

    private static ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> json) => json.StartsWith("\uFEFF"u8) ? json[3..] : json;
}

/// <summary>Reads a member as text when it is a string and as absent when it is any other value.</summary>
public sealed class LenientStringConverter : JsonConverter<string?>
{
    /// <inheritdoc />
    public override bool HandleNull => true;

    /// <inheritdoc />
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            return reader.GetString();
        }

        reader.Skip();
        return null;
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value);
        }
    }
}

/// <summary>Reads a platform member as its record when it is an object and as absent when it is any other value.</summary>
public sealed class LenientPlatInfoConverter : JsonConverter<RemoteVersionPlatInfo?>
{
    /// <inheritdoc />
    public override bool HandleNull => true;

    /// <inheritdoc />
    public override RemoteVersionPlatInfo? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return null;
        }

        return JsonSerializer.Deserialize(ref reader, VersionFilesContext.Default.RemoteVersionPlatInfo);
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, RemoteVersionPlatInfo? value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, VersionFilesContext.Default.RemoteVersionPlatInfo);
}

/// <summary>The source-generated serialization of the version files: members as named, fields included, written indented.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(GameVersion))]
[JsonSerializable(typeof(RemoteVersionInfo))]
[JsonSerializable(typeof(RemoteVersionPlatInfo))]
public sealed partial class VersionFilesContext : JsonSerializerContext
{
}
