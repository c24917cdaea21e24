/*
 * Turns a tree of scene objects into JSON, together with the assets and templates that it refers
 * to. WriteTree numbers a whole tree before it writes any of it, so references inside the tree
 * find their ids in either direction. When WriteValue meets a reference without an id, IdOf lets
 * CarryAlong write the target into the shared assets or templates list, which can in turn bring in
 * more. The ids, both lists and the depth count last for one call of Write.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvane.Engine.Scenes.Saving;

internal sealed class SceneWriter
{
    /// <summary>
    /// Compares by reference, so that two objects that count as equal still get separate ids.
    /// </summary>
    private readonly Dictionary<EngineObject, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly JsonArray templates = [];
    private readonly JsonArray assets = [];
    private int depth;

    public static JsonObject Write(SceneObject root)
    {
        var writer = new SceneWriter();
        var tree = writer.WriteTree(root);
        return new JsonObject
        {
            ["root"] = tree,
            ["templates"] = writer.templates,
            ["assets"] = writer.assets,
        };
    }

    private JsonObject WriteTree(SceneObject root)
    {
        foreach (var node in root.SelfAndDescendants())
        {
            // Numbers run from 1 without gaps: a first object with two components takes 1, they
            // take 2 and 3, and the next object takes 4. Add throws if an object is numbered
            // twice.
            ids.Add(node, ids.Count + 1);
            foreach (var component in node.Components)
                ids.Add(component, ids.Count + 1);
        }
        return WriteObject(root);
    }

    private JsonObject WriteObject(SceneObject node)
    {
        var json = new JsonObject
        {
            ["id"] = ids[node],
            ["name"] = node.Name,
            ["active"] = node.IsActive,
            ["transform"] = WriteMembers(node.Transform, typeof(SceneTransform)),
        };
        if (node.ExistingRect is { } rect)
            json["rect"] = WriteMembers(rect, typeof(LayoutRect));
        json["components"] = new JsonArray([.. node.Components.Select(WriteTyped)]);
        json["children"] = new JsonArray([.. node.Children.Select(WriteObject)]);
        return json;
    }

    /// <summary>
    /// The value must have its id already, or the lookup throws. The type is written as "Some.Type,
    /// SomeAssembly", the two-part form that SceneReader.TypeOf splits.
    /// </summary>
    private JsonObject WriteTyped(EngineObject value) =>
        new()
        {
            ["id"] = ids[value],
            ["type"] = $"{value.GetType().FullName}, {value.GetType().Assembly.GetName().Name}",
            ["values"] = WriteMembers(value, value.GetType()),
        };

    private JsonObject WriteMembers(object value, Type type)
    {
        // Stops endless nesting of records with an exception before the stack overflows. Assets
        // and templates carried along while a member is written add to the same depth.
        if (++depth > SceneJson.MaxDepth)
            throw new InvalidOperationException($"A saved {type.Name} contains itself.");
        var json = new JsonObject();
        foreach (var member in SavedMembers.Of(type))
            json[member.Name] = WriteValue(member.Get(value), member.Type);
        depth--;
        return json;
    }

    /// <summary>
    /// Chooses by the declared type, not the value's own, because the reader knows only the
    /// declared type and must take the same branch.
    /// </summary>
    private JsonNode? WriteValue(object? value, Type type)
    {
        if (value is null)
            return null;
        return SavedMembers.KindOf(type) switch
        {
            ValueKind.Reference => IdOf(SavedMembers.TargetOf(value)),
            ValueKind.Sequence => new JsonArray([
                .. ((IList)value).Cast<object?>().Select(item => WriteValue(item, SavedMembers.ElementOf(type)!)),
            ]),
            ValueKind.Record => WriteMembers(value, type),
            _ => JsonSerializer.SerializeToNode(value, type, SceneJson.Options),
        };
    }

    /// <summary>
    /// Gives null when the target could not be carried along, such as an object in a foreign tree
    /// that is no template; the reference is then saved as null.
    /// </summary>
    private int? IdOf(EngineObject target)
    {
        if (!ids.ContainsKey(target))
            CarryAlong(target);
        return ids.TryGetValue(target, out var id) ? id : null;
    }

    private void CarryAlong(EngineObject target)
    {
        if (target is Asset)
        {
            // The id comes before the values, so an asset that leads back to itself finds its id
            // instead of being written again.
            ids.Add(target, ids.Count + 1);
            assets.Add(WriteTyped(target));
            return;
        }

        // A reference to a component or a nested object brings the whole tree, so climb to its top
        // first.
        var root = target as SceneObject ?? ((SceneComponent)target).Owner;
        while (root.Parent is { } parent)
            root = parent;
        // A tree that is already partly numbered is left out, since WriteTree would number those
        // objects again and throw. This happens when Write starts at a child of a template that
        // refers to its sibling.
        if (root.IsTemplate && !root.SelfAndDescendants().Any(ids.ContainsKey))
            templates.Add(WriteTree(root));
    }
}
