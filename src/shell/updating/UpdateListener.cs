using Kelvane.Engine;
using Kelvane.Framework.Events;
using Kelvane.Resources.Events;

namespace Kelvane.Shell.Updating;

/// <summary>
/// Follows the update events of one resource component into an <see cref="UpdateProgress"/>, asks for a refresh
/// whenever the bytes that have arrived change, and logs each event that does not fit what came before it.
/// </summary>
/// <typeparam name="TStart">The component's own kind of start event; likewise the others.</typeparam>
internal sealed class UpdateListener<TStart, TChanged, TSuccess, TFailure>(UpdateLogTexts texts, Action refresh)
    where TStart : UpdateStartEvent
    where TChanged : UpdateChangedEvent
    where TSuccess : UpdateSuccessEvent
    where TFailure : UpdateFailureEvent
{
    public UpdateProgress Progress { get; } = new();

    public void Subscribe(EventBus bus)
    {
        bus.Subscribe<TStart>(OnStart);
        bus.Subscribe<TChanged>(OnChanged);
        bus.Subscribe<TSuccess>(OnSuccess);
        bus.Subscribe<TFailure>(OnFailure);
    }

    public void Unsubscribe(EventBus bus)
    {
        bus.Unsubscribe<TStart>(OnStart);
        bus.Unsubscribe<TChanged>(OnChanged);
        bus.Unsubscribe<TSuccess>(OnSuccess);
        bus.Unsubscribe<TFailure>(OnFailure);
    }

    // A resource that starts again falls back to 0 bytes, which is worth a refresh; a new one adds none.
    private void OnStart(object? sender, TStart e)
    {
        if (Progress.Start(e.Name))
            return;
        Log.Warning(texts.InvalidStart, e.Name);
        refresh();
    }

    private void OnChanged(object? sender, TChanged e)
    {
        if (Progress.Change(e.Name, e.CurrentLength))
            refresh();
        else
            Log.Warning(texts.InvalidChange, e.Name, e.CurrentLength);
    }

    private void OnSuccess(object? sender, TSuccess e)
    {
        Log.Info(texts.Success, e.Name);
        if (Progress.Succeed(e.Name, e.ZipLength))
            refresh();
        else
            Log.Warning(texts.InvalidSuccess, e.Name, e.ZipLength);
    }

    // What the try brought stays in the sum, so the bar does not need a refresh.
    private void OnFailure(object? sender, TFailure e)
    {
        var message = UpdateProgress.Describe(e);
        if (e.IsLast)
            Log.Error(texts.FinalFailurePrefix + message);
        else
            Log.Info(message);
        if (!Progress.Fail(e.Name) && !e.IsLast)
            Log.Warning(texts.InvalidFailure, e.Name);
    }
}

/// <summary>What an <see cref="UpdateListener{TStart, TChanged, TSuccess, TFailure}"/> logs.</summary>
/// <remarks>
/// Each text gets the resource's name as {0}; the changed and success texts also get a length as {1}, which a text
/// may leave out.
/// </remarks>
internal sealed record UpdateLogTexts(
    string InvalidStart,
    string InvalidChange,
    string Success,
    string InvalidSuccess,
    string InvalidFailure,
    string FinalFailurePrefix
);
