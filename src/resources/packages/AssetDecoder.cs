using Kelvane.Engine.Requests;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;

namespace Kelvane.Resources.Packages;

/// <summary>Turns an asset's bytes into a new object.</summary>
internal static class AssetDecoder
{
    private static readonly Dictionary<Type, Func<string, byte[], object>> Decoders = new()
    {
        [typeof(TextAsset)] = (name, bytes) => new TextAsset(bytes) { Name = name },
        [typeof(SceneObject)] = (_, bytes) => SceneJson.ReadTemplate(Request.DecodeText(bytes)),
        [typeof(SceneTemplate)] = (_, bytes) => SceneJson.ReadScene(Request.DecodeText(bytes)),
    };

    /// <summary>
    /// Without a type, or with a base type such as <see cref="object"/>, the name's extension decides.
    /// </summary>
    public static object Decode(string assetName, byte[] bytes, Type? assetType)
    {
        var natural = Path.GetExtension(assetName) switch
        {
            SceneJson.TemplateExtension => typeof(SceneObject),
            SceneJson.SceneExtension => typeof(SceneTemplate),
            _ => typeof(TextAsset),
        };
        var type = assetType is null || natural.IsAssignableTo(assetType) ? natural : assetType;
        return Decoders.TryGetValue(type, out var decode)
            ? decode(assetName, bytes)
            : throw new InvalidDataException($"An asset can not be loaded as '{type}'.");
    }
}
