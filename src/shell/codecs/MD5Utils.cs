using System.Security.Cryptography;
using System.Text;

namespace Kelvane.Shell.Codecs;

/// <summary>MD5 digests of files and of UTF-8 text. They detect change; they do not resist forgery.</summary>
public static class MD5Utils
{
    /// <summary>32 lower-case hexadecimal digits, or null when there is no digest to be had.</summary>
    public static string? GetMd5Str32(string? text)
    {
        try
        {
            return Convert.ToHexStringLower(Digest(text!));
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>32 lower-case hexadecimal digits.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string GetFileMD5(string filePath)
    {
        try
        {
            using var file = File.OpenRead(filePath);
            return Convert.ToHexStringLower(MD5.HashData(file));
        }
        catch (Exception exception)
        {
            throw new IOException("GetFileMD5() fail, error:" + exception.Message, exception);
        }
    }

    /// <summary>The digest's bytes read as UTF-8, which loses those that form no character.</summary>
    public static string MD5Encrypt(string strText) => Encoding.UTF8.GetString(Digest(strText));

    private static byte[] Digest(string text) => MD5.HashData(Encoding.UTF8.GetBytes(text));
}
