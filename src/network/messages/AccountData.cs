using Zezirevu.Serialization;

namespace Zezirevu.Network;

/// <summary>An account as the data service stores it.</summary>
public interface IAccountData
{
    string? Username { get; set; }

    /// <summary>A credential: never logged.</summary>
    string? Password { get; set; }

    long UserId { get; set; }

    string? Email { get; set; }

    /// <summary>A credential: never logged.</summary>
    string? Token { get; set; }

    bool IsAdmin { get; set; }

    bool IsGuest { get; set; }

    bool IsEmailConfirmed { get; set; }

    /// <summary>Raised by implementations that track changes.</summary>
    event Action<IAccountData>? OnChange;

    /// <summary>Marks the account as changed.</summary>
    void MarkAsDirty();
}

/// <summary>A password-reset request, declared for the servers.</summary>
public interface IPasswordResetData
{
    string? Email { get; set; }

    string? Code { get; set; }
}

/// <summary>
/// The plain account record. Its text form masks <see cref="Password"/> and <see cref="Token"/>;
/// its bytes carry them as the data service expects. It never raises <see cref="OnChange"/>.
/// </summary>
public class AccountData : BaseMsg, IAccountData
{
    public string? Username { get; set; }

    public long UserId { get; set; }

    public string? Password { get; set; }

    public string? Email { get; set; }

    public string? Token { get; set; }

    public bool IsAdmin { get; set; }

    public bool IsGuest { get; set; }

    public bool IsEmailConfirmed { get; set; }

    public event Action<IAccountData>? OnChange
    {
        add { }
        remove { }
    }

    /// <summary>Does nothing: this record keeps no change state.</summary>
    public void MarkAsDirty()
    {
    }

    public override void Serialize(Serializer writer)
    {
        writer.Write(Email);
        writer.Write(IsAdmin);
        writer.Write(IsEmailConfirmed);
        writer.Write(IsGuest);
        writer.Write(Password);
        writer.Write(Token);
        writer.Write(UserId);
        writer.Write(Username);
    }

    public override void Deserialize(Deserializer reader)
    {
        Email = reader.ReadString();
        IsAdmin = reader.ReadBoolean();
        IsEmailConfirmed = reader.ReadBoolean();
        IsGuest = reader.ReadBoolean();
        Password = reader.ReadString();
        Token = reader.ReadString();
        UserId = reader.ReadInt64();
        Username = reader.ReadString();
    }
}

/// <summary>Map look-ups that give null for a missing key.</summary>
public static class DictExtensions
{
    /// <summary>The value filed under <paramref name="key"/>, or null.</summary>
    public static TValue? GetRefVal<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key)
        where TValue : class => map.TryGetValue(key, out TValue? value) ? value : null;
}
