/*
 * Creates a component from a runtime type once the type has passed its checks; the caller must
 * attach the result, as owner only supplies the name for an error message.
 */
namespace Engine;

internal static class ComponentFactory
{
    public static Component Create(Type type, Node owner)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        if (type == typeof(RectTransform))
        {
            throw new InvalidOperationException($"Node \"{owner.name}\" already has its RectTransform.");
        }

        try
        {
            // With nonPublic, a private or protected parameterless constructor also works.
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new InvalidOperationException($"Component type {type.FullName} needs a parameterless constructor.");
        }
    }
}
