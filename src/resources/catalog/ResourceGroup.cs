using Kelvane.Framework;

namespace Kelvane.Resources.Catalog;

/// <summary>A named set of resources. Readiness is read from the module's resource table on every request.</summary>
/// <remarks>Group names carry no game prefix, so the lists of several games can add to one group.</remarks>
internal sealed class ResourceGroup(string name, Dictionary<ResourceName, ResourceInfo> resourceInfos) : IResourceGroup
{
    private readonly Dictionary<ResourceName, ResourceInfo> _resourceInfos =
        resourceInfos ?? throw new FrameworkException("Resource infos is invalid.");
    private readonly Dictionary<ResourceName, Member> _members = new(ResourceNameComparer.Instance);

    public string Name { get; } = name ?? throw new FrameworkException("Name is invalid.");
    public bool Ready => ReadyCount >= TotalCount;
    public int TotalCount => _members.Count;
    public int ReadyCount => ReadyMembers.Count();
    public long TotalLength { get; private set; }
    public long TotalZipLength { get; private set; }
    public long ReadyLength => ReadyMembers.Sum(info => (long)info.Length);
    public float Progress => TotalLength > 0 ? (float)ReadyLength / TotalLength : 1;

    /// <summary>The prefixes of the games whose lists name this group; "" stands for the module's own list.</summary>
    public HashSet<string> Games { get; } = [];

    /// <summary>Unlike <see cref="Ready"/>, this ignores members that have been removed from the module.</summary>
    public bool HasMissingResources => KnownMembers.Any(info => !info.Ready);

    private IEnumerable<ResourceInfo> KnownMembers =>
        _members.Keys.Select(_resourceInfos.GetValueOrDefault).OfType<ResourceInfo>();

    private IEnumerable<ResourceInfo> ReadyMembers => KnownMembers.Where(info => info.Ready);

    public string[] GetResourceNames() => [.. _members.Keys.Select(member => member.FullName)];

    public void GetResourceNames(List<string> results) => Refill(results, GetResourceNames());

    public ResourceName[] InternalGetResourceNames() => [.. _members.Keys];

    public void InternalGetResourceNames(List<ResourceName> results) => Refill(results, _members.Keys);

    public bool HasResource(ResourceName resourceName) => _members.ContainsKey(resourceName);

    /// <summary>The totals grow on every call, also for a name that is already a member.</summary>
    public void AddResource(ResourceName resourceName, int length, int zipLength, string game = "")
    {
        var member = _members.GetValueOrDefault(resourceName);
        _members[resourceName] = new Member(game, member.Length + length, member.ZipLength + zipLength);
        TotalLength += length;
        TotalZipLength += zipLength;
    }

    /// <summary>Takes out what one game's list put in.</summary>
    public void RemoveGame(string game)
    {
        Games.Remove(game);
        foreach (var (resourceName, member) in _members.Where(pair => pair.Value.Game == game))
        {
            _members.Remove(resourceName);
            TotalLength -= member.Length;
            TotalZipLength -= member.ZipLength;
        }
    }

    private static void Refill<T>(List<T> results, IEnumerable<T> items)
    {
        if (results is null)
            throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(items);
    }

    private readonly record struct Member(string Game, long Length, long ZipLength);
}
