using Kelvane.Framework.Events;

namespace Kelvane.Framework.Forms;

/// <summary>The outcome of <see cref="FormManager.Open"/>.</summary>
public abstract class FormOpenEvent : BusEvent
{
    public int SerialId { get; internal set; }

    public string AssetName { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear() => (SerialId, AssetName, UserData) = (0, "", null);
}

/// <summary>The form has been opened. By the time this is heard it may be closed again.</summary>
public sealed class FormOpenSucceeded : FormOpenEvent
{
    public UIForm Form { get; internal set; } = null!;

    public override void Clear()
    {
        base.Clear();
        Form = null!;
    }
}

/// <summary>The template could not be loaded, has no logic, or threw as it opened.</summary>
public sealed class FormOpenFailed : FormOpenEvent
{
    public string ErrorMessage { get; internal set; } = "";
}
