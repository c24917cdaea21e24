using Kelvane.Engine;

namespace Kelvane.Framework.Localization;

/// <summary>
/// Reads a dictionary with a key, a tab and a text on each line. Derive from it to read another format.
/// </summary>
public class DictionaryParser
{
    /// <summary>Stops at the first entry that is refused, and gives false. The entries before it stay.</summary>
    public virtual bool ParseData(Localizer localizationManager, string dictionaryString, object? userData)
    {
        foreach (var line in dictionaryString.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Split('\t', 2) is [var key, var text] && localizationManager.AddRawString(key, text))
                continue;
            Log.Warning("The dictionary line '{0}' is invalid or repeats a key.", line);
            return false;
        }
        return true;
    }
}
