using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Json;

/// <summary>Converts between JSON text and an object's public fields and properties, by name.</summary>
/// <remarks>
/// The object is written as its run-time type, and each member as its declared one. The toolkit's own types are
/// described at build time. Other types are looked at through reflection, where the application allows it: a trimmed or
/// ahead-of-time compiled one does not, and there they fail with <see cref="NotSupportedException"/>.
/// </remarks>
public static class JsonUtil
{
    private static readonly ToolkitResolvers Known = new(ToolkitJson.Default);
    private static readonly JsonSerializerOptions Plain = CreateOptions(hideSecrets: false);
    private static readonly JsonSerializerOptions WithoutSecrets = CreateOptions(hideSecrets: true);

    public static string ToJson(object? obj) => Write(obj, Plain);

    /// <summary>Reads a document. Unknown members are skipped, and the text "null" gives null.</summary>
    /// <exception cref="JsonException">The text is malformed or does not fit the type.</exception>
    public static T ToObject<T>(string txt) => JsonSerializer.Deserialize(txt, InfoOf<T>(Plain))!;

    /// <summary>As <see cref="ToJson"/>, with passwords, tokens and session hashes shown as "***".</summary>
    internal static string ToLoggableJson(object obj) => Write(obj, WithoutSecrets);

    /// <summary>Adds the types of another toolkit library. Call it before any of them is read or written.</summary>
    internal static void Describe(IJsonTypeInfoResolver types) => Known.Add(types);

    internal static JsonTypeInfo<T> InfoOf<T>(JsonSerializerOptions options) =>
        (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    private static string Write(object? obj, JsonSerializerOptions options) =>
        obj is null ? "null" : JsonSerializer.Serialize(obj, options.GetTypeInfo(obj.GetType()));

    private static JsonSerializerOptions CreateOptions(bool hideSecrets)
    {
        var resolver = JsonTypeInfoResolver.Combine(Known, Reflection()).WithAddedModifier(DropMembersWithoutState);
        if (hideSecrets)
            resolver = resolver.WithAddedModifier(HideSecrets);
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReferenceHandler = ReferenceHandler.IgnoreCycles,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
            Converters =
            {
                new LFloatConverter(),
                new LVector2Converter(),
                new LVector3Converter(),
                new EndPointConverter(),
            },
        };
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only where the switch below allows it.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only where the switch below allows it.")]
    private static IJsonTypeInfoResolver? Reflection() => ReflectionAllowed ? new DefaultJsonTypeInfoResolver() : null;

    // A trimmed or ahead-of-time compiled application turns this switch off, and the reflective branch with it.
    [FeatureSwitchDefinition("System.Text.Json.JsonSerializer.IsReflectionEnabledByDefault")]
    private static bool ReflectionAllowed => JsonSerializer.IsReflectionEnabledByDefault;

    private static void DropMembersWithoutState(JsonTypeInfo info)
    {
        var isMath = info.Type.Assembly == typeof(LFloat).Assembly;
        var hasFields = isMath && HasFields(info);
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i];
            if (IsCode(member.PropertyType) || (isMath && IsDerivedMath(info.Type, member, hasFields)))
                info.Properties.RemoveAt(i);
        }
    }

    private static bool IsCode(Type type) => type.IsAssignableTo(typeof(Delegate)) || type.IsAssignableTo(typeof(Type));

    // Beside public fields, a property only repeats them: a normalized vector has another without end, and reading
    // Euler angles back would overwrite a quaternion's exact components.
    private static bool IsDerivedMath(Type owner, JsonPropertyInfo member, bool hasFields) =>
        member.AttributeProvider is PropertyInfo
        && (hasFields || (member.Set is null && owner.Namespace == typeof(LFloat).Namespace));

    private static bool HasFields(JsonTypeInfo info)
    {
        foreach (var member in info.Properties)
        {
            if (member.AttributeProvider is FieldInfo)
                return true;
        }
        return false;
    }

    private static void HideSecrets(JsonTypeInfo info)
    {
        foreach (var member in info.Properties)
        {
            if (member.PropertyType == typeof(string) && IsSecret(member.Name))
                member.Get = _ => "***";
        }
    }

    private static bool IsSecret(string name) =>
        name is "Password" or "password" or "Token" or "LoginHash" or "EncryptHash" or "GameHash";
}
