namespace Kelvane.Physics.Tests.Core;

/// <summary>Spaces and bodies in which motion is exact, and a check for misuse.</summary>
internal static class Fixtures
{
    /// <summary>A space without gravity.</summary>
    public static Space SteppedBy(Fix64 step, params ISpaceObject[] objects)
    {
        var space = Scenes.Weightless(objects);
        space.TimeStepSettings.TimeStepDuration = step;
        return space;
    }

    /// <summary>An undamped unit cube on the x axis; kinematic for mass 0.</summary>
    public static Box Cube(decimal x, int mass = 1) =>
        new(new FixVector3(x, 0, 0), 1, 1, 1, mass) { LinearDamping = 0, AngularDamping = 0 };

    public static void Refuses<TException>(string message, Action misuse)
        where TException : Exception => Assert.StartsWith(message, Assert.Throws<TException>(misuse).Message);
}
