/*
 * Finds the topmost graphic under a screen point by walking the node tree in the reverse of
 * drawing order and stopping at the first match. Raycast goes through the root canvases from last
 * to first and hands each to HitNode, which recurses depth first. Blocking and filter state pass
 * down as arguments, so one branch can't affect its siblings. Contains makes the final geometric
 * test in the graphic's local space.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Hit tests in drawing order reversed: the last drawn graphic under the point wins. A graphic counts
/// when it is live, a pointer target, every canvas group above it blocks rays, the point lies inside
/// every mask above it and inside its own rectangle widened by its padding (and the graphic accepts
/// the location).
/// </summary>
public static class UiRaycaster
{
    /// <summary>
    /// Reused list, one per thread, so a raycast need not allocate; Raycast empties it in its
    /// finally block, so it holds no canvases between calls.
    /// </summary>
    private static readonly ThreadLocal<List<Canvas>> Scratch = new(() => new List<Canvas>());

    public static RaycastHit Raycast(World? world, Vector2 screenPoint)
    {
        if (world is null)
        {
            return default;
        }

        var canvases = Scratch.Value!;
        UiTree.RootCanvases(world, canvases);
        try
        {
            var depth = 0;
            for (var i = canvases.Count - 1; i >= 0; i--)
            {
                var node = canvases[i].Node;
                // Groups above the canvas node set the starting state, since the walk itself
                // begins at the canvas.
                var hit = HitNode(node, screenPoint, UiTree.BlocksRaycasts(node.Parent), false, ref depth);
                if (hit is not null)
                {
                    return new RaycastHit(hit, screenPoint, depth);
                }
            }
            return default;
        }
        finally
        {
            canvases.Clear();
        }
    }

    private static Graphic? HitNode(Node node, Vector2 p, bool blocks, bool filtered, ref int depth)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        var group = UiTree.LiveGroup(node);
        if (group is not null)
        {
            // A blocked branch is still walked, because a deeper group with IgnoreParentGroups can
            // turn blocking on again.
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            if (group.IgnoreParentGroups)
            {
                filtered = false;
            }
        }
        // Runs after the group reset, so a node's own filters still count when its group ignores
        // its parents.
        filtered = filtered || RejectedByFilter(node, p);
        var mask = UiTree.LiveMask(node);
        if (mask is not null && !mask.Node.Rect.ContainsScreenPoint(p))
        {
            return null;
        }

        // Children are drawn over their parent, so they are tried first, last child foremost.
        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitNode(node.GetChild(i), p, blocks, filtered, ref depth);
            if (hit is not null)
            {
                return hit;
            }
        }

        var graphic = UiTree.LiveGraphic(node);
        if (blocks && !filtered && graphic is not null && graphic.RaycastTarget && Contains(graphic, p))
        {
            depth = Depth(node);
            return graphic;
        }
        return null;
    }

    /// <summary>Whether the screen point is inside the graphic's padded rectangle and accepted by it.</summary>
    public static bool Contains(Graphic graphic, Vector2 screenPoint)
    {
        var rect = graphic.Node.Rect;
        if (!rect.TryScreenToLocal(screenPoint, out var local))
        {
            return false;
        }

        var r = rect.LocalRect;
        var pad = graphic.RaycastPadding;
        float xMin = r.XMin - pad.X, yMin = r.YMin - pad.Y, xMax = r.XMax + pad.Z, yMax = r.YMax + pad.W;
        // Lower edges are inside, upper edges outside: with X from 0 to 100 and pad.X = 10, pad.Z
        // = 0, -10 hits and 100 misses.
        if (local.X < xMin || local.X >= xMax || local.Y < yMin || local.Y >= yMax)
        {
            return false;
        }

        return graphic.IsRaycastLocationValid(local);
    }

    private static bool RejectedByFilter(Node node, Vector2 p)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IRaycastFilter filter)
            {
                continue;
            }

            // A disabled filter has no say; a filter that is not a Behaviour is asked regardless.
            if (components[i] is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            if (!filter.IsRaycastLocationValid(p, null))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Counts ancestors, so a node without a parent has depth 0.
    /// </summary>
    private static int Depth(Node node)
    {
        var d = 0;
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            d++;
        }

        return d;
    }
}
