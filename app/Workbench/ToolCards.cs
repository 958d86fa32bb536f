using System.Globalization;
using System.Numerics;
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game;

/// <summary>
/// The card row under the sheet of each workbench: room, opening and furniture cards and the brief button for
/// the pencil, the erase-filter cards for the eraser, and the arrows that page the row.
/// It keeps the template of the workbench action buttons; each row keeps what its refresh compares against.
/// </summary>
internal sealed class ToolCards
{
    internal const string RoomChoiceKey = "template.room-choice";
    internal const string OpeningChoiceKey = "template.opening-choice";
    internal const string FurnitureTemplateName = "Tool option 0";
    internal const string CardsKey = "desk.cards";
    internal const string RequirementsKey = "ui.requirements";
    internal const string CardsBackName = "Scroll cards back";
    internal const string CardsOnName = "Scroll cards on";

    /// <summary>
    /// Outline of the chosen card, drawn at full strength whatever the card's own alpha: the sheet's ink,
    /// so the card about to be used stands out on pale and coloured cards alike (a pale outline vanished
    /// on the cream opening and furniture cards).
    /// </summary>
    internal static readonly Color32 CardSelectionColor = new(43, 56, 77, 255);
    internal static readonly Vector2 CardSelectionDistance = new(4f, -4f);
    internal const float SelectedCardScale = 1.09f;
    internal static readonly Color32 FilterCardColor = new(249, 244, 229, 255);

    /// <summary>The four opening cards: kind and caption key, in card order.</summary>
    internal static readonly (OpeningKind Kind, string Key)[] OpeningChoices =
    {
        (OpeningKind.Door, "ui.door_card"),
        (OpeningKind.OpenPassage, "ui.open_passage_card"),
        (OpeningKind.Window, "ui.window_card"),
        (OpeningKind.Entrance, "requirement.entrance"),
    };

    private static readonly (OriginalFirstLevelTouch.EraseFilter Filter, string Key)[] EraseFilterChoices =
    [
        (OriginalFirstLevelTouch.EraseFilter.All, "ui.all"),
        (OriginalFirstLevelTouch.EraseFilter.Rooms, "ui.rooms"),
        (OriginalFirstLevelTouch.EraseFilter.Openings, "ui.openings"),
        (OriginalFirstLevelTouch.EraseFilter.Furniture, "ui.furniture"),
    ];

    private readonly OriginalStartupDisplay shell;

    /// <summary>
    /// Template of the workbench action buttons: the phone's send-design-file button, found at start-up.
    /// </summary>
    internal Button? workbenchActionTemplate;

    internal ToolCards(OriginalStartupDisplay shell) => this.shell = shell;

    /// <summary>
    /// Builds the card row under the sheet for one workbench: room, opening and furniture cards and the brief
    /// button for the pencil, the erase-filter cards for the eraser. The row then follows
    /// every <see cref="OriginalFirstLevelTouch.Changed"/> of the board.
    /// </summary>
    internal void Bind(CanvasGroup workbench, OriginalFirstLevelTouch board, VellixGrid grid)
    {
        ArgumentNullException.ThrowIfNull(workbench);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(grid);
        var root = workbench.Node;
        var roomTemplate = RequiredButton(root, RoomChoiceKey);
        var openingTemplate = RequiredButton(root, OpeningChoiceKey);
        var furnitureTemplate = FurnitureTemplate(root);
        var level = grid.Level;
        var rooms = level.rooms ?? new List<RoomRequirement>();
        var furniture = level.availableFurniture ?? new List<FurnitureKind>();
        var row = roomTemplate.Node.Parent
            ?? throw new InvalidOperationException($"The room card template \"{roomTemplate.Node.PathName}\" has no card row.");

        if (shell.paperSurface is not null)
        {
            foreach (var template in new[] { roomTemplate, openingTemplate, furnitureTemplate })
            {
                if (template.TargetGraphic is { } graphic)
                {
                    graphic.Material = shell.paperSurface;
                }
            }
        }

        // Whatever else the authored row holds stays hidden: only the three templates are cards.
        var children = row.Children.ToArray();
        foreach (var child in children)
        {
            var keep = ReferenceEquals(child, roomTemplate.Node) || ReferenceEquals(child, openingTemplate.Node)
                || (furniture.Count > 0 && ReferenceEquals(child, furnitureTemplate.Node));
            if (!keep)
            {
                child.SetActive(false);
            }
        }

        // The unit is read from the table as it stands; without an entry the area goes without one.
        var unit = string.Empty;
        if (shell.menuStrings is { } strings && strings.TryGet("requirement.areaUnit", out var value) is StringEntryState.Value)
        {
            unit = value ?? string.Empty;
        }

        var state = new CardRow(board, grid, row, unit);

        // Copies are made before any binding so none of them inherits an outline or a symbol.
        var roomIndex = roomTemplate.Node.SiblingIndex;
        var roomButtons = Copies(roomTemplate, row, Math.Max(rooms.Count, 1));
        for (var i = 1; i < roomButtons.Length; i++)
        {
            roomButtons[i].Node.SetSiblingIndex(roomIndex + i);
        }

        var openingButtons = Copies(openingTemplate, row, OpeningChoices.Length);
        var furnitureButtons = furniture.Count > 0 ? Copies(furnitureTemplate, row, furniture.Count) : [];

        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            var button = roomButtons[i];
            button.Node.name = "Select room " + room.id.ToString(CultureInfo.InvariantCulture);
            if (button.TargetGraphic is { } graphic)
            {
                graphic.Color = board.RoomColor(room.id);
            }

            var outline = BindToolCard(button);
            var caption = button.Node.GetComponentInChildren<Label>(true);
            var id = room.id;
            button.OnClick.AddListener(() =>
            {
                board.SelectRoom(id);
                if (shell.firstTutorial is { } tutorial)
                {
                    tutorial.ObserveRoomChoice(id);
                }
            });
            state.Rooms.Add(new RoomCard(room, caption, button, outline));
        }

        for (var i = 0; i < OpeningChoices.Length; i++)
        {
            var (kind, key) = OpeningChoices[i];
            var button = openingButtons[i];
            button.Node.SetSiblingIndex(roomIndex + rooms.Count + i);
            button.Node.name = "Place " + kind;
            var outline = BindToolCard(button);
            if (button.Node.GetComponentInChildren<Label>(true) is { } caption)
            {
                shell.Localize(caption, key);
                caption.Node.Rect.SetAnchorsAndOffsets(Vector2.Zero, new Vector2(1f, 0.46f), Vector2.Zero, Vector2.Zero);
                caption.FontSizeMax = MathF.Min(caption.FontSizeMax, 23f);
                if (!caption.EnableAutoSizing)
                {
                    caption.FontSize = MathF.Min(caption.FontSize, 23f);
                }
            }
            var symbolNode = new Node("Opening symbol", button.Node);
            symbolNode.Rect.SetAnchorsAndOffsets(new Vector2(0.32f, 0.45f), new Vector2(0.68f, 0.91f), Vector2.Zero, Vector2.Zero);
            symbolNode.AddComponent<OriginalOpeningCardSymbol>().Bind(kind, shell.interfaceStyle?.inkColor ?? Color.Black);
            var chosen = kind;
            button.OnClick.AddListener(() => board.SelectOpening(chosen));
            state.Openings.Add(new KindCard<OpeningKind>(kind, button, outline));
        }

        if (furniture.Count > 0)
        {
            for (var i = 0; i < furniture.Count; i++)
            {
                var kind = furniture[i];
                var button = furnitureButtons[i];
                button.Node.name = "Place " + kind;
                var outline = BindToolCard(button);
                shell.Localize(button.Node.GetComponentInChildren<Label>(true), "furniture." + kind);
                button.OnClick.AddListener(() => board.SelectFurniture(kind));
                state.Furniture.Add(new KindCard<FurnitureKind>(kind, button, outline));
            }
        }

        BindWorkbenchButton(row, RequirementsKey, () => shell.officePhone?.OpenBrief());

        var paint = new List<Node>();
        foreach (var child in row.Children)
        {
            if (child.ActiveSelf)
            {
                paint.Add(child);
            }
        }

        state.PaintCards = paint.ToArray();

        state.Scroll = LayoutNode(root, CardsKey).Node.GetComponent<ScrollView>()
            ?? throw new InvalidOperationException($"Layout key \"{CardsKey}\" carries no scroll view.");
        BindRowArrows(state.Scroll);

        foreach (var (filter, key) in EraseFilterChoices)
        {
            var chosen = filter;
            var button = BindWorkbenchButton(row, key, () => board.SelectEraseFilter(chosen));
            if (button.TargetGraphic is { } graphic)
            {
                if (shell.paperSurface is not null)
                {
                    graphic.Material = shell.paperSurface;
                }

                graphic.Color = FilterCardColor;
            }
            state.Filters.Add(new KindCard<OriginalFirstLevelTouch.EraseFilter>(filter, button, BindToolCard(button)));
        }

        board.Changed += state.Refresh;
        state.Refresh();
    }

    /// <summary>
    /// The arrows in the row's margins page the row like A and D, and show only while the row scrolls
    /// their way, so the row tells that it holds more than it shows.
    /// </summary>
    private static void BindRowArrows(ScrollView scroll)
    {
        var back = scroll.Node.FindChild(CardsBackName)?.GetComponent<Button>();
        var on = scroll.Node.FindChild(CardsOnName)?.GetComponent<Button>();
        if (back is null && on is null)
        {
            return;
        }

        foreach (var (button, direction) in new[] { (back, -1), (on, 1) })
        {
            if (button is null)
            {
                continue;
            }

            button.Interactable = true;
            if (button.TargetGraphic is { } graphic)
            {
                graphic.RaycastTarget = true;
            }

            button.OnClick = new UiEvent();
            button.OnClick.AddListener(() => scroll.Page(0, direction));
        }

        var arrows = scroll.Node.GetComponent<CardRowArrows>() ?? scroll.Node.AddComponent<CardRowArrows>();
        arrows.Bind(scroll, back, on);
    }

    /// <summary>
    /// Makes a card tappable on its graphic, puts its caption in the menu font (the caption takes no taps)
    /// and gives it the selection outline, which is returned enabled.
    /// </summary>
    internal Outline BindToolCard(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Interactable = true;
        var graphic = button.TargetGraphic;
        if (graphic is not null)
        {
            graphic.RaycastTarget = true;
        }

        if (button.Node.GetComponentInChildren<Label>(true) is { } caption)
        {
            shell.ApplyMenuFont(caption);
            caption.RaycastTarget = false;
        }
        var outline = (graphic?.Node ?? button.Node).AddComponent<Outline>();
        outline.EffectColor = CardSelectionColor;
        outline.EffectDistance = CardSelectionDistance;
        outline.Enabled = true;
        return outline;
    }

    /// <summary>The chosen card is outlined and slightly enlarged.</summary>
    internal static void SetCardSelected(Button button, Outline? outline, bool selected)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (outline is not null)
        {
            outline.Enabled = selected;
        }

        var scale = selected ? SelectedCardScale : 1f;
        button.Node.Rect.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>
    /// A workbench action button made from the phone's send-design-file button, appended to the row and
    /// named by its label key; it carries only the given click action.
    /// </summary>
    internal Button BindWorkbenchButton(Node row, string key, Action action)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(action);
        var template = workbenchActionTemplate;
        if (!template.Alive())
        {
            throw new InvalidOperationException("The workbench action template (the phone's send-design-file button) was not found at start.");
        }

        var node = EngineObject.Instantiate(template!.Node, row);
        // The copy must not answer the phone's own key lookups.
        VellixLayoutLookup.ClearKeys(node);
        node.name = key;
        node.SetAsLastSibling();
        node.SetActive(true);
        var button = node.GetComponent<Button>()!;
        if (button.TargetGraphic is { } graphic)
        {
            graphic.RaycastTarget = true;
        }

        button.Interactable = true;
        button.OnClick = new UiEvent();
        var layout = node.GetComponent<LayoutElement>() ?? node.AddComponent<LayoutElement>();
        layout.PreferredWidth = 118f;
        layout.PreferredHeight = 64f;
        shell.Localize(node.GetComponentInChildren<Label>(true), key);
        button.OnClick.AddListener(action);
        return button;
    }

    private static Button RequiredButton(Node root, string key) =>
        DeskButton(root, key) ?? throw new InvalidOperationException($"Layout key \"{key}\" carries no button.");

    private static Button FurnitureTemplate(Node root)
    {
        Button? found = null;
        foreach (var button in root.GetComponentsInChildren<Button>(true))
        {
            if (!string.Equals(button.Node.name, FurnitureTemplateName, StringComparison.Ordinal))
            {
                continue;
            }

            if (found is not null)
            {
                throw new InvalidOperationException($"The workbench holds more than one button named \"{FurnitureTemplateName}\".");
            }

            found = button;
        }
        return found ?? throw new InvalidOperationException($"The workbench holds no button named \"{FurnitureTemplateName}\".");
    }

    /// <summary>The template followed by count − 1 copies of it, each appended to the row.</summary>
    private static Button[] Copies(Button template, Node row, int count)
    {
        var buttons = new Button[count];
        buttons[0] = template;
        for (var i = 1; i < count; i++)
        {
            var node = EngineObject.Instantiate(template.Node, row);
            VellixLayoutLookup.ClearKeys(node);
            buttons[i] = node.GetComponent<Button>()!;
        }
        return buttons;
    }

    /// <summary>Shows each arrow of the row while the row can scroll its way; checked after every frame's layout.</summary>
    private sealed class CardRowArrows : Behaviour
    {
        private ScrollView? scroll;
        private Button? back;
        private Button? on;

        public void Bind(ScrollView row, Button? backArrow, Button? onArrow)
        {
            scroll = row;
            back = backArrow;
            on = onArrow;
            Show();
        }

        protected override void LateUpdate() => Show();

        private void Show()
        {
            if (!scroll.Alive())
            {
                return;
            }

            var scrolls = scroll!.ScrollableLength(0) > 0.5f;
            var position = scroll.HorizontalNormalizedPosition;
            if (back.Alive() && back!.Node.ActiveSelf != (scrolls && position > 0.001f))
            {
                back.Node.SetActive(!back.Node.ActiveSelf);
            }

            if (on.Alive() && on!.Node.ActiveSelf != (scrolls && position < 0.999f))
            {
                on.Node.SetActive(!on.Node.ActiveSelf);
            }
        }
    }

    private sealed record RoomCard(RoomRequirement Room, Label? Caption, Button Button, Outline Outline)
    {
        /// <summary>Painted area shown in the caption; −1 before the first refresh.</summary>
        public int ShownArea { get; set; } = -1;
    }

    private sealed record KindCard<T>(T Kind, Button Button, Outline Outline);

    /// <summary>The card row of one workbench and what its refresh compares against.</summary>
    private sealed class CardRow(OriginalFirstLevelTouch board, VellixGrid grid, Node row, string unit)
    {
        public readonly List<RoomCard> Rooms = new();
        public readonly List<KindCard<OpeningKind>> Openings = new();
        public readonly List<KindCard<FurnitureKind>> Furniture = new();
        public readonly List<KindCard<OriginalFirstLevelTouch.EraseFilter>> Filters = new();
        public Node[] PaintCards = [];
        public ScrollView? Scroll;

        private int previousMode = -1;
        private float paintPosition;
        private int[] areas = [];

        public void Refresh()
        {
            if (!row.Alive())
            {
                return;
            }

            var mode = board.MovingView ? 2 : board.Erasing ? 1 : 0;
            var furniture = board.ActiveFurniture;
            if (mode != previousMode)
            {
                SwitchMode(mode);
            }

            CountAreas();
            var active = board.ActivePaint;
            for (var i = 0; i < Rooms.Count; i++)
            {
                var card = Rooms[i];
                if (card.Caption is not null && card.ShownArea != areas[i])
                {
                    card.ShownArea = areas[i];
                    card.Caption.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}/{2} {3}",
                        card.Room.displayName, areas[i], card.Room.requiredArea, unit);
                }
                SetCardSelected(card.Button, card.Outline, card.Room.id == active);
            }

            var opening = board.ActiveOpening;
            foreach (var card in Openings)
            {
                SetCardSelected(card.Button, card.Outline, opening == card.Kind);
            }

            foreach (var card in Furniture)
            {
                SetCardSelected(card.Button, card.Outline, furniture == card.Kind);
            }

            var filter = board.CurrentEraseFilter;
            foreach (var card in Filters)
            {
                SetCardSelected(card.Button, card.Outline, mode == 1 && filter == card.Kind);
            }
        }

        private void SwitchMode(int mode)
        {
            var scroll = Scroll.Alive() ? Scroll : null;
            if (previousMode == 0 && scroll is not null)
            {
                paintPosition = scroll.HorizontalNormalizedPosition;
            }

            foreach (var card in PaintCards)
            {
                if (card.Alive())
                {
                    card.SetActive(mode == 0);
                }
            }

            foreach (var card in Filters)
            {
                card.Button.Node.SetActive(mode == 1);
            }

            if (scroll is not null)
            {
                scroll.Node.SetActive(mode != 2);
                scroll.HorizontalScrollbar?.Node.SetActive(mode == 0);
                if (mode != 2)
                {
                    LayoutRebuilder.ForceRebuild(row.Rect);
                    scroll.StopMovement();
                    scroll.HorizontalNormalizedPosition = mode == 0 ? paintPosition : 0f;
                }
            }
            previousMode = mode;
        }

        // One pass over the plan for every room card; the counts array is reused between refreshes.
        private void CountAreas()
        {
            if (areas.Length != Rooms.Count)
            {
                areas = new int[Rooms.Count];
            }
            else
            {
                Array.Clear(areas);
            }

            var cells = grid.Cells;
            for (var c = 0; c < cells.Length; c++)
            {
                var id = cells[c];
                if (id == VellixGrid.Empty)
                {
                    continue;
                }

                for (var i = 0; i < Rooms.Count; i++)
                {
                    if (Rooms[i].Room.id != id)
                    {
                        continue;
                    }

                    areas[i]++;
                    break;
                }
            }
        }
    }
}
