using System.Text;
using Kelvane.Engine.Requests;
using Kelvane.Framework.Events;
using Kelvane.Framework.Web;
using Kelvane.Testing;
using Microsoft.Extensions.Time.Testing;

namespace Kelvane.Framework.Tests;

public sealed class WebRequestTests : IDisposable
{
    private readonly FakeTimeProvider clock = new();
    private readonly Dictionary<int, (bool Succeeded, string Text, object? UserData)> outcomes = [];
    private readonly TestLoop t;
    private readonly WebRequests web;

    private readonly LoopbackServer server = new(path =>
        path switch
        {
            "/silent" => null,
            "/broken" => LoopbackServer.Reply("{}", "500 Internal Server Error"),
            _ => LoopbackServer.Reply($"reply to {path}"),
        }
    );

    public WebRequestTests()
    {
        t = new TestLoop(settings => settings.Clock = clock);
        web = FrameworkScene.Build().GetInChildren<WebRequests>()!;
        var bus = ComponentRegistry.Require<EventBus>();
        bus.Subscribe<WebRequestSucceeded>(
            (_, e) => outcomes.Add(e.SerialId, (true, Encoding.UTF8.GetString(e.Bytes), e.UserData))
        );
        bus.Subscribe<WebRequestFailed>((_, e) => outcomes.Add(e.SerialId, (false, e.ErrorMessage, e.UserData)));
    }

    public void Dispose()
    {
        t.Dispose();
        server.Dispose();
    }

    [Fact]
    public void Each_kind_of_request_sends_its_body_and_gets_its_own_reply()
    {
        var fields = new FormFields().Add("ver", "2.3.4").Add("appid", "7 &中").Add("data", "{\"flist\":0}");
        var get = web.Get(server.Address + "/a", "A");
        var form = web.Post(server.Address + "/b", fields, "B");
        var bytes = web.Post(server.Address + "/c", [0, 255], "C");
        t.StepUntil(() => outcomes.Count == 3);

        Assert.Equal((true, "reply to /a", "A"), outcomes[get]);
        Assert.Equal((true, "reply to /b", "B"), outcomes[form]);
        Assert.Equal((true, "reply to /c", "C"), outcomes[bytes]);
        Assert.Equal(
            [
                ("GET", "/a", null, ""),
                (
                    "POST",
                    "/b",
                    "application/x-www-form-urlencoded",
                    "ver=2.3.4&appid=7+%26%E4%B8%AD&data=%7B%22flist%22%3A0%7D"
                ),
                ("POST", "/c", "application/octet-stream", "\0\u00FF"),
            ],
            server.Received.OrderBy(request => request.Path)
        );
    }

    [Theory]
    [InlineData("{server}/broken")]
    [InlineData("http:///service/sync/resversion")]
    [InlineData("/no/such/version.json")]
    [InlineData("{existing path}")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("")]
    public void Every_failure_is_an_event_of_a_later_frame(string address)
    {
        address = address.Replace("{server}", server.Address).Replace("{existing path}", GetType().Assembly.Location);
        var serialId = web.Get(address, this);
        Assert.Empty(outcomes);
        t.StepUntil(() => outcomes.Count == 1);

        Assert.Equal((false, this), (outcomes[serialId].Succeeded, outcomes[serialId].UserData));
        Assert.NotEmpty(outcomes[serialId].Text);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_silent_server_fails_the_request_after_thirty_real_seconds()
    {
        var serialId = web.Get(server.Address + "/silent");
        t.StepUntil(() => !server.Received.IsEmpty);
        clock.Advance(TimeSpan.FromSeconds(29));
        var later = web.Get(server.Address + "/later");
        t.StepUntil(() => outcomes.ContainsKey(later), seconds: 10);
        Assert.Single(outcomes);

        clock.Advance(TimeSpan.FromSeconds(1));
        t.StepUntil(() => outcomes.Count == 2);
        Assert.Equal((false, "Request timed out.", null), outcomes[serialId]);
    }
}
