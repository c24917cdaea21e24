using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Json;

/// <summary>Converts between JSON text and an object's public fields and properties, by name.</summary>
/// <remarks>The object is written as its run-time type, and each member as its declared one.</remarks>
public static class JsonUtil
{
    private static readonly JsonSerializerOptions Plain = CreateOptions(hideSecrets: false);
    private static readonly JsonSerializerOptions WithoutSecrets = CreateOptions(hideSecrets: true);

    public static string ToJson(object? obj) => JsonSerializer.Serialize(obj, Plain);

    /// <summary>Reads a document. Unknown members are skipped, and the text "null" gives null.</summary>
    /// <exception cref="JsonException">The text is malformed or does not fit the type.</exception>
    public static T ToObject<T>(string txt) => JsonSerializer.Deserialize<T>(txt, Plain)!;

    /// <summary>As <see cref="ToJson"/>, with passwords, tokens and session hashes shown as "***".</summary>
    internal static string ToLoggableJson(object obj) => JsonSerializer.Serialize(obj, WithoutSecrets);

    private static JsonSerializerOptions CreateOptions(bool hideSecrets)
    {
        var resolver = new DefaultJsonTypeInfoResolver { Modifiers = { DropMembersWithoutState } };
        if (hideSecrets)
            resolver.Modifiers.Add(HideSecrets);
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

    private static void DropMembersWithoutState(JsonTypeInfo info)
    {
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i];
            if (IsCode(member.PropertyType) || IsDerivedMath(info.Type, member))
                info.Properties.RemoveAt(i);
        }
    }

    private static bool IsCode(Type type) => type.IsAssignableTo(typeof(Delegate)) || type.IsAssignableTo(typeof(Type));

    // Beside public fields, a property only repeats them: a normalized vector has another without end, and reading
    // Euler angles back would overwrite a quaternion's exact components.
    private static bool IsDerivedMath(Type owner, JsonPropertyInfo member) =>
        owner.Assembly == typeof(LFloat).Assembly
        && member.AttributeProvider is PropertyInfo
        && (
            owner.GetFields(BindingFlags.Instance | BindingFlags.Public).Length > 0
            || (member.Set is null && owner.Namespace == typeof(LFloat).Namespace)
        );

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
