using System.Text.Json.Nodes;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Shell.Native;

namespace Kelvane.Desktop;

/// <summary>Stands in for the Android activity when the client behaves as on Android.</summary>
internal sealed class SimulatedActivity : IAndroidActivity
{
    /// <summary>The analysis points that were reported, in order.</summary>
    public List<(string Point, string Description)> Points { get; } = [];

    /// <summary>Sends the client a message, which arrives in the next frame.</summary>
    public static void Post(string message) =>
        FrameLoop.Current.PostHostMessage(
            nameof(NativePlatformMessageManager),
            nameof(NativePlatformMessageManager.Communicate),
            message
        );

    public string Communicate(string json)
    {
        switch (BridgeMessage.ThemeOf(json))
        {
            case BridgeMessage.Info:
                return BridgeMessage.Write(BridgeMessage.Info, new JsonObject { ["uuid"] = HostApp.DeviceId });
            case BridgeMessage.ReportClientEvent when JsonNode.Parse(json)!["Data"] is JsonObject data:
                Points.Add(($"{data["point"]}", $"{data["desc"]}"));
                break;
            case BridgeMessage.SdkInit:
                Post(BridgeMessage.Write(BridgeMessage.StartGame));
                break;
        }
        return "";
    }

    public override string ToString() => "Simulated Android activity";
}
