using System.Text.Json;
using Kelvane.Engine;
using Kelvane.Framework;

namespace Kelvane.Shell.Updating;

/// <summary>The version document: what the content server says of its latest version list.</summary>
public sealed class ContentVersionInfo
{
    /// <summary>Carried for the game. The shell does not act on it.</summary>
    public bool ForceUpdateGame { get; set; }

    public string? LatestGameVersion { get; set; }
    public int InternalGameVersion { get; set; }
    public int InternalResourceVersion { get; set; }

    /// <inheritdoc cref="ForceUpdateGame"/>
    public string? UpdatePrefixUri { get; set; }

    public int VersionListLength { get; set; }
    public int VersionListHashCode { get; set; }
    public int VersionListZipLength { get; set; }
    public int VersionListZipHashCode { get; set; }

    /// <summary>Null when the text is not such a document, such as a proxy's page or a number out of range.</summary>
    /// <param name="reason">Why it is not, such as "'&lt;' is an invalid start of a value. …".</param>
    internal static ContentVersionInfo? Parse(string json, out string reason)
    {
        reason = "The document is the JSON null.";
        try
        {
            return JsonSerializer.Deserialize<ContentVersionInfo>(json);
        }
        catch (JsonException exception)
        {
            reason = exception.Message;
            return null;
        }
    }

    /// <summary>What a start logs of a document that is not one, beside its address.</summary>
    internal static string ParseFailure(string reason) => $"Parse VersionInfo failure: {reason}";

    internal void LogBesideLocalVersion() =>
        Log.Info(
            "Latest game version is '{0} ({1})', local game version is '{2} ({3})'.",
            LatestGameVersion,
            InternalGameVersion,
            FrameworkCore.GameVersion,
            GameEntry.Base.InternalGameVersion
        );
}
