using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvane.Shell.Native;

/// <summary>The form of a message to or from the native host: a JSON object with a "Theme" and its "Data".</summary>
public static class BridgeMessage
{
    /// <summary>To the host: the privacy policy was accepted. It answers later, with <see cref="StartGame"/>.</summary>
    public const string SdkInit = "SdkInit";

    /// <summary>To the host: an analysis point, as "point" and "desc".</summary>
    public const string ReportClientEvent = "reportClientevent";

    /// <summary>To the host, which answers at once with at least the device's "uuid".</summary>
    public const string Info = "Info";

    /// <summary>From the host: it is ready.</summary>
    public const string StartGame = "StartGame";

    /// <summary>Without data, "Data" is the empty string.</summary>
    public static string Write(string theme, JsonNode? data = null) =>
        new JsonObject { ["Theme"] = theme, ["Data"] = data ?? "" }.ToJsonString();

    /// <exception cref="JsonException">The text is not a message.</exception>
    public static string ThemeOf(string json) => JsonText.ParseObject(json).At<string>("Theme");
}
