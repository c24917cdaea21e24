/*
 * Duplicates a tree of scene objects in two passes over one parents-first list. The first pass
 * makes the objects and components and pairs each original with its copy in a dictionary keyed by
 * identity. The second copies the members chosen by SavedMembers, looking references up in that
 * dictionary; one without an entry leads outside the tree and is kept as it is.
 */
using System.Collections;

namespace Kelvane.Engine.Scenes.Saving;

/// <summary>
/// Copies a tree of objects: its shape first, and then its values, so that references can point ahead.
/// </summary>
internal sealed class ObjectCopier
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    public static SceneObject Copy(SceneObject original, SceneObject? parent)
    {
        var copier = new ObjectCopier();
        var nodes = original.SelfAndDescendants().ToArray();
        // Parents come first, so the copy of node.Parent is already in the dictionary when its
        // children need it.
        foreach (var node in nodes)
            copier.CopyShape(node, node == original ? parent : (SceneObject)copier.copies[node.Parent!]);
        foreach (var node in nodes)
            copier.CopyValues(node);
        return (SceneObject)copier.copies[original];
    }

    private void CopyShape(SceneObject node, SceneObject? parent)
    {
        var copy = new SceneObject(node.Name, parent) { IsActive = node.IsActive };
        copies[node] = copy;
        foreach (var component in node.Components)
            copies[component] = copy.Add(component.GetType());
    }

    private void CopyValues(SceneObject node)
    {
        var copy = (SceneObject)copies[node];
        CopyMembers(node.Transform, copy.Transform);
        // Reading Rect creates a rectangle, so an object without one must not be asked.
        if (node.ExistingRect is { } rect)
            CopyMembers(rect, copy.Rect);
        foreach (var component in node.Components)
            CopyMembers(component, copies[component]);
    }

    private object CopyMembers(object from, object to)
    {
        foreach (var member in SavedMembers.Of(from.GetType()))
            member.Set(to, CopyValue(member.Get(from)));
        return to;
    }

    private object? CopyValue(object? value)
    {
        if (value is null)
            return null;
        var type = value.GetType();
        switch (SavedMembers.KindOf(type))
        {
            case ValueKind.Reference when copies.TryGetValue(SavedMembers.TargetOf(value), out var target):
                return SavedMembers.ReferenceTo((EngineObject)target, type);
            case ValueKind.Sequence:
                return SavedMembers.NewSequence(type, ((IList)value).Cast<object?>().Select(CopyValue));
            case ValueKind.Record when type.IsValueType:
                // The getter boxed a copy already.
                return CopyMembers(value, value);
            // The new record is entered before its members are copied, so a cycle ends at that
            // entry and a record referred to twice is copied once.
            case ValueKind.Record:
                return copies.GetValueOrDefault(value)
                    ?? CopyMembers(value, copies[value] = SavedMembers.NewRecord(type));
            default:
                // A byte array counts as a scalar but can be changed in place, so the copy gets
                // its own.
                return value is byte[] bytes ? bytes.Clone() : value;
        }
    }
}
