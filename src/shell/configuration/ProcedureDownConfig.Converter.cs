using System.Globalization;

namespace Kelvane.Shell.Configuration;

public sealed partial class ProcedureDownConfig
{
    /// <summary>Reads the list, a Lua table, by the exact shapes of its lines. Any other line is ignored.</summary>
    public static class LuaToJsonConverter
    {
        private const string Indent = "        ";

        /// <exception cref="FormatException">The version or a size is not a 32-bit number.</exception>
        public static Flist ConvertLuaToFlist(string luaString)
        {
            var list = new Flist();
            var hasFiles = false;
            foreach (var line in luaString.Split(["\r\n", "\n"], StringSplitOptions.None))
            {
                if (After(line, Indent + "version = ") is { } version)
                    list.version = ParseNumber(version.Replace(",", ""));
                else if (After(line, Indent + "url = ") is { } url)
                    list.url = ParseValue(url);
                else if (After(line, Indent + "files = ") is not null)
                    (list.files, hasFiles) = ([], true);
                else if (hasFiles && After(line, "\t\t{ file=") is not null)
                    ParseFiles(line, list.files);
            }
            return list;
        }

        /// <summary>Removes every comma, and then one pair of enclosing double quotes.</summary>
        public static string ParseValue(string value)
        {
            value = value.Replace(",", "");
            return value is ['"', .. var inner, '"'] ? inner : value;
        }

        /// <summary>Appends the line's entry, provided that it ends with a size.</summary>
        public static void ParseFiles(string startLine, List<FileInfo> files)
        {
            var entry = new FileInfo();
            foreach (var piece in startLine.Split(['{', '}', ',', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            {
                if (After(piece, " file=") is { } file)
                    entry.file = ParseValue(file);
                else if (After(piece, "md5=") is { } md5)
                    entry.md5 = ParseValue(md5);
                else if (After(piece, "size=") is { } size)
                {
                    files.Add(entry with { size = ParseNumber(size) });
                    entry = new FileInfo();
                }
            }
        }

        private static string? After(string text, string prefix) =>
            text.StartsWith(prefix, StringComparison.Ordinal) ? text[prefix.Length..] : null;

        private static int ParseNumber(string text) =>
            int.TryParse(text, CultureInfo.InvariantCulture, out var number)
                ? number
                : throw new FormatException($"'{text.Trim()}' is not a number.");
    }
}
