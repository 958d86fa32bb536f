namespace Engine;

/// <summary>
/// Marks a static parameterless method that the engine runs once, right after the first scene of a world
/// has loaded (a start-up probe). Only methods in registered assemblies (<see cref="TypeRegistry.Register"/>)
/// are found; a failure is reported to <see cref="World.ExceptionSink"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class AfterFirstSceneLoadAttribute : Attribute;
