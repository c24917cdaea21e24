namespace Kelvane.Framework;

// The client keeps nothing in these. They are in the scene so that the game finds every component that it asks for.

/// <summary>The configuration component. It has no operations.</summary>
public sealed class ConfigStore : FrameworkComponent;

/// <summary>The data-table component. It has no operations.</summary>
public sealed class DataTables : FrameworkComponent;

/// <summary>The entity component. It has no operations.</summary>
public sealed class EntityStore : FrameworkComponent;

/// <summary>The sound component. It has no operations.</summary>
public sealed class SoundPlayer : FrameworkComponent;

/// <summary>The state-machine component. It has no operations: the procedures have the only machine.</summary>
public sealed class StateMachines : FrameworkComponent;
