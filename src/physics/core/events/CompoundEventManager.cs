namespace Kelvane.Physics.Core.Events;

/// <summary>The event manager of a compound, which also delivers the deferred events of its children.</summary>
public class CompoundEventManager : ContactEventManager<EntityCollidable>
{
    public override void DispatchEvents()
    {
        if (Owner is not CompoundCollidable compound)
            throw new InvalidOperationException(
                "Cannot use a CompoundEventManager with anything but a CompoundCollidable."
            );
        for (var i = 0; i < compound.Children.Count; i++)
        {
            var events = compound.Children[i].CollisionInformation.Events;
            if (events.IsActive)
                events.DispatchEvents();
        }
        base.DispatchEvents();
    }
}
