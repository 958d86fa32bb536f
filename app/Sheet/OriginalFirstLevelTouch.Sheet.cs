using System.Globalization;
using System.Numerics;
using Engine;
using Quorel.Core;
using static Quorel.Game.SheetDrawing;

namespace Quorel.Game;

// The sheet as one mesh: cells, paper grid, walls, furniture, openings, the placement preview, scale and compass.
public partial class OriginalFirstLevelTouch
{
    private const float CellFillAlpha = 0.72f;
    private const float RepairTint = 0.24f;

    // The drawing paper's colour, nearly opaque: what the compass and the scale stand on.
    // Opaque: a zoomed or panned plan passes beneath the compass and the scale legend, never through them.
    internal static readonly Color32 CompassPlate = new(249, 244, 229, 255);

    private readonly HashSet<EdgePosition> openingEdges = new(EdgePositionComparer.Instance);

    // The board's screen place goes to the log once after each change of the view.
    private bool tracedBoard;

    /// <summary>The colour of a room: its position in the level's room list picks a palette entry; unknown ids are empty-room coloured.</summary>
    public Color RoomColor(int id)
    {
        if (style is null)
        {
            return default;
        }

        if (grid is null)
        {
            return style.emptyRoomColor;
        }

        return VellixRoomColors.For(style, grid.Level, id);
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        builder.Clear();
        if (grid is null || style is null)
        {
            return;
        }

        var board = BoardBounds(out var s);
        if (!(s > 0f))
        {
            return;
        }

        float bx = board.XMin, by = board.YMin;
        // Strokes fade out over one framebuffer pixel: smooth lines and arcs without multisampling.
        builder.Feather = OnePixel();

        if (!tracedBoard)
        {
            TraceBoard(bx, by, s);
        }

        var t = MathF.Max(1f, 0.022f * s);
        var level = grid.Level;
        int w = level.width, h = level.height;
        var cells = grid.Cells;
        var accent = style.accentColor;
        var accent32 = MeshBuilder.ToColor32(accent);

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var index = x + y * w;
                if (!level.IsBuildable(index))
                {
                    continue;
                }

                var value = cells[index];
                float left = bx + x * s, bottom = by + y * s;
                if (value != VellixGrid.Empty)
                {
                    var colour = RoomColor(value);
                    if (repair.Tints(value))
                    {
                        colour = new Color(
                            colour.R + (accent.R - colour.R) * RepairTint,
                            colour.G + (accent.G - colour.G) * RepairTint,
                            colour.B + (accent.B - colour.B) * RepairTint,
                            colour.A + (accent.A - colour.A) * RepairTint);
                    }

                    colour.A *= CellFillAlpha;
                    builder.AddBox(left, bottom, left + s, bottom + s, MeshBuilder.ToColor32(colour));
                }
                else if (Array.IndexOf(tutorialCells, index) >= 0)
                {
                    DrawTutorialMark(builder, left, bottom, s, accent);
                }
            }
        }

        DrawPaperGrid(builder, bx, by, s);

        var ink = MeshBuilder.ToColor32(style.inkColor);
        openingEdges.Clear();
        foreach (var o in grid.Openings)
        {
            if (o is not null)
            {
                openingEdges.Add(new EdgePosition(o.edge.x, o.edge.y, o.edge.horizontal));
            }
        }

        foreach (var wall in WallGenerator.Generate(grid))
        {
            if (openingEdges.Contains(new EdgePosition(wall.x, wall.y, wall.horizontal)))
            {
                continue;
            }

            var width = wall.kind == WallKind.Exterior ? MathF.Max(2f, s * 0.135f) : MathF.Max(2f, s * 0.09f);
            var d = wall.horizontal ? Vector2.UnitX : Vector2.UnitY;
            var p = new Vector2(bx + wall.x * s, by + wall.y * s);
            AddStroke(builder, p - d * (0.2f * width), p + d * (s + 0.2f * width), width, ink);
        }

        var paper = MeshBuilder.ToColor32(style.emptyRoomColor);
        foreach (var item in grid.Furniture)
        {
            if (item is null)
            {
                continue;
            }

            var (left, bottom, right, top) = FurnitureBox(item, bx, by, s);
            builder.AddBox(left, bottom, right, top, ink);
            builder.AddBox(left + t, bottom + t, right - t, top - t, paper);
            DrawTurnTick(builder, left + t, bottom + t, right - t, top - t, item.quarterTurns, s, ink);
        }

        // After the furniture: a door's swing over a bathtub or a bed must stay visible.
        foreach (var o in grid.Openings)
        {
            if (o is not null)
            {
                DrawOpening(builder, grid, o, bx, by, s, t, ink);
            }
        }

        if (preview.Shown)
        {
            preview.Draw(builder, grid, bx, by, s, t, accent32);
            // The note of where the previewed door opens stands on paper, so the swing's lines do not cross it.
            if (Labels.SwingLabel is { } note && note.Node.ActiveSelf)
            {
                var at = note.Node.Rect.AnchoredPosition;
                var half = new Vector2(0.5f * note.PreferredWidth + 2f, 0.5f * note.FontSize + 1f);
                builder.AddBox(at.X - half.X, at.Y - half.Y, at.X + half.X, at.Y + half.Y, CompassPlate);
            }
        }

        DrawScale(builder, s, ink);
        DrawCompass(builder);
    }


    private float OnePixel()
    {
        var rect = Node.Rect;
        var unit = (rect.LocalToWorld(Vector2.UnitX) - rect.LocalToWorld(Vector2.Zero)).Length();
        return unit > 0f ? 1f / unit : 0f;
    }

    private void TraceBoard(float bx, float by, float s)
    {
        var rect = Node.Rect;
        var origin = RectTransform.WorldToScreen(new Vector3(rect.LocalToWorld(new Vector2(bx, by)), 0f));
        var step = RectTransform.WorldToScreen(new Vector3(rect.LocalToWorld(new Vector2(bx + s, by + s)), 0f)) - origin;
        var height = Node.World?.ScreenSize.Y ?? 0f;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{Tag}gridScreenOrigin={origin} gridScreenStep={step} height={height}"));
        tracedBoard = true;
    }

    /// <summary>Paper grid lines over the whole sheet, lying just right of and above the board's cell lines.</summary>
    private void DrawPaperGrid(MeshBuilder builder, float bx, float by, float s)
    {
        var r = Node.Rect.LocalRect;
        var g = Math.Clamp(0.012f * s, 0.65f, 1.25f);
        var colour = style!.gridColor;
        colour.A *= 0.45f;
        var c32 = MeshBuilder.ToColor32(colour);

        // Counting lines instead of accumulating the position keeps the last line stable across rebuilds.
        var first = (int)MathF.Ceiling((r.XMin - bx) / s);
        for (var i = first; ; i++)
        {
            var x = bx + i * s;
            if (!(x < r.XMax))
            {
                break;
            }

            builder.AddBox(x, r.YMin, x + g, r.YMax, c32);
        }

        first = (int)MathF.Ceiling((r.YMin - by) / s);
        for (var i = first; ; i++)
        {
            var y = by + i * s;
            if (!(y < r.YMax))
            {
                break;
            }

            builder.AddBox(r.XMin, y, r.XMax, y + g, c32);
        }
    }



    /// <summary>
    /// The scale square's place (fixed on the sheet) and the metres its side stands for: whole metres
    /// halved until the side fits its corner of the sheet.
    /// </summary>
    internal (Rect square, float metres) ScaleBounds(float s)
    {
        var r = Node.Rect.LocalRect;
        // Low in the strip under the plan's place (13 % of the height), square and the caption above it
        // together, so the plan at zoom 1 and its outer walls never run under them. A sheet too low for
        // that still keeps a square of a few units.
        var strip = 0.106f * r.Height;
        bool Fits(float side) => side <= 0.091f * r.Width && side + 2.3f * Labels.ScaleCaptionSize(side) <= strip;
        var m = 1f;
        // The cap only guards a broken size; any real sheet fits within a few halvings.
        for (var i = 0; i < 64 && m * s > MinScaleSide && !Fits(m * s); i++)
        {
            m *= 0.5f;
        }

        var side = m * s;
        return (new Rect(r.XMin + 0.773f * r.Width, r.YMin + 0.012f * r.Height, side, side), m);
    }

    private const float MinScaleSide = 8f;

    /// <summary>How far the scale's dimension lines stand off the square (their ticks reach 1.5 times that).</summary>
    internal static float ScaleTickLength(float side) => MathF.Max(5f, 0.2f * side);

    /// <summary>The paper plate under the scale square, its dimension lines and captions, in local units.</summary>

    private Engine.Rect ScalePlate(Engine.Rect square)
    {
        var b = ScaleTickLength(square.Width);
        var plateMin = square.Min - new Vector2(4f);
        var plateMax = square.Max + new Vector2(1.5f * b + 4f);
        foreach (var caption in new[] { Labels.HorizontalScale, Labels.VerticalScale })
        {
            if (caption is null || !caption.Alive())
            {
                continue;
            }

            var at = caption.Node.Rect.AnchoredPosition;
            var half = caption.Node.Rect.SizeDelta / 2f;
            plateMin = Vector2.Min(plateMin, at - half);
            plateMax = Vector2.Max(plateMax, at + half);
        }

        return Engine.Rect.FromMinMax(plateMin, plateMax);
    }

    /// <summary>The scale legend's plate on screen (nothing before a plan is bound).</summary>
    internal Engine.Rect ScalePlateWorld()
    {
        BoardBounds(out var s);
        if (!(s > 0f))
        {
            return default;
        }

        var plate = ScalePlate(ScaleBounds(s).square);
        return Engine.Rect.FromMinMax(Node.Rect.LocalToWorld(plate.Min), Node.Rect.LocalToWorld(plate.Max));
    }

    private void DrawScale(MeshBuilder builder, float s, Color32 ink)
    {
        var (square, _) = ScaleBounds(s);
        var side = square.Width;
        // At least a pixel wide at the smallest window, or the small square of a low sheet loses edges.
        var width = Math.Clamp(0.03f * side, 1.6f, 2f);
        float x0 = square.XMin, y0 = square.YMin, x1 = square.XMax, y1 = square.YMax;
        var b = ScaleTickLength(side);
        var plate = ScalePlate(square);
        builder.AddBox(plate.XMin, plate.YMin, plate.XMax, plate.YMax, CompassPlate);
        AddStroke(builder, new(x0, y0), new(x1, y0), width, ink);
        AddStroke(builder, new(x1, y0), new(x1, y1), width, ink);
        AddStroke(builder, new(x1, y1), new(x0, y1), width, ink);
        AddStroke(builder, new(x0, y1), new(x0, y0), width, ink);
        AddStroke(builder, new(x0, y1 + b), new(x1, y1 + b), width, ink);
        AddStroke(builder, new(x1 + b, y0), new(x1 + b, y1), width, ink);
        AddStroke(builder, new(x0, y1 + 0.47f * b), new(x0, y1 + 1.5f * b), width, ink);
        AddStroke(builder, new(x1, y1 + 0.47f * b), new(x1, y1 + 1.5f * b), width, ink);
        AddStroke(builder, new(x1 + 0.47f * b, y0), new(x1 + 1.5f * b, y0), width, ink);
        AddStroke(builder, new(x1 + 0.47f * b, y1), new(x1 + 1.5f * b, y1), width, ink);
    }

    private void DrawCompass(MeshBuilder builder)
    {
        var compassArrows = Labels.CompassArrows;
        if (compassArrows is null || !compassArrows.Alive())
        {
            return;
        }

        var local = compassArrows.LocalRect;
        var self = Node.Rect;
        // A paper plate under the compass and its letters: a zoomed or panned plan passes beneath it.
        if (compassArrows.Node.Parent?.Rect is { } element
            && element.TryMapPoint(element.LocalRect.Min, self, out var plateMin) && element.TryMapPoint(element.LocalRect.Max, self, out var plateMax))
        {
            builder.AddBox(plateMin.X, plateMin.Y, plateMax.X, plateMax.Y, CompassPlate);
        }

        if (!compassArrows.TryMapPoint(local.Center, self, out var c))
        {
            return;
        }

        if (!compassArrows.TryMapPoint(local.Max, self, out var k))
        {
            return;
        }

        var r = Math.Clamp(0.78f * MathF.Min(MathF.Abs(k.X - c.X), MathF.Abs(k.Y - c.Y)), 7f, 20f);
        var width = Math.Clamp(0.1f * r, 1f, 1.6f);
        var head = 0.28f * r;
        var colour = MeshBuilder.ToColor32(style!.accentColor);
        DrawCompassAxis(builder, c, Vector2.UnitY, r, head, width, colour);
        DrawCompassAxis(builder, c, Vector2.UnitX, r, head, width, colour);
    }
}
