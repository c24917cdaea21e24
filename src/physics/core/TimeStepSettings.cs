namespace Kelvane.Physics.Core;

/// <summary>The clock of a space, shared by reference with its stages.</summary>
public class TimeStepSettings
{
    /// <summary>The most steps that one <see cref="Space.Update(Fix64)"/> may run.</summary>
    public int MaximumTimeStepsPerFrame = 3;

    /// <summary>The length of one step in seconds.</summary>
    public Fix64 TimeStepDuration = (Fix64)(1m / 60);

    /// <summary>Time handed to <see cref="Space.Update(Fix64)"/> and not yet simulated.</summary>
    public Fix64 AccumulatedTime;
}
