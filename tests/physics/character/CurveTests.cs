/*
 * Checks how curves map time, order their control points and interpolate between them, and how
 * speed-controlled paths turn elapsed time into a place on an inner curve. Through and Steps build
 * curves whose values are small enough to work out by hand. EndOf reads how long a path lasts,
 * which at a constant speed is the inner curve's length divided by that speed. RecordingCurve logs
 * the callbacks that changes to its points set off.
 */
using static Kelvane.Physics.Character.Paths.CurveEndpointBehavior;
using static Kelvane.Physics.Tests.Character.CharacterScenes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Character;

public class CurveTests
{
    [Theory]
    [InlineData(Wrap, 0.5, 0.5)]
    [InlineData(Wrap, 2, 0)]
    [InlineData(Wrap, 2.5, 0.5)]
    [InlineData(Wrap, -0.5, 1.5)]
    [InlineData(Clamp, 5, 2)]
    [InlineData(Clamp, -5, 0)]
    [InlineData(Mirror, 2.5, 1.5)]
    [InlineData(Mirror, 4, 0)]
    [InlineData(Mirror, 4.5, 0.5)]
    [InlineData(Mirror, -0.001, 0.001)]
    [InlineData(Mirror, -0.5, 0.5)]
    [InlineData(Mirror, -2, 2)]
    [InlineData(Mirror, -2.5, 1.5)]
    [InlineData((CurveEndpointBehavior)7, 9, 9)]
    public void Time_outside_the_span_is_mapped_into_it(CurveEndpointBehavior behavior, double time, double mapped)
    {
        // The span is 10 to 12, so its start must be taken into account. The behaviour under test
        // goes to the end that the time leaves by: wrapped, -0.5 becomes 1.5; mirrored, 4.5 is a
        // full trip of 4 and 0.5 more. The undefined value 7 leaves the time as it is.
        var (pre, post) = time < 0 ? (behavior, Clamp) : (Clamp, behavior);
        Assert.Equal(10 + F(mapped), Curve<Fix64>.ModifyTime(10 + F(time), 10, 12, pre, post));
    }

    [Fact]
    public void Points_stay_in_order_and_each_change_is_reported_once()
    {
        var curve = new RecordingCurve();
        var points = curve.ControlPoints;
        var last = points.Add(3, 30);
        points.Add(1, 10);
        points.Add(2, 20);
        // Points with equal times are not kept in order of arrival: 21 goes in before 20, but 11
        // after 10.
        points.Add(2, 21);
        points.Add(1, 11);
        Assert.Equal([10, 11, 21, 20, 30], points.Select(point => (int)point.Value));

        // The move from index 4 to 0 is one report, not a removal and an addition. After its
        // removal the point's change to 7 is not reported.
        last.Time = 0;
        last.Value = 5;
        points.Remove(last);
        last.Time = 7;
        Assert.Throws<ArgumentOutOfRangeException>(() => points.Remove(last));
        Assert.Equal(["+0", "+0", "+1", "+1", "+1", "4>0", "=", "-0"], curve.Log);
    }

    [Fact]
    public void Splines_give_their_worked_values_and_follow_their_points()
    {
        var cardinal = Through<CardinalSpline3D>((0, 0), (2, 2), (4, 6), (6, 6));
        Assert.Equal(V(4.0625, 0, 0), cardinal.Evaluate(3));
        cardinal.GetPathBoundsInformation(out var start, out var end);
        Assert.Equal((2, 4), (start, end));
        // A new tension alone does not alter the result; it counts once a point changes. Then 5 is
        // the plain mean of 2 and 8.
        cardinal.Tension = 2;
        Assert.Equal(F(4.0625), cardinal.Evaluate(3).x);
        cardinal.ControlPoints[2].Value = V(8, 0, 0);
        Assert.Equal(5, cardinal.Evaluate(3).x);

        // The slopes are 1 and 3. The middle tangent is their mean, 2, and each end takes half of
        // its slope; halfway this gives 0.5 + (0.5 - 2) / 8 = 0.3125.
        var spline = Through<FiniteDifferenceSpline3D>((0, 0), (1, 1), (2, 4));
        Assert.Equal(F(0.3125), spline.Evaluate(0.5m).x);
        Assert.Equal([0.5, 2, 1.5], spline.Tangents.Select(tangent => (double)tangent.x));
        spline.ControlPoints.RemoveAt(1);
        Assert.Equal(1, spline.Evaluate(0.5m).x);
    }

    [Fact]
    public void Curves_with_too_few_points_or_points_at_one_time_stay_sane()
    {
        // A cardinal spline needs a point on either side of a segment, so three points give it
        // none to evaluate.
        Assert.Equal(default, Through<CardinalSpline3D>((0, 1), (1, 2), (2, 3)).Evaluate(1));
        Assert.Equal(7, Through<FiniteDifferenceSpline3D>((1, 7)).Evaluate(-3).x);
        var empty = new LinearInterpolationCurve3D();
        empty.GetCurveBoundsInformation(out var first, out var last, out int min, out int max);
        Assert.Equal((0, 0, -1, -1), (first, last, min, max));

        var instant = Through<CardinalSpline3D>((0, 0), (1, 5), (1, 5), (2, 9));
        Assert.Equal(5, instant.Evaluate(3).x);
        // The later point at time 1 goes in before the earlier, so the values run 0, 1, 2, 3. The
        // zero time between the two must not upset the tangents.
        var jump = Through<FiniteDifferenceSpline3D>((0, 0), (1, 2), (1, 1), (2, 3));
        Assert.InRange((double)jump.Evaluate(0.5m).x, 0, 1);
        Assert.InRange((double)jump.Evaluate(1.5m).x, 2, 3);
    }

    [Fact]
    public void A_linear_curve_never_leaves_its_segment()
    {
        var line = Through<LinearInterpolationCurve3D>((0, 2), (1, 6));
        foreach (var (weight, x) in new[] { (-1, 2), (0.25, 3), (2, 6) })
        {
            line.Evaluate(0, F(weight), out var value);
            Assert.Equal(V(x, 0, 0), value);
        }
    }

    [Fact]
    public void A_time_on_a_point_belongs_to_the_segment_before_it()
    {
        // The 9 is not reached: even the last time, 2, still belongs to the segment that starts
        // with 7.
        var steps = Steps(5, 7, 9);
        Assert.Equal([5, 5, 7, 7, 7], new[] { 0, 1, 1.01, 2, 9 }.Select(time => (int)steps.Evaluate(F(time))));
    }

    [Fact]
    public void A_constant_speed_ignores_the_pace_of_the_inner_curve_until_it_is_measured_again()
    {
        // Length 10 at speed 2 takes 5. Time 6 stays at the end; wrapped by the path it would be 1
        // and give 2.
        var line = Through<LinearInterpolationCurve3D>((0, 0), (1, 1), (2, 10));
        line.PostLoop = Clamp;
        var path = new ConstantLinearSpeedCurve(2, line) { PostLoop = Wrap };
        AssertNear(5, EndOf(path), 1e-5);
        foreach (var (time, x) in new[] { (0.25, 0.5), (2.5, 5), (4.9, 9.8), (6, 10) })
            AssertNear(x, path.Evaluate(F(time)).x, 1e-5);

        // The speed is built into the measured samples, so the end stays at 5 until a new sample
        // count has them taken again: 10 / 5 = 2.
        path.Speed = 5;
        AssertNear(5, EndOf(path), 1e-5);
        path.SamplesPerInterval = 0;
        AssertNear(2, EndOf(path));
    }

    [Fact]
    public void A_varying_speed_is_read_at_the_start_of_each_chord()
    {
        // Four chords of length 1. The speed curve still gives 1 at the start of the third.
        var line = Through<LinearInterpolationCurve3D>((0, 0), (1, 2), (2, 4));
        // The speed is looked up by the inner curve's time. The chords start at 0, 0.5, 1 and 1.5,
        // with speeds 1, 1, 1 and 4, so they take 1 + 1 + 1 + 0.25. Time 3.125 is halfway along
        // the last.
        var path = new VariableLinearSpeedCurve(Steps(1, 4, 4), line, 1);
        Assert.Equal(F(3.25), EndOf(path));
        path.Evaluate(3.125m, out var value, out var innerTime);
        Assert.Equal((F(3.5), F(1.75)), (value.x, innerTime));
    }

    [Fact]
    public void An_angular_speed_is_in_radians()
    {
        var turn = new QuaternionSlerpCurve();
        turn.ControlPoints.Add(0, FixQuaternion.Identity);
        turn.ControlPoints.Add(1, Turn(FixVector3.Up, 90));
        Path<FixQuaternion>[] paths =
        [
            new ConstantAngularSpeedCurve(2, turn),
            new VariableAngularSpeedCurve(Steps(2), turn),
        ];
        // A quarter turn is pi / 2, so it takes pi / 4 at speed 2. After 0.5 the turn is 1 radian,
        // and a quaternion holds the sine of half the angle.
        foreach (var path in paths)
        {
            AssertNear(Math.PI / 4, EndOf(path), 1e-3);
            AssertNear(Math.Sin(0.5), path.Evaluate(0.5m).y, 1e-3);
        }
    }

    [Fact]
    public void Speed_control_copes_with_standstill_and_asks_for_a_curve()
    {
        var stopped = new ConstantLinearSpeedCurve(0, Through<LinearInterpolationCurve3D>((3, 0), (4, 1)));
        Assert.Equal(3, stopped.GetInnerTime(5));
        // The first interval covers no distance, so it takes no time; the lookup at 0 must still
        // give its start, 3.
        var late = new ConstantLinearSpeedCurve(1, Through<LinearInterpolationCurve3D>((3, 0), (4, 0), (5, 1)));
        Assert.Equal(3, late.GetInnerTime(0));
        late.Curve = new LinearInterpolationCurve3D();
        Assert.Equal(default, late.Evaluate(1));
        late.Curve = null;
        AssertRejected<InvalidOperationException>(
            "SpeedControlledCurve's internal curve is null; ensure that its curve property is set prior to evaluation.",
            () => late.Evaluate(0)
        );
    }

    private static T Through<T>(params (int Time, int X)[] points)
        where T : Curve<FixVector3>, new()
    {
        var curve = new T();
        foreach (var (time, x) in points)
            curve.ControlPoints.Add(time, V(x, 0, 0));
        return curve;
    }

    private static StepCurve1D Steps(params int[] values)
    {
        var curve = new StepCurve1D { PostLoop = Clamp };
        for (int i = 0; i < values.Length; i++)
            curve.ControlPoints.Add(i, values[i]);
        return curve;
    }

    private static Fix64 EndOf<T>(Path<T> path)
    {
        path.GetPathBoundsInformation(out _, out var end);
        return end;
    }

    private sealed class RecordingCurve : StepCurve1D
    {
        public List<string> Log { get; } = [];

        protected internal override void ControlPointAdded(CurveControlPoint<Fix64> point, int index) =>
            Log.Add($"+{index}");

        protected internal override void ControlPointRemoved(CurveControlPoint<Fix64> point, int index) =>
            Log.Add($"-{index}");

        protected internal override void ControlPointTimeChanged(CurveControlPoint<Fix64> point, int from, int to) =>
            Log.Add($"{from}>{to}");

        protected internal override void ControlPointValueChanged(CurveControlPoint<Fix64> point) => Log.Add("=");
    }
}
