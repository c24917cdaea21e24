/*
 * Builds the framework scene for a test and takes it down afterwards. The step in the constructor
 * lets derived constructors use GameEntry at once. Disposal ends the loop before it resets the
 * shell's static state.
 */
using Kelvane.Framework;
using Kelvane.Shell.Forms;
using Kelvane.Testing;

namespace Kelvane.Shell.Tests.Startup;

/// <summary>The framework and a <see cref="GameEntry"/>, with no procedures.</summary>
public abstract class ShellStage : IDisposable
{
    protected ShellStage()
    {
        Loop.Loop.LoadStartScene(() =>
        {
            var root = FrameworkScene.Build();
            root.AddService<UIExtendComponent>();
            root.AddService<BuiltinDataComponent>();
            root.Add<GameEntry>();
        });
        Loop.Step();
    }

    private protected TestLoop Loop { get; } = new();

    public void Dispose()
    {
        Loop.Dispose();
        ShellState.Reset();
    }
}
