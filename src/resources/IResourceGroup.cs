namespace Kelvane.Resources;

/// <summary>A named set of resources with its download totals. The group "" holds all of a module's own.</summary>
public interface IResourceGroup
{
    string Name { get; }
    bool Ready { get; }
    int TotalCount { get; }
    int ReadyCount { get; }
    long TotalLength { get; }
    long TotalZipLength { get; }
    long ReadyLength { get; }

    /// <summary>The ready share of <see cref="TotalLength"/>; 1 when that is 0.</summary>
    float Progress { get; }

    /// <summary>The members' full names, in no fixed order.</summary>
    string[] GetResourceNames();

    /// <summary>Replaces the contents of <paramref name="results"/> with the members' full names.</summary>
    void GetResourceNames(List<string> results);
}
