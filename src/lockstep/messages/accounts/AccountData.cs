/*
 * Carries an account's identity, credentials and flags between Serialize and Deserialize, which
 * must list the fields in the same order.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Accounts;

/// <summary>A player's account as it is stored and sent.</summary>
public class AccountData : BaseMsg, IAccountData
{
    public string? Username { get; set; }
    public long UserId { get; set; }
    /// <summary>
    /// Loggable JSON shows this and Token as "***", matched by exact member name and string type.
    /// Serialize still writes the real values.
    /// </summary>
    public string? Password { get; set; }
    public string? Email { get; set; }
    public string? Token { get; set; }
    public bool IsAdmin { get; set; }
    public bool IsGuest { get; set; }
    public bool IsEmailConfirmed { get; set; }

#pragma warning disable CS0067 // A message tracks no changes; the event is for accounts that a server keeps.
    public event Action<IAccountData>? OnChange;
#pragma warning restore CS0067

    /// <summary>
    /// Does nothing here, so calling it never raises OnChange.
    /// </summary>
    public void MarkAsDirty() { }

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
        // The three flags are adjacent and of one type, so swapping two reads would raise no error
        // but would mix up their meanings.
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
