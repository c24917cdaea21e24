namespace Kelvane.Backend.Content;

/// <summary>The JSON document that tells a client which version list is the latest.</summary>
public sealed record VersionInformation(
    bool ForceUpdateGame,
    string LatestGameVersion,
    int InternalGameVersion,
    int InternalResourceVersion,
    string UpdatePrefixUri,
    int VersionListLength,
    int VersionListHashCode,
    int VersionListZipLength,
    int VersionListZipHashCode
);
