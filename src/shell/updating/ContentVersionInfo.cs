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

    /// <summary>Null when the text is not such a document.</summary>
    internal static ContentVersionInfo? Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<ContentVersionInfo>(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal void LogBesideLocalVersion() =>
        Log.Info(
            "Latest game version is '{0} ({1})', local game version is '{2} ({3})'.",
            LatestGameVersion,
            InternalGameVersion,
            FrameworkCore.GameVersion,
            GameEntry.Base.InternalGameVersion
        );
}
