using Kelvane.Engine.Drawing;
using Kelvane.Resources.Packages;
using Kelvane.Shell;
using Kelvane.Shell.Awaiting;

namespace ScriptHotFix.Scenes.Widgets;

/// <summary>A picture of the sub-game, and the name of its file.</summary>
internal sealed record NamedPicture(string Name, Bitmap Bitmap);

/// <summary>The sub-game's pictures. Once it is merged, they load like any other asset.</summary>
internal sealed record Artwork(NamedPicture[] Postcards, NamedPicture[] Symbols)
{
    public static async Task<Artwork> Load() =>
        new(await LoadFolder("Assets/Widgets/Postcards/"), await LoadFolder("Assets/Widgets/Symbols/"));

    // Each folder's index names its pictures, so new ones need no new code.
    private static async Task<NamedPicture[]> LoadFolder(string folder)
    {
        var index = await Read(folder + "Index.txt");
        var names = index.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return await Task.WhenAll(
            names.Select(async name => new NamedPicture(name, Bitmap.Decode((await Read($"{folder}{name}.png")).Bytes)))
        );
    }

    private static async Task<TextAsset> Read(string assetName)
    {
        var asset = await GameEntry.Resource.AwaitLoadAsset<TextAsset>(assetName);
        GameEntry.Resource.UnloadAsset(asset);
        return asset;
    }
}
