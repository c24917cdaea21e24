namespace Kelvane.Lockstep.Entities;

// What the game's entity system implements.

/// <summary>Marks an entity of the running game.</summary>
public interface IEntity;

/// <summary>Marks the object that holds all of the game's entities.</summary>
public interface IContexts;

/// <summary>Marks state that belongs in a backup.</summary>
public interface INeedBackup;

/// <summary>Marks an object that sets up an entity.</summary>
public interface IEntitySetter;

/// <summary>Marks a manager of the game.</summary>
public interface IBaseGameManager;

/// <summary>A component that can be copied into another or into a new one.</summary>
public interface ICloneable
{
    void CopyTo(object comp);

    object? Clone();
}

/// <summary>An object that can be copied into a new one.</summary>
public interface IClone
{
    object? Clone();
}

/// <summary>Gives an entity one component.</summary>
public interface IComponentSetter
{
    void SetComponent(IEntity entity);
}

/// <summary>Follows the changes of one entity.</summary>
public interface IEventListener
{
    void RegisterListeners(IEntity entity);

    void UnRegisterListeners();
}
