using Kelvane.Engine;
using Kelvane.Framework;

namespace Kelvane.Shell.Configuration;

/// <summary>Holds the texts of the configuration files for the game, and the settings of their download.</summary>
/// <remarks>The texts last as long as the process: a restart of the framework keeps them.</remarks>
public sealed class GameConfigDownLoadComponent : FrameworkComponent
{
    private static readonly Dictionary<string, string> _configDic = [];

    /// <summary>Whether <see cref="ProcedureDownConfig"/> fetches anything.</summary>
    public bool m_isUseGameConfigDownLoad;

    /// <summary>The whole address of the list, for when no content server is known.</summary>
    public string DefaultListAddress = "";

    public void AddConfig(string filePath, string fileStr)
    {
        const string Added = "GameConfigDownLoadComponent   添加配置文件 filePath = {0} fileStr.Length = {1} ";
        Log.Info(Added, filePath, fileStr.Length);
        _configDic[filePath] = fileStr;
    }

    /// <summary>The text, or "" when there is none.</summary>
    public string GetConfig(string filePath) => _configDic.GetValueOrDefault(filePath, "");

    internal static void Reset() => _configDic.Clear();
}
