/*
 * Rebuilds a tree of scene objects from a JSON document that has a root and optional lists of
 * assets and templates. Read works in two passes over one private reader: the first creates
 * instances, files their ids in byId and queues their JSON values in unfilled; the second runs
 * ReadMembers over that queue. By then byId is complete, so ReadValue can turn an id into its
 * object wherever that object stood in the document. Ids share one number space across assets,
 * templates and the root's tree.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvane.Engine.Scenes.Saving;

/// <summary>Makes every object first and sets the values afterwards, so that references can point ahead.</summary>
internal sealed class SceneReader
{
    private readonly Dictionary<int, EngineObject> byId = [];
    /// <summary>
    /// Null values mean that the JSON had none; the target then keeps what its constructor gave it.
    /// </summary>
    private readonly List<(object Target, JsonNode? Values)> unfilled = [];

    public static SceneObject Read(JsonNode? document)
    {
        var reader = new SceneReader();
        var rootJson = document?["root"] ?? throw new JsonException("It has no \"root\".");
        // Non-public constructors are allowed because an asset may keep its parameterless one
        // private, as SpriteFrame does.
        foreach (var asset in Items(document["assets"]))
            reader.Register(asset, (Asset)Activator.CreateInstance(TypeOf<Asset>(asset), nonPublic: true)!);
        // The returned template is dropped here; byId keeps it for the references that name it or
        // its parts.
        foreach (var template in Items(document["templates"]))
            reader.ReadObject(template, null);
        var root = reader.ReadObject(rootJson, null);
        foreach (var (target, values) in reader.unfilled)
            reader.ReadMembers(target, values);
        return root;
    }

    /// <summary>
    /// A missing list counts as empty, but a null entry throws when the loop reaches it.
    /// </summary>
    private static IEnumerable<JsonNode> Items(JsonNode? array) =>
        (array?.AsArray() ?? []).Select(item => item ?? throw new JsonException("A list of objects holds null."));

    /// <summary>
    /// Splits "Some.Type, SomeAssembly" into exactly two parts. A name without a comma, or with
    /// further parts such as a version, gives no type and ends in the exception, as does an
    /// abstract type.
    /// </summary>
    private static Type TypeOf<TBase>(JsonNode json)
    {
        var name = (string?)json["type"] ?? "";
        var type = name.Split(',', StringSplitOptions.TrimEntries) is [{ Length: > 0 } typeName, var assemblyName]
            ? FindAssembly(assemblyName)?.GetType(typeName)
            : null;
        return type is { IsAbstract: false } && type.IsAssignableTo(typeof(TBase))
            ? type
            : throw new JsonException($"'{name}' is not a known {typeof(TBase).Name}.");
    }

    // The process's list keeps hot-update modules that were replaced or refused, and its order does not tell them
    // apart.
    private static Assembly? FindAssembly(string name)
    {
        // The preferred module comes first, so it wins over a loaded assembly of the same name.
        var loaded = AppDomain
            .CurrentDomain.GetAssemblies()
            .Prepend(SceneJson.PreferredModule)
            .FirstOrDefault(found => found?.GetName().Name == name);
        try
        {
            return loaded ?? Assembly.Load(new AssemblyName { Name = name });
        }
        catch (Exception exception) when (exception is IOException or BadImageFormatException)
        {
            // Null makes TypeOf report a missing or unreadable assembly as an unknown type.
            return null;
        }
    }

    private SceneObject ReadObject(JsonNode json, SceneObject? parent)
    {
        var node = new SceneObject((string?)json["name"] ?? "", parent, null)
        {
            IsActive = (bool?)json["active"] ?? true,
        };
        RegisterId(json, node);
        unfilled.Add((node.Transform, json["transform"]));
        // Rect is asked for only when the JSON has one, which mirrors the writer: it leaves the
        // key out when ExistingRect is null.
        if (json["rect"] is { } rect)
            unfilled.Add((node.Rect, rect));
        foreach (var component in Items(json["components"]))
            Register(component, node.Add(TypeOf<SceneComponent>(component)));
        foreach (var child in Items(json["children"]))
            ReadObject(child, node);
        return node;
    }

    private void Register(JsonNode json, EngineObject target)
    {
        RegisterId(json, target);
        unfilled.Add((target, json["values"]));
    }

    private void RegisterId(JsonNode json, EngineObject target)
    {
        // An object without an id is accepted, but no reference can reach it.
        if ((int?)json["id"] is { } id && !byId.TryAdd(id, target))
            throw new JsonException($"The id {id} is used twice.");
    }

    private object ReadMembers(object target, JsonNode? values)
    {
        // The type's saved members lead, not the JSON: unknown keys are ignored, absent ones leave
        // the member as it is, and an explicit null is passed to Set.
        foreach (var member in SavedMembers.Of(target.GetType()))
        {
            if (values is not null && values.AsObject().TryGetPropertyValue(member.Name, out var value))
                member.Set(target, ReadValue(value, member.Type));
        }
        return target;
    }

    /// <summary>
    /// Calls itself for list items, so a list of references [3, null] becomes the object with id 3
    /// followed by null. An id that nothing registered throws instead of becoming null.
    /// </summary>
    private object? ReadValue(JsonNode? json, Type type)
    {
        if (json is null)
            return null;
        return SavedMembers.KindOf(type) switch
        {
            ValueKind.Reference => SavedMembers.ReferenceTo(
                byId.GetValueOrDefault((int)json) ?? throw new JsonException($"Nothing has the id {json}."),
                type
            ),
            ValueKind.Sequence => SavedMembers.NewSequence(
                type,
                json.AsArray().Select(item => ReadValue(item, SavedMembers.ElementOf(type)!))
            ),
            ValueKind.Record => ReadMembers(SavedMembers.NewRecord(type), json),
            _ => json.Deserialize(type, SceneJson.Options),
        };
    }
}
