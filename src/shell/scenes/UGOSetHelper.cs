using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Scenes;

/// <summary>Scene objects that a template offers to the game by key. A key may be repeated.</summary>
public class UGOSetHelper : SceneComponent
{
    public List<UgoInfo> _UGOList = [];

    /// <summary>The first object of that key. When there is none, it logs an error and gives null.</summary>
    public SceneObject? GetGameObjecByUgoKey(string ugoKey)
    {
        if (_UGOList.Find(entry => entry.key == ugoKey) is { } found)
            return found.gameObject;
        Log.Error("ugoList没有指定的key" + ugoKey);
        return null;
    }

    /// <summary>The component of the first object of that key that has one. Each that lacks it logs an error.</summary>
    public T? GetComponent<T>(string ugoKey)
        where T : class =>
        _UGOList
            .Where(entry => entry.key == ugoKey)
            .Select(entry => entry.gameObject?.GetOrComplain<T>())
            .FirstOrDefault(component => component is not null);
}

/// <summary>An entry of a <see cref="UGOSetHelper"/>.</summary>
[Serializable]
public sealed class UgoInfo
{
    public string key = "";
    public SceneObject? gameObject;
}
