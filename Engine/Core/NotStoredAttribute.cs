namespace Engine;

/// <summary>Keeps a public field out of scene and asset data; it is not copied on Instantiate either.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class NotStoredAttribute : Attribute;
