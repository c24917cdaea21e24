namespace Kelvane.Framework.Localization;

/// <summary>The current language, and the texts that were loaded for it.</summary>
public sealed class Localizer : FrameworkComponent
{
    private readonly Dictionary<string, string> texts = [];

    public Language Language { get; set; }

    public DictionaryParser Parser { get; set; } = new();

    /// <summary>
    /// Accepts the exact name of a language, and neither numbers nor lists as the enumeration's parser would.
    /// </summary>
    public static bool TryParseLanguage(string? name, out Language language)
    {
        language = default;
        return Enum.GetNames<Language>().Contains(name) && Enum.TryParse(name, out language);
    }

    /// <summary>The text of that key, or the key itself when there is none.</summary>
    public string GetString(string key) => texts.GetValueOrDefault(key, key);

    /// <summary>False when the key is empty or taken.</summary>
    public bool AddRawString(string? key, string? value) =>
        !string.IsNullOrEmpty(key) && texts.TryAdd(key, value ?? "");

    /// <summary>Has <see cref="Parser"/> add the texts of a dictionary.</summary>
    public bool Parse(string dictionary, object? userData = null) =>
        Parser.ParseData(this, dictionary.TrimStart('\uFEFF'), userData);
}
