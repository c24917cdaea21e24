namespace Kelvane.Lockstep.Entities.Definitions;

// Tags by which a definition names the kind of a field. They hold no value.

/// <summary>A reference to any entity.</summary>
public class EntityRef;

/// <summary>A reference to an entity of one definition.</summary>
public class EntityRef<T>;

/// <summary>A reference to an asset of one definition.</summary>
public class AssetRef<T>;

/// <summary>A vector in the plane.</summary>
public class Vector2;

/// <summary>A vector in space.</summary>
public class Vector3;

/// <summary>A rotation.</summary>
public class Quaternion;

/// <summary>The template of an entity's view.</summary>
public class Prefab;

/// <summary>A position and heading on the ground plane.</summary>
public class Transform2D;

/// <summary>A body that physics moves.</summary>
public class DynamicBody;

/// <summary>Something that follows paths on the nav mesh.</summary>
public class NavMeshAgent;

/// <summary>An input that is pressed or not.</summary>
public class Button;

/// <summary>A reference to a player.</summary>
public class PlayerRef;
