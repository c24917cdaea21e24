using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Tests;

/// <summary>Reports each of its callbacks by name.</summary>
internal sealed class Recorder : SceneComponent
{
    public Action<string> Report { get; set; } = _ => { };

    /// <summary>Makes an object whose calls are listed as "name call".</summary>
    public static Recorder On(string name, List<string> calls, SceneObject? parent = null) =>
        new SceneObject(name, parent).Add<Recorder>(recorder => recorder.Report = call => calls.Add($"{name} {call}"));

    protected override void OnCreated() => Report("created");

    protected internal override void OnStart() => Report("start");

    protected internal override void OnFixedStep() => Report("fixed");

    protected internal override void OnUpdate() => Report("update");

    protected internal override void OnLateUpdate() => Report("late");

    protected internal override void OnDraw(DebugPen pen) => Report("draw");

    protected internal override void OnDrawSelected(DebugPen pen) => Report("selected");

    protected override void OnDestroyed() => Report("destroyed");

    private void Receive(string message) => Report(message);
}
