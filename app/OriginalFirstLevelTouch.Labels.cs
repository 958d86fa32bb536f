/*
 * Places the texts that lie over the plan: two scale captions, a label for each room with a free
 * cell and one for each furniture item; it also moves the workbench's compass onto the surface.
 * UseFurnitureLabels supplies the font and the text lookup, and without a font UpdateLabels does
 * nothing. LateUpdate calls UpdateLabels each frame, but a pass runs only while labelsDirty is
 * set. The pass takes the board's corner and cell size from BoardBounds and hands them on, so
 * labels follow zoom and pan. Labels with nothing to show are hidden and reused, not destroyed.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

public partial class OriginalFirstLevelTouch
{
    /// <summary>Layout key of the sheet's north-orientation element in the workbench template.</summary>
    public const string CompassKey = "Design workbench/Vellix paper/North orientation";

    public const string FurnitureLabelName = "Furniture identification";
    public const string RoomLabelName = "Room identification";
    public const string HorizontalScaleName = "Horizontal scale";
    public const string VerticalScaleName = "Vertical scale";

    private FontAsset? furnitureFont;
    private Func<string, string>? furnitureName;
    /// <summary>
    /// A pool filled from the front on each pass; labels past the last one used are hidden and wait
    /// for the plan to grow again.
    /// </summary>
    private readonly List<Label> furnitureLabels = new();
    /// <summary>
    /// Keyed by room id. An entry is made the first time the room has a free cell and stays,
    /// hidden, when it has none.
    /// </summary>
    private readonly Dictionary<int, Label> roomLabels = new();
    private Label? horizontalScaleLabel;
    private Label? verticalScaleLabel;
    private RectTransform? compassArrows;
    /// <summary>
    /// Set by changes to the view, a repair or the font; UpdateLabels clears it only after a full
    /// pass.
    /// </summary>
    private bool labelsDirty;
    /// <summary>
    /// Scratch array for UpdateRoomLabels, one flag per cell in the order of the grid's cells. It
    /// is refilled on each pass and kept between passes only to spare an allocation.
    /// </summary>
    private bool[] occupied = Array.Empty<bool>();

    /// <summary>Whether the labels wait to be re-placed in the next late-frame pass.</summary>
    internal bool LabelsDirty => labelsDirty;

    /// <summary>Label of a room, when one was ever made for it.</summary>
    internal Label? RoomLabel(int roomId) => roomLabels.GetValueOrDefault(roomId);

    /// <summary>The furniture labels, index i belonging to item i of the plan's furniture list.</summary>
    internal IReadOnlyList<Label> FurnitureLabels => furnitureLabels;

    internal Label? HorizontalScaleLabel => horizontalScaleLabel;

    internal Label? VerticalScaleLabel => verticalScaleLabel;

    /// <summary>The compass element's arrow rectangle, once the compass was adopted from the workbench.</summary>
    internal RectTransform? CompassArrows => compassArrows;

    /// <summary>The font of every label and the lookup that turns label keys into display texts.</summary>
    public void UseFurnitureLabels(FontAsset? font, Func<string, string>? localize)
    {
        // Both fields must be set before BindPaperCompass, which reads them at once for the
        // compass letters.
        furnitureFont = font;
        furnitureName = localize;
        BindPaperCompass();
        // A repeated call keeps the captions that already exist, so no second pair appears on the
        // sheet.
        horizontalScaleLabel ??= CreatePaperLabel(HorizontalScaleName);
        verticalScaleLabel ??= CreatePaperLabel(VerticalScaleName);
        labelsDirty = true;
    }

    /// <summary>
    /// Falls back to the key itself when there is no lookup or the lookup returns null, so a label
    /// is never given a null text here.
    /// </summary>
    private string Localize(string key) => furnitureName?.Invoke(key) ?? key;

    /// <summary>
    /// Moves the compass element from the workbench to this surface, restyles its texts and keeps
    /// its arrow rectangle. Without a live workbench or the element it leaves everything as it was.
    /// </summary>
    private void BindPaperCompass()
    {
        if (workbench is null || !workbench.Alive())
        {
            return;
        }

        var element = VellixLayoutLookup.FirstOrNone(workbench.Node, CompassKey);
        if (element is null)
        {
            return;
        }

        element.SetActive(true);
        // Keeping the local placement rather than the world one lets the compass sit relative to
        // this surface; being the last sibling puts it after the children already there.
        element.SetParent(Node, keepWorldPosition: false);
        element.SetAsLastSibling();

        var accent = style?.accentColor ?? Color.White;
        foreach (var graphic in element.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            // Applies to every graphic, text or not, so that the compass does not catch pointer
            // input meant for the board.
            graphic.RaycastTarget = false;
            if (graphic is not Label text)
            {
                continue;
            }

            // The letter found in the template selects the text key. Any other text gets the style
            // but keeps its wording.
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
            text.Font = furnitureFont;
            text.Material = furnitureFont?.material;
            if (key is not null)
            {
                text.Text = Localize(key);
            }
        }

        var arrows = element.FindChild("Compass arrows");
        if (arrows is not null)
        {
            compassArrows = arrows.Rect;
            if (arrows.GetComponent<Graphic>() is { } drawn)
            {
                // Only the element's own arrow drawing is switched off; its rectangle stays
                // available through CompassArrows.
                drawn.Enabled = false;
            }
        }

        SetVerticesDirty();
    }

    /// <summary>
    /// Makes a centred label as a child of the surface. Anchoring it at the surface's pivot, the
    /// origin of its local units, lets callers assign positions computed from BoardBounds directly
    /// as AnchoredPosition.
    /// </summary>
    private Label CreatePaperLabel(string name)
    {
        var node = new Node(name, Node);
        var rect = node.Rect;
        var pivot = Node.Rect.Pivot;
        rect.AnchorMin = pivot;
        rect.AnchorMax = pivot;
        var label = node.AddComponent<Label>();
        label.Font = furnitureFont;
        label.Material = furnitureFont?.material;
        label.Color = style?.inkColor ?? Color.Black;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Re-places the scale captions and the room and furniture labels when the plan or the view changed.</summary>
    private void UpdateLabels()
    {
        if (!labelsDirty || grid is null || furnitureFont is null)
        {
            return;
        }

        var board = BoardBounds(out var s);
        if (!(s > 0f))
        {
            // The flag stays set here, so the pass is tried again next frame, once the board may
            // have a size.
            return;
        }

        UpdateScaleLabels(s);
        UpdateRoomLabels(board.XMin, board.YMin, s);
        UpdateFurnitureLabels(board.XMin, board.YMin, s);
        labelsDirty = false;
    }

    private void UpdateScaleLabels(float s)
    {
        var (square, m) = ScaleBounds(s);
        var side = square.Width;
        var caption = string.Format(CultureInfo.InvariantCulture, "{0:0.###} m", m);
        var readable = MathF.Max(11f, ReadableLabelUnits());
        // The upper bound is raised along with the lower one because Math.Clamp throws when they
        // cross. With readable at 11, a side of 50 gives 14, a side of 20 gives 11 and a side of
        // 100 gives 19; with readable at 20, both bounds are 20.
        var f = Math.Clamp(0.28f * side, readable, MathF.Max(readable, 19f));
        horizontalScaleLabel ??= CreatePaperLabel(HorizontalScaleName);
        verticalScaleLabel ??= CreatePaperLabel(VerticalScaleName);
        SetScaleLabel(horizontalScaleLabel, new Vector2(square.XMin + side / 2f, square.YMax + 1.55f * f), f, caption);
        SetScaleLabel(verticalScaleLabel, new Vector2(square.XMax + 1.85f * f, square.YMin + side / 2f), f, caption);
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

    /// <summary>
    /// Marks the furnished cells, then for each room counts its cells, finds a free block near
    /// their centre and puts the name and area there. bx and by are the board's lower-left corner
    /// and s the cell size, in local units.
    /// </summary>
    private void UpdateRoomLabels(float bx, float by, float s)
    {
        var g = grid!;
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
                    // Tested before indexing, so parts of an item on cells that are not buildable
                    // set no flag.
                    if (IsBuildable(x, y))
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

                    // The count doubles as the area in the label. Half a cell is added to sum cell
                    // centres: cells (2,3) and (3,3) give a centroid of (3, 3.5).
                    count++;
                    sumX += x + 0.5f;
                    sumY += y + 0.5f;
                }
            }

            roomLabels.TryGetValue(room.id, out var label);
            if (count == 0)
            {
                // Leaving here also keeps the centroid below from dividing by zero.
                label?.Node.SetActive(false);
                continue;
            }

            var centroid = new Vector2(sumX / count, sumY / count);
            var footprint = FindRoomLabelFootprint(room.id, centroid, occupied);
            if (footprint.Width == 0)
            {
                // Every cell is furnished: over the furniture labels the room label would hide them; the
                // room's name and area are still on its card and in the checklist.
                label?.Node.SetActive(false);
                continue;
            }

            if (label is null)
            {
                label = CreatePaperLabel(RoomLabelName);
                label.EnableAutoSizing = true;
                label.FontSizeMin = 2f;
                label.Wrapping = false;
                roomLabels[room.id] = label;
            }

            var rect = label.Node.Rect;
            // The block's centre, turned from cells into local units: with bx = -200, s = 40 and a
            // block 2 wide at X = 2, the label sits at -200 + 3 * 40 = -80.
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
    internal (int X, int Y, int Width, int Height) FindRoomLabelFootprint(int room, Vector2 centroid, bool[]? occupiedCells)
    {
        var g = grid!;
        int w = g.Level.width, h = g.Level.height;
        var best = (0, 0, 0, 0);
        float bestScore = -1f, bestDistance = float.PositiveInfinity;

        for (var r = 0; r < h; r++)
        {
            for (var c = 0; c < w; c++)
            {
                var limit = Math.Min(w - c, 2);
                // Grows the block upwards from its lower-left cell (c, r), one row at a time.
                // limit is the width that all rows so far allow, so a row can only narrow the
                // block and it stays a full rectangle.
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

                    // Width counts for less than height: 2 x 2 scores 1.33, 2 x 1 scores 1, and 1
                    // x 2 and 1 x 1 both score 0.67, which leaves the distance to decide between
                    // them.
                    var score = MathF.Min(j / 1.5f, k);
                    float dx = c + j / 2f - centroid.X, dy = r + k / 2f - centroid.Y;
                    var distance = dx * dx + dy * dy;
                    // The strict comparisons keep the first block found on a full tie, scanning
                    // rows from the bottom and cells from the left.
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

        // Without an occupancy array, every cell of the room counts as available.
        bool Available(int x, int y) =>
            RoomAt(x, y) == room && (occupiedCells is null || !occupiedCells[g.Index(x, y)]);
    }

    /// <summary>Smallest furniture label size, in the sheet's units, that is still 10 window pixels tall.</summary>
    private float ReadableLabelUnits()
    {
        // A missing canvas or a scale of zero or less counts as 1, which avoids a division by
        // zero. A scale of 0.5 gives 20 units; a scale of 2 would give 5, but the floor keeps it
        // at 10.
        var scale = Node.GetComponentInParent<Canvas>(true)?.ScaleFactor ?? 1f;
        return MathF.Max(10f, ReadableLabelPixels / (scale > 0f ? scale : 1f));
    }

    private const float ReadableLabelPixels = 10f;

    /// <summary>
    /// Auto-sizes a label in its box up to <paramref name="largest"/>, never below a readable size; a box too
    /// small for the text at that size grows around its centre instead, so the text runs past it unshrunk.
    /// </summary>
    private void FitReadable(Label label, Vector2 box, float largest)
    {
        var readable = ReadableLabelUnits();
        // The text is measured at the fixed readable size before auto-sizing is turned on, so the
        // caller must have set the label's text already.
        label.EnableAutoSizing = false;
        label.FontSize = readable;
        var needed = new Vector2(label.PreferredWidth, label.GetPreferredHeight(float.PositiveInfinity));
        label.EnableAutoSizing = true;
        label.FontSizeMin = readable;
        label.FontSizeMax = MathF.Max(readable, largest);
        // Taken per axis: a box of 30 x 30 with a text needing 60 x 24 becomes 60 x 30.
        label.Node.Rect.SizeDelta = Vector2.Max(box, needed);
    }

    private void UpdateFurnitureLabels(float bx, float by, float s)
    {
        var items = grid!.Furniture;
        // Counts labels handed out, apart from i: a null item takes no label, so the items after
        // it move up one place in the pool.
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
                var created = CreatePaperLabel(FurnitureLabelName);
                created.EnableAutoSizing = true;
                // A name stays on one line: "厨房洗碗池" broken into three tiny lines reads as nothing.
                created.Wrapping = false;
                furnitureLabels.Add(created);
            }

            var label = furnitureLabels[used++];
            label.Node.Rect.AnchoredPosition = new Vector2(bx + (item.x + item.Width / 2f) * s, by + (item.y + item.Height / 2f) * s);
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", Localize("furniture." + item.kind), item.number);
            // The box leaves a margin of 0.12 cell on each side. The largest font size follows the
            // zoom within 13 to 28: a cell of 40 units gives 13.6, one of 100 gives 28.
            FitReadable(label, new Vector2((item.Width - 0.24f) * s, (item.Height - 0.24f) * s), Math.Clamp(0.34f * s, 13f, 28f));
            label.Node.SetActive(true);
        }

        // Hides labels left over from a plan with more furniture, which would otherwise keep
        // showing their old text.
        for (var i = used; i < furnitureLabels.Count; i++)
        {
            furnitureLabels[i].Node.SetActive(false);
        }
    }
}
