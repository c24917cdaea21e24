namespace Kelvane.Lockstep.Messages.Accounts;

/// <summary>A pending password reset.</summary>
public interface IPasswordResetData
{
    string? Email { get; set; }
    string? Code { get; set; }
}
