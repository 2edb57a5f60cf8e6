using Zezirevu.Serialization;

namespace Zezirevu.Network;

/// <summary>An account as the data service stores it.</summary>
public interface IAccountData
{
    /// <summary>The account name.</summary>
    string? Username { get; set; }

    /// <summary>A credential: never logged.</summary>
    string? Password { get; set; }

    /// <summary>The account's numeric id.</summary>
    long UserId { get; set; }

    /// <summary>The account's e-mail address.</summary>
    string? Email { get; set; }

    /// <summary>A credential: never logged.</summary>
    string? Token { get; set; }

    /// <summary>True for an administrator.</summary>
    bool IsAdmin { get; set; }

    /// <summary>True for a guest account.</summary>
    bool IsGuest { get; set; }

    /// <summary>True once the e-mail address was confirmed.</summary>
    bool IsEmailConfirmed { get; set; }

    /// <summary>Raised by implementations that track changes.</summary>
    event Action<IAccountData>? OnChange;

    /// <summary>Marks the account as changed.</summary>
    void MarkAsDirty();
}

/// <summary>A password-reset request, declared for the servers.</summary>
public interface IPasswordResetData
{
    /// <summary>The address the reset code goes to.</summary>
    string? Email { get; set; }

    /// <summary>The one-time reset code: treat it as a credential (the record text form masks no member of this name).</summary>
    string? Code { get; set; }
}

/// <summary>
/// The plain account record. Its text form masks <see cref="Password"/> and <see cref="Token"/>;
/// its bytes carry them as the data service expects. It never raises <see cref="OnChange"/>.
/// </summary>
public class AccountData : BaseMsg, IAccountData
{
    /// <inheritdoc />
    public string? Username { get; set; }

    /// <inheritdoc />
    public long UserId { get; set; }

    /// <summary>A credential: masked in the text form, carried in the bytes.</summary>
    public string? Password { get; set; }

    /// <inheritdoc />
    public string? Email { get; set; }

    /// <summary>A credential: masked in the text form, carried in the bytes.</summary>
    public string? Token { get; set; }

    /// <inheritdoc />
    public bool IsAdmin { get; set; }

    /// <inheritdoc />
    public bool IsGuest { get; set; }

    /// <inheritdoc />
    public bool IsEmailConfirmed { get; set; }

    /// <summary>Never raised: handlers are dropped at once.</summary>
    public event Action<IAccountData>? OnChange
    {
        add { }
        remove { }
    }

    /// <summary>Does nothing: this record keeps no change state.</summary>
    public void MarkAsDirty()
    {
    }

    /// <inheritdoc />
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

    /// <inheritdoc />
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
