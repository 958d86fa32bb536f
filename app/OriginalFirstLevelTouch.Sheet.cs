using System.Globalization;
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

public partial class OriginalFirstLevelTouch
{
    /// <summary>What <see cref="RoomAt"/> answers for a cell outside the house.</summary>
    private const int Outside = int.MinValue;

    private const float CellFillAlpha = 0.72f;
    private const float RepairTint = 0.24f;
    private const float TutorialMarkTint = 0.22f;
    private const float WindowPaneAlpha = 0.45f;
    private const float PassageDashAlpha = 0.6f;
    private const float PreviewGlowAlpha = 0.3f;

    internal static float EntranceThresholdWidth(float s) => MathF.Max(2f, 0.07f * s);

    private readonly HashSet<EdgePosition> openingEdges = new(EdgePositionComparer.Instance);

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

    private int RoomAt(int x, int y) => IsBuildable(x, y) ? grid!.Cells[grid.Index(x, y)] : Outside;

    /// <summary>What <see cref="RoomAt"/> answers for the cells north or east and south or west of an edge.</summary>
    private void SideRooms(EdgePosition edge, out int north, out int south)
    {
        var level = grid!.Level;
        EdgeSides.TryGet(level, edge, out var below, out var above);
        north = level.IsBuildable(above) ? grid.Cells[above] : Outside;
        south = level.IsBuildable(below) ? grid.Cells[below] : Outside;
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
        var flashing = repairHighlightUntil > 0f;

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
                    if (flashing && Array.IndexOf(repairedRooms, value) >= 0)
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

            var inset = 0.1f * s;
            float left = bx + item.x * s + inset, bottom = by + item.y * s + inset;
            float right = left + item.Width * s - 2f * inset, top = bottom + item.Height * s - 2f * inset;
            builder.AddBox(left, bottom, right, top, ink);
            builder.AddBox(left + t, bottom + t, right - t, top - t, paper);
            DrawTurnTick(builder, left + t, bottom + t, right - t, top - t, item.quarterTurns, s, ink);
        }

        // After the furniture: a door's swing over a bathtub or a bed must stay visible.
        foreach (var o in grid.Openings)
        {
            if (o is not null)
            {
                DrawOpening(builder, o, bx, by, s, t, ink);
            }
        }

        if (placementPreview.Shown)
        {
            DrawPlacementPreview(builder, bx, by, s, t, accent32);
        }

        DrawScale(builder, s, ink);
        DrawCompass(builder);
    }

    /// <summary>
    /// A cell the tutorial asks for: tinted in the accent and framed a little inside its edges, so it reads
    /// as marked even on the small cells of a 1280 × 720 window.
    /// </summary>
    private static void DrawTutorialMark(MeshBuilder builder, float left, float bottom, float s, Color accent)
    {
        var tint = accent;
        tint.A *= TutorialMarkTint;
        builder.AddBox(left, bottom, left + s, bottom + s, MeshBuilder.ToColor32(tint));
        var inset = 0.12f * s;
        var bar = Math.Clamp(0.07f * s, 1.5f, 4f);
        float l = left + inset, b = bottom + inset, r = left + s - inset, t = bottom + s - inset;
        var frame = MeshBuilder.ToColor32(accent);
        builder.AddBox(l, b, r, b + bar, frame);
        builder.AddBox(l, t - bar, r, t, frame);
        builder.AddBox(l, b + bar, l + bar, t - bar, frame);
        builder.AddBox(r - bar, b + bar, r, t - bar, frame);
    }

    /// <summary>
    /// A bar inside one side of a furniture item telling its turn: the south side unturned, then east,
    /// north and west for each quarter turn, so turned items (and the one about to be placed) read apart.
    /// </summary>
    private static void DrawTurnTick(MeshBuilder builder, float left, float bottom, float right, float top, int turns, float s, Color32 colour)
    {
        var bar = Math.Clamp(0.06f * s, 1.5f, 4f);
        float w = right - left, h = top - bottom;
        float cx = left + w / 2f, cy = bottom + h / 2f;
        switch (((turns % 4) + 4) % 4)
        {
            case 0: builder.AddBox(cx - 0.25f * w, bottom, cx + 0.25f * w, bottom + bar, colour); break;
            case 1: builder.AddBox(right - bar, cy - 0.25f * h, right, cy + 0.25f * h, colour); break;
            case 2: builder.AddBox(cx - 0.25f * w, top - bar, cx + 0.25f * w, top, colour); break;
            default: builder.AddBox(left, cy - 0.25f * h, left + bar, cy + 0.25f * h, colour); break;
        }
    }

    /// <summary>What the chosen card would place under the pointer: where, what and with which turn or door pose.</summary>
    private readonly record struct PlacementPreview(bool Shown, int X, int Y, bool Horizontal, OpeningKind? Opening, FurnitureKind? Furniture, int Pose);

    private PlacementPreview placementPreview;
    private readonly OpeningData previewOpening = new();

    /// <summary>
    /// Follows the pointer over the board while an opening or furniture card is chosen, so the item and its
    /// turn show before the click that places it. Run in the late frame pass; redraws only on a change.
    /// </summary>
    private void TrackPlacementPreview()
    {
        var next = default(PlacementPreview);
        if (!movingView && !Erasing && pencilPointer is null && panPointer is null
            && (selectedOpening.HasValue || selectedFurniture.HasValue)
            && TryGetGridPoint(Input.MousePosition, out var point))
        {
            if (selectedOpening is { } kind)
            {
                if (TryGetEdge(point, out var edge))
                {
                    next = new(true, edge.x, edge.y, edge.horizontal, kind, null, DoorPose);
                }
            }
            else
            {
                var (x, y) = CellOf(point);
                next = new(true, x, y, false, null, selectedFurniture, FurnitureQuarterTurns);
            }
        }

        if (next == placementPreview)
        {
            return;
        }

        placementPreview = next;
        SetVerticesDirty();
    }

    private void DrawPlacementPreview(MeshBuilder builder, float bx, float by, float s, float t, Color32 accent)
    {
        var preview = placementPreview;
        var glow = accent;
        glow.A = (byte)(glow.A * PreviewGlowAlpha);
        if (preview.Furniture is { } furniture)
        {
            var item = new FurnitureData(furniture, preview.X, preview.Y, preview.Pose);
            var inset = 0.1f * s;
            float left = bx + item.x * s + inset, bottom = by + item.y * s + inset;
            float right = left + item.Width * s - 2f * inset, top = bottom + item.Height * s - 2f * inset;
            var frame = MathF.Max(1.5f, 2f * t);
            builder.AddBox(left, bottom, right, top, glow);
            builder.AddBox(left, bottom, right, bottom + frame, accent);
            builder.AddBox(left, top - frame, right, top, accent);
            builder.AddBox(left, bottom + frame, left + frame, top - frame, accent);
            builder.AddBox(right - frame, bottom + frame, right, top - frame, accent);
            DrawTurnTick(builder, left + frame, bottom + frame, right - frame, top - frame, item.quarterTurns, s, accent);
            return;
        }

        if (preview.Opening is not { } kind)
        {
            return;
        }

        var a = preview.Horizontal ? Vector2.UnitX : Vector2.UnitY;
        var o = new Vector2(bx + preview.X * s, by + preview.Y * s);
        AddStroke(builder, o, o + a * s, MathF.Max(4f, 0.3f * s), glow);
        previewOpening.edge = new EdgePosition(preview.X, preview.Y, preview.Horizontal);
        SideRooms(previewOpening.edge, out var sideA, out var sideB);
        // A door on the outline is placed as the entrance.
        previewOpening.kind = kind == OpeningKind.Door && (sideA == Outside || sideB == Outside) ? OpeningKind.Entrance : kind;
        // The room the model would most likely give it: the painted one when it is a side, else the inside.
        previewOpening.ownerRoomId = sideA == paintRoom || sideB == paintRoom ? paintRoom : sideA >= 0 ? sideA : sideB;
        previewOpening.hingeAtEnd = kind is OpeningKind.Door or OpeningKind.Entrance && (preview.Pose & 1) != 0;
        previewOpening.opensOutward = kind is OpeningKind.Door or OpeningKind.Entrance && (preview.Pose & 2) != 0;
        previewOpening.fixedPosition = false;
        DrawOpening(builder, previewOpening, bx, by, s, t, accent);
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

    private void DrawOpening(MeshBuilder builder, OpeningData opening, float bx, float by, float s, float t, Color32 ink)
    {
        var edge = opening.edge;
        var a = edge.horizontal ? Vector2.UnitX : Vector2.UnitY;
        var n = edge.horizontal ? Vector2.UnitY : Vector2.UnitX;
        var o = new Vector2(bx + edge.x * s, by + edge.y * s);

        SideRooms(edge, out var roomA, out var roomB);

        var h = roomA == Outside || roomB == Outside ? MathF.Max(2f, s * 0.135f) : MathF.Max(2f, s * 0.09f);
        var p0 = o + a * (0.065f * s);
        var p1 = o + a * (s - 0.065f * s);
        AddStroke(builder, o - a * (0.2f * h), p0, h, ink);
        AddStroke(builder, p1, o + a * s + a * (0.2f * h), h, ink);

        switch (opening.kind)
        {
            case OpeningKind.OpenPassage:
                DrawPassage(builder, o, a, s, t, ink);
                return;
            case OpeningKind.Window:
                DrawWindow(builder, opening.fixedPosition, a, n, p0, p1, h, s, t);
                return;
            case OpeningKind.Door:
            case OpeningKind.Entrance:
                DrawDoor(builder, opening, a, n, p0, p1, h, s, t, roomA, roomB, ink);
                return;
        }
    }

    /// <summary>
    /// Three dashes across the gap, as on the open-passage card, so an open passage never reads as a
    /// wall that is simply missing or as a window.
    /// </summary>
    private static void DrawPassage(MeshBuilder builder, Vector2 o, Vector2 a, float s, float t, Color32 ink)
    {
        var dash = ink;
        dash.A = (byte)(dash.A * PassageDashAlpha);
        for (var k = -1; k <= 1; k++)
        {
            var centre = o + a * (0.5f * s + k * 0.28f * s);
            AddStroke(builder, centre - a * (0.07f * s), centre + a * (0.07f * s), MathF.Max(1.2f, t), dash);
        }
    }

    /// <summary>
    /// A pane as thick as the wall between two sills on the wall's faces: the window reads as a blue bar in
    /// the wall line even on small cells.
    /// </summary>
    private static void DrawWindow(MeshBuilder builder, bool isFixed, Vector2 a, Vector2 n, Vector2 p0, Vector2 p1, float h, float s, float t)
    {
        var e = WindowSillOffset(h, s);
        var sill = WindowSillWidth(t);
        var blue = OpeningBlue;
        var pane = blue;
        pane.A = (byte)(pane.A * WindowPaneAlpha);
        AddStroke(builder, p0, p1, 2f * e, pane);
        AddStroke(builder, p0 + n * e, p1 + n * e, sill, blue);
        AddStroke(builder, p0 - n * e, p1 - n * e, sill, blue);
        AddStroke(builder, p0 - n * e, p0 + n * e, sill, blue);
        AddStroke(builder, p1 - n * e, p1 + n * e, sill, blue);
        if (!isFixed)
        {
            return;
        }

        var l = 0.044f * s;
        for (var k = 0; k < 3; k++)
        {
            var c = (0.035f + 0.043f * k) * s;
            AddStroke(builder, p0 + a * c - n * e, p0 + a * (c + l) + n * e, t, blue);
            AddStroke(builder, p1 - a * (c + l) - n * e, p1 - a * c + n * e, t, blue);
        }
    }

    /// <summary>How far each sill lies from the wall's centre line: on the wall's faces, never closer than 0.027 of a cell.</summary>
    internal static float WindowSillOffset(float wallWidth, float s) => MathF.Max(0.027f * s, 0.42f * wallWidth);

    internal static float WindowSillWidth(float t) => MathF.Max(t, 1.25f);

    private static void DrawDoor(MeshBuilder builder, OpeningData opening, Vector2 a, Vector2 n, Vector2 p0, Vector2 p1,
        float h, float s, float t, int roomA, int roomB, Color32 ink)
    {
        var colour = opening.fixedPosition ? OpeningBlue : ink;
        AddStroke(builder, p0 - n * (0.55f * h), p0 + n * (0.55f * h), t, colour);
        AddStroke(builder, p1 - n * (0.55f * h), p1 + n * (0.55f * h), t, colour);

        // The +n side is the one away from the owner when it is the outside, or when the other side is the owner's room.
        var plusAway = roomA == Outside
            || (roomB != Outside && roomB != roomA && roomB == opening.ownerRoomId);
        var w = plusAway == opening.opensOutward ? n : -n;
        var hinge = opening.hingeAtEnd ? p1 : p0;
        var u = opening.hingeAtEnd ? -a : a;

        var leaf = 0.85f * s;
        AddStroke(builder, hinge, hinge + w * leaf, t, colour);

        if (opening.kind == OpeningKind.Entrance && (roomA == Outside || roomB == Outside))
        {
            // The entrance's threshold on the outside face, as on its card: the way into the house.
            var outside = roomA == Outside ? n : -n;
            var bar = EntranceThresholdWidth(s);
            AddStroke(builder, p0 + outside * (0.5f * h + 0.5f * bar), p1 + outside * (0.5f * h + 0.5f * bar), bar, colour);
        }

        var arcWidth = MathF.Max(0.8f, 0.75f * t);
        var previous = hinge + u * leaf;
        for (var i = 1; i <= 12; i++)
        {
            var angle = i * MathF.PI / 24f;
            var next = hinge + leaf * (u * MathF.Cos(angle) + w * MathF.Sin(angle));
            AddStroke(builder, previous, next, arcWidth, colour);
            previous = next;
        }
    }

    /// <summary>
    /// The scale square's place (fixed on the sheet) and the metres its side stands for: whole metres
    /// halved until the side fits its corner of the sheet.
    /// </summary>
    internal (Rect square, float metres) ScaleBounds(float s)
    {
        var r = Node.Rect.LocalRect;
        // Low in the strip under the plan's place, so the plan at zoom 1 never runs over it.
        var limit = MathF.Min(0.091f * r.Width, 0.09f * r.Height);
        var m = 1f;
        // The cap only guards a broken size; any real sheet fits within a few halvings.
        for (var i = 0; i < 64 && m * s > limit; i++)
        {
            m *= 0.5f;
        }

        var side = m * s;
        return (new Rect(r.XMin + 0.773f * r.Width, r.YMin + 0.012f * r.Height, side, side), m);
    }

    private void DrawScale(MeshBuilder builder, float s, Color32 ink)
    {
        var (square, _) = ScaleBounds(s);
        var side = square.Width;
        var width = Math.Clamp(0.023f * side, 1f, 1.6f);
        float x0 = square.XMin, y0 = square.YMin, x1 = square.XMax, y1 = square.YMax;
        var b = MathF.Max(5f, 0.2f * side);
        // A paper plate under the square and its captions, as under the compass.
        var plateMin = new Vector2(x0, y0) - new Vector2(4f);
        var plateMax = new Vector2(x1 + 1.5f * b, y1 + 1.5f * b) + new Vector2(4f);
        foreach (var caption in new[] { horizontalScaleLabel, verticalScaleLabel })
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

        builder.AddBox(plateMin.X, plateMin.Y, plateMax.X, plateMax.Y, CompassPlate);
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

    // The drawing paper's colour, nearly opaque: what the compass and the scale stand on.
    private static readonly Color32 CompassPlate = new(249, 244, 229, 240);

    private void DrawCompass(MeshBuilder builder)
    {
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

    private static void DrawCompassAxis(MeshBuilder builder, Vector2 c, Vector2 d, float r, float head, float width, Color32 colour)
    {
        var p = new Vector2(-d.Y, d.X);
        var a = c - d * r;
        var b = c + d * r;
        AddStroke(builder, a, b, width, colour);
        AddStroke(builder, a, a + head * (d + p), width, colour);
        AddStroke(builder, a, a + head * (d - p), width, colour);
        AddStroke(builder, b, b + head * (-d + p), width, colour);
        AddStroke(builder, b, b + head * (-d - p), width, colour);
    }

    /// <summary>A straight line of the given width with square ends, as one quad.</summary>
    internal static void AddStroke(MeshBuilder builder, Vector2 start, Vector2 end, float width, Color32 colour)
    {
        var along = end - start;
        var length = along.Length();
        // A zero-length stroke still takes its quad (degenerate) so the mesh's layout does not depend on it.
        var n = length > 0f ? new Vector2(-along.Y, along.X) / length : Vector2.Zero;
        var offset = n * (width / 2f);
        builder.AddQuad(start - offset, start + offset, end + offset, end - offset, colour);
    }
}
