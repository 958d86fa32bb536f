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

    /// <param name="sheet">The sheet's node: the labels' parent.</param>
    internal SheetLabels(Node sheet) => this.sheet = sheet;

    /// <summary>Whether the labels wait to be placed again.</summary>
    internal bool Dirty { get; set; }

    /// <summary>No label is placed before the font is known.</summary>
    internal bool HasFont => font is not null;

    internal Label? RoomLabel(int roomId) => roomLabels.GetValueOrDefault(roomId);

    /// <summary>The furniture labels, index i belonging to item i of the plan's furniture list.</summary>
    internal IReadOnlyList<Label> FurnitureLabels => furnitureLabels;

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
        var readable = MathF.Max(11f, ReadableLabelUnits());
        var f = Math.Clamp(0.28f * side, readable, MathF.Max(readable, 19f));
        HorizontalScale ??= CreatePaperLabel(OriginalFirstLevelTouch.HorizontalScaleName, style);
        VerticalScale ??= CreatePaperLabel(OriginalFirstLevelTouch.VerticalScaleName, style);
        SetScaleLabel(HorizontalScale, new Vector2(square.XMin + side / 2f, square.YMax + 1.55f * f), f, caption);
        SetScaleLabel(VerticalScale, new Vector2(square.XMax + 1.85f * f, square.YMin + side / 2f), f, caption);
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
        int w = level.width, h = level.height;
        var cells = g.Cells;

        if (occupied.Length != cells.Length)
        {
            occupied = new bool[cells.Length];
        }
        else
        {
            Array.Clear(occupied);
        }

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

        var rooms = level.rooms;
        if (rooms is null)
        {
            return;
        }

        var unit = Localize("requirement.areaUnit");
        foreach (var room in rooms)
        {
            if (room is null)
            {
                continue;
            }

            var count = 0;
            float sumX = 0f, sumY = 0f;
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var index = x + y * w;
                    if (cells[index] != room.id || !level.IsBuildable(index))
                    {
                        continue;
                    }

                    count++;
                    sumX += x + 0.5f;
                    sumY += y + 0.5f;
                }
            }

            roomLabels.TryGetValue(room.id, out var label);
            if (count == 0)
            {
                label?.Node.SetActive(false);
                continue;
            }

            var centroid = new Vector2(sumX / count, sumY / count);
            var footprint = FindRoomLabelFootprint(g, room.id, centroid, occupied);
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
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1} {2}", room.displayName, count, unit);
            FitReadable(label, new Vector2((footprint.Width - 0.16f) * s, (footprint.Height - 0.16f) * s), MathF.Max(2f, 0.32f * s));
            label.Node.SetActive(true);
        }
    }

    /// <summary>
    /// Where a room's label goes (cell units): the best-scoring block of up to 2 x 2 available cells,
    /// a wide block scoring over a tall one and a bigger one over a nearer; among equals the one nearest
    /// the centroid, then the first found. A width of 0 means the room has no available cell.
    /// </summary>
    internal static (int X, int Y, int Width, int Height) FindRoomLabelFootprint(VellixGrid g, int room, Vector2 centroid, bool[]? occupiedCells)
    {
        int w = g.Level.width, h = g.Level.height;
        var best = (0, 0, 0, 0);
        float bestScore = -1f, bestDistance = float.PositiveInfinity;

        for (var r = 0; r < h; r++)
        {
            for (var c = 0; c < w; c++)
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

    /// <summary>Smallest furniture label size, in the sheet's units, that is still 10 window pixels tall.</summary>
    private float ReadableLabelUnits()
    {
        var scale = sheet.GetComponentInParent<Canvas>(true)?.ScaleFactor ?? 1f;
        return MathF.Max(10f, ReadableLabelPixels / (scale > 0f ? scale : 1f));
    }

    private const float ReadableLabelPixels = 10f;

    /// <summary>
    /// Auto-sizes a label in its box up to <paramref name="largest"/>, never below a readable size; a box too
    /// small for the text at that size grows around its centre instead, so the text runs past it unshrunk.
    /// </summary>
    private void FitReadable(Label label, Vector2 box, float largest) =>
        FitReadable(label, box, largest, ReadableSize(label), float.PositiveInfinity);

    /// <summary>As above for a text <paramref name="needed"/> in size at the readable size, growing no wider than
    /// <paramref name="widest"/>: past that a line ends in "…".</summary>
    private void FitReadable(Label label, Vector2 box, float largest, Vector2 needed, float widest)
    {
        var readable = ReadableLabelUnits();
        label.EnableAutoSizing = true;
        label.FontSizeMin = readable;
        label.FontSizeMax = MathF.Max(readable, largest);
        var width = MathF.Max(box.X, MathF.Min(needed.X, widest));
        label.Overflow = needed.X > width ? TextOverflow.Ellipsis : TextOverflow.Overflow;
        label.Node.Rect.SizeDelta = new Vector2(width, MathF.Max(box.Y, needed.Y));
    }

    /// <summary>The text's size at the readable size, unwrapped.</summary>
    private Vector2 ReadableSize(Label label)
    {
        label.EnableAutoSizing = false;
        label.FontSize = ReadableLabelUnits();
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
            label.Node.Rect.AnchoredPosition = new Vector2(bx + (item.x + item.Width / 2f) * s, by + (item.y + item.Height / 2f) * s);
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", Localize("furniture." + item.kind), item.number);
            var box = new Vector2((item.Width - 2f * FurnitureLabelInset) * s, (item.Height - 2f * FurnitureLabelInset) * s);
            var needed = ReadableSize(label);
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
