/*
 * Runs a crowd of character controllers over a floor crossed by ledges. The constructor lays out
 * the floor, the ledges and a square grid of characters; Step then gives each one its heading
 * before the physics advances.
 */
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Character.Controllers;
using Kelvane.Physics.Core.Bodies;

namespace Kelvane.Benchmarks.Scenes;

/// <summary>Characters that walk in squares across a floor with low ledges, bumping into each other.</summary>
internal sealed class CrowdScene : SpaceScene
{
    private const int Spacing = 4;
    private const int StepsPerSide = 45;
    private static readonly FixVector2[] Headings = [new(0, 1), new(1, 0), new(0, -1), new(-1, 0)];

    private readonly List<CharacterController> characters = [];
    private int step;

    public CrowdScene(int count)
    {
        // Finds the smallest square grid that holds everyone: 10 characters need a side of 4.
        var side = 1;
        while (side * side < count)
            side++;
        var width = side * Spacing + 100;
        Space.Add(new Box(new FixVector3(0, -0.5m, 0), width, 1, width));
        for (var row = 0; row < side; row += 2)
            Space.Add(new Box(new FixVector3(0, 0.15m, (row - side / 2) * Spacing + 2), width, 0.3m, 2));
        for (var n = 0; n < count; n++)
        {
            var position = new FixVector3((n % side - side / 2) * Spacing, 0.845m, (n / side - side / 2) * Spacing);
            characters.Add(new CharacterController(position));
            Space.Add(characters[n]);
            Add(characters[n].Body);
        }
    }

    public override void Step()
    {
        // Neighbouring numbers start a quarter turn apart, and all turn every 45 steps, so a full
        // square takes 180.
        for (var n = 0; n < characters.Count; n++)
            characters[n].HorizontalMotionConstraint.MovementDirection = Headings[(n + step / StepsPerSide) % 4];
        step++;
        base.Step();
    }
}
