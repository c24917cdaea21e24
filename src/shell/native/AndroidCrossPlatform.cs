using Kelvane.Engine;

namespace Kelvane.Shell.Native;

/// <summary>
/// The activity that embeds the client. It sends its own messages through the frame loop's host queue.
/// </summary>
public interface IAndroidActivity
{
    string Communicate(string json);
}

/// <summary>Talks to the Android activity. Its failures are logged, and never reach the caller.</summary>
public class AndroidCrossPlatform : CrossPlatform
{
    private static IAndroidActivity? mUnitedPlatform;

    /// <summary>
    /// Set by the host. It may throw while there is no activity, and is then asked again at the next call.
    /// </summary>
    public static Func<IAndroidActivity>? ActivityLookup { get; set; }

    /// <summary>The activity, or null when it cannot be found.</summary>
    public static IAndroidActivity? UnitedPlatform
    {
        get
        {
            if (mUnitedPlatform is null)
                Log.Guard(LookUpActivity);
            return mUnitedPlatform;
        }
    }

    /// <summary>Null: no host has such an object.</summary>
    public static object? StringNatvieIconV => null;

    /// <summary>The device's "uuid", or the name of this method when the host does not give one.</summary>
    public override string OnAchivePlatformUDID()
    {
        try
        {
            var answer = Communicate(BridgeMessage.Write(BridgeMessage.Info));
            return JsonText.ParseObject(answer).At<string>("Data", "uuid");
        }
        catch (Exception exception)
        {
            Log.Error("OnAchivePlatformUDID:{0}", exception);
            Log.Exception(exception);
            return "OnAchivePlatformUDID";
        }
    }

    /// <summary>Gives the activity's answer, or "" when the call fails.</summary>
    public override string Communicate(string strjson)
    {
        Log.Info("------Communicate---- send : " + strjson);
        try
        {
            var result = (UnitedPlatform ?? throw NoActivity()).Communicate(strjson);
            Log.Info("------Communicate---- result : " + result);
            return result;
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            return "";
        }
    }

    internal static void Reset() => (mUnitedPlatform, ActivityLookup) = (null, null);

    private static void LookUpActivity()
    {
        mUnitedPlatform = ActivityLookup?.Invoke() ?? throw NoActivity();
        Log.Info("{0}", mUnitedPlatform);
    }

    private static InvalidOperationException NoActivity() => new("There is no Android activity.");
}
