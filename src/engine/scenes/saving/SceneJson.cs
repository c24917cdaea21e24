using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Kelvane.Engine.Scenes.Saving;

/// <summary>The JSON form of templates and scenes, in which they travel in asset packages.</summary>
/// <remarks>
/// docs/template-format.md describes it. The assets and the other templates that the root refers to are carried along;
/// a reference to anything else outside it is written as null.
/// </remarks>
public static class SceneJson
{
    public const string TemplateExtension = ".ktemplate";
    public const string SceneExtension = ".kscene";

    internal const int MaxDepth = 256;

    internal static readonly JsonSerializerOptions Options = new()
    {
        Converters = { new JsonStringEnumConverter() },
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        MaxDepth = MaxDepth,
    };

    // Weak, so that a module can be unloaded when the framework restarts.
    private static readonly WeakReference<Assembly?> Preferred = new(null);

    internal static Assembly? PreferredModule => Preferred.TryGetTarget(out var module) ? module : null;

    /// <summary>Has types come from this module, when the process holds several of its name.</summary>
    public static void PreferModule(Assembly module) => Preferred.SetTarget(module);

    public static string Write(SceneObject root) => SceneWriter.Write(root).ToJsonString(Options);

    /// <exception cref="InvalidDataException">The text is no template, or names a type that is not known.</exception>
    public static SceneObject ReadTemplate(string json)
    {
        try
        {
            var options = new JsonDocumentOptions { MaxDepth = MaxDepth };
            return SceneReader.Read(JsonNode.Parse(json.TrimStart('\uFEFF'), documentOptions: options));
        }
        catch (Exception exception)
            when (exception
                    is JsonException
                        or InvalidOperationException
                        or ArgumentException
                        or FormatException
                        or InvalidCastException
                        or NotSupportedException
                        or MissingMethodException
                        or TargetInvocationException
            )
        {
            throw new InvalidDataException(
                $"The template is invalid: {exception.GetBaseException().Message}",
                exception
            );
        }
    }

    /// <inheritdoc cref="ReadTemplate"/>
    public static SceneTemplate ReadScene(string json) => new(ReadTemplate(json));
}
