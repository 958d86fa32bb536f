/*
 * Holds the marks and registries that one world's `UiSystem` passes work from. Graphics sit in an
 * unordered list and remember their own index, so adding and removing need no search.
 */
namespace Engine;

/// <summary>Interface state kept per running world (layout marks, registries, the event system).</summary>
internal sealed class UiState
{
    public readonly HashSet<Node> DirtyLayoutRoots = new(ReferenceEqualityComparer.Instance);
    public readonly List<LayoutControllerBehaviour> LayoutControllers = new();
    public readonly List<EventSystem> EventSystems = new();
    public readonly List<Graphic> Graphics = new();
    public readonly HashSet<Node> RebuiltRoots = new(ReferenceEqualityComparer.Instance);
    public int RebuildingLayout;
    private readonly List<(Node Node, int Depth)> rootScratch = new();

    /// <summary>
    /// Not a pure lookup: the first call for a world installs its `UiSystem`; a null world gives
    /// null.
    /// </summary>
    public static UiState? Of(World? world) => UiSystem.Ensure(world);

    public void AddGraphic(Graphic g)
    {
        if (g.RegistrySlot >= 0)
        {
            return;
        }

        g.RegistrySlot = Graphics.Count;
        Graphics.Add(g);
    }

    public void RemoveGraphic(Graphic g)
    {
        var slot = g.RegistrySlot;
        if (slot < 0 || slot >= Graphics.Count || !ReferenceEquals(Graphics[slot], g))
        {
            return;
        }

        // The last graphic fills the gap: removing slot 1 of 4 moves slot 3 to 1. Writing -1 comes
        // last because g may itself be that last entry.
        var last = Graphics.Count - 1;
        Graphics[slot] = Graphics[last];
        Graphics[slot].RegistrySlot = slot;
        Graphics.RemoveAt(last);
        g.RegistrySlot = -1;
    }

    /// <summary>
    /// Empties the set and pairs each node with its ancestor count (0 for a parentless node). The
    /// returned list is reused, so the next call overwrites it.
    /// </summary>
    public List<(Node Node, int Depth)> TakeDirtyRoots()
    {
        rootScratch.Clear();
        foreach (var node in DirtyLayoutRoots)
        {
            var depth = 0;
            for (var p = node.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            rootScratch.Add((node, depth));
        }
        DirtyLayoutRoots.Clear();
        return rootScratch;
    }
}
