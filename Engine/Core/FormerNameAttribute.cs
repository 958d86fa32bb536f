namespace Engine;

/// <summary>An earlier name of a stored field that data files may still use.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public sealed class FormerNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
