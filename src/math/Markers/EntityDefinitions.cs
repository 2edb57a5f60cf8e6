namespace Zezirevu.UnsafeECSDefine;

// The words in which entity, component, system and event definitions are written for the code
// generators. None of them has behaviour at run time.

/// <summary>Marks a system definition; read only by the code generators, no run-time behaviour.</summary>
public interface ISystem
{
}

/// <summary>System marker, the form that works with an index; read only by the code generators.</summary>
public interface ISystemWithIdx
{
}

/// <summary>System marker, the form that works with an entity; read only by the code generators.</summary>
public interface ISystemWithEntity
{
}

/// <summary>A pure system definition; read only by the code generators.</summary>
public interface IPureSystem : ISystem
{
}

/// <summary>A pure system definition that works with an entity; read only by the code generators.</summary>
public interface IPureSystemWithEntity : IPureSystem, ISystemWithEntity
{
}

/// <summary>A job system definition; read only by the code generators.</summary>
public interface IJobSystem : ISystem
{
}

/// <summary>A job system definition that works with an entity; read only by the code generators.</summary>
public interface IJobSystemWithEntity : IJobSystem, ISystemWithEntity
{
}

/// <summary>A for-each job system definition; read only by the code generators.</summary>
public interface IJobForEachSystem : IJobSystem
{
}

/// <summary>A for-each job system definition that works with an entity; read only by the code generators.</summary>
public interface IJobForEachSystemWithEntity : IJobForEachSystem, ISystemWithEntity
{
}

/// <summary>A hash-map job system definition; read only by the code generators.</summary>
public interface IJobHashMapSystem : ISystem
{
}

/// <summary>Marks a global-state definition; read only by the code generators.</summary>
public interface IGlobal
{
}

/// <summary>Marks an asset definition; read only by the code generators.</summary>
public interface IAsset
{
}

/// <summary>Marks a component definition; read only by the code generators.</summary>
public interface IComponent
{
}

/// <summary>Marks an entity definition; read only by the code generators.</summary>
public interface IEntity
{
}

/// <summary>Marks a bit-set definition; read only by the code generators.</summary>
public interface IBitset
{
}

/// <summary>Marks a plain field-group definition; read only by the code generators.</summary>
public interface IFields
{
}

/// <summary>Marks a service-state definition; read only by the code generators.</summary>
public interface IServiceState
{
}

/// <summary>Marks an event definition; read only by the code generators.</summary>
public interface IEvent
{
}

/// <summary>Marks a collision-event definition; read only by the code generators.</summary>
public interface ICollisionEvent
{
}

/// <summary>Marks a definition member as a signal; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class SignalAttribute : Attribute
{
}

/// <summary>Marks a definition as abstract; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class AbstractAttribute : Attribute
{
}

/// <summary>Leaves a definition member out of generation; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class IgnoreAttribute : Attribute
{
}

/// <summary>Leaves a definition member out of the spreadsheet export; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class NoExcelAttribute : Attribute
{
}

/// <summary>Marks a definition member as the key id; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class KeyIdAttribute : Attribute
{
}

/// <summary>Gives a definition member a name of its own.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class AttributeAttribute : Attribute
{
    /// <summary>The name given.</summary>
    public string name;

    /// <summary>Stores name as given.</summary>
    public AttributeAttribute(string name) => this.name = name;
}

/// <summary>The number of entities a definition starts with.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class InitEntityCountAttribute : Attribute
{
    /// <summary>The starting entity count (signed 32-bit).</summary>
    public int count;

    /// <summary>Stores count as given; not range-checked.</summary>
    public InitEntityCountAttribute(int count) => this.count = count;
}

/// <summary>Stands for the runtime 2D vector in definitions.</summary>
public class Vector2
{
    /// <summary>Placeholder only; it has no state.</summary>
    public Vector2()
    {
    }
}

/// <summary>Stands for the runtime 3D vector in definitions.</summary>
public class Vector3
{
    /// <summary>Placeholder only; it has no state.</summary>
    public Vector3()
    {
    }
}

/// <summary>Stands for the runtime 2D integer vector in definitions.</summary>
public class Vector2Int
{
    /// <summary>Placeholder only; it has no state.</summary>
    public Vector2Int()
    {
    }
}

/// <summary>Stands for the runtime 3D integer vector in definitions.</summary>
public class Vector3Int
{
    /// <summary>Placeholder only; it has no state.</summary>
    public Vector3Int()
    {
    }
}

/// <summary>Stands for the runtime quaternion in definitions.</summary>
public class Quaternion
{
    /// <summary>Placeholder only; it has no state.</summary>
    public Quaternion()
    {
    }
}

/// <summary>Stands for an entity in definitions.</summary>
public class Entity
{
    /// <summary>Placeholder only; it has no state.</summary>
    public Entity()
    {
    }
}

/// <summary>Stands for a reference to an entity in definitions.</summary>
public class EntityRef
{
    /// <summary>Placeholder only; it has no state.</summary>
    public EntityRef()
    {
    }
}
