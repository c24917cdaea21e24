using Kelvane.Engine.Requests;
using Kelvane.Framework.Web;

namespace Kelvane.Shell.Updating;

/// <summary>Hears the web requests whose user data is <paramref name="requester"/>, and no others.</summary>
/// <param name="succeeded">Takes the reply as text.</param>
/// <param name="failed">Takes the error message.</param>
internal sealed class WebReplies(object requester, Action<string> succeeded, Action<string> failed)
{
    public void Subscribe()
    {
        GameEntry.Event.Subscribe<WebRequestSucceeded>(OnSuccess);
        GameEntry.Event.Subscribe<WebRequestFailed>(OnFailure);
    }

    public void Unsubscribe()
    {
        GameEntry.Event.Unsubscribe<WebRequestSucceeded>(OnSuccess);
        GameEntry.Event.Unsubscribe<WebRequestFailed>(OnFailure);
    }

    private void OnSuccess(object? sender, WebRequestSucceeded e)
    {
        if (e.UserData == requester)
            succeeded(Request.DecodeText(e.Bytes));
    }

    private void OnFailure(object? sender, WebRequestFailed e)
    {
        if (e.UserData == requester)
            failed(e.ErrorMessage);
    }
}
