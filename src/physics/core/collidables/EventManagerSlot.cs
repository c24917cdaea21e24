namespace Kelvane.Physics.Core.Collidables;

/// <summary>The rule by which a collidable changes its event manager.</summary>
internal static class EventManagerSlot
{
    public const string OwnedByEntity = "Event manager is already owned by an entity; event managers cannot be shared.";
    public const string OwnedByMesh = "Event manager is already owned by a mesh; event managers cannot be shared.";
    public const string OwnedByTerrain =
        "Event manager is already owned by a Terrain; event managers cannot be shared.";

    /// <summary>The new manager takes over the old one's owner, parent and place in a space's dispatcher.</summary>
    public static void Replace<T>(
        ref ContactEventManager<T> slot,
        ContactEventManager<T> value,
        T owner,
        string refusal
    )
        where T : Collidable
    {
        ArgumentNullException.ThrowIfNull(value);
        var old = slot;
        if (value == old)
            return;
        if (value.Owner is not null)
            throw new ArgumentException(refusal);

        var (parent, dispatcher) = (old.Parent, old.DeferredEventDispatcher);
        dispatcher?.RemoveEventCreator(old);
        old.Owner = null;
        old.Parent = null;

        slot = value;
        value.Owner = owner;
        value.Parent = parent;
        dispatcher?.AddEventCreator(value);
    }
}
