using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zezirevu.Serialization;

namespace Zezirevu.Network;

/// <summary>Marker of the message records.</summary>
public interface IBaseMsg
{
}

/// <summary>
/// Base of every message record. A record carries no type tag and no length of its own: the
/// packet's opcode names it and the frame bounds it. Its text form (for logs) is its JSON with
/// passwords, tokens and login hashes masked; the binary form is unchanged.
/// </summary>
[SelfImplement]
public class BaseMsg : BaseFormater, IBaseMsg
{
    /// <summary>The record's public members as JSON text; secrets appear as "***".</summary>
    public override string ToString() => MessageText.ToJson(this);
}

/// <summary>The log form of a record: JSON of its public members with secret members masked.</summary>
internal static class MessageText
{
    internal const string Mask = "***";

    private static readonly string[] SecretParts = ["password", "token", "secret", "netkey"];
    private static readonly string[] SecretNames = ["LoginHash", "EncryptHash", "GameHash"];

    private static readonly JsonSerializerOptions Options = CreateOptions();

    internal static string ToJson(object value)
    {
        try
        {
            return JsonSerializer.Serialize(value, value.GetType(), Options);
        }
        catch (Exception e)
        {
            // A log line never fails because of the record in it.
            return $"{{\"$type\":\"{value.GetType().Name}\",\"$error\":{JsonSerializer.Serialize(e.Message)}}}";
        }
    }

    /// <summary>True for the member names whose values must never reach a log.</summary>
    internal static bool IsSecret(string name)
    {
        foreach (string part in SecretParts)
        {
            if (name.Contains(part, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        foreach (string secret in SecretNames)
        {
            if (name.Equals(secret, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(MaskSecrets);
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            ReferenceHandler = ReferenceHandler.IgnoreCycles,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void MaskSecrets(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (JsonPropertyInfo property in info.Properties)
        {
            if (!IsSecret(property.Name))
            {
                continue;
            }

            if (property.PropertyType == typeof(string))
            {
                // Only whether a secret is there is shown, never what it is.
                Func<object, object?>? get = property.Get;
                property.Get = owner => string.IsNullOrEmpty(get?.Invoke(owner) as string) ? "" : Mask;
            }
            else
            {
                property.ShouldSerialize = static (_, _) => false;
            }
        }
    }
}
