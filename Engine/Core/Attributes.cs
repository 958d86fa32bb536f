namespace Engine;

/// <summary>Stores a non-public field in scene and asset data (and copies it on Instantiate).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class StoredAttribute : Attribute;

/// <summary>Keeps a public field out of scene and asset data; it is not copied on Instantiate either.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class NotStoredAttribute : Attribute;

/// <summary>An earlier name of a stored field that data files may still use.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public sealed class FormerNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// Marks a static parameterless method that the engine runs once, right after the first scene of a world
/// has loaded (a start-up probe). Only methods in registered assemblies (<see cref="TypeRegistry.Register"/>)
/// are found; a failure is reported to <see cref="World.ExceptionSink"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class AfterFirstSceneLoadAttribute : Attribute;
