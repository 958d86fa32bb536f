namespace Engine;

/// <summary>A named set of root nodes in a world. Loaded from scene data or created empty.</summary>
public sealed class Scene
{
    private readonly List<Node> roots = new();

    internal Scene(string name, World world)
    {
        Name = name;
        World = world;
    }

    public string Name { get; }
    public World World { get; }

    /// <summary>The root nodes in order.</summary>
    public IReadOnlyList<Node> RootNodes => roots;

    internal List<Node> RootList => roots;

    public bool IsActive => ReferenceEquals(World.ActiveScene, this);

    internal void AddRoot(Node node) => roots.Add(node);
    internal void RemoveRoot(Node node) => roots.Remove(node);

    /// <summary>Adopts detached root nodes (built or loaded outside any scene) as roots of this scene.</summary>
    internal void AdoptRoot(Node node)
    {
        roots.Add(node);
        node.SetSceneRecursive(this);
        if (IsActive)
        {
            node.RefreshActive();
        }
    }

    internal void Activate()
    {
        foreach (var root in roots.ToArray())
        {
            root.RefreshActive();
        }
    }
}
