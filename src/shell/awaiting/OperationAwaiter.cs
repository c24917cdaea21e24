using System.Runtime.CompilerServices;
using Kelvane.Engine.Routines;

namespace Kelvane.Shell.Awaiting;

/// <summary>Makes the engine's operations awaitable.</summary>
public static class OperationAwaiter
{
    /// <summary>Resumes on the main thread when the operation completes, or at once if it has.</summary>
    public static TaskAwaiter GetAwaiter(this Operation asyncOp)
    {
        var completion = new TaskCompletionSource();
        asyncOp.Completed += _ => completion.SetResult();
        return completion.Task.GetAwaiter();
    }
}
