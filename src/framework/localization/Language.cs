namespace Kelvane.Framework.Localization;

/// <summary>Settings and dictionaries hold these by name.</summary>
public enum Language
{
    English,
    ChineseSimplified,
    ChineseTraditional,
    Hindi,
    Vietnamese,
}
