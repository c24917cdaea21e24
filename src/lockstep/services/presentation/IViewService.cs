/*
 * Binds a view from an entity but deletes it by entity id, so removal does not need the entity
 * object. No call returns a value, which lets the empty version serve the same callers without a
 * scene.
 */
using Kelvane.Lockstep.Entities;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Services.Presentation;

/// <summary>Gives entities their scene objects.</summary>
public interface IViewService : IService
{
    void BindView(IEntity entity, ushort assetId, LVector2 createPos, int deg = 0);

    void DeleteView(uint entityId);

    void RebindView(IEntity entity);

    void RebindAllEntities();
}

/// <summary>Shows no entities.</summary>
public class PureViewService : PureBaseService, IViewService
{
    public void BindView(IEntity entity, ushort assetId, LVector2 createPos, int deg = 0) { }

    public void DeleteView(uint entityId) { }

    public void RebindView(IEntity entity) { }

    public void RebindAllEntities() { }
}
