using System.Text.Json.Nodes;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;
using Kelvane.Shell.Codecs;

namespace Kelvane.Shell.Native;

/// <summary>
/// The way to the native host. Where there is none, this class answers in its place, as an Android one would.
/// </summary>
public class CrossPlatform
{
    /// <summary>In pixels.</summary>
    public virtual Area GetSafeArea() => GetSefaArea.WholeScreen;

    public virtual string OnAchivePlatformUDID() => "CrossPlatform.OnAchivePlatformUDID()";

    /// <summary>Sends a <see cref="BridgeMessage"/> and gives the answer, which is empty for most themes.</summary>
    public virtual string Communicate(string strjson)
    {
        Log.Info("-----------Communicate -------" + strjson);
        if (BridgeMessage.ThemeOf(strjson) != BridgeMessage.Info)
            return "";
        var device = new JsonObject
        {
            ["uuid"] = MD5Utils.GetMd5Str32(HostApp.DeviceId)!.ToUpperInvariant(),
            ["model"] = HostApp.DeviceModel.ToUpperInvariant(),
            ["ver"] = "1.0.0",
            ["vercode"] = 1000,
            ["os"] = "android",
            ["source"] = "a_21",
        };
        return BridgeMessage.Write(BridgeMessage.Info, device);
    }
}

/// <summary>On the iPhone there is no host to talk to either.</summary>
public class IosCrossPlatform : CrossPlatform;
