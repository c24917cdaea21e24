using Kelvane.Engine;
using Kelvane.Engine.Requests;
using Kelvane.Framework.Events;

namespace Kelvane.Framework.Web;

/// <summary>
/// Web requests, each of which ends in one <see cref="WebRequestSucceeded"/> or <see cref="WebRequestFailed"/>.
/// </summary>
/// <remarks>Adding one gives the serial id that its event carries. Shutting down aborts them, without events.</remarks>
public sealed class WebRequests : FrameworkComponent, IFrameworkModule
{
    private readonly List<Pending> running = [];
    private int lastSerialId;

    /// <summary>Real time for a whole request.</summary>
    public float TimeoutSeconds { get; set; } = 30;

    FrameStage IFrameworkModule.Stage => FrameStage.Services;

    private TimeSpan Timeout => TimeSpan.FromSeconds(TimeoutSeconds);

    public int Get(string address, object? userData = null) =>
        Add(Request.Get(address, Timeout, mayBePath: false), userData);

    public int Post(string address, FormFields form, object? userData = null) =>
        Add(Request.Post(address, form, Timeout), userData);

    public int Post(string address, byte[] body, object? userData = null) =>
        Add(Request.Post(address, body, Timeout), userData);

    void IFrameworkModule.Update(float elapseSeconds, float realElapseSeconds)
    {
        while (running.FindIndex(static pending => pending.Request.IsDone) is >= 0 and var index)
        {
            var (serialId, request, userData) = running[index];
            running.RemoveAt(index);
            var outcome = OutcomeOf(request);
            (outcome.SerialId, outcome.Address, outcome.UserData) = (serialId, request.Address, userData);
            ComponentRegistry.Require<EventBus>().Fire(this, outcome);
        }
    }

    void IFrameworkModule.Shutdown()
    {
        foreach (var pending in running)
            pending.Request.Dispose();
        running.Clear();
    }

    private static WebRequestEvent OutcomeOf(Request request)
    {
        if (request.Error is { } error)
        {
            var failure = ReferencePool.Take<WebRequestFailed>();
            failure.ErrorMessage = error;
            return failure;
        }
        var success = ReferencePool.Take<WebRequestSucceeded>();
        success.Bytes = request.Bytes;
        return success;
    }

    private int Add(Request request, object? userData)
    {
        running.Add(new Pending(++lastSerialId, request, userData));
        return lastSerialId;
    }

    private readonly record struct Pending(int SerialId, Request Request, object? UserData);
}
