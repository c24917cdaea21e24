using System.Xml;
using System.Xml.Linq;
using Kelvane.Engine;
using Kelvane.Framework.Localization;

namespace Kelvane.Shell.Localization;

/// <summary>Reads the current language's texts from "Dictionaries", "Dictionary" and "String" elements.</summary>
public sealed class XmlLocalizationHelper : DictionaryParser
{
    /// <inheritdoc/>
    public override bool ParseData(Localizer localizationManager, string dictionaryString, object? userData)
    {
        try
        {
            foreach (var entry in EntriesOf(dictionaryString, localizationManager.Language.ToString()))
            {
                var key = Attribute(entry, "Key");
                if (localizationManager.AddRawString(key, Attribute(entry, "Value")))
                    continue;
                Log.Warning("Can not add raw string with key '{0}' which may be invalid or duplicate.", key);
                return false;
            }
            return true;
        }
        catch (Exception exception)
        {
            Log.Warning("Can not parse dictionary data with exception '{0}'.", exception);
            return false;
        }
    }

    private static IEnumerable<XElement> EntriesOf(string xml, string language)
    {
        // A reader made this way refuses a DTD, whose entities could grow without bound.
        using var reader = XmlReader.Create(new StringReader(xml));
        var root =
            XDocument.Load(reader).Element("Dictionaries") ?? throw new XmlException("The root is not 'Dictionaries'.");
        return root.Elements("Dictionary").Where(each => Attribute(each, "Language") == language).Elements("String");
    }

    private static string Attribute(XElement element, string name) =>
        element.Attribute(name)?.Value ?? throw new XmlException($"A '{element.Name}' has no '{name}'.");
}
