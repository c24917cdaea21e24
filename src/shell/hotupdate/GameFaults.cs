using Kelvane.Engine;

namespace Kelvane.Shell.HotUpdate;

/// <summary>
/// What the game's entries have thrown since the framework last started. Each exception is also logged. The client
/// reads it to end a run of counted frames whose game keeps failing.
/// </summary>
internal sealed class GameFaults
{
    /// <summary>How many calls of either entry threw.</summary>
    public int Count { get; private set; }

    /// <summary>How many of the latest calls of the update entry threw, one after another.</summary>
    public int UpdatesInARow { get; private set; }

    public Exception? First { get; private set; }

    internal void Add(Exception exception, bool isUpdate)
    {
        Log.Exception(exception);
        Count++;
        First ??= exception;
        UpdatesInARow = isUpdate ? UpdatesInARow + 1 : 0;
    }

    internal void Passed() => UpdatesInARow = 0;
}
