using System.Globalization;
using System.Text.Json;
using Kelvane.Lockstep.Json;

namespace Kelvane.Lockstep.Services;

/// <summary>Finds an asset by the id that the simulation knows it by.</summary>
public interface IResService : IService
{
    /// <summary>Null for an unknown id.</summary>
    string? GetAssetPath(ushort assetId);
}

/// <summary>Asset paths from "AssetPath.json" in the client's configuration folder: { "id": "path", ... }.</summary>
public class ResService : BaseService, IResService
{
    private readonly Dictionary<ushort, string?> _id2Path = [];

    public override void DoStart()
    {
        var file = _constStateService.ClientConfigPath + "AssetPath.json";
        var entries =
            JsonUtil.ToObject<Dictionary<string, string?>?>(File.ReadAllText(file))
            ?? throw new JsonException($"{file} holds no object.");
        foreach (var (id, path) in entries)
            _id2Path[ushort.Parse(id, CultureInfo.InvariantCulture)] = path;
    }

    public string? GetAssetPath(ushort assetId) => _id2Path.GetValueOrDefault(assetId);
}
