/*
 * Finds by reflection which members of a type hold its saved state, and sorts value types into
 * kinds that tell a caller how to handle them. Of returns the cached member list of a type, built
 * by Discover from all fields of a struct or from the permitted fields and properties of a class
 * and its bases. KindOf both filters that list and classifies single values, and the remaining
 * methods build sequences and records or translate between references and the objects behind them.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kelvane.Engine.Scenes.Saving;

internal enum ValueKind
{
    Unsupported,
    Scalar,
    Reference,
    Sequence,
    Record,
}

/// <summary>
/// Type is the declared type; the value that Get returns may be of a derived one. For a struct, Set
/// writes into the box it is given, so the caller must keep using that same box.
/// </summary>
internal sealed record SavedMember(string Name, Type Type, Func<object?, object?> Get, Action<object?, object?> Set);

/// <summary>Decides which members of a type are saved, for both the copier and the JSON form.</summary>
internal static class SavedMembers
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Weak, so that the types of a hot-update module do not keep it loaded.
    private static readonly ConditionalWeakTable<Type, SavedMember[]> Cache = [];

    /// <summary>
    /// Callers share the cached array and must not change it.
    /// </summary>
    public static SavedMember[] Of(Type type) => Cache.GetValue(type, Discover);

    public static ValueKind KindOf(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
            return ValueKind.Scalar;
        // This must precede the sequence test, which would otherwise take the array apart byte by
        // byte.
        if (type == typeof(byte[]))
            return ValueKind.Scalar;
        if (type.IsAssignableTo(typeof(EngineObject)) || type == typeof(SceneTransform) || type == typeof(LayoutRect))
            return ValueKind.Reference;
        // A sequence is only as usable as its elements: int[][] passes through two levels, while
        // List<DateTime> is unsupported because DateTime is.
        if (ElementOf(type) is { } element)
            return KindOf(element) == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.Sequence;
        // Turns away core library types such as DateTime, Dictionary and int?, whose insides are
        // not plain settings. Vector3 and its kin go on to count as records.
        if (type.Assembly == typeof(object).Assembly && type.Namespace != "System.Numerics")
            return ValueKind.Unsupported;
        // The mark is not inherited, so a subclass of a serializable class needs its own.
        var isRecord = type.IsValueType || (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract);
        return isRecord ? ValueKind.Record : ValueKind.Unsupported;
    }

    /// <summary>
    /// Only one-dimensional, zero-based arrays and List&lt;T&gt; itself match; a class derived from
    /// List&lt;T&gt; does not.
    /// </summary>
    public static Type? ElementOf(Type type) =>
        type.IsSZArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    /// <summary>
    /// Fills a typed array first, since a list can be constructed from one: three items for a
    /// List&lt;int&gt; go through an int[3]. A null item becomes the default value where the
    /// elements are structs.
    /// </summary>
    public static IList NewSequence(Type type, IEnumerable<object?> items)
    {
        var values = items.ToArray();
        var array = Array.CreateInstance(ElementOf(type)!, values.Length);
        for (var i = 0; i < values.Length; i++)
            array.SetValue(values[i], i);
        return type.IsArray ? array : (IList)Activator.CreateInstance(type, [array])!;
    }

    /// <summary>
    /// Without a parameterless constructor, public or not, the record is made with no constructor
    /// or initializer run, so its fields start as zero or null.
    /// </summary>
    public static object NewRecord(Type type) =>
        type.GetConstructor(Declared, []) is { } constructor
            ? constructor.Invoke(null)
            : RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>The object behind a reference: a transform or a rectangle stands for its owner.</summary>
    public static EngineObject TargetOf(object reference) =>
        reference switch
        {
            SceneTransform transform => transform.Owner,
            LayoutRect rect => rect.Owner,
            _ => (EngineObject)reference,
        };

    /// <summary>The inverse of <see cref="TargetOf"/>, for a member of that type.</summary>
    public static object ReferenceTo(EngineObject target, Type type) =>
        target switch
        {
            SceneObject owner when type == typeof(SceneTransform) => owner.Transform,
            SceneObject owner when type == typeof(LayoutRect) => owner.Rect,
            _ => target,
        };

    private static SavedMember[] Discover(Type type)
    {
        var members = type.IsValueType ? StateOf(type) : SettingsOf(type);
        // The first member of a name wins. Base classes are listed first, so an overridden
        // property appears once, through its base declaration, which still calls the override.
        return [.. members.Where(member => KindOf(member.Type) != ValueKind.Unsupported).DistinctBy(m => m.Name)];
    }

    // A struct is its fields, however private; a backing field goes by its property's name.
    private static IEnumerable<SavedMember> StateOf(Type type) =>
        from field in type.GetFields(Declared)
        let name = field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name
        select new SavedMember(name, field.FieldType, field.GetValue, field.SetValue);

    /// <summary>
    /// Climbs the base classes itself, because reflection on a subclass does not show the private
    /// members of its bases.
    /// </summary>
    private static IEnumerable<SavedMember> SettingsOf(Type type)
    {
        var fields =
            from field in type.GetFields(Declared)
            where !field.IsInitOnly && IsWanted(field, field.IsPublic)
            select new SavedMember(field.Name, field.FieldType, field.GetValue, field.SetValue);
        // Both accessors must be public, or the property marked as saved. In SceneTransform,
        // LocalPosition qualifies, WorldScale drops out for want of a setter, and Position is
        // excluded by its attribute.
        var properties =
            from property in type.GetProperties(Declared)
            where property is { GetMethod: not null, SetMethod: not null } && property.GetIndexParameters().Length == 0
            where IsWanted(property, property.GetMethod!.IsPublic && property.SetMethod!.IsPublic)
            select new SavedMember(property.Name, property.PropertyType, property.GetValue, property.SetValue);
        return (type.BaseType is { } parent ? SettingsOf(parent) : []).Concat(fields).Concat(properties);
    }

    /// <summary>
    /// An exclusion outweighs both public access and the Saved attribute.
    /// </summary>
    private static bool IsWanted(MemberInfo member, bool isPublic) =>
        (isPublic || member.IsDefined(typeof(SavedAttribute)))
        && !member.IsDefined(typeof(NotSavedAttribute))
        && !member.IsDefined(typeof(NonSerializedAttribute));
}
