using System.Text;

namespace Kelvane.Shell.Codecs;

/// <summary>Text to and from Base64, by way of UTF-8 unless another encoding is given.</summary>
public static class Base64Utils
{
    public static string Base64Encode(string source) => Base64Encode(Encoding.UTF8, source);

    /// <summary>Text that the encoding refuses comes back unchanged.</summary>
    public static string Base64Encode(Encoding encoding, string source)
    {
        try
        {
            return Convert.ToBase64String(encoding.GetBytes(source));
        }
        catch (ArgumentException)
        {
            return source;
        }
    }

    public static string Base64Decode(string text) => Base64Decode(Encoding.UTF8, text);

    /// <summary>Text whose bytes the encoding refuses comes back unchanged.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static string Base64Decode(Encoding encoding, string text)
    {
        var bytes = Convert.FromBase64String(text);
        try
        {
            return encoding.GetString(bytes);
        }
        catch (ArgumentException)
        {
            return text;
        }
    }
}
