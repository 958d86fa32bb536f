namespace Engine;

/// <summary>
/// Runs layout: sizes are asked bottom-up and rectangles set top-down, first for widths, then for
/// heights. The frame's layout pass rebuilds every subtree marked dirty (and every group or fitter
/// whose rectangle or children changed since the last pass); <see cref="ForceRebuild"/> does one now.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Marks the layout around a rectangle for the next layout pass: the rebuild starts at the topmost
    /// ancestor reached through parents that carry a layout group, so the groups that place the
    /// rectangle are rebuilt with it.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect is null || rect.IsDestroyed)
        {
            return;
        }

        var node = rect.Node;
        var world = node.World;
        if (world is null)
        {
            return;
        }

        var root = LayoutRoot(node);
        // Sizes nobody places or fits need no rebuild (a plain image or label outside any group).
        if (!HasLiveController(root))
        {
            return;
        }

        var state = UiState.Of(world);
        if (state is null || state.RebuildingLayout > 0)
        {
            return;
        }

        state.DirtyLayoutRoots.Add(root);
    }

    /// <summary>Lays out the rectangle's subtree at once (widths, then heights).</summary>
    public static void ForceRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var node = rect.Node;
        var state = UiState.Of(node.World);
        if (state is not null)
        {
            state.RebuildingLayout++;
        }

        try
        {
            Rebuild(node);
        }
        finally
        {
            if (state is not null)
            {
                state.RebuildingLayout--;
            }
        }
        state?.DirtyLayoutRoots.Remove(node);
    }

    /// <summary>Alias of <see cref="ForceRebuild"/>, the name the game's code reads best with.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => ForceRebuild(rect);

    /// <summary>
    /// The layout pass of a frame: notices groups and fitters whose rectangle or child list changed,
    /// then rebuilds every dirty subtree, shallowest first. Also called by a forced canvas update.
    /// </summary>
    public static void RunLayoutPass(World world)
    {
        var state = UiState.Of(world);
        if (state is null)
        {
            return;
        }

        var controllers = state.LayoutControllers;
        for (var i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (c.LayoutSignature() != c.StoredSignature)
            {
                MarkLayoutForRebuild(c.Node.Rect);
            }
        }

        // A rebuild can only dirty what lies outside its own subtree (marks inside are ignored while it
        // runs), so a few rounds settle every chain; the cap keeps a feedback loop from hanging a frame.
        for (var round = 0; round < 4 && state.DirtyLayoutRoots.Count > 0; round++)
        {
            var roots = state.TakeDirtyRoots();
            roots.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            var done = state.RebuiltRoots;
            done.Clear();
            for (var i = 0; i < roots.Count; i++)
            {
                var node = roots[i].Node;
                if (node.IsDestroyed || !node.ActiveInHierarchy)
                {
                    continue;
                }

                if (InsideRebuilt(node, done))
                {
                    continue;
                }

                done.Add(node);
                state.RebuildingLayout++;
                try
                {
                    Rebuild(node);
                }
                finally
                {
                    state.RebuildingLayout--;
                }
            }
            roots.Clear();
            done.Clear();
        }

        for (var i = 0; i < controllers.Count; i++)
        {
            controllers[i].StoredSignature = controllers[i].LayoutSignature();
        }
    }

    private static bool InsideRebuilt(Node node, HashSet<Node> done)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (done.Contains(n))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasLiveController(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController and Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    internal static Node LayoutRoot(Node node)
    {
        var root = node;
        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            if (!HasLiveGroup(parent))
            {
                break;
            }

            root = parent;
        }
        return root;
    }

    private static bool HasLiveGroup(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private static void Rebuild(Node root)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        Compute(root, 0);
        Apply(root, 0);
        Compute(root, 1);
        Apply(root, 1);
    }

    private static void Compute(Node node, int axis)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Compute(node.GetChild(i), axis);
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutSource source && components[i] is not Behaviour { IsActiveAndEnabled: false })
            {
                source.ComputeLayout(axis);
            }
        }
    }

    private static void Apply(Node node, int axis)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        // A node sizes itself (fitter) before it places its children (group).
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller)
                {
                    continue;
                }

                if (components[i] is Behaviour { IsActiveAndEnabled: false })
                {
                    continue;
                }

                var self = controller is ContentSizeFitter;
                if (self == (pass == 0))
                {
                    controller.ApplyLayout(axis);
                }
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            Apply(node.GetChild(i), axis);
        }
    }
}
