namespace Engine;

/// <summary>
/// Base of nodes, components and assets. Destruction is deferred: <see cref="Destroy"/> only marks the
/// object, and at the end of the current frame the world runs the disable/destroy callbacks, detaches it
/// and sets <see cref="IsDestroyed"/>. From then on the object reads as absent: <see cref="ObjectExtensions.Alive"/>
/// is false, it is gone from its parent's children and its node's components, and lookups never return it.
/// </summary>
public abstract class EngineObject
{
    private string objectName = "";

    /// <summary>The object's name. A component's name is its node's name.</summary>
    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>The resource name it was loaded under (templates, assets, file resources), else null.</summary>
    public string? ResourcePath { get; internal set; }

    /// <summary>True once the object was destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True between <see cref="Destroy"/> and the end of the frame that carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    /// <summary>
    /// Destroys a node (with its subtree), a component or an asset at the end of the current frame.
    /// Destroying an absent or already destroyed object does nothing. A node's <see cref="RectTransform"/>
    /// cannot be destroyed on its own.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        if (obj is RectTransform)
        {
            throw new InvalidOperationException($"The RectTransform of node \"{obj.name}\" cannot be destroyed; destroy the node instead.");
        }

        var world = obj switch
        {
            Node node => node.World,
            Component component => component.Node.World,
            _ => World.Current,
        };
        if (obj is Asset || world is null)
        {
            // Assets take no part in the frame, and a detached template has no frame to wait for.
            if (obj is Asset)
            {
                obj.MarkDestroyed();
            }
            else
            {
                DestroyDetachedNow(obj);
            }

            return;
        }
        obj.IsDestroyPending = true;
        world.QueueDestroy(obj);
    }

    private static void DestroyDetachedNow(EngineObject obj)
    {
        switch (obj)
        {
            case Node node: Node.DestroyNow(node); break;
            case Component component: Node.DestroyComponentNow(component); break;
        }
    }

    /// <summary>Deep-copies a node's subtree; see <see cref="ObjectCloner"/>.</summary>
    public static Node Instantiate(Node original, Node? parent = null, bool keepWorldPosition = false) =>
        ObjectCloner.Instantiate(original, parent, keepWorldPosition);

    /// <summary>Copies the component's node subtree and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Node? parent = null, bool keepWorldPosition = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        ObjectCloner.Instantiate(original.Node, parent, keepWorldPosition, map);
        return (T)map[original];
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
