using System.Collections;

namespace Kelvane.Physics.Character.Paths;

/// <summary>A curve's control points, in ascending order of time.</summary>
public class CurveControlPointList<T>(Curve<T> curve) : IEnumerable<CurveControlPoint<T>>
{
    internal readonly List<CurveControlPoint<T>> list = [];

    public Curve<T> Curve { get; } = curve;

    public int Count => list.Count;

    public CurveControlPoint<T> this[int index] => list[index];

    /// <summary>
    /// The point goes before others of the same time, except that it never displaces the first of the list.
    /// </summary>
    public void Add(CurveControlPoint<T> point) => Curve.ControlPointAdded(point, InsertInOrder(point));

    /// <inheritdoc cref="Add(CurveControlPoint{T})"/>
    public CurveControlPoint<T> Add(Fix64 time, T value)
    {
        var point = new CurveControlPoint<T>(time, value, Curve);
        Add(point);
        return point;
    }

    /// <exception cref="ArgumentOutOfRangeException">The point is not in the list.</exception>
    public void Remove(CurveControlPoint<T> controlPoint) => RemoveAt(list.IndexOf(controlPoint));

    public void RemoveAt(int index)
    {
        var point = list[index];
        list.RemoveAt(index);
        Curve.ControlPointRemoved(point, index);
    }

    public List<CurveControlPoint<T>>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<CurveControlPoint<T>> IEnumerable<CurveControlPoint<T>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal int InsertInOrder(CurveControlPoint<T> point)
    {
        int index = Count == 0 || point.Time < list[0].Time ? 0 : Curve.GetPreviousIndex(point.Time) + 1;
        list.Insert(index, point);
        return index;
    }
}
