namespace Kelvane.Lockstep.Entities.Definitions;

// A definition is a class from which the game's tools generate code. It says what it defines by one of these.

public interface IEvent;

public interface IGlobal;

public interface IComponent;

public interface IEntity;

public interface IAsset;
