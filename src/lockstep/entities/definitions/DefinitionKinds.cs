namespace Kelvane.Lockstep.Entities.Definitions;

// A definition is a class from which the game's tools generate code. It says what it defines by one of these.

/// <summary>Defines an event.</summary>
public interface IEvent;

/// <summary>Defines state of which a match has one copy.</summary>
public interface IGlobal;

/// <summary>Defines a component.</summary>
public interface IComponent;

/// <summary>Defines an entity.</summary>
public interface IEntity;

/// <summary>Defines an asset.</summary>
public interface IAsset;
