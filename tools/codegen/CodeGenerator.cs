using System.Reflection;
using System.Text;

namespace Kelvane.CodeGen;

/// <summary>Generates code for types, and once each for the classes they refer to.</summary>
/// <remarks>
/// The member order is the wire order: fields before properties, and within each plain values and strings, then
/// enumerations, classes, arrays and generic types, each group by ordinal name.
/// </remarks>
public class CodeGenerator(GenInfo genInfo)
{
    public const BindingFlags PropertyBindingAttr = BindingFlags.Instance | BindingFlags.Public | BindingFlags.SetField;
    public const BindingFlags FiledBindingAttr = PropertyBindingAttr | BindingFlags.NonPublic;

    public GenInfo GenInfo = genInfo;
    public readonly HashSet<Type> IgnoredTypes = [];

    /// <summary>The types generated so far, in order.</summary>
    public readonly List<Type> AllGeneratedTypes = [];

    /// <summary>Decides which types are queued. Without one, all are.</summary>
    public ITypeHandler? typeHandler;

    private readonly Queue<Type> todoTypes = new();

    // Every type ever queued, so also those still waiting.
    private readonly HashSet<Type> generatedTypes = [];

    public string GenTypeCode(ITypeHandler typeHandler, params Type[] types)
    {
        this.typeHandler = typeHandler;
        foreach (var type in types)
            AddType(type);
        var code = new StringBuilder();
        while (GetNextType() is { } type)
            code.AppendLine(GenTypeCode(type, typeHandler));
        return code.ToString();
    }

    public string GenTypeCode(Type type, ITypeHandler typeHandler) =>
        typeHandler.DealType(type, [.. typeHandler.GetFiledHandlers().Select(handler => GetFiledInfo(type, handler))]);

    public void AddType(Type type)
    {
        if (IgnoredTypes.Contains(type))
            Console.WriteLine("Try to serialize ignore type" + type.Name);
        else if (typeHandler?.CanAddType(type) != false && generatedTypes.Add(type))
            todoTypes.Enqueue(type);
    }

    public void AddIgnoredTypes(params Type[] types) => IgnoredTypes.UnionWith(types);

    public Type? GetNextType()
    {
        if (todoTypes.TryDequeue(out var type))
            AllGeneratedTypes.Add(type);
        return type;
    }

    /// <summary>One line for each selected member, in wire order.</summary>
    public string GetFiledInfo(Type type, IFiledHandler Handler)
    {
        var fields = FilterFields(type.GetFields(FiledBindingAttr)).Select(f => (f.FieldType, (MemberInfo)f));
        var properties = FilterProperties(type.GetProperties(PropertyBindingAttr))
            .Select(p => (p.PropertyType, (MemberInfo)p));
        return string.Join(
            Environment.NewLine,
            InWireOrder(fields).Concat(InWireOrder(properties)).Select(m => DealMemberType(m.Type, m.Member, Handler))
        );
    }

    public FieldInfo[] FilterFields(FieldInfo[] fields) =>
        Array.FindAll(
            fields,
            field =>
                !field.IsStatic
                && !HasAttribute(field, GenInfo.IgnoreFiledAttriName)
                && (field.IsPublic || HasAttribute(field, GenInfo.ForceGenAttriName))
        );

    public PropertyInfo[] FilterProperties(PropertyInfo[] properties) =>
        Array.FindAll(
            properties,
            property =>
                property is { GetMethod.IsPublic: true, SetMethod.IsPublic: true }
                && property.GetIndexParameters().Length == 0
                && !HasAttribute(property, GenInfo.IgnoreFiledAttriName)
        );

    /// <summary>Whether the member has or inherits an attribute named in the ';'-separated list of classes.</summary>
    public static bool HasAttribute(MemberInfo member, string? names) =>
        !string.IsNullOrEmpty(names)
        && member.GetCustomAttributes().Select(a => a.GetType().Name).Intersect(names.Split(';')).Any();

    /// <summary>The code of one member. The classes it refers to are queued.</summary>
    public string DealMemberType(Type t, MemberInfo field, IFiledHandler handler)
    {
        Type[] referenced = t.IsGenericType ? t.GetGenericArguments() : [IsArray(t) ? t.GetElementType()! : t];
        foreach (var type in referenced.Where(IsUserDefineClass))
            AddType(type);

        if (IsList(t))
            return handler.DealList(t, field);
        if (IsDict(t))
            return handler.DealDic(t, field);
        if (t.IsGenericType)
        {
            Console.WriteLine($"No code is generated for {field.DeclaringType?.Name}.{field.Name} of type {t}");
            return "";
        }
        if (IsArray(t))
            return handler.DealArray(t, field);
        if (IsUserDefineClass(t))
            return handler.DealUserClass(t, field);
        return t.IsEnum ? handler.DealEnum(t, field) : handler.DealStructOrString(t, field);
    }

    public static bool IsUserDefineClass(Type t) =>
        t is { IsClass: true, IsGenericType: false, IsArray: false } && t != typeof(string);

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    public static bool IsDict(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    public static bool IsArray(Type t) => t.IsArray;

    private static IEnumerable<(Type Type, MemberInfo Member)> InWireOrder(
        IEnumerable<(Type Type, MemberInfo Member)> members
    ) =>
        members
            .OrderBy(m => (m.Type.IsGenericType, IsArray(m.Type), IsUserDefineClass(m.Type), m.Type.IsEnum))
            .ThenBy(m => m.Member.Name, StringComparer.Ordinal);
}
