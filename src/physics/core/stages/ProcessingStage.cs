namespace Kelvane.Physics.Core.Stages;

/// <summary>One part of a time step.</summary>
public abstract class ProcessingStage
{
    public event Action? Starting;

    public event Action? Finishing;

    /// <summary>A disabled stage is skipped whole, events included.</summary>
    public virtual bool Enabled { get; set; }

    public void Update()
    {
        if (!Enabled)
            return;
        Starting?.Invoke();
        UpdateStage();
        Finishing?.Invoke();
    }

    protected abstract void UpdateStage();
}
