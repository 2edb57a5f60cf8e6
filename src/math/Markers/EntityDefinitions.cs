namespace Zezirevu.UnsafeECSDefine;

// The words in which entity, component, system and event definitions are written for the code
// generators. None of them has behaviour at run time.

public interface ISystem
{
}

public interface ISystemWithIdx
{
}

public interface ISystemWithEntity
{
}

public interface IPureSystem : ISystem
{
}

public interface IPureSystemWithEntity : IPureSystem, ISystemWithEntity
{
}

public interface IJobSystem : ISystem
{
}

public interface IJobSystemWithEntity : IJobSystem, ISystemWithEntity
{
}

public interface IJobForEachSystem : IJobSystem
{
}

public interface IJobForEachSystemWithEntity : IJobForEachSystem, ISystemWithEntity
{
}

public interface IJobHashMapSystem : ISystem
{
}

public interface IGlobal
{
}

public interface IAsset
{
}

public interface IComponent
{
}

public interface IEntity
{
}

public interface IBitset
{
}

public interface IFields
{
}

public interface IServiceState
{
}

public interface IEvent
{
}

public interface ICollisionEvent
{
}

[AttributeUsage(AttributeTargets.All)]
public sealed class SignalAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.All)]
public sealed class AbstractAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.All)]
public sealed class IgnoreAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.All)]
public sealed class NoExcelAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.All)]
public sealed class KeyIdAttribute : Attribute
{
}

/// <summary>Gives a definition member a name of its own.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class AttributeAttribute : Attribute
{
    public string name;

    public AttributeAttribute(string name) => this.name = name;
}

/// <summary>The number of entities a definition starts with.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class InitEntityCountAttribute : Attribute
{
    public int count;

    public InitEntityCountAttribute(int count) => this.count = count;
}

/// <summary>Stands for the runtime 2D vector in definitions.</summary>
public class Vector2
{
    public Vector2()
    {
    }
}

/// <summary>Stands for the runtime 3D vector in definitions.</summary>
public class Vector3
{
    public Vector3()
    {
    }
}

/// <summary>Stands for the runtime 2D integer vector in definitions.</summary>
public class Vector2Int
{
    public Vector2Int()
    {
    }
}

/// <summary>Stands for the runtime 3D integer vector in definitions.</summary>
public class Vector3Int
{
    public Vector3Int()
    {
    }
}

/// <summary>Stands for the runtime quaternion in definitions.</summary>
public class Quaternion
{
    public Quaternion()
    {
    }
}

/// <summary>Stands for an entity in definitions.</summary>
public class Entity
{
    public Entity()
    {
    }
}

/// <summary>Stands for a reference to an entity in definitions.</summary>
public class EntityRef
{
    public EntityRef()
    {
    }
}
