/*
 * Lets derived tests place boxes in a scene and act on them with a scripted pointer. Each action
 * queues input and then steps the loop, and Click and Drag are built from the smaller actions.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Testing;

namespace Kelvane.Shell.Tests.Widgets;

/// <summary>
/// A full-screen layer and a pointer, in units from the middle of the screen. No test may log an error.
/// </summary>
public abstract class WidgetStage : IDisposable
{
    private readonly QueuedInput input = new();

    protected WidgetStage()
    {
        Loop = new TestLoop(settings => settings.Input = input);
        Root = new SceneObject("Root").MakeLayer();
    }

    private protected TestLoop Loop { get; }

    protected SceneObject Root { get; }

    public void Dispose()
    {
        // Read before the loop goes and asserted after, so that a failed assertion cannot skip the
        // disposal.
        var errors = Loop.Errors;
        Loop.Dispose();
        Assert.Empty(errors);
    }

    protected SceneObject Box(float x = 0, float width = 100, SceneObject? parent = null) =>
        (parent ?? Root).AddPicture("Box", Rgba.White).At(x, 0, width, 100).Owner;

    protected void Point(float x, float y = 0)
    {
        // The middle is (640, 360), so Point(-50) moves the pointer to (590, 360).
        input.MovePointer(new Vector2(640 + x, 360 + y));
        Loop.Step();
    }

    protected void Press(float x, float y = 0)
    {
        // The move gets its own step, so the press comes in a later one.
        Point(x, y);
        input.Press();
        Loop.Step();
    }

    protected void Release()
    {
        input.Release();
        Loop.Step();
    }

    protected void Click(float x, float y = 0)
    {
        Press(x, y);
        Release();
    }

    protected void Drag(float from, float to)
    {
        Press(from);
        Point(to);
        Release();
    }
}
