namespace Kelvane.Lockstep.Rollback;

// These are for the game's generators of backup code; the toolkit reads none of them.

/// <summary>Leaves a member out of backups.</summary>
public class NoBackupAttribute : Attribute;

/// <summary>Includes a member in backups.</summary>
public class BackupAttribute : Attribute;

/// <summary>Restores a reference member by finding its target again.</summary>
public class ReRefBackupAttribute : Attribute;
