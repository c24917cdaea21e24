namespace Kelvane.Shell.Forms;

/// <summary>What the simple dialog shows. An empty caption stands for the localised default.</summary>
public sealed class DialogParams
{
    /// <summary>Which of the dialog's sets of buttons to show, counted from 1.</summary>
    public int Mode { get; set; } = 1;

    public string? Title { get; set; }
    public string? Message { get; set; }

    /// <summary>Stops scaled time while the dialog is open.</summary>
    public bool PauseGame { get; set; }

    public string? ConfirmText { get; set; }
    public string? CancelText { get; set; }
    public string? OtherText { get; set; }
    public Action<object?>? OnClickConfirm { get; set; }
    public Action<object?>? OnClickCancel { get; set; }
    public Action<object?>? OnClickOther { get; set; }

    /// <summary>Handed to the callbacks.</summary>
    public object? UserData { get; set; }
}
