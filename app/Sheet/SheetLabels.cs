using System.Globalization;
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The texts on the sheet beside its mesh: a label per painted room (name and area) and per furniture item
/// (name and number), the scale's captions, and the compass adopted from the workbench. They are placed
/// again only after the plan or the view changed, and never shrink below a readable size.
/// </summary>
internal sealed class SheetLabels
{
    private readonly Node sheet;
    private readonly List<Label> furnitureLabels = new();
    private readonly Dictionary<int, Label> roomLabels = new();
    private FontAsset? font;
    private Func<string, string>? localize;
    private bool[] occupied = Array.Empty<bool>();

    // The cells a door's leaf sweeps, and those or furnished ones: labels keep off both as far as they can.
    private bool[] swung = Array.Empty<bool>();
    private bool[] covered = Array.Empty<bool>();

    // What each label was last fitted to: measuring and auto-sizing a text costs far more than placing it, so a
    // label whose text, box and sizes are unchanged keeps its fit and only moves.
    private readonly Dictionary<Label, Fit> fits = new(ReferenceEqualityComparer.Instance);

    // The caption each label shows and the two numbers it was made of (room id and area, or kind and number),
    // so an unchanged caption is not formatted again.
    private readonly Dictionary<Label, (int A, int B, string Text)> captions = new(ReferenceEqualityComparer.Instance);

    private readonly record struct Fit(string Text, float Readable, Vector2 Needed, Vector2 Box, float Largest, float Widest);

    /// <param name="sheet">The sheet's node: the labels' parent.</param>
    internal SheetLabels(Node sheet) => this.sheet = sheet;

    /// <summary>Whether the labels wait to be placed again.</summary>
    internal bool Dirty { get; set; }

    /// <summary>No label is placed before the font is known.</summary>
    internal bool HasFont => font is not null;

    internal Label? RoomLabel(int roomId) => roomLabels.GetValueOrDefault(roomId);

    /// <summary>The furniture labels, index i belonging to item i of the plan's furniture list.</summary>
    internal IReadOnlyList<Label> FurnitureLabels => furnitureLabels;

    /// <summary>The preview's note of the room a door would open into, in the middle of its swing.</summary>
    internal Label? SwingLabel { get; private set; }

    internal Label? HorizontalScale { get; private set; }

    internal Label? VerticalScale { get; private set; }

    /// <summary>The compass element's arrow rectangle, once the compass was adopted from the workbench.</summary>
    internal RectTransform? CompassArrows { get; private set; }

    /// <summary>
    /// The font of every label and the lookup that turns label keys into display texts; adopts the
    /// workbench's compass. True when the compass was adopted, so the sheet draws its arrows.
    /// </summary>
    internal bool Use(FontAsset? font, Func<string, string>? localize, VellixInterfaceDefinition? style, CanvasGroup? workbench)
    {
        this.font = font;
        this.localize = localize;
        var adopted = BindPaperCompass(style, workbench);
        HorizontalScale ??= CreatePaperLabel(OriginalFirstLevelTouch.HorizontalScaleName, style);
        VerticalScale ??= CreatePaperLabel(OriginalFirstLevelTouch.VerticalScaleName, style);
        Dirty = true;
        return adopted;
    }

    internal string Localize(string key) => localize?.Invoke(key) ?? key;

    private bool BindPaperCompass(VellixInterfaceDefinition? style, CanvasGroup? workbench)
    {
        if (workbench is null || !workbench.Alive())
        {
            return false;
        }

        var element = VellixLayoutLookup.FirstOrNone(workbench.Node, OriginalFirstLevelTouch.CompassKey);
        if (element is null)
        {
            return false;
        }

        element.SetActive(true);
        element.SetParent(sheet, keepWorldPosition: false);
        element.SetAsLastSibling();

        var accent = style?.accentColor ?? Color.White;
        foreach (var graphic in element.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.RaycastTarget = false;
            if (graphic is not Label text)
            {
                continue;
            }

            var key = text.Text switch
            {
                "N" => "ui.north_marker",
                "E" => "ui.compass_east",
                "S" => "ui.compass_south",
                "W" => "ui.compass_west",
                _ => null,
            };
            text.Enabled = true;
            text.Color = accent;
            text.Font = font;
            text.Material = font?.material;
            if (key is not null)
            {
                text.Text = Localize(key);
            }
        }

        var arrows = element.FindChild("Compass arrows");
        if (arrows is not null)
        {
            CompassArrows = arrows.Rect;
            if (arrows.GetComponent<Graphic>() is { } drawn)
            {
                drawn.Enabled = false;
            }
        }

        return true;
    }

    private Label CreatePaperLabel(string name, VellixInterfaceDefinition? style)
    {
        var node = new Node(name, sheet);
        var rect = node.Rect;
        var pivot = sheet.Rect.Pivot;
        rect.AnchorMin = pivot;
        rect.AnchorMax = pivot;
        var label = node.AddComponent<Label>();
        label.Font = font;
        label.Material = font?.material;
        label.Color = style?.inkColor ?? Color.Black;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Re-places the scale captions and the room and furniture labels on the board; no longer dirty after.</summary>
    internal void Place(VellixGrid grid, VellixInterfaceDefinition? style, Rect board, float s, (Rect square, float metres) scale)
    {
        readable = ReadableLabelUnits();
        UpdateScaleLabels(style, scale);
        UpdateRoomLabels(grid, style, board.XMin, board.YMin, s);
        UpdateFurnitureLabels(grid, style, board.XMin, board.YMin, s);
        Dirty = false;
    }

    private void UpdateScaleLabels(VellixInterfaceDefinition? style, (Rect square, float metres) scale)
    {
        var (square, m) = scale;
        var side = square.Width;
        var caption = string.Format(CultureInfo.InvariantCulture, "{0:0.###} m", m);
        var f = ScaleCaptionSize(side);
        HorizontalScale ??= CreatePaperLabel(OriginalFirstLevelTouch.HorizontalScaleName, style);
        VerticalScale ??= CreatePaperLabel(OriginalFirstLevelTouch.VerticalScaleName, style);
        SetScaleLabel(HorizontalScale, new Vector2(square.XMin + side / 2f, square.YMax + 1.55f * f), f, caption);
        // Right of the vertical dimension line's ticks, so the line never runs through the caption.
        var ticks = 1.5f * OriginalFirstLevelTouch.ScaleTickLength(side) + 2f;
        SetScaleLabel(VerticalScale, new Vector2(square.XMax + ticks + 2f * f, square.YMin + side / 2f), f, caption);
    }

    /// <summary>The scale captions' font size for a square of this side, in the sheet's units: readable, at most 19 where that reads.</summary>
    internal float ScaleCaptionSize(float side)
    {
        var smallest = MathF.Max(11f, ReadableLabelUnits());
        return Math.Clamp(0.28f * side, smallest, MathF.Max(smallest, 19f));
    }

    private static void SetScaleLabel(Label label, Vector2 centre, float fontSize, string caption)
    {
        var rect = label.Node.Rect;
        rect.AnchoredPosition = centre;
        rect.SizeDelta = new Vector2(4f * fontSize, 1.45f * fontSize);
        label.EnableAutoSizing = false;
        label.FontSize = fontSize;
        label.Text = caption;
        label.Node.SetActive(true);
    }

    private void UpdateRoomLabels(VellixGrid g, VellixInterfaceDefinition? style, float bx, float by, float s)
    {
        var level = g.Level;
        var cells = g.Cells;

        Reset(ref occupied, cells.Length);
        MarkSwings(g);
        foreach (var item in g.Furniture)
        {
            if (item is null)
            {
                continue;
            }

            for (var y = item.y; y < item.y + item.Height; y++)
            {
                for (var x = item.x; x < item.x + item.Width; x++)
                {
                    if (OriginalFirstLevelTouch.IsBuildable(g, x, y))
                    {
                        occupied[g.Index(x, y)] = true;
                    }
                }
            }
        }

        Reset(ref covered, cells.Length);
        for (var i = 0; i < cells.Length; i++)
        {
            covered[i] = occupied[i] || swung[i];
        }

        var rooms = level.rooms;
        if (rooms is null)
        {
            return;
        }

        // One walk over the plan for every room: its area, centroid and the box its cells lie in.
        var stats = RoomStats(g, rooms);
        var unit = Localize("requirement.areaUnit");
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            if (room is null)
            {
                continue;
            }

            var (count, sumX, sumY, bounds) = stats[i];
            roomLabels.TryGetValue(room.id, out var label);
            if (count == 0)
            {
                label?.Node.SetActive(false);
                continue;
            }

            var centroid = new Vector2(sumX / count, sumY / count);
            // Clear of furniture and door swings; where every free cell is swept, clear of the furniture only.
            var footprint = FindRoomLabelFootprint(g, room.id, centroid, covered, bounds);
            if (footprint.Width == 0)
            {
                footprint = FindRoomLabelFootprint(g, room.id, centroid, occupied, bounds);
            }

            if (footprint.Width == 0)
            {
                // Every cell is furnished: over the furniture labels the room label would hide them; the
                // room's name and area are still on its card and in the checklist.
                label?.Node.SetActive(false);
                continue;
            }

            if (label is null)
            {
                label = CreatePaperLabel(OriginalFirstLevelTouch.RoomLabelName, style);
                label.EnableAutoSizing = true;
                label.FontSizeMin = 2f;
                label.Wrapping = false;
                roomLabels[room.id] = label;
            }

            var rect = label.Node.Rect;
            rect.AnchoredPosition = new Vector2(bx + (footprint.X + footprint.Width / 2f) * s, by + (footprint.Y + footprint.Height / 2f) * s);
            var text = RoomCaption(label, room, count, unit);
            var needed = ReadableSize(label, text);
            FitReadable(label, new Vector2((footprint.Width - 0.16f) * s, (footprint.Height - 0.16f) * s), MathF.Max(2f, 0.32f * s), needed,
                float.PositiveInfinity);
            label.Node.SetActive(true);
        }
    }

    private static void Reset(ref bool[] flags, int length)
    {
        if (flags.Length != length)
        {
            flags = new bool[length];
        }
        else
        {
            Array.Clear(flags);
        }
    }

    /// <summary>Flags the cell beside each door or entrance that its leaf sweeps: the side it swings into.</summary>
    private void MarkSwings(VellixGrid g)
    {
        Reset(ref swung, g.Cells.Length);
        var level = g.Level;
        foreach (var opening in g.Openings)
        {
            if (opening is not { kind: OpeningKind.Door or OpeningKind.Entrance })
            {
                continue;
            }

            if (!EdgeSides.TryGet(level, opening.edge, out var minus, out var plus))
            {
                continue;
            }

            SheetDrawing.SideRooms(g, opening.edge, out var roomPlus, out var roomMinus);
            var cell = SheetDrawing.SwingsToPlusSide(opening, roomPlus, roomMinus) ? plus : minus;
            if (cell != EdgeSides.OffSheet && level.IsBuildable(cell))
            {
                swung[cell] = true;
            }
        }
    }

    private (int Count, float SumX, float SumY, (int X0, int Y0, int X1, int Y1) Bounds)[] roomStats = [];

    private (int Count, float SumX, float SumY, (int X0, int Y0, int X1, int Y1) Bounds)[] RoomStats(VellixGrid g, List<RoomRequirement> rooms)
    {
        if (roomStats.Length != rooms.Count)
        {
            roomStats = new (int, float, float, (int, int, int, int))[rooms.Count];
        }

        Array.Fill(roomStats, (0, 0f, 0f, (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue)));
        var level = g.Level;
        var cells = g.Cells;
        int w = level.width, h = level.height;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var index = x + y * w;
                var value = cells[index];
                if (value < 0 || !level.IsBuildable(index))
                {
                    continue;
                }

                for (var i = 0; i < rooms.Count; i++)
                {
                    if (rooms[i] is not { } room || room.id != value)
                    {
                        continue;
                    }

                    var (count, sumX, sumY, (x0, y0, x1, y1)) = roomStats[i];
                    roomStats[i] = (count + 1, sumX + x + 0.5f, sumY + y + 0.5f, (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y)));
                }
            }
        }

        return roomStats;
    }

    /// <summary>
    /// Where a room's label goes (cell units): the best-scoring block of up to 2 x 2 available cells,
    /// a wide block scoring over a tall one and a bigger one over a nearer; among equals the one nearest
    /// the centroid, then the first found. A width of 0 means the room has no available cell.
    /// </summary>
    internal static (int X, int Y, int Width, int Height) FindRoomLabelFootprint(VellixGrid g, int room, Vector2 centroid, bool[]? occupiedCells) =>
        FindRoomLabelFootprint(g, room, centroid, occupiedCells, (0, 0, g.Level.width - 1, g.Level.height - 1));

    /// <summary>As above, searching only the cells from (x0, y0) to (x1, y1), which hold every cell of the room.</summary>
    private static (int X, int Y, int Width, int Height) FindRoomLabelFootprint(VellixGrid g, int room, Vector2 centroid, bool[]? occupiedCells,
        (int X0, int Y0, int X1, int Y1) cells)
    {
        int w = g.Level.width, h = g.Level.height;
        var best = (0, 0, 0, 0);
        float bestScore = -1f, bestDistance = float.PositiveInfinity;

        // A block starting outside the room's box holds none of its cells; the scan order is kept.
        for (var r = Math.Max(cells.Y0, 0); r <= Math.Min(cells.Y1, h - 1); r++)
        {
            for (var c = Math.Max(cells.X0, 0); c <= Math.Min(cells.X1, w - 1); c++)
            {
                var limit = Math.Min(w - c, 2);
                for (var k = 1; k <= 2 && r + k <= h && limit > 0; k++)
                {
                    var row = r + k - 1;
                    var j = 0;
                    while (j < limit && Available(c + j, row))
                    {
                        j++;
                    }

                    if (j == 0)
                    {
                        break;
                    }

                    limit = j;

                    var score = MathF.Min(j / 1.5f, k);
                    float dx = c + j / 2f - centroid.X, dy = r + k / 2f - centroid.Y;
                    var distance = dx * dx + dy * dy;
                    if (score > bestScore || (score == bestScore && distance < bestDistance))
                    {
                        best = (c, r, j, k);
                        bestScore = score;
                        bestDistance = distance;
                    }
                }
            }
        }

        return best;

        bool Available(int x, int y) =>
            RoomAt(g, x, y) == room && (occupiedCells is null || !occupiedCells[g.Index(x, y)]);
    }

    /// <summary>Shows the door preview's note at <paramref name="centre"/>, or hides it when <paramref name="text"/> is null.</summary>
    internal void ShowSwing(string? text, Vector2 centre, float s, VellixInterfaceDefinition? style)
    {
        if (text is null || font is null)
        {
            SwingLabel?.Node.SetActive(false);
            return;
        }

        if (SwingLabel is null)
        {
            SwingLabel = CreatePaperLabel(OriginalFirstLevelTouch.SwingLabelName, style);
            SwingLabel.Color = style?.accentColor ?? Color.Black;
            SwingLabel.EnableAutoSizing = false;
            SwingLabel.Wrapping = false;
        }

        // A little above the readable floor: the note is read at a glance while aiming.
        var smallest = 1.2f * ReadableLabelUnits();
        var size = Math.Clamp(0.3f * s, smallest, MathF.Max(smallest, 18f));
        SwingLabel.FontSize = size;
        SwingLabel.Text = text;
        var rect = SwingLabel.Node.Rect;
        rect.AnchoredPosition = centre;
        rect.SizeDelta = new Vector2(SwingLabel.PreferredWidth, 1.4f * size);
        SwingLabel.Node.SetActive(true);
    }

    /// <summary>Smallest furniture label size, in the sheet's units, that is still 10 window pixels tall.</summary>
    private float ReadableLabelUnits()
    {
        var scale = sheet.GetComponentInParent<Canvas>(true)?.ScaleFactor ?? 1f;
        return MathF.Max(10f, ReadableLabelPixels / (scale > 0f ? scale : 1f));
    }

    private const float ReadableLabelPixels = 10f;

    // The readable size of the pass under way: the canvas's scale is looked up once a pass, not once a label.
    private float readable = ReadableLabelPixels;

    /// <summary>
    /// Auto-sizes a label in its box up to <paramref name="largest"/>, never below a readable size; a box too
    /// small for the text (<paramref name="needed"/> in size at the readable size) grows around its centre
    /// instead, so the text runs past it unshrunk, but no wider than <paramref name="widest"/>: past that a
    /// line ends in "…". A label fitted to the same text, box and sizes before is left as it is.
    /// </summary>
    private void FitReadable(Label label, Vector2 box, float largest, Vector2 needed, float widest)
    {
        var fit = new Fit(label.Text, readable, needed, box, largest, widest);
        if (fits.TryGetValue(label, out var last) && last == fit)
        {
            return;
        }

        fits[label] = fit;
        label.EnableAutoSizing = true;
        label.FontSizeMin = readable;
        label.FontSizeMax = MathF.Max(readable, largest);
        var width = MathF.Max(box.X, MathF.Min(needed.X, widest));
        label.Overflow = needed.X > width ? TextOverflow.Ellipsis : TextOverflow.Overflow;
        label.Node.Rect.SizeDelta = new Vector2(width, MathF.Max(box.Y, needed.Y));
    }

    private string RoomCaption(Label label, RoomRequirement room, int count, string unit)
    {
        if (captions.TryGetValue(label, out var last) && last.A == room.id && last.B == count)
        {
            return last.Text;
        }

        var text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1} {2}", room.displayName, count, unit);
        captions[label] = (room.id, count, text);
        return text;
    }

    private string FurnitureCaption(Label label, FurnitureData item)
    {
        if (captions.TryGetValue(label, out var last) && last.A == (int)item.kind && last.B == item.number)
        {
            return last.Text;
        }

        var text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", Localize("furniture." + item.kind), item.number);
        captions[label] = ((int)item.kind, item.number, text);
        return text;
    }

    /// <summary>
    /// Gives the label its text and answers the text's size at the readable size, unwrapped; measured again
    /// only when the text or the readable size changed since the label's last fit.
    /// </summary>
    private Vector2 ReadableSize(Label label, string text)
    {
        if (fits.TryGetValue(label, out var last) && last.Readable == readable && string.Equals(last.Text, text, StringComparison.Ordinal)
            && string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            return last.Needed;
        }

        fits.Remove(label);
        label.Text = text;
        // Measured at the readable size with auto-sizing off; the fit that follows turns it back on.
        label.EnableAutoSizing = false;
        label.FontSize = readable;
        return new Vector2(label.PreferredWidth, label.GetPreferredHeight(float.PositiveInfinity));
    }

    // A furniture label's box: its piece less this margin on each side, in cells.
    private const float FurnitureLabelInset = 0.12f;

    private void UpdateFurnitureLabels(VellixGrid grid, VellixInterfaceDefinition? style, float bx, float by, float s)
    {
        var items = grid.Furniture;
        var used = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is null)
            {
                continue;
            }

            if (used == furnitureLabels.Count)
            {
                var created = CreatePaperLabel(OriginalFirstLevelTouch.FurnitureLabelName, style);
                created.EnableAutoSizing = true;
                // A name stays on one line: "厨房洗碗池" broken into three tiny lines reads as nothing.
                created.Wrapping = false;
                furnitureLabels.Add(created);
            }

            var label = furnitureLabels[used++];
            var part = UnsweptPart(grid, item);
            label.Node.Rect.AnchoredPosition = new Vector2(bx + (part.X + part.Width / 2f) * s, by + (part.Y + part.Height / 2f) * s);
            var text = FurnitureCaption(label, item);
            var box = new Vector2((part.Width - 2f * FurnitureLabelInset) * s, (part.Height - 2f * FurnitureLabelInset) * s);
            var needed = ReadableSize(label, text);
            // A long name may run over free paper beside its piece, but not into the next piece's label:
            // "厨房洗碗池" across "炉具" reads as neither.
            var widest = needed.X > box.X ? WidestFurnitureLabel(items, item, MathF.Max(box.Y, needed.Y) / s) * s : float.PositiveInfinity;
            FitReadable(label, box, Math.Clamp(0.34f * s, 13f, 28f), needed, widest);
            label.Node.SetActive(true);
        }

        for (var i = used; i < furnitureLabels.Count; i++)
        {
            furnitureLabels[i].Node.SetActive(false);
        }
    }

    /// <summary>
    /// Where on its piece a furniture label stands (cells): the biggest block of the piece's cells that no door
    /// sweeps, the nearest to the piece's centre among equals; the whole piece when a door sweeps none or all.
    /// </summary>
    private (float X, float Y, float Width, float Height) UnsweptPart(VellixGrid g, FurnitureData item)
    {
        int w = item.Width, h = item.Height;
        var whole = (item.x, item.y, w, h);
        var best = (X: 0, Y: 0, W: 0, H: 0);
        var bestDistance = float.PositiveInfinity;
        float cx = item.x + w / 2f, cy = item.y + h / 2f;
        for (var y0 = item.y; y0 < item.y + h; y0++)
        {
            for (var x0 = item.x; x0 < item.x + w; x0++)
            {
                for (var y1 = y0; y1 < item.y + h; y1++)
                {
                    for (var x1 = x0; x1 < item.x + w; x1++)
                    {
                        if (!Unswept(x0, y0, x1, y1))
                        {
                            break;
                        }

                        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
                        float dx = x0 + bw / 2f - cx, dy = y0 + bh / 2f - cy;
                        var distance = dx * dx + dy * dy;
                        if (bw * bh > best.W * best.H || (bw * bh == best.W * best.H && distance < bestDistance))
                        {
                            best = (x0, y0, bw, bh);
                            bestDistance = distance;
                        }
                    }
                }
            }
        }

        return best.W == 0 || best.W * best.H == w * h ? whole : (best.X, best.Y, best.W, best.H);

        bool Unswept(int x0, int y0, int x1, int y1)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    if (OriginalFirstLevelTouch.IsBuildable(g, x, y) && swung[g.Index(x, y)])
                    {
                        return false;
                    }
                }
            }

            return true;
        }
    }

    /// <summary>
    /// How wide, in cells, the label of <paramref name="item"/> (<paramref name="height"/> cells tall, centred on
    /// its piece) may grow before it reaches the label box of a piece on its left or right; it stays centred, so
    /// the nearer neighbour sets the width on both sides.
    /// </summary>
    internal static float WidestFurnitureLabel(IReadOnlyList<FurnitureData?> items, FurnitureData item, float height)
    {
        float left = item.x + FurnitureLabelInset, right = item.x + item.Width - FurnitureLabelInset;
        float centre = item.y + item.Height / 2f, top = centre - height / 2f, bottom = centre + height / 2f;
        var gap = float.PositiveInfinity;
        foreach (var other in items)
        {
            if (other is null || ReferenceEquals(other, item))
            {
                continue;
            }

            float oLeft = other.x + FurnitureLabelInset, oRight = other.x + other.Width - FurnitureLabelInset;
            if (other.y + FurnitureLabelInset >= bottom || other.y + other.Height - FurnitureLabelInset <= top)
            {
                continue;
            }

            if (oRight <= left)
            {
                gap = MathF.Min(gap, left - oRight);
            }
            else if (oLeft >= right)
            {
                gap = MathF.Min(gap, oLeft - right);
            }
        }

        return right - left + 2f * gap;
    }

    private static int RoomAt(VellixGrid grid, int x, int y) =>
        OriginalFirstLevelTouch.IsBuildable(grid, x, y) ? grid.Cells[grid.Index(x, y)] : SheetDrawing.Outside;
}
