namespace Engine;

/// <summary>
/// A scene object: a name, an active flag, a parent, ordered children and components. Every node has a
/// <see cref="RectTransform"/> (<see cref="Rect"/>). Sibling order is draw order (later siblings draw on
/// top) and reverse hit order. A node belongs to a <see cref="Engine.Scene"/> of a running world, or to no
/// scene at all: then it is a template (loaded from content or built with <see cref="CreateTemplate"/>),
/// is never active in the hierarchy and receives no callbacks.
/// </summary>
public sealed class Node : EngineObject
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool dying;

    /// <summary>Creates a node under <paramref name="parent"/>, or as a root of the current world's scene.</summary>
    public Node(string name = "Node", Node? parent = null) : this(name)
    {
        if (parent is not null)
        {
            parent.AttachChild(this, parent.children.Count);
        }
        else
        {
            var world = World.Current
                ?? throw new InvalidOperationException(
                    $"Cannot create node \"{name}\": no world is running on this thread (use Node.CreateTemplate for a detached template).");
            world.ActiveScene.AddRoot(this);
            SetSceneRecursive(world.ActiveScene);
            RefreshActive();
        }
    }

    private Node(string name)
    {
        this.name = name;
        Rect = new RectTransform();
        Rect.Attach(this);
        components.Add(Rect);
    }

    /// <summary>Creates a detached root node that belongs to no scene (a template to instantiate later).</summary>
    public static Node CreateTemplate(string name = "Node") => new(name);

    public RectTransform Rect { get; }
    public Node? Parent { get; private set; }
    public Scene? Scene { get; private set; }
    public World? World => Scene?.World;
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every ancestor active, and part of a running scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        World?.MarkChanged();
        RefreshActive();
    }

    /// <summary>The topmost ancestor (the node itself when it has no parent).</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null)
            {
                n = n.Parent;
            }

            return n;
        }
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    // ---- hierarchy -------------------------------------------------------------------------------

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (last among its children), or makes it a root of its
    /// scene when null. With <paramref name="keepWorldPosition"/> the world position, rotation and scale
    /// stay and the local values are recomputed; otherwise the local values stay.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (ReferenceEquals(parent, Parent) && parent is not null)
        {
            return;
        }

        if (parent is null && Parent is null)
        {
            return;
        }

        MoveTo(parent, keepWorldPosition ? Rect.CaptureWorldPose() : default);
    }

    /// <summary>Moves the node under <paramref name="parent"/> (or to its scene's roots), then gives it the
    /// world pose when one is given, then runs the activity callbacks.</summary>
    internal void MoveTo(Node? parent, RectTransform.WorldPose pose)
    {
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot move node \"{name}\" under its own descendant \"{parent.name}\".");
        }

        if (parent is not null && parent.World is not null && World is not null && !ReferenceEquals(parent.World, World))
        {
            throw new InvalidOperationException($"Cannot move node \"{name}\" into another world.");
        }

        Detach();
        if (parent is not null)
        {
            parent.children.Add(this);
            Parent = parent;
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            Scene?.AddRoot(this);
        }
        World?.MarkChanged();
        Rect.OnParentChanged();
        Rect.RestoreWorldPose(pose);
        RefreshActive();
        NotifyParentChanged();
    }

    private void AttachChild(Node child, int index)
    {
        children.Insert(index, child);
        child.Parent = this;
        child.SetSceneRecursive(Scene);
        child.Rect.OnParentChanged();
        child.RefreshActive();
        World?.MarkChanged();
    }

    /// <summary>Removes the node from its parent's children or its scene's roots (scene kept).</summary>
    private void Detach()
    {
        World?.MarkChanged();
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        if (ReferenceEquals(Scene, scene))
        {
            return;
        }

        Scene = scene;
        foreach (var c in children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    private IList<Node>? SiblingList => Parent is not null ? Parent.children : Scene?.RootList;

    public int SiblingIndex
    {
        get => SiblingList?.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    /// <summary>Moves the node to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = SiblingList;
        if (list is null)
        {
            return;
        }

        var current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index)
        {
            return;
        }

        list.RemoveAt(current);
        list.Insert(index, this);
        World?.MarkChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // ---- lookup ----------------------------------------------------------------------------------

    /// <summary>The first direct child with this exact name, inactive ones included, or null.</summary>
    public Node? FindChild(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Follows a path of direct child names separated by '/' ("A/B/C"), taking the first child of each
    /// name, inactive ones included. Null when a step is missing.
    /// </summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            Node? next = null;
            foreach (var c in node.children)
            {
                if (segment.SequenceEqual(c.name)) { next = c; break; }
            }
            if (next is null)
            {
                return null;
            }

            node = next;
        }
        return node;
    }

    /// <summary>Like <see cref="Find"/>, but a missing node is an error naming the path.</summary>
    public Node FindRequired(string path) =>
        Find(path) ?? throw new InvalidOperationException($"Node \"{PathName}\" has no descendant at path \"{path}\".");

    /// <summary>The node's name path from its root, for messages ("Root/Desk/Pencil").</summary>
    public string PathName => Parent is null ? name : Parent.PathName + "/" + name;

    // ---- components ------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        var component = ComponentFactory.Create(type, this);
        AddCreatedComponent(component);
        return component;
    }

    internal void AddCreatedComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy)
        {
            component.HierarchyActivated();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends this node's components of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// The first T on this node or a descendant in depth-first pre-order (the node itself first, then
    /// each child's subtree in sibling order); inactive nodes are searched only with includeInactive.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All T on this node and its descendants in depth-first pre-order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results;
    }

    /// <summary>Appends all T on this node and its descendants in depth-first pre-order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var c in children)
        {
            c.GetComponentsInChildren(includeInactive, results);
        }
    }

    /// <summary>The first T on this node or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive) where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            if (!includeInactive && !n.activeInHierarchy)
            {
                continue;
            }

            var found = n.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    // ---- activation ------------------------------------------------------------------------------

    private bool ComputeActive() =>
        activeSelf && !dying && (Parent is not null ? Parent.activeInHierarchy : Scene is { IsActive: true });

    /// <summary>Recomputes activeInHierarchy for this subtree and runs the enable/disable callbacks.</summary>
    internal void RefreshActive()
    {
        var now = ComputeActive();
        if (now == activeInHierarchy)
        {
            return;
        }

        var flipped = ListPool<Node>.Rent();
        try
        {
            CollectFlips(now, flipped);
            foreach (var n in flipped)
            {
                // Callbacks may change the hierarchy again; each component rechecks its own state.
                var list = n.components;
                for (var i = 0; i < list.Count; i++)
                {
                    if (n.activeInHierarchy)
                    {
                        list[i].HierarchyActivated();
                    }
                    else
                    {
                        list[i].HierarchyDeactivated();
                    }
                }
            }
        }
        finally
        {
            ListPool<Node>.Return(flipped);
        }
    }

    private void CollectFlips(bool now, List<Node> flipped)
    {
        activeInHierarchy = now;
        flipped.Add(this);
        foreach (var c in children)
        {
            var childNow = now && c.activeSelf && !c.dying;
            if (childNow != c.activeInHierarchy)
            {
                c.CollectFlips(childNow, flipped);
            }
        }
    }

    private void NotifyParentChanged()
    {
        foreach (var c in components)
        {
            if (c is Behaviour b)
            {
                b.ParentChanged();
            }
        }

        foreach (var c in children)
        {
            c.NotifyParentChanged();
        }
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Node \"{name}\" was destroyed.");
        }
    }

    /// <summary>
    /// Destroys the subtree now: OnDisable for every live behaviour, then OnDestroy for every awoken
    /// one (both in depth-first pre-order), then the subtree is detached and reads as destroyed.
    /// </summary>
    internal static void DestroyNow(Node node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        node.dying = true;
        node.RefreshActive();
        var all = ListPool<Node>.Rent();
        try
        {
            node.CollectSubtree(all);
            foreach (var n in all)
            {
                var list = n.components;
                for (var i = 0; i < list.Count; i++)
                {
                    list[i].DestroyCallbacks();
                }
            }
            node.Detach();
            foreach (var n in all)
            {
                foreach (var c in n.components)
                {
                    c.MarkDestroyed();
                }

                n.MarkDestroyed();
            }
        }
        finally
        {
            ListPool<Node>.Return(all);
        }
    }

    internal static void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.HierarchyDeactivatedForDestroy();
        component.DestroyCallbacks();
        component.Node.components.Remove(component);
        component.MarkDestroyed();
        component.Node.World?.MarkChanged();
    }

    private void CollectSubtree(List<Node> into)
    {
        into.Add(this);
        foreach (var c in children)
        {
            c.CollectSubtree(into);
        }
    }
}
