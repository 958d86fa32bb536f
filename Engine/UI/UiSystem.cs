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
