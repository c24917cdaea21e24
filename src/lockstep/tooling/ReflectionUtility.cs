using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Kelvane.Lockstep.Tooling;

/// <summary>Searches the toolkit, the registered assemblies, and those with "Assembly" in their name.</summary>
public static class ReflectionUtility
{
    private const string Searches =
        "It searches every type of the loaded assemblies, and trimming removes those that nothing uses.";

    private static readonly List<Assembly> registered = [typeof(ReflectionUtility).Assembly];
    private static Type[]? types;

    /// <summary>Adds an assembly of the game to every later search.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        if (registered.Contains(assembly))
            return;
        registered.Add(assembly);
        types = null;
    }

    /// <summary>All types that are searched. The array is cached: do not change it.</summary>
    [RequiresUnreferencedCode(Searches)]
    public static Type[] GetTypes() =>
        types ??= [
            .. AppDomain
                .CurrentDomain.GetAssemblies()
                .Where(assembly => assembly.FullName?.Contains("Assembly") == true)
                .Union(registered)
                .SelectMany(assembly => assembly.GetTypes()),
        ];

    /// <summary>The non-abstract types that carry an attribute.</summary>
    [RequiresUnreferencedCode(Searches)]
    public static Type[] GetAttriTypes(Type hasAttribute, bool inherit) =>
        Array.FindAll(GetTypes(), type => !type.IsAbstract && type.IsDefined(hasAttribute, inherit));

    /// <summary>The non-abstract classes below a base, except those marked to be ignored.</summary>
    [RequiresUnreferencedCode(Searches)]
    public static Type[] GetSubTypes(Type baseType) =>
        Array.FindAll(
            GetTypes(),
            type => type is { IsClass: true, IsAbstract: false } && type.IsSubclassOf(baseType) && !IsIgnored(type)
        );

    [RequiresUnreferencedCode(Searches)]
    public static Type[] GetSubTypes(Type baseType, Type hasAttribute) =>
        Array.FindAll(GetSubTypes(baseType), type => type.IsDefined(hasAttribute, false));

    /// <summary>Every type assignable to <paramref name="iType"/>, abstract ones and itself included.</summary>
    [RequiresUnreferencedCode(Searches)]
    public static Type[] GetInterfaces(Type iType) => Array.FindAll(GetTypes(), iType.IsAssignableFrom);

    /// <summary>The instance fields of a type, and those of its subtypes that are not marked to be ignored.</summary>
    public static FieldInfo[] GetFieldsOfType(
        [DynamicallyAccessedMembers(
            DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        )]
            Type classType,
        Type fieldType
    ) =>
        Array.FindAll(
            classType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic),
            field => field.FieldType == fieldType || (field.FieldType.IsSubclassOf(fieldType) && !IsIgnored(field))
        );

    private static bool IsIgnored(MemberInfo member) =>
        member.IsDefined(typeof(ReflectionSearchIgnoreAttribute), false);

    /// <summary>Hides a class or a field from the searches for subtypes.</summary>
    public class ReflectionSearchIgnoreAttribute : Attribute;
}
