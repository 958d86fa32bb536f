namespace Engine;

/// <summary>Tree queries shared by drawing, hit testing and widgets.</summary>
internal static class UiTree
{
    public static CanvasGroup? LiveGroup(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
            {
                return g;
            }
        }

        return null;
    }

    public static Graphic? LiveGraphic(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                return g;
            }
        }

        return null;
    }

    public static RectMask? LiveMask(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask { IsActiveAndEnabled: true } m)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>Alpha that the groups on the node and its ancestors give it (1 without groups).</summary>
    public static float InheritedAlpha(Node? node)
    {
        var alpha = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            var g = LiveGroup(n);
            if (g is null)
            {
                continue;
            }

            alpha *= g.Alpha;
            if (g.IgnoreParentGroups)
            {
                break;
            }
        }
        return alpha;
    }

    /// <summary>Whether every group from the node up (to the first that ignores its parents) lets pointer rays hit.</summary>
    public static bool BlocksRaycasts(Node? node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var g = LiveGroup(n);
            if (g is null)
            {
                continue;
            }

            if (!g.BlocksRaycasts)
            {
                return false;
            }

            if (g.IgnoreParentGroups)
            {
                break;
            }
        }
        return true;
    }

    /// <summary>Whether every group from the node up (to the first that ignores its parents) allows interaction.</summary>
    public static bool GroupsAllowInteraction(Node? node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var g = LiveGroup(n);
            if (g is null)
            {
                continue;
            }

            if (!g.Interactable)
            {
                return false;
            }

            if (g.IgnoreParentGroups)
            {
                break;
            }
        }
        return true;
    }

    /// <summary>The active canvases that have no canvas above them, by sorting order, then scene order.</summary>
    public static void RootCanvases(World world, List<Canvas> results)
    {
        results.Clear();
        var roots = world.ActiveScene.RootNodes;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectCanvases(roots[i], results);
        }

        if (results.Count > 1)
        {
            // Insertion sort: stable, allocation-free, and the list is tiny.
            for (var i = 1; i < results.Count; i++)
            {
                var c = results[i];
                var j = i - 1;
                while (j >= 0 && results[j].SortingOrder > c.SortingOrder)
                {
                    results[j + 1] = results[j];
                    j--;
                }
                results[j + 1] = c;
            }
        }
    }

    private static void CollectCanvases(Node node, List<Canvas> results)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var canvas = node.GetComponent<Canvas>();
        if (canvas is { IsActiveAndEnabled: true })
        {
            results.Add(canvas);
            return;
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            CollectCanvases(node.GetChild(i), results);
        }
    }
}
