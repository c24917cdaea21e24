using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Scrolling;

/// <summary>
/// A carousel: its items stand on an arc, which is dragged, coasts, and springs back between two limits.
/// </summary>
/// <remarks>Angles are in degrees. The easing is per frame, so its speed follows the frame rate.</remarks>
public class HorizontalScrollView_3D : SceneComponent, IDragListener
{
    public SceneObject mContent = null!;
    public SceneTransform mLeftRestrictedPos = null!;
    public SceneTransform mRightRestrictedPos = null!;

    /// <summary>The centre of the arc. The size of its z is the radius.</summary>
    public Vector3 mCentrePoint;
    public float mIntervalAngle;
    public float mDragSlideSpeed;

    /// <summary>From 0 to 100: the higher, the slower the release that still makes it coast.</summary>
    public int Sensitivity;

    /// <summary>Stretches the arc horizontally.</summary>
    public float mIntervalTemp = 1;

    /// <summary>The share of the way to a limit that a frame covers.</summary>
    public float mElasticityTemp1 = 0.1f;

    /// <summary>Nearer to a limit than this, it snaps to it.</summary>
    public float mElasticityTemp2 = 0.05f;

    /// <summary>Scales the velocity at release.</summary>
    public float mVelocityTemp1 = 1;

    /// <summary>The share of the velocity that a frame takes between the limits.</summary>
    public float mVelocityTemp2 = 0.1f;

    /// <summary>A velocity up to this is none.</summary>
    public float mVelocityTemp3 = 0.05f;

    /// <summary>The share of the velocity that a frame takes beyond a limit.</summary>
    public float mVelocityTemp4 = 0.9f;

    private SceneTransform[] items = [];
    private float radius;
    private float leftLimit;
    private float rightLimit;
    private float mSensitivity;
    private float startAngle;
    private float velocity;
    private int automaticSteps;
    private float automaticStepAngle;
    private bool isDragging;
    private float dragTime;
    private float angleAtDragStart;

    /// <summary>The limit to which the carousel springs back.</summary>
    public enum Direction
    {
        None,
        Right,
        Left,
    }

    private float Spread => mIntervalAngle * (items.Length - 1);

    private bool AllFit => MathF.Abs(rightLimit - leftLimit) >= MathF.Abs(Spread);

    private Direction Overrun =>
        AllFit || leftLimit < startAngle ? Direction.Left
        : startAngle + Spread < rightLimit ? Direction.Right
        : Direction.None;

    /// <summary>Takes the active children of the content as the items, with the first at the left limit.</summary>
    public void InitContent()
    {
        items = [.. mContent.Children.Where(child => child.IsActive).Select(child => child.Transform)];
        radius = MathF.Abs(mCentrePoint.Z);
        (leftLimit, rightLimit) = (AngleOf(mLeftRestrictedPos), AngleOf(mRightRestrictedPos));
        mSensitivity = HostApp.ScreenWidth / 100f * (100 - Sensitivity);
        PlaceItems(leftLimit);
    }

    /// <summary>Turns an item to the front or, when restricted, as near to it as the limits allow.</summary>
    public void MoveTo(int index, float duration, bool isRestrictedAngle)
    {
        var atFront = -mIntervalAngle * index;
        if (!isRestrictedAngle)
            MoveTo(atFront, duration);
        else if (index < 0 || index >= items.Length)
            Log.Error("超出索引范围");
        else if (!AllFit)
            MoveTo(
                atFront < leftLimit && rightLimit > mIntervalAngle * (items.Length - 1 - index)
                    ? rightLimit - Spread
                    : MathF.Min(atFront, leftLimit),
                duration
            );
        else if (startAngle != leftLimit)
            MoveTo(leftLimit, duration);
    }

    /// <summary>Turns the first item to an angle, in equal steps counted at the current frame time.</summary>
    public void MoveTo(float targetAngle, float duration)
    {
        var frameTime = FrameTime.Delta;
        automaticSteps = duration < frameTime || frameTime <= 0 ? 0 : (int)MathF.Round(duration / frameTime);
        if (automaticSteps == 0)
            PlaceItems(targetAngle);
        else
            automaticStepAngle = (targetAngle - startAngle) / automaticSteps;
    }

    public void OnDragBegan(PointerState pointer) =>
        (velocity, automaticSteps, dragTime, angleAtDragStart, isDragging) = (0, 0, 0, startAngle, true);

    public void OnDragged(PointerState pointer) =>
        PlaceItems(startAngle + mDragSlideSpeed * (pointer.Delta.X / HostApp.ScreenWidth * MathF.PI));

    public void OnDragEnded(PointerState pointer)
    {
        var coasts = mSensitivity <= MathF.Abs(pointer.Delta.X) && dragTime > 0;
        velocity = coasts ? (startAngle - angleAtDragStart) / dragTime * mVelocityTemp1 : 0;
        isDragging = false;
    }

    protected override void OnLateUpdate()
    {
        if (items.Length == 0)
            return;
        if (isDragging)
        {
            dragTime += FrameTime.Delta;
        }
        else if (automaticSteps > 0)
        {
            automaticSteps--;
            PlaceItems(startAngle + automaticStepAngle);
        }
        else if (velocity != 0)
        {
            Coast(Overrun == Direction.None ? mVelocityTemp2 : mVelocityTemp4);
        }
        else if (Overrun is not Direction.None and var side)
        {
            PlaceItems(
                side == Direction.Left
                    ? Spring(startAngle, leftLimit)
                    : Spring(startAngle + Spread, rightLimit) - Spread
            );
        }
    }

    private float AngleOf(SceneTransform limit) =>
        radius > 0
            ? float.RadiansToDegrees(MathF.Asin(Math.Clamp((limit.LocalPosition.X - mCentrePoint.X) / radius, -1, 1)))
            : 0;

    // The shorter way may lead to the target a whole turn on. It must snap there too, or it stays beyond its limit.
    private float Spring(float angle, float target)
    {
        var way = MathF.IEEERemainder(target - angle, 360);
        return MathF.Abs(way) < mElasticityTemp2 ? target : angle + mElasticityTemp1 * way;
    }

    private void Coast(float loss)
    {
        PlaceItems(startAngle + velocity * FrameTime.Delta);
        velocity *= 1 - Math.Clamp(loss, 0, 1);
        if (MathF.Abs(velocity) <= mVelocityTemp3)
            velocity = 0;
    }

    private void PlaceItems(float firstAngle)
    {
        startAngle = firstAngle;
        for (var i = 0; i < items.Length; i++)
        {
            var angle = startAngle + mIntervalAngle * i;
            var (sin, cos) = MathF.SinCos(float.DegreesToRadians(angle));
            var x = mIntervalTemp * (mCentrePoint.X + radius * sin);
            items[i].LocalPosition = new Vector3(x, items[i].LocalPosition.Y, -(radius * (1 - cos)));
            items[i].LocalAngles = items[i].LocalAngles with { Y = angle };
        }
    }
}
