namespace Kelvane.Lockstep.Entities.Definitions;

// Tags by which a definition names the kind of a field. They hold no value.

public class EntityRef;

public class EntityRef<T>;

public class AssetRef<T>;

public class Vector2;

public class Vector3;

public class Quaternion;

public class Prefab;

public class Transform2D;

public class DynamicBody;

public class NavMeshAgent;

public class Button;

public class PlayerRef;
