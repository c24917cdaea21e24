using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvane.Shell;

/// <summary>Reads JSON that came from outside. Whatever is wrong with it is a <see cref="JsonException"/>.</summary>
internal static class JsonText
{
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    public static JsonObject ParseObject(string text)
    {
        try
        {
            var node =
                JsonNode.Parse(text, documentOptions: Strict) as JsonObject
                ?? throw new JsonException("The text is not a JSON object.");
            // The reader decodes strings on first use, and refuses half a surrogate pair only then, with another kind
            // of error: decoding them all now keeps that out of every later read.
            _ = node.ToJsonString();
            return node;
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
        {
            // The second is how the reader refuses a text that itself holds half a surrogate pair.
            throw new JsonException(exception.Message, exception);
        }
    }

    /// <summary>The member that a path of names leads to.</summary>
    public static JsonNode At(this JsonNode node, params string[] path) =>
        path.Aggregate((JsonNode?)node, (parent, name) => (parent as JsonObject)?[name])
        ?? throw new JsonException($"There is no '{string.Join('/', path)}'.");

    public static T At<T>(this JsonNode node, params string[] path)
        where T : notnull =>
        node.At(path) is JsonValue value && value.TryGetValue(out T? result)
            ? result
            : throw new JsonException($"'{string.Join('/', path)}' is not a {typeof(T).Name}.");
}
