/*
 * Turns marks left by rectangle setters into up-to-date matrices and size callbacks.
 * UpdateCanvases should come before RecomputeDirty, because fitting a canvas to the window can
 * dirty its rectangle. Recomputing a rectangle marks its children and may queue a size change,
 * which RecomputeDirty delivers last. Callbacks can dirty more, so AnyDirty tells whether another
 * pass is needed.
 */
namespace Engine;

/// <summary>
/// The world's layout phase: drives screen canvases from the window size, recomputes dirty rectangles
/// top-down (visiting only subtrees flagged dirty) and delivers the rectangle-size callbacks.
/// </summary>
internal sealed class LayoutScheduler
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<RectTransform> sizeChanged = new();
    private bool anyDirty = true;

    public LayoutScheduler(World world) => this.world = world;

    /// <summary>
    /// A getter can recompute a rectangle outside this phase, leaving only its callback pending, so
    /// the queue counts too.
    /// </summary>
    public bool AnyDirty => anyDirty || sizeChanged.Count > 0;

    public void SomethingDirty() => anyDirty = true;

    public void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    public void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    public IReadOnlyList<Canvas> Canvases => canvases;

    public void QueueSizeChanged(RectTransform rect) => sizeChanged.Add(rect);

    public void UpdateCanvases()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            // Nested canvases may be listed; DriveFromScreen returns early for them.
            canvases[i].DriveFromScreen(world.ScreenSize);
        }
    }

    public void RecomputeDirty()
    {
        if (anyDirty)
        {
            // Cleared before the walk so that marks raised during it survive for the next pass.
            anyDirty = false;
            var roots = world.ActiveScene.RootList;
            for (var i = 0; i < roots.Count; i++)
            {
                var rect = roots[i].Rect;
                if (rect.IsDirty || rect.DescendantDirty)
                {
                    Process(rect);
                }
            }
        }
        FlushSizeChanges();
    }

    private static void Process(RectTransform rect)
    {
        if (rect.IsDirty)
        {
            rect.Recompute();
        }

        // Read only after Recompute, which sets this flag when it dirties children.
        if (!rect.DescendantDirty)
        {
            return;
        }

        var children = rect.Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Rect;
            if (child.IsDirty || child.DescendantDirty)
            {
                Process(child);
            }
        }
        // Cleared last: while set, it stops marks from grandchildren climbing past this node.
        rect.DescendantDirty = false;
    }

    private void FlushSizeChanges()
    {
        // Callbacks may change more rectangles; those are recomputed in the next layout iteration.
        for (var i = 0; i < sizeChanged.Count; i++)
        {
            var rect = sizeChanged[i];
            // Reset before the callbacks so they can queue this rectangle again; the loop rereads
            // Count and reaches such additions.
            rect.SizeChangeQueued = false;
            var node = rect.NodeOrNull;
            if (node is null || node.IsDestroyed || !node.ActiveInHierarchy)
            {
                continue;
            }

            var components = node.Components;
            for (var c = 0; c < components.Count; c++)
            {
                components[c].RectDimensionsChanged();
            }
        }
        sizeChanged.Clear();
    }
}
