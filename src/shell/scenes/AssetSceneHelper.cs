using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Scenes;

/// <summary>Objects and assets that a template offers to the game by key. The two lists run in parallel.</summary>
public class AssetSceneHelper : SceneComponent
{
    public List<EngineObject?> UObjs = [];
    public List<string> UObjKeys = [];

    private readonly Dictionary<string, EngineObject?> m_UObjDict = [];
    private bool m_IsDictInit;

    /// <summary>The object of that key, or null. The lists are read at the first call.</summary>
    /// <exception cref="ArgumentException">There are more keys than objects, or a key is repeated.</exception>
    public EngineObject? GetUObj(string key)
    {
        if (!m_IsDictInit)
            InitDict();
        return m_UObjDict.GetValueOrDefault(key);
    }

    private void InitDict()
    {
        m_UObjDict.Clear();
        for (var i = 0; i < UObjKeys.Count; i++)
            m_UObjDict.Add(UObjKeys[i], UObjs[i]);
        m_IsDictInit = true;
    }
}
