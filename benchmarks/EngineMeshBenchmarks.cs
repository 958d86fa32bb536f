/*
 * Times how interface graphics become meshes and a draw list, without opening a window. Setup
 * builds one tree, keeps its graphics in a list and ticks the world, so that the benchmarks start
 * with layout and meshes already made. Each benchmark then marks all, one or none of the graphics
 * as changed and runs just the stage it measures: mesh rebuild, draw list, whole frame or hit
 * test. They share the tree and leave its structure alone.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Quorel.Benchmarks;

/// <summary>
/// Interface drawing over a 2,000-node tree: 40 masked panels of 3 rows of 16 cells, each cell an image
/// with an outline on every fourth; a label per panel; and a plan-sheet-like custom mesh of 2,000 quads.
/// Measures the mesh rebuild of every graphic plus the draw list, the draw list alone, a frame after
/// one cell changed colour, the sheet's own rebuild, and one pointer hit test.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class EngineMeshBenchmarks
{
    private World world = null!;
    private UiSystem ui = null!;
    /// <summary>
    /// Holds 1,920 cell images, 40 captions and the sheet, 1,961 graphics in all; RebuildAllAndDraw
    /// marks each of them dirty.
    /// </summary>
    private readonly List<Graphic> graphics = new();
    private Image firstCell = null!;
    private SheetMesh sheet = null!;
    private bool flip;

    /// <summary>
    /// Stands for a graphic that computes its own geometry: 50 by 40 coloured boxes, 2,000 in one
    /// mesh.
    /// </summary>
    private sealed class SheetMesh : MeshGraphic
    {
        protected override void OnPopulateMesh(MeshBuilder builder)
        {
            var r = Node.Rect.LocalRect;
            // The side of a box comes from the width alone, so boxes stay square whatever the
            // height: a width of 1920 gives 38.4, and the 40 rows then span 1536.
            var s = r.Width / 50f;
            for (var y = 0; y < 40; y++)
            {
                for (var x = 0; x < 50; x++)
            {
                var c = MeshBuilder.ToColor32(new Color(x / 50f, y / 40f, 0.5f, 0.72f));
                builder.AddBox(r.XMin + x * s, r.YMin + y * s, r.XMin + (x + 1) * s, r.YMin + (y + 1) * s, c);
            }
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new ManualClock(), 1920, 1080);
        world.MakeCurrent();
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        ui = UiSystem.For(world);
        for (var p = 0; p < 40; p++)
        {
            var panel = new Node("Panel" + p, canvasNode);
            panel.Rect.AnchorMin = new Vector2(p % 8 / 8f, p / 8 / 5f);
            panel.Rect.AnchorMax = new Vector2((p % 8 + 1) / 8f, (p / 8 + 1) / 5f);
            panel.Rect.SizeDelta = new Vector2(-4, -4);
            panel.AddComponent<RectMask>();
            // Panels 0, 5, 10 and so on to 35 are translucent, eight of the 40, so the draw list
            // also has group alpha to handle.
            if (p % 5 == 0)
            {
                panel.AddComponent<CanvasGroup>().Alpha = 0.8f;
            }

            for (var r = 0; r < 3; r++)
            {
                var row = new Node("Row" + r, panel);
                row.Rect.AnchorMin = new Vector2(0, r / 3f);
                row.Rect.AnchorMax = new Vector2(1, (r + 1) / 3f);
                row.Rect.SizeDelta = Vector2.Zero;
                for (var c = 0; c < 16; c++)
                {
                    var cell = new Node("Cell" + c, row);
                    cell.Rect.AnchorMin = new Vector2(c / 16f, 0);
                    cell.Rect.AnchorMax = new Vector2((c + 1) / 16f, 1);
                    cell.Rect.SizeDelta = new Vector2(-2, -2);
                    var image = cell.AddComponent<Image>();
                    image.Color = new Color(c / 16f, r / 3f, p / 40f, 1f);
                    if (c % 4 == 0)
                    {
                        cell.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);
                    }

                    graphics.Add(image);
                    firstCell ??= image;
                }
            }
            var caption = new Node("Caption", panel);
            caption.Rect.StretchToParent();
            var label = caption.AddComponent<Label>();
            label.Text = "房间 " + p + " 卧室 bedroom";
            // Captions stretch over their whole panel, so they are kept out of hit testing to
            // leave the cells reachable.
            label.RaycastTarget = false;
            graphics.Add(label);
        }
        var sheetNode = new Node("Sheet", canvasNode);
        sheetNode.Rect.StretchToParent();
        sheet = sheetNode.AddComponent<SheetMesh>();
        // The sheet covers the canvas and is added last; as a raycast target it would lie in front
        // of the cells in HitTest.
        sheet.RaycastTarget = false;
        graphics.Add(sheet);
        // These ticks take the first layout and mesh builds out of the measurements; DrawOnly and
        // HitTest do not tick and rely on them.
        world.Tick();
        world.Tick();
    }

    [Benchmark(Description = "rebuild every mesh (2,000 images, sheet) + draw list")]
    public DrawList RebuildAllAndDraw()
    {
        foreach (var g in graphics)
        {
            g.SetVerticesDirty();
        }

        // The meshes must be rebuilt before the draw list is built, or it would not reflect the
        // graphics marked dirty above. Returning the list keeps the work from being optimised
        // away.
        ui.RebuildMeshes(world);
        return ui.BuildDrawList(world);
    }

    [Benchmark(Baseline = true, Description = "draw list, nothing dirty")]
    public DrawList DrawOnly() => ui.BuildDrawList(world);

    [Benchmark(Description = "frame, one cell recoloured")]
    public void FrameOneCellChanged()
    {
        world.MakeCurrent();
        // Alternates red and green, so each call really changes the colour and the tick has one
        // mesh to renew.
        flip = !flip;
        firstCell.Color = flip ? new Color(1, 0, 0, 1) : new Color(0, 1, 0, 1);
        world.Tick();
    }

    [Benchmark(Description = "sheet mesh rebuild (2,000 quads)")]
    public int SheetRebuild()
    {
        // Without this mark the conditional update below would find the mesh current and the
        // benchmark would time almost nothing.
        sheet.SetVerticesDirty();
        sheet.UpdateMeshIfNeeded();
        return sheet.Mesh.VertexCount;
    }

    [Benchmark(Description = "pointer hit test")]
    public RaycastHit HitTest() => UiRaycaster.Raycast(world, new Vector2(1700, 900));
}
