namespace Engine;

/// <summary>
/// A part of a node. Components are created by <see cref="Node.AddComponent{T}"/>, by scene loading and by
/// Instantiate, never with <c>new</c> on their own (a parameterless constructor is required).
/// </summary>
public abstract class Component : EngineObject
{
    private Node? node;

    /// <summary>The node this component belongs to.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public RectTransform Rect => Node.Rect;

    internal Node? NodeOrNull => node;

    public override string name
    {
        get => node?.name ?? "";
        set { if (node is not null)
            {
                node.name = value;
            }
        }
    }

    internal void Attach(Node owner)
    {
        if (node is not null && !ReferenceEquals(node, owner))
        {
            throw new InvalidOperationException($"{GetType().Name} already belongs to node \"{node.name}\".");
        }

        node = owner;
    }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive) where T : class => Node.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive) where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    // Lifecycle plumbing; Behaviour turns these into the public callbacks.
    internal virtual void HierarchyActivated() { }
    internal virtual void HierarchyDeactivated() { }
    internal virtual void HierarchyDeactivatedForDestroy() { }
    internal virtual void DestroyCallbacks() { }
    internal virtual void RectDimensionsChanged() { }
}
