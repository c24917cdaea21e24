using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvane.Engine.Hosting;

/// <summary>Integers and strings by key, in a JSON file that is only ever replaced whole.</summary>
public sealed class Preferences
{
    /// <summary>The name of the application's own preferences in its persistent folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>Appended to the path while a new file is written.</summary>
    public const string TemporarySuffix = ".tmp";

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    private readonly string path;
    private readonly bool savesEachChange;
    private readonly JsonObject values;

    /// <summary>Reads the file. One that is damaged is reported, and counts as empty.</summary>
    public Preferences(string path, bool savesEachChange = true)
    {
        this.path = Path.GetFullPath(path);
        this.savesEachChange = savesEachChange;
        values = Read(this.path);
    }

    /// <summary>The preferences of the application whose persistent folder that is.</summary>
    public static Preferences In(string persistentFolder) => new(Path.Join(persistentFolder, FileName));

    public bool Has(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        values[key] is JsonValue value && value.TryGetValue(out int number) ? number : fallback;

    public string GetString(string key, string fallback = "") =>
        values[key] is JsonValue value && value.TryGetValue(out string? text) ? text : fallback;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    /// <summary>Writes the file. A failure is logged, gives false and leaves the old file.</summary>
    public bool Save()
    {
        try
        {
            StagedFile.Replace(
                path,
                TemporarySuffix,
                file =>
                {
                    using var writer = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
                    values.WriteTo(writer);
                }
            );
            return true;
        }
        catch (Exception exception) when (StorageFault.Is(exception))
        {
            Log.Error("Could not save '{0}': {1}", path, exception.Message);
            return false;
        }
    }

    private void Set(string key, JsonNode value)
    {
        values[key] = value;
        if (savesEachChange)
            Save();
    }

    private static JsonObject Read(string path)
    {
        if (!File.Exists(path))
            return [];
        try
        {
            var values =
                JsonNode.Parse(File.ReadAllText(path), documentOptions: Strict) as JsonObject
                ?? throw new JsonException("It does not hold a JSON object.");
            // Strings are decoded on first use, and one with half a surrogate pair would fail every later save.
            _ = values.ToJsonString();
            return values;
        }
        catch (Exception exception)
            when (exception is JsonException or InvalidOperationException || StorageFault.Is(exception))
        {
            Log.Warning("'{0}' is damaged and counts as empty: {1}", path, exception.Message);
            return [];
        }
    }
}
