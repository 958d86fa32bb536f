namespace Engine;

/// <summary>
/// Marks a type that loads from plain files of the content folder (textures, sounds, fonts, text) by the
/// given extensions. The type needs a constructor taking a <see cref="ResourceFile"/> (any visibility).
/// When several types claim an extension, a typed load picks the one asked for; an untyped load
/// (<see cref="ResourceStore.LoadAll{T}"/> with a broad T) takes the <see cref="Primary"/> one.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class FileResourceAttribute(params string[] extensions) : Attribute
{
    public string[] Extensions { get; } = extensions.Select(e => e.ToLowerInvariant()).ToArray();

    /// <summary>Chosen for untyped loads when several types claim the extension.</summary>
    public bool Primary { get; init; }
}
