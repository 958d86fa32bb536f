namespace Engine;

/// <summary>Stores a non-public field in scene and asset data (and copies it on Instantiate).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class StoredAttribute : Attribute;
