/*
 * Tests the exchange of JSON messages between the game and its host platform, in both directions.
 * Host messages are posted to a scene object by name and reach the listeners of BridgeManager in a
 * frame. Calls the other way go through CrossPlatformInterface.platform, so a test sets the
 * platform in the loop's settings before it reads that property. On Android a scripted activity
 * stands in for the real one, to give bad answers or throw.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;
using Kelvane.Shell.Codecs;
using Kelvane.Shell.Native;

namespace Kelvane.Shell.Tests.Startup;

public sealed class BridgeTests : ShellStage
{
    [Fact]
    public void Host_messages_reach_each_registration_in_order()
    {
        new SceneObject("Receiver").Add<NativePlatformMessageManager>();
        List<string> heard = [];
        // Nobody listens yet, and the message is not kept for those who register later.
        Send("dropped");
        BridgeManager.Instance.RegisterListener(heard.Add);
        BridgeManager.Instance.RegisterListener(text => heard.Add(text.ToUpperInvariant()));
        BridgeManager.Instance.RegisterListener(heard.Add);
        Send("a");
        // A new delegate for the same method and list equals the registered ones, and one call
        // removes one registration. It is the last, as b is still heard before B.
        BridgeManager.Instance.RemoveListener(heard.Add);
        Send("b");
        Assert.Equal(["a", "A", "a", "b", "B"], heard);

        void Send(string text)
        {
            Loop.Loop.PostHostMessage("Receiver", "Communicate", text);
            Loop.Step();
        }
    }

    [Theory]
    [InlineData(HostPlatform.Desktop, typeof(CrossPlatform))]
    [InlineData(HostPlatform.Ios, typeof(IosCrossPlatform))]
    public void Off_Android_the_bridge_answers_for_itself(HostPlatform platform, Type expected)
    {
        Loop.Settings.Platform = platform;
        var bridge = CrossPlatformInterface.platform;
        Assert.IsType(expected, bridge);

        var answer = bridge.Communicate("""{"Theme":"Info","Data":""}""");
        var uuid = MD5Utils.GetMd5Str32(HostApp.DeviceId)!.ToUpperInvariant();
        Assert.StartsWith($$"""{"Theme":"Info","Data":{"uuid":"{{uuid}}","model":""", answer);
        // The answer names android on both platforms of this test.
        Assert.EndsWith(""","ver":"1.0.0","vercode":1000,"os":"android","source":"a_21"}}""", answer);
        // Read through a parser, as a model name may hold characters that JSON escapes.
        Assert.Equal(HostApp.DeviceModel.ToUpperInvariant(), (string?)JsonNode.Parse(answer)!["Data"]!["model"]);
        Assert.Equal("", bridge.Communicate("""{"Theme":"SdkInit","Data":""}"""));
        Assert.ThrowsAny<JsonException>(() => bridge.Communicate("not JSON"));
        Assert.Equal(new Area(0, 0, 1280, 720), GetSefaArea.GetSafeArea());
    }

    /// <summary>
    /// Some rows have a readable Theme and the fault elsewhere: in nested data, in a property name
    /// or behind the closing brace. So the whole text must be checked, not just the part up to
    /// Theme.
    /// </summary>
    [Theory]
    [InlineData("""{"Theme":"\ud800"}""")]
    [InlineData("""{"Theme":"\udc00"}""")]
    [InlineData("""{"Theme":"\ud800\u0041"}""")]
    [InlineData("""{"Theme":"a","Data":{"x":["\ud800"]}}""")]
    [InlineData("""{"\ud800":1,"Theme":"a"}""")]
    [InlineData("""{"Theme":"a","Theme":"b"}""")]
    [InlineData("""{"Theme":1}""")]
    [InlineData("""["Theme"]""")]
    [InlineData("""{"Theme":"a"}{""")]
    [InlineData("LONE")]
    public void Every_fault_of_a_message_is_a_JSON_error(string text)
    {
        // A lone surrogate cannot travel as theory data, so it is put in here.
        var message = text == "LONE" ? "{\"Theme\":\"\ud800\"}" : text;
        Assert.ThrowsAny<JsonException>(() => BridgeMessage.ThemeOf(message));
    }

    [Fact]
    public void The_activity_is_looked_up_until_it_is_found_and_its_failures_are_contained()
    {
        Loop.Settings.Platform = HostPlatform.Android;
        var activity = new ScriptedActivity();
        var lookups = 0;
        // The first lookup throws, which the bridge turns into an empty answer and a logged error;
        // the second succeeds.
        AndroidCrossPlatform.ActivityLookup = () =>
            ++lookups == 1 ? throw new InvalidOperationException("Too early.") : activity;
        var bridge = CrossPlatformInterface.platform;

        Assert.Equal("", bridge.Communicate("{}"));
        Assert.Contains("InvalidOperationException: Too early.", Loop.Errors);
        activity.Answer = """{"Theme":"Info","Data":{"uuid":"abc"}}""";
        Assert.Equal("abc", bridge.OnAchivePlatformUDID());
        // An empty answer, one without a uuid and a throwing activity (null) all fall back to the
        // same fixed text.
        foreach (var answer in new[] { "", "{}", null })
        {
            activity.Answer = answer;
            Assert.Equal("OnAchivePlatformUDID", bridge.OnAchivePlatformUDID());
        }
        // Five calls were made, so the activity is kept once found and its later failures start no
        // new lookup.
        Assert.Equal(2, lookups);
    }

    [Fact]
    public void An_analysis_point_that_cannot_be_sent_only_warns()
    {
        Loop.Settings.Platform = HostPlatform.Android;
        GameEntry.BuiltinData.sendPlatformAnalysisData("1", "before the launch data is read");
        // Messages holds entries of all levels, so equality also shows that no error was logged.
        Assert.Equal(["sendPlatformAnalysisData err"], Loop.Messages);
    }

    private sealed class ScriptedActivity : IAndroidActivity
    {
        /// <summary>Null throws.</summary>
        public string? Answer { get; set; }

        public string Communicate(string json) => Answer ?? throw new IOException("The activity is gone.");
    }
}
