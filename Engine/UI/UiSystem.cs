using System.Numerics;

namespace Engine;

/// <summary>
/// The interface's part of the frame loop, installed in a world the first time an interface component
/// goes live there (or by a backend through <see cref="Ensure"/>): pointer events (input pass), layout
/// groups and fitters (layout pass), dirty meshes (mesh pass) and the <see cref="DrawList"/> (draw pass).
/// </summary>
public sealed class UiSystem : IInputPass, ILayoutPass, IMeshPass, IDrawPass
{
    internal readonly UiState State = new();
    private readonly DrawList drawList = new();
    private readonly List<Canvas> canvasScratch = new();

    private UiSystem()
    {
    }

    /// <summary>The drawing of the last frame (or of the last <see cref="BuildDrawList"/>).</summary>
    public DrawList DrawList => drawList;

    /// <summary>Frame number the draw list was built in.</summary>
    public int DrawListFrame { get; private set; }

    /// <summary>The world's interface system, installed on first use.</summary>
    public static UiSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<UiSystem>();
        if (system is null)
        {
            system = new UiSystem();
            world.AddSystem(system);
        }
        return system;
    }

    internal static UiState? Ensure(World? world) => world is null ? null : For(world).State;

    public void ProcessInput(World world)
    {
        var systems = State.EventSystems;
        if (systems.Count == 0)
        {
            return;
        }
        // One event system reads the pointers; more than one would deliver every event twice.
        systems[0].Process(world.Input);
    }

    public void RunLayout(World world) => LayoutRebuilder.RunLayoutPass(world);

    public void RebuildMeshes(World world)
    {
        var graphics = State.Graphics;
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            try
            {
                g.UpdateMeshIfNeeded();
            }
            catch (Exception ex)
            {
                ReportHandlerFailure(g, ex);
            }
        }
    }

    public void Draw(World world) => BuildDrawList(world);

    /// <summary>Builds the draw list now over the world's active canvases, lowest sorting order first.</summary>
    public DrawList BuildDrawList(World world)
    {
        drawList.Clear();
        DrawListFrame = world.FrameCount;
        UiTree.RootCanvases(world, canvasScratch);
        for (var i = 0; i < canvasScratch.Count; i++)
        {
            var canvasNode = canvasScratch[i].Node;
            var alpha = UiTree.InheritedAlpha(canvasNode.Parent);
            DrawNode(canvasNode, alpha);
        }
        canvasScratch.Clear();
        return drawList;
    }

    private void DrawNode(Node node, float alpha)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        // One pass over the components finds what drawing needs of this node.
        Graphic? graphic = null;
        RectMask? mask = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case Graphic { IsActiveAndEnabled: true } g when graphic is null:
                    graphic = g;
                    break;
                case RectMask { IsActiveAndEnabled: true } m when mask is null:
                    mask = m;
                    break;
            }
        }

        if (graphic is not null && alpha > 0f)
        {
            DrawGraphic(graphic, alpha);
        }

        if (mask is not null)
        {
            drawList.PushClip(mask.CanvasRect);
            drawList.TryGetCurrentClip(out var clip);
            // A mask that clips everything away hides its whole subtree.
            if (clip.Width > 0f && clip.Height > 0f)
            {
                for (var i = 0; i < node.ChildCount; i++)
                {
                    DrawNode(node.GetChild(i), alpha);
                }
            }
            drawList.PopClip();
            return;
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            DrawNode(node.GetChild(i), alpha);
        }
    }

    private void DrawGraphic(Graphic graphic, float alpha)
    {
        try
        {
            graphic.UpdateMeshIfNeeded();
            var matrix = graphic.Node.Rect.WorldMatrix;
            drawList.AddMesh(graphic.Mesh, matrix, graphic.MainTexture, graphic.DrawMaterial, graphic.Tint, alpha);
            if (graphic is Label label)
            {
                label.EmitText(drawList, matrix, alpha);
            }
        }
        catch (Exception ex)
        {
            ReportHandlerFailure(graphic, ex);
        }
    }

    /// <summary>A failing handler or mesh is reported and the frame goes on.</summary>
    internal static void ReportHandlerFailure(EngineObject? source, Exception ex)
    {
        var world = source switch
        {
            Component c => c.Node.World,
            Node n => n.World,
            _ => null,
        } ?? World.Current;
        if (world is not null)
        {
            world.ExceptionSink(ex, source);
        }
        else
        {
            Log.Exception(ex);
        }
    }
}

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

/// <summary>Geometry helpers in canvas space (y-up window pixels).</summary>
public static class UiGeometry
{
    /// <summary>The axis-aligned bounds of a rectangle on the canvas.</summary>
    public static Rect CanvasBounds(RectTransform rect) => rect.WorldBounds;

    /// <summary>Maps a screen point (y-up pixels) to a rectangle's local space; false when degenerate.</summary>
    public static bool ScreenPointToLocal(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        rect.TryScreenToLocal(screenPoint, out localPoint);
}
