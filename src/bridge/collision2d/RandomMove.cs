using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Bridge.Collision2D;

/// <summary>Wanders between random points of the ground plane. For test scenes: it is not deterministic.</summary>
public class RandomMove : SceneComponent
{
    private const float ShortestDirection = 1e-5f;

    public Vector3 targetPos;
    public float halfworldSize;

    /// <summary>Units a second, multiplied at the start by a random factor from 1 to 2.</summary>
    public float spd = 3;

    /// <summary>The seconds after which a new target is chosen in any case.</summary>
    public float updateInterval = 50;
    public float timer;
    public bool isNeedRotate;

    /// <summary>Degrees a second, multiplied at the start by a random factor from 1 to 2.</summary>
    public float rotateSpd = 60;

    internal static Vector3 RandomGroundPoint(float halfSize) =>
        new(SceneRandom.Between(-halfSize, halfSize), 0, SceneRandom.Between(-halfSize, halfSize));

    protected override void OnStart()
    {
        spd *= SceneRandom.Between(1, 2);
        rotateSpd *= SceneRandom.Between(1, 2);
        ChooseTarget();
    }

    protected override void OnUpdate()
    {
        var seconds = FrameTime.Delta;
        timer += seconds;
        if (timer > updateInterval)
        {
            timer = 0;
            ChooseTarget();
        }
        if (Vector3.DistanceSquared(Transform.Position, targetPos) < 1)
            ChooseTarget();

        if (isNeedRotate)
            Transform.LocalAngles = new Vector3(0, Transform.LocalAngles.Y + seconds * rotateSpd, 0);
        var way = targetPos - Transform.Position;
        if (way.Length() > ShortestDirection)
            Transform.Position += Vector3.Normalize(way) * seconds * spd;
    }

    private void ChooseTarget() => targetPos = RandomGroundPoint(halfworldSize);
}
