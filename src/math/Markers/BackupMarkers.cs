namespace Zezirevu;

// Vocabulary read by the rollback code generators. Nothing in the runtime reads these markers.

/// <summary>State that takes part in rollback backups.</summary>
public interface INeedBackup
{
}

/// <summary>A simulation entity.</summary>
public interface IBaseEntity : INeedBackup
{
}

/// <summary>A simulation component.</summary>
public interface IBaseComponent : INeedBackup
{
}

/// <summary>A set of entity contexts.</summary>
public interface IBaseContexts
{
}

/// <summary>Back this member up.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class BackupAttribute : Attribute
{
}

/// <summary>Leave this member out of backups (for example a value derived from others).</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class NoBackupAttribute : Attribute
{
}

/// <summary>Backup marker for a member that holds a reference (a handler or object) rather than plain data.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class ReRefBackupAttribute : Attribute
{
}
