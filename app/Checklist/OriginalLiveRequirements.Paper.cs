using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The requirements checklist on the plan paper: a bar whose caption counts the met lines and, once tapped
/// open, a scrolling list of every requirement with the met ones struck through in green.
/// </summary>
public partial class OriginalLiveRequirements
{
    /// <summary>The checklist's ink.</summary>
    public static readonly Color PaperInk = new(0.22f, 0.18f, 0.12f, 1f);

    /// <summary>Height of the bar across the top of the checklist, in interface units.</summary>
    private const float BarHeight = 42f;

    private const float ListFontSize = 19f;

    /// <summary>Lines one wheel notch scrolls the open list by, as a desktop list does.</summary>
    internal const int WheelLines = 3;

    private const string MetLineOpen = "<color=#2B6B3D><s>";
    private const string MetLineClose = "</s></color>";

    // Opaque: a zoomed plan passes beneath the open list, never through it.
    private static readonly Color ScrollPaper = new(0.98f, 0.95f, 0.86f, 1f);
    private static readonly Color BarPaper = new(0.92f, 0.87f, 0.76f, 1f);

    private VellixGrid? paperGrid;
    private OriginalFirstLevelTouch? paperBoard;
    private Func<string, string> text = key => key;
    private Label? paperLabel;
    private Label? toggleLabel;
    private ScrollView? paperScroll;
    private bool expanded;
    private int? lastDrawing;

    // The level and the lookup are the checklist's for its whole life: its line texts are worded once.
    private readonly LineTexts lineTexts = new();
    private List<Section> sections = new();

    // Reused for every rebuild of the list text, which happens on content changes only.
    private readonly StringBuilder paperText = new();

    /// <summary>The last reading of the plan.</summary>
    internal IReadOnlyList<Section> Sections => sections;

    internal bool Expanded => expanded;

    internal Label? PaperLabel => paperLabel;

    internal Label? ToggleLabel => toggleLabel;

    internal ScrollView? PaperScroll => paperScroll;

    /// <summary>
    /// Lays the checklist along the left side of the workbench's paper (beside the board when the workbench
    /// has no paper), collapsed, with a first reading of the plan already counted in the bar.
    /// </summary>
    public static OriginalLiveRequirements BindPaper(Node workbench, OriginalFirstLevelTouch board, VellixGrid grid,
        FontAsset? font, Func<string, string> localize)
    {
        ArgumentNullException.ThrowIfNull(workbench);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(localize);

        var parent = workbench.FindChild("Vellix paper") ?? board.Node.Parent
            ?? throw new InvalidOperationException("The editing surface has no parent to put the requirements checklist under.");

        var root = Rect("Android paper requirements", parent);
        // Ends above the door pose button in the paper's lower-left corner, so it never hides the last line.
        Stretch(root, new Vector2(0.008f, 0.14f), new Vector2(0.265f, 0.9f));
        var paper = root.Node.AddComponent<OriginalLiveRequirements>();
        paper.paperGrid = grid;
        paper.paperBoard = board;
        paper.text = localize;

        var scroll = Rect("Requirements scroll", root);
        Stretch(scroll, Vector2.Zero, Vector2.One);
        scroll.OffsetMax = new Vector2(0f, -BarHeight);
        scroll.Node.AddComponent<Image>().Color = ScrollPaper;
        var scrollView = scroll.Node.AddComponent<ScrollView>();
        scrollView.MovementType = ScrollMovement.Clamped;
        scrollView.Horizontal = false;
        scrollView.ScrollSensitivity = WheelLines * 1.35f * ListFontSize;

        var viewport = Rect("Requirements viewport", scroll);
        Stretch(viewport, Vector2.Zero, Vector2.One);
        viewport.OffsetMin = new Vector2(8f, 7f);
        viewport.OffsetMax = new Vector2(-8f, -7f);
        viewport.Node.AddComponent<RectMask>();

        var lines = Rect("Requirements lines", viewport);
        lines.AnchorMin = new Vector2(0f, 1f);
        lines.AnchorMax = new Vector2(1f, 1f);
        lines.Pivot = new Vector2(0.5f, 1f);
        lines.AnchoredPosition = Vector2.Zero;
        lines.SizeDelta = Vector2.Zero;
        var list = MakeLabel(lines, font, ListFontSize, PaperInk);
        list.RichText = true;
        lines.Node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scrollView.Viewport = viewport;
        scrollView.Content = lines;
        paper.paperScroll = scrollView;
        paper.paperLabel = list;

        var bar = Rect("Toggle paper requirements", root);
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0f, 1f);
        bar.OffsetMin = new Vector2(0f, -BarHeight);
        bar.OffsetMax = Vector2.Zero;
        var barImage = bar.Node.AddComponent<Image>();
        barImage.Color = BarPaper;
        var button = bar.Node.AddComponent<Button>();
        button.TargetGraphic = barImage;
        button.OnClick.AddListener(paper.TogglePaper);

        var caption = Rect("Caption", bar);
        Stretch(caption, Vector2.Zero, Vector2.One);
        var toggle = MakeLabel(caption, font, 19f, PaperInk);
        toggle.Alignment = TextAlignment.MiddleCenter;
        toggle.Wrapping = false;
        toggle.EnableAutoSizing = true;
        toggle.FontSizeMin = 13f;
        toggle.FontSizeMax = 19f;
        paper.toggleLabel = toggle;

        board.Changed += paper.DrawingChanged;
        paper.DrawingChanged();
        return paper;
    }

    /// <summary>A new node with a rectangle under parent, placed by its own anchors rather than kept where it was.</summary>
    /// <remarks>Shadows the component's own <c>Rect</c> property; inside this class that is <c>Node.Rect</c>.</remarks>
    public static new RectTransform Rect(string name, Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return new Node(name, parent).Rect;
    }

    public static new RectTransform Rect(string name, RectTransform parent) => Rect(name, parent.Node);

    public static void Stretch(RectTransform rect, Vector2 min, Vector2 max)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>A plain wrapped top-left label that lets pointer input through to what lies below it.</summary>
    public static Label MakeLabel(RectTransform rect, FontAsset? font, float size, Color colour)
    {
        var label = rect.Node.AddComponent<Label>();
        label.Font = font;
        label.Material = font?.material;
        label.Color = colour;
        label.FontSize = size;
        label.Wrapping = true;
        label.Overflow = TextOverflow.Overflow;
        label.Alignment = TextAlignment.UpperLeft;
        label.RaycastTarget = false;
        label.RichText = false;
        return label;
    }

    /// <summary>Re-reads the requirements only when the plan's content differs from the last reading.</summary>
    public void DrawingChanged()
    {
        if (paperGrid is null)
        {
            return;
        }

        var drawing = Fingerprint(paperGrid);
        if (lastDrawing == drawing)
        {
            return;
        }

        lastDrawing = drawing;
        sections = Read(paperGrid, text, lineTexts);
        RefreshPaper();
    }

    public void TogglePaper()
    {
        expanded = !expanded;
        RefreshPaper();
        if (expanded && paperScroll is { } scroll)
        {
            if (scroll.Content is { } content)
            {
                // The list may have just been rewritten: size it before measuring where its top is.
                LayoutRebuilder.ForceRebuild(content);
            }

            if (paperLabel is { Layout: { Lines.Count: > 1 } layout })
            {
                scroll.ScrollSensitivity = WheelLines * layout.TextHeight / layout.Lines.Count;
            }

            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = 1f;
        }
    }

    public void RefreshPaper()
    {
        if (paperScroll.Alive())
        {
            paperScroll!.Node.SetActive(expanded);
        }

        int met = 0, total = 0;
        foreach (var section in sections)
        {
            met += section.Completed;
            total += section.Lines.Count;
        }

        if (toggleLabel.Alive())
        {
            toggleLabel!.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2} {3}",
                text("ui.requirements"), met, total, expanded ? "\u2212" : "+");
        }

        if (!expanded || !paperLabel.Alive())
        {
            return;
        }

        var list = paperText.Clear();
        var first = true;
        foreach (var section in sections)
        {
            Piece(list, ref first).Append("<b>").Append(section.Title).Append("  ")
                .Append(section.Completed.ToString(CultureInfo.InvariantCulture)).Append('/')
                .Append(section.Lines.Count.ToString(CultureInfo.InvariantCulture)).Append("</b>");
            foreach (var line in section.Lines)
            {
                Piece(list, ref first);
                if (line.Complete)
                {
                    list.Append(MetLineOpen).Append(line.Text).Append(MetLineClose);
                }
                else
                {
                    list.Append(line.Text);
                }
            }

            Piece(list, ref first);
        }

        if (!Same(list, paperLabel!.Text))
        {
            paperLabel.Text = list.ToString();
        }
    }

    protected override void OnDestroy()
    {
        if (paperBoard.Alive())
        {
            paperBoard!.Changed -= DrawingChanged;
        }
    }

    /// <summary>
    /// The plan's content as one hash: rooms, where openings stand and what furniture stands where. A door's
    /// swing and the preset flags are left out, since no requirement line reads them.
    /// </summary>
    internal static int Fingerprint(VellixGrid grid)
    {
        var hash = new HashCode();
        foreach (var cell in grid.Cells)
        {
            hash.Add(cell);
        }

        foreach (var opening in grid.Openings)
        {
            hash.Add((int)opening.kind);
            hash.Add(opening.ownerRoomId);
            hash.Add(opening.edge.x);
            hash.Add(opening.edge.y);
            hash.Add(opening.edge.horizontal);
        }

        foreach (var item in grid.Furniture)
        {
            hash.Add((int)item.kind);
            hash.Add(item.ownerRoomId);
            hash.Add(item.x);
            hash.Add(item.y);
            hash.Add(item.number);
            hash.Add(item.quarterTurns);
        }

        return hash.ToHashCode();
    }

    /// <summary>Starts the next "\n"-joined piece.</summary>
    private static StringBuilder Piece(StringBuilder list, ref bool first)
    {
        if (!first)
        {
            list.Append('\n');
        }

        first = false;
        return list;
    }

    private static bool Same(StringBuilder built, string current)
    {
        if (built.Length != current.Length)
        {
            return false;
        }

        var at = 0;
        foreach (var chunk in built.GetChunks())
        {
            if (!chunk.Span.SequenceEqual(current.AsSpan(at, chunk.Length)))
            {
                return false;
            }

            at += chunk.Length;
        }

        return true;
    }
}
