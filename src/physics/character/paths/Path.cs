namespace Kelvane.Physics.Character.Paths;

/// <summary>A value for every moment of time.</summary>
public abstract class Path<T>
{
    public abstract void Evaluate(Fix64 time, out T value);

    /// <summary>The time span on which the path is defined.</summary>
    public abstract void GetPathBoundsInformation(out Fix64 startingTime, out Fix64 endingTime);

    public T Evaluate(Fix64 time)
    {
        Evaluate(time, out var value);
        return value;
    }
}
