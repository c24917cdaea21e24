/*
 * Contract for account state that is readable and settable field by field, paired with an event
 * that passes listeners the account itself and a method for flagging it as dirty.
 */
namespace Kelvane.Lockstep.Messages.Accounts;

/// <summary>A player's account.</summary>
public interface IAccountData
{
    string? Username { get; set; }
    string? Password { get; set; }
    long UserId { get; set; }
    string? Email { get; set; }
    string? Token { get; set; }
    bool IsAdmin { get; set; }
    bool IsGuest { get; set; }
    bool IsEmailConfirmed { get; set; }

    event Action<IAccountData>? OnChange;

    void MarkAsDirty();
}
