/*
 * Builds the whole interface as a tree of nodes and turns it into the text of the layout file.
 * Write loads the font and hands it to Build, whose BuildRoot calls one method per panel; those
 * methods place nodes through the small helpers at the end and give back the handles that
 * BuildRoot wires into the start screen component. Siblings are added back to front, so the order
 * of calls decides what covers what. Y runs upwards, and offsets are canvas units from the
 * anchors. The string keys are fixed names, not paths worked out from the tree, so they must
 * survive a move of their node.
 */
using System.Numerics;
using Engine;

namespace Quorel.Tools.LayoutTemplate;

/// <summary>
/// The authoring source of content/templates/VellixInterface.json: builds the interface layout tree in
/// code and writes it through the engine's scene-data writer, so the file always has the loader's format.
/// The canvas is 2560×1440 units at a 2560×1440 window and takes only the square root of a smaller
/// window's shrink as scale (1810×1018 units at 1280×720, 1568×882 at 960×540), so text stays readable in
/// a small window and a large one gives more room. Along the left edge: the return button and the phone
/// (put down small, raised as a column below the button); the workbench takes the rest of the desk, the
/// plan paper above a stationery strip of fixed height with the tool tray and the card row.
/// Texts are placeholders; the shell fills every caption it binds from the menu string table.
/// </summary>
public sealed class VellixInterfaceSource
{
    /// <summary>
    /// Has no extension: the tool's entry point appends ".json" and joins it to the content folder,
    /// giving templates/VellixInterface.json below that folder.
    /// </summary>
    public const string ResourceName = "templates/VellixInterface";
    public const string FontResource = "fonts/NotoSansSC-Regular";

    // A calm drafting table: warm wood, cream paper, blue-grey ink.
    private static readonly Color Desk = new(0.50f, 0.39f, 0.29f);
    private static readonly Color PaperColor = new(0.976f, 0.957f, 0.898f);
    private static readonly Color PaperEdge = new(0.80f, 0.75f, 0.64f);
    /// <summary>
    /// The default colour of button captions; dark buttons such as those filled with Accent pass
    /// White instead.
    /// </summary>
    private static readonly Color Ink = new(0.16f, 0.21f, 0.24f);
    // Dark enough for small text on the phone's panels and screen (above 4.5:1 on both).
    private static readonly Color Muted = new(0.32f, 0.35f, 0.38f);
    private static readonly Color Tray = new(0.88f, 0.84f, 0.75f);
    private static readonly Color Card = new(0.97f, 0.94f, 0.86f);
    private static readonly Color ButtonPaper = new(0.973f, 0.941f, 0.863f);
    private static readonly Color Accent = new(0.20f, 0.45f, 0.66f);
    private static readonly Color Warning = new(0.72f, 0.28f, 0.18f);
    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color PhoneFrame = new(0.12f, 0.13f, 0.15f);
    private static readonly Color PhoneScreen = new(0.95f, 0.96f, 0.97f);
    private static readonly Color PhonePanel = new(0.89f, 0.91f, 0.93f);
    /// <summary>
    /// The alpha of 0.55 lets what lies behind a dialog show through, darkened. The phone's modals,
    /// the credits and the popup share it.
    /// </summary>
    private static readonly Color Dim = new(0.05f, 0.06f, 0.08f, 0.55f);

    /// <summary>
    /// One font for the whole tree: Lbl puts it on each label it makes, which is why methods that
    /// create text are instance methods while purely geometric helpers are static.
    /// </summary>
    private readonly FontAsset font;

    private VellixInterfaceSource(FontAsset font) => this.font = font;

    /// <summary>Builds the template tree; <paramref name="font"/> must be the loaded shipped font resource.</summary>
    public static Node Build(FontAsset font) => new VellixInterfaceSource(font).BuildRoot();

    /// <summary>The template's file text, built with the font found under <paramref name="contentRoot"/>.</summary>
    public static string Write(string contentRoot)
    {
        // Registers the assembly that holds the start screen component before the font is loaded
        // and the tree is written.
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        // A missing font throws here. The caller works out this text before it opens the target
        // file, so a failure leaves the existing layout file as it was.
        var font = new ResourceStore(contentRoot).Load<FontAsset>(FontResource)
            ?? throw new FileNotFoundException($"no font resource {FontResource} under {contentRoot}");
        return SceneData.WriteTemplate(Build(font));
    }

    private Node BuildRoot()
    {
        // Adds the panels from back to front: desk, menu, splash, credits, popup, tutorial, and
        // the input blocker last. Moving a call changes what is drawn over what. The component is
        // added early, but its fields can only be filled further down, once the nodes they point
        // at exist.
        var root = Node.CreateTemplate("VellixInterface");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(2560, 1440);
        scaler.matchWidthOrHeight = 0.5f;
        // The exponent of 0.5 gives the square root of the shrink. At 1280×720 the window is half
        // the reference size, so the scale is about 0.707 and the canvas is 1280 / 0.707 = 1810
        // units wide, where a plain scale would keep it at 2560.
        scaler.scaleExponent = 0.5f;
        var screen = root.AddComponent<VellixStartScreen>();

        var desk = Stretch("桌面", root);
        Img(desk, Desk, raycast: false);
        // Workbench first, phone second: the raised phone reaches from x = 24 to 444 and the bench
        // starts at 226, so the phone has to be the later sibling to lie over the paper.
        var workbench = BuildWorkbench(desk, out var paper, out var stationery);
        var phone = BuildPhone(desk);
        var returnGroup = BuildReturnButton(desk);

        var menu = BuildStartMenu(root, out var logo, out var composition, out var links);
        var splash = BuildSplash(root);
        BuildCredits(root);
        var popup = BuildPopup(root);
        BuildTutorialOverlay(root);
        var blocker = Stretch("Input blocker", root);
        // Fully transparent but still a pointer target, and the last child of the root: once
        // active it takes the pointer ahead of the panels below it without being seen. It starts
        // inactive, or nothing could be clicked.
        Img(blocker, new Color(0, 0, 0, 0));
        blocker.SetActive(false);

        screen.menu = menu;
        screen.splash = splash;
        // The same popup serves both confirmations, so its title, text and buttons belong to
        // whichever one is showing it. The two cannot be open side by side.
        screen.returnConfirmation = popup;
        screen.saveRecoveryConfirmation = popup;
        screen.inputBlocker = blocker;
        // The list holds the workbench's CanvasGroup, not its node, so the receiver gets the
        // group's alpha and input switches along with it.
        screen.desktop = [workbench];
        screen.returnButton = returnGroup.Rect;
        screen.drawingPaper = paper.Rect;
        screen.menuLogo = logo.Rect;
        screen.returnGap = 16;
        // The pieces are staggered from top to bottom: delay plus duration comes to 0.55 for the
        // logo, 0.62 for the middle column and 0.65 for the links, so they overlap in time but do
        // not end together.
        screen.menuSlides =
        [
            Slide(logo, VellixStartScreen.Edge.Top, 0f, 0.55f),
            Slide(composition, VellixStartScreen.Edge.Bottom, 0.12f, 0.5f),
            Slide(links, VellixStartScreen.Edge.Bottom, 0.2f, 0.45f),
        ];
        // The phone is paired with the left edge, and the paper and stationery with the right,
        // matching the sides of the desk they lie on. Here the paper ends last, at 0.08 + 0.6 =
        // 0.68, against 0.16 + 0.5 = 0.66 for the stationery.
        screen.deskSlides =
        [
            Slide(phone, VellixStartScreen.Edge.Left, 0f, 0.5f),
            Slide(paper, VellixStartScreen.Edge.Right, 0.08f, 0.6f),
            Slide(stationery, VellixStartScreen.Edge.Right, 0.16f, 0.5f),
        ];
        screen.exitSpeed = 0.6f;
        screen.deskPause = 0.1f;
        screen.transitionOverlap = 0.2f;
        screen.transitionClearance = 24f;
        screen.edgePadding = 48f;
        return root;
    }

    /// <summary>
    /// Takes a node but stores its rectangle, so the node must already exist; that is why the panel
    /// methods hand their sliding parts back through out parameters. The slides share one landing
    /// cue.
    /// </summary>
    private static VellixStartScreen.Slide Slide(Node target, VellixStartScreen.Edge edge, float delay, float duration) => new()
    {
        target = target.Rect,
        edge = edge,
        delay = delay,
        duration = duration,
        landingCue = VellixSoundCue.PaperCard,
    };

    // ---- desk: workbench template --------------------------------------------------------------------

    private CanvasGroup BuildWorkbench(Node desk, out Node paper, out Node stationery)
    {
        // The template panel stays hidden; the shell shows each clone it makes of it.
        // Right of the phone lying on the desk (at most 202 units from the left edge) and the return button.
        var bench = Anchored("Design workbench", desk, 0f, 0f, 1f, 1f, new Vector2(BenchLeft, 14), new Vector2(-16, -14));
        // Alpha, interaction and raycasts are switched off together, and the node is inactive as
        // well. Whoever shows a clone has to undo all of these: an active clone with alpha 0 is
        // still invisible, and one with only the alpha restored takes no input.
        var group = bench.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        bench.SetActive(false);

        // The shadow is the paper's rectangle moved (6, -8); only its two edges outside the paper show, so
        // it is drawn as those two strips rather than as a sheet the paper covers again.
        var paperBottom = StationeryHeight + 12;
        // The strips are translucent, so they must not overlap or the corner would come out
        // darker. The right one starts at paperBottom and the lower one ends there, while the
        // lower one reaches 6 units past the paper to close the corner.
        var shadowColor = new Color(0.20f, 0.14f, 0.10f, 0.35f);
        var shadow = Anchored("Paper shadow", bench, 1f, 0f, 1f, 1f, new Vector2(0, paperBottom), new Vector2(6, -8));
        Img(shadow, shadowColor, raycast: false);
        // The paper starts 12 units above the stationery and this strip takes 8 of them: with a
        // strip height of 184 it runs from 188 to 196, leaving 4 units clear.
        var shadowBelow = Anchored("Paper shadow below", bench, 0f, 0f, 1f, 0f, new Vector2(6, paperBottom - 8), new Vector2(6, paperBottom));
        Img(shadowBelow, shadowColor, raycast: false);
        // On a 2560×1440 canvas the bench is 2560 - 226 - 16 = 2318 wide and 1440 - 28 = 1412
        // high, so the paper is 2318 by 1412 - 196 = 1216. The fractions used for its children are
        // shares of that sheet.
        paper = Anchored("Vellix paper", bench, 0f, 0f, 1f, 1f, new Vector2(0, paperBottom), Vector2.Zero);
        Img(paper, PaperColor);
        Key(paper, "Design workbench/Vellix paper");

        // The plan's window takes 65 % of the sheet's width. Its left edge at 0.28 clears the
        // requirements panel, which ends at 0.265, and the 7 % on its right is the column for the
        // compass and zoom controls. Change these borders together.
        var view = Anchored("Vellix viewport", paper, 0.28f, 0.05f, 0.93f, 0.95f);
        Img(view, new Color(0.94f, 0.93f, 0.88f), raycast: false);
        Key(view, "Design workbench/Vellix paper/Vellix viewport");

        BuildRequirementsArea(paper);
        BuildCompass(paper);
        BuildZoomControls(paper);
        BuildHistoryControls(paper);

        stationery = Anchored("Desk stationery", bench, 0f, 0f, 1f, 0f, Vector2.Zero, new Vector2(0, StationeryHeight));
        Key(stationery, "Design workbench/Desk stationery");
        BuildToolTray(stationery);
        BuildCardRow(stationery);
        return group;
    }

    /// <summary>Left edge of the workbench: right of the phone put down and of the return button.</summary>
    public const float BenchLeft = 226f;

    /// <summary>Height of the strip under the paper: tool tray and card row (cards of 132 and their padding).</summary>
    public const float StationeryHeight = 184f;

    private void BuildRequirementsArea(Node paper)
    {
        // The middle 80 % of the sheet's height; the free 10 % above holds the history buttons.
        // This node is both the panel and the scroll view's host, with the title as a fixed child
        // outside the mask, so the title does not scroll away.
        var area = Anchored("Requirements scroll area", paper, 0.008f, 0.1f, 0.265f, 0.9f);
        Img(area, new Color(0.98f, 0.95f, 0.86f, 0.97f));
        Key(area, "Design workbench/Vellix paper/Requirements scroll area");
        var title = Anchored("Level title", area, 0f, 1f, 1f, 1f, new Vector2(12, -48), new Vector2(-12, -8));
        Lbl(title, "住宅要求", 22, Ink, TextAlignment.MiddleLeft, bold: true, wrap: false);
        Key(title, "Design workbench/Vellix paper/Requirements scroll area/Level title");
        // The mask stops 52 units below the top while the title ends at 48, so scrolled text is
        // cut off 4 units before it would touch the title.
        var content = ScrollColumn(area, "Requirements", new Vector2(8, 8), new Vector2(-8, -52));
        var summary = new Node("Requirement summary", content.Node);
        Lbl(summary, "", 19, Ink, TextAlignment.UpperLeft);
        // The key leaves out the scroll area although the node lies inside its content. Keep the
        // string as it is: it is a name to look up, not the node's real path.
        Key(summary, "Design workbench/Vellix paper/Requirement summary");
    }

    private void BuildCompass(Node paper)
    {
        // Within the column right of the plan's place (the last 8 % of the sheet), so no house runs under it.
        var compass = Fixed("North orientation", paper, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, -14), new Vector2(84, 84));
        Key(compass, "Design workbench/Vellix paper/North orientation");
        // The surface draws the arrows over this rectangle and disables its placeholder image.
        var arrows = Anchored("Compass arrows", compass, 0.3f, 0.3f, 0.7f, 0.7f);
        // Accent at 35 % strength. It is rebuilt from the channels so that a change to Accent
        // carries over to it.
        Img(arrows, new Color(Accent.R, Accent.G, Accent.B, 0.35f), raycast: false);
        (string text, Vector2 at, Vector2 inset)[] letters =
        [
            ("N", new Vector2(0.5f, 1f), new Vector2(0, -13)), ("E", new Vector2(1f, 0.5f), new Vector2(-13, 0)),
            ("S", new Vector2(0.5f, 0f), new Vector2(0, 13)), ("W", new Vector2(0f, 0.5f), new Vector2(13, 0)),
        ];
        // Each letter is centred on the middle of one side and then moved inwards by 13, half of
        // its 26-unit box, so the box touches the compass edge from inside. N, for example, covers
        // 58 to 84 of the 84 units in height.
        foreach (var (text, at, inset) in letters)
        {
            var letter = Fixed(text, compass, at, new Vector2(0.5f, 0.5f), inset, new Vector2(26, 26));
            Lbl(letter, text, 18, Accent, TextAlignment.MiddleCenter, bold: true, wrap: false);
        }
    }

    private void BuildZoomControls(Node paper)
    {
        // Anchor and pivot share x = 1, so the plate's right edge stays 14 units inside the paper
        // at any width. Vertically its centre sits at 42 % of the sheet, a little below the middle
        // and away from the compass in the top corner.
        var controls = Fixed("Paper zoom controls", paper, new Vector2(1, 0.42f), new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(64, 420));
        Key(controls, "Design workbench/Vellix paper/Paper zoom controls");
        // A paper plate: a plan zoomed or panned under the slider passes beneath it, not through it.
        Img(controls, PaperColor);

        // The slider takes the upper 80 % of the 420-unit plate, 336 units, and the label the
        // lowest 17 %, about 71, which leaves a gap of 3 % between them.
        var zoom = Anchored("Zoom", controls, 0f, 0.2f, 1f, 1f);
        Key(zoom, "Design workbench/Vellix paper/Paper zoom controls/Zoom");
        var track = Anchored("Background", zoom, 0.4f, 0f, 0.6f, 1f);
        Img(track, PaperEdge, raycast: false);
        var fillArea = Anchored("Fill Area", zoom, 0.4f, 0f, 0.6f, 1f);
        var fill = Stretch("Fill", fillArea);
        Img(fill, Accent, raycast: false);
        // The inset of 12 at both ends is half the handle's height of 24, so the handle stays
        // within the track at the smallest and the largest value. Change the two together.
        var handleArea = Anchored("Handle Slide Area", zoom, 0f, 0f, 1f, 1f, new Vector2(0, 12), new Vector2(0, -12));
        var handle = Fixed("Handle", handleArea, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 24));
        Img(handle, Ink, raycast: false);
        var slider = zoom.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        // Zoom runs from half size to three times. The starting value of 1 is a fifth of the way
        // up, (1 - 0.5) / (3 - 0.5) = 0.2, and agrees with the "1×" in the placeholder label.
        slider.MinValue = 0.5f;
        slider.MaxValue = 3f;
        slider.Value = 1f;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.TargetGraphic = handle.GetComponent<Image>();

        var label = Anchored("Zoom label", controls, 0f, 0f, 1f, 0.17f);
        Lbl(label, "缩放\n1×", 18, Ink, TextAlignment.MiddleCenter, wrap: false);
        Key(label, "Design workbench/Vellix paper/Paper zoom controls/Zoom label");
    }

    private void BuildHistoryControls(Node paper)
    {
        // Covers the whole paper but has no image of its own: it only groups the buttons and gives
        // them the sheet's top left corner as their origin.
        var history = Stretch("Paper history controls", paper);
        string[] names = ["Undo", "Redo", "Clear"];
        string[] captions = ["撤销", "重做", "清空"];
        // The two arrays are matched by index, so they need the same length and order. The English
        // name also ends the key; the caption is only placeholder text.
        for (var i = 0; i < names.Length; i++)
        {
            // A step of 84 for a width of 76 leaves gaps of 8: the buttons start at 12, 96 and
            // 180. They end 50 units below the paper's top, and even on the 882-unit-high canvas
            // of a 960×540 window the requirements panel starts about 66 below it.
            var button = Fixed(names[i], history, new Vector2(0, 1), new Vector2(0, 1), new Vector2(12 + 84 * i, -10), new Vector2(76, 40));
            var image = Img(button, ButtonPaper);
            Btn(button, image);
            Caption(button, captions[i], 20);
            Key(button, "Design workbench/Vellix paper/Paper history controls/" + names[i]);
        }
    }

    private void BuildToolTray(Node stationery)
    {
        // Both x anchors are 0, so the tray keeps its fixed width while the card row beside it
        // takes up what the window gains or loses.
        var tray = Anchored("Tool tray", stationery, 0f, 0f, 0f, 1f, new Vector2(0, 10), new Vector2(ToolTrayWidth, -10));
        Img(tray, Tray, raycast: false);
        (string name, string key, string caption, Color colour, string hintKey, string hint)[] tools =
        [
            ("Pencil", "desk.pencil", "铅笔", new Color(0.93f, 0.76f, 0.29f), "desk.shortcut.1", "1"),
            ("Eraser", "desk.eraser", "橡皮", new Color(0.89f, 0.56f, 0.55f), "desk.shortcut.2", "2"),
            ("Hand", "desk.grab", "手掌", new Color(0.62f, 0.74f, 0.80f), "desk.shortcut.3", "3"),
        ];
        for (var i = 0; i < tools.Length; i++)
        {
            var t = tools[i];
            // Buttons of 0.28 at a step of 0.32 leave gaps of 0.04, equal to the margins: they
            // cover 0.04 to 0.32, 0.36 to 0.64 and 0.68 to 0.96. A fourth tool would run past the
            // tray unless these shares are reduced.
            var left = 0.04f + i * 0.32f;
            var button = Anchored(t.name, tray, left, 0.1f, left + 0.28f, 0.9f);
            var image = Img(button, t.colour);
            Btn(button, image);
            Key(button, t.key);
            var caption = Anchored("Caption", button, 0f, 0f, 1f, 0.36f);
            Lbl(caption, t.caption, 18, Ink, TextAlignment.MiddleCenter, wrap: false);
            // The badge is put in after the caption and starts hidden; its key is separate from
            // the tool's, so the two can be found independently.
            KeyHint(button, t.hintKey, t.hint, new Vector2(1, 1), new Vector2(-4, -4));
        }
    }

    private const float ToolTrayWidth = 330f;

    private void BuildCardRow(Node stationery)
    {
        // Starts at 330 + 16 = 346, just past the tool tray, because both are placed from the
        // stationery's left edge. Its image stays a pointer target, so the wheel or a drag also
        // works between the cards.
        var cards = Anchored("Tool cards", stationery, 0f, 0f, 1f, 1f, new Vector2(ToolTrayWidth + 16, 10), new Vector2(0, -10));
        Img(cards, new Color(Tray.R, Tray.G, Tray.B, 0.75f));
        Key(cards, "desk.cards");
        // The margins hold the row's arrows, with the A and D badges on them, clear of every card's caption.
        var viewport = Anchored("Cards viewport", cards, 0f, 0f, 1f, 1f, new Vector2(46, 6), new Vector2(-46, -6));
        viewport.AddComponent<RectMask>();
        var row = new Node("Card row", viewport);
        // Tied to the viewport's left edge with its pivot there, so the row grows to the right as
        // cards are added. In height it follows the viewport, which is 184 - 20 - 12 = 152 units.
        row.Rect.AnchorMin = new Vector2(0, 0);
        row.Rect.AnchorMax = new Vector2(0, 1);
        row.Rect.Pivot = new Vector2(0, 0.5f);
        // The 600 is only a starting width. The fitter below replaces it with the preferred width:
        // three cards of 150, two gaps of 10 and 16 of padding make 486.
        row.Rect.SizeDelta = new Vector2(600, 0);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        // Room at the ends for the chosen card, which is drawn 9 % larger than the others.
        layout.Padding = new RectPadding(8, 8, 8, 8);
        layout.Spacing = 10;
        layout.ChildAlignment = TextAlignment.MiddleLeft;
        // Without forced expansion the cards keep the size of their LayoutElement instead of being
        // stretched over a wide row. The padded height is 152 - 16 = 136 for cards of 132, and a
        // chosen card at 109 % is about 144 high, still inside the mask.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        row.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = cards.AddComponent<ScrollView>();
        scroll.Viewport = viewport.Rect;
        scroll.Content = row.Rect;
        scroll.Vertical = false;
        scroll.ScrollSensitivity = 30;
        // A quarter of the visible row per notch: about a card, whatever the window's size.
        scroll.WheelStepOfView = 0.25f;

        // One sample of each kind of card. The third passes no key, so it gets no layout element
        // component and can only be reached by name or position.
        CardTemplate(row, "Room card", "template.room-choice", "卧室\n0/12 平方米", new Color(0.80f, 0.86f, 0.74f));
        CardTemplate(row, "Opening card", "template.opening-choice", "门", Card);
        CardTemplate(row, "Tool option 0", null, "双人床", Card);

        CardArrow(cards, "Scroll cards back", "<", 0f, "desk.shortcut.a", "A");
        CardArrow(cards, "Scroll cards on", ">", 1f, "desk.shortcut.d", "D");
    }

    /// <summary>An arrow button in the row's margin on one side; the shell shows it while the row scrolls that way.</summary>
    private void CardArrow(Node cards, string name, string glyph, float side, string hintKey, string hint)
    {
        // Each arrow is 38 wide and lies 4 units from the outer edge: 4 to 42 inside a margin of
        // 46. The other 4 units keep it off the first and last visible card. Mirrored offsets
        // serve the right side.
        var arrow = side < 0.5f
            ? Anchored(name, cards, 0f, 0f, 0f, 1f, new Vector2(4, 6), new Vector2(42, -6))
            : Anchored(name, cards, 1f, 0f, 1f, 1f, new Vector2(-42, 6), new Vector2(-4, -6));
        Btn(arrow, Img(arrow, ButtonPaper));
        // The glyph starts 30 % up the arrow because the key badge stands at its foot: the badge
        // covers 6 to 34, while 30 % of the arrow's 152 units is about 46.
        var label = Anchored("Arrow", arrow, 0f, 0.3f, 1f, 1f);
        Lbl(label, glyph, 34, Ink, TextAlignment.MiddleCenter, bold: true, wrap: false);
        KeyHint(arrow, hintKey, hint, new Vector2(0.5f, 0f), new Vector2(0, 6));
    }

    private void CardTemplate(Node row, string name, string? key, string caption, Color colour)
    {
        // The node gets no position of its own; the row's layout group places it, so size changes
        // belong in the LayoutElement below.
        var card = new Node(name, row);
        var image = Img(card, colour);
        Btn(card, image);
        var element = card.AddComponent<LayoutElement>();
        element.PreferredWidth = 150;
        element.PreferredHeight = 132;
        var label = Stretch("Caption", card, new Vector2(6, 4), new Vector2(-6, -4));
        var text = Lbl(label, caption, 20, Ink, TextAlignment.MiddleCenter);
        // Captions vary in length, so the text may shrink to 13 or grow to 22 to suit the card;
        // the 20 passed above is just the size it starts from.
        text.EnableAutoSizing = true;
        text.FontSizeMin = 13;
        text.FontSizeMax = 22;
        if (key is not null)
        {
            Key(card, key);
        }
    }

    /// <summary>
    /// The corner is used both as anchor and as pivot, so the badge lies inside that corner and the
    /// offset moves it inwards: (1, 1) with (-4, -4) sits 4 units in from the top right. It ignores
    /// the pointer, so a click on it still reaches the button beneath.
    /// </summary>
    private void KeyHint(Node parent, string key, string letter, Vector2 corner, Vector2 position)
    {
        var hint = Fixed("Key hint " + letter, parent, corner, corner, position, new Vector2(28, 28));
        Img(hint, new Color(Ink.R, Ink.G, Ink.B, 0.85f), raycast: false);
        var label = Stretch("Key", hint);
        Lbl(label, letter, 16, White, TextAlignment.MiddleCenter, bold: true, wrap: false);
        Key(hint, key);
        hint.SetActive(false);
    }

    // ---- desk: return button -------------------------------------------------------------------------

    private Node BuildReturnButton(Node desk)
    {
        // Covers 24 to 220 across and 14 to 62 from the top. The workbench's left edge at 226 and
        // the top of the raised phone are chosen to clear it, so a larger button means moving
        // both.
        var outer = Fixed("Return to menu", desk, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -14), new Vector2(196, 48));
        var group = outer.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        outer.SetActive(false);
        // The outer node carries position and visibility, the inner one the button itself. The
        // start screen is given the outer rectangle, so moving that takes the button and its
        // caption along.
        var button = Stretch("Main menu button", outer);
        Btn(button, Img(button, ButtonPaper));
        Caption(button, "返回主菜单", 22);
        Key(button, "desk.main-menu");
        return outer;
    }

    // ---- desk: company phone -------------------------------------------------------------------------

    private const string A = "Company phone/Internal company app";
    /// <summary>
    /// These prefixes build on one another, so a change to the first one alters the keys of the
    /// whole app. Other code finds nodes by the full strings, so rename them only together with
    /// their users.
    /// </summary>
    private const string P = A + "/App pages";
    private const string R = P + "/Profile/Employee profile viewport/Employee profile content";

    private const float PhoneWidth = 420f;
    /// <summary>
    /// The pivot is the phone's middle, hence 24 + 210 = 234 for a left edge at 24.
    /// </summary>
    private const float PhoneCentre = 24f + PhoneWidth / 2f;

    private Node BuildPhone(Node desk)
    {
        // A fixed width, the height stretched between the desk's bottom and the return button: the phone
        // lying on the desk takes its width and place from this width and centre.
        var phone = Fixed("Company phone", desk, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(PhoneCentre, -30), new Vector2(PhoneWidth, -100));
        // Replaces the point anchor set by Fixed with one that spans the desk's height, so the
        // size of -100 now means desk height minus 100. On 1440 units the phone is 1340 high with
        // its centre 30 below the middle: 20 clear at the bottom and 80 at the top, 18 under the
        // return button.
        phone.Rect.AnchorMin = new Vector2(0, 0);
        phone.Rect.AnchorMax = new Vector2(0, 1);
        Key(phone, "Company phone");

        // The phone has two faces that fill the same rectangle: this lying one, which is a button
        // as a whole, and the app added after it. Neither is hidden here.
        var placed = Stretch("Phone placed on desk", phone);
        Btn(placed, Img(placed, PhoneFrame));
        Key(placed, "Company phone/Phone placed on desk");
        // The inset of 14 leaves the dark frame visible as a rim. The app's screen and its modal
        // overlays use the same 14, so all of them line up with the glass.
        var sleeping = Stretch("Sleeping screen", placed, new Vector2(14, 14), new Vector2(-14, -14));
        Img(sleeping, new Color(0.17f, 0.21f, 0.26f), raycast: false);
        var hint = Anchored("Pick up hint", sleeping, 0f, 0.2f, 1f, 0.8f);
        Lbl(hint, "公司手机\n点按查看消息", 20, new Color(0.78f, 0.83f, 0.88f), TextAlignment.MiddleCenter);

        var gamepad = Fixed("Gamepad hint View", phone, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(160, 32));
        Lbl(gamepad, "Y 拿起手机", 16, White, TextAlignment.MiddleCenter, wrap: false);
        Key(gamepad, "Company phone/Gamepad hint View");
        gamepad.SetActive(false);

        var app = Stretch("Internal company app", phone);
        Img(app, PhoneFrame);
        Key(app, A);
        var face = Stretch("Screen", app, new Vector2(14, 14), new Vector2(-14, -14));
        Img(face, PhoneScreen, raycast: false);

        // Ends 150 units before the right edge. The fold button needs 26 + 112 = 138 of that, so a
        // long company name stops 12 units short of it.
        var identity = Anchored("App identity", app, 0f, 1f, 1f, 1f, new Vector2(30, -72), new Vector2(-150, -24));
        Lbl(identity, "公司", 20, Muted, TextAlignment.MiddleLeft, bold: true, wrap: false);
        Key(identity, A + "/App identity");
        var fold = Fixed("Fold phone", app, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-26, -26), new Vector2(112, 44));
        Btn(fold, Img(fold, PhonePanel));
        Caption(fold, "放下", 18);
        Key(fold, A + "/Fold phone");
        // FindRequired looks for the child that Caption has just made and named "Caption", so it
        // must come after that call. The caption has a key of its own so that its text can be
        // changed apart from the button.
        Key(fold.FindRequired("Caption"), A + "/Fold phone/Caption");
        var back = Fixed("Back", app, new Vector2(0, 1), new Vector2(0, 1), new Vector2(26, -80), new Vector2(64, 44));
        Btn(back, Img(back, PhonePanel));
        Caption(back, "返回", 18);
        Key(back, A + "/Back");
        // Starts at x = 100, 10 units right of the back button, which covers 26 to 90. The place
        // stays reserved even when no back button is shown.
        var heading = Anchored("Page heading", app, 0f, 1f, 1f, 1f, new Vector2(100, -126), new Vector2(-26, -80));
        Lbl(heading, "消息", 26, Ink, TextAlignment.MiddleLeft, bold: true, wrap: false);
        Key(heading, A + "/Page heading");

        // Fills what the fixed bars leave free: 136 from the top, 10 under the heading, and 100
        // from the bottom, 10 above the navigation. The six pages share this rectangle, so only
        // one of them should be active at a time.
        var pages = Anchored("App pages", app, 0f, 0f, 1f, 1f, new Vector2(22, 100), new Vector2(-22, -136));
        Key(pages, P);
        BuildInbox(pages);
        BuildChat(pages);
        BuildDocument(pages);
        BuildProfile(pages);
        BuildStageProjects(pages);
        BuildPerfectLayouts(pages);

        var nav = Anchored("App navigation", app, 0f, 0f, 1f, 0f, new Vector2(22, 22), new Vector2(-22, 90));
        NavButton(nav, "消息", 0f, 0.5f);
        NavButton(nav, "我的", 0.5f, 1f);

        // The two modals come after the pages and the navigation, so that they cover them once
        // shown.
        BuildProjectSwitch(app);
        BuildNameEditor(app);
        return phone;
    }

    private void NavButton(Node nav, string name, float left, float right)
    {
        // Each button takes half the bar less 4 units per side, so neighbours are 8 apart. The
        // name doubles as node name, caption and end of the key: translating it here would change
        // the key too.
        var button = Anchored(name, nav, left, 0f, right, 1f, new Vector2(4, 0), new Vector2(-4, 0));
        Btn(button, Img(button, PhonePanel));
        Caption(button, name, 20);
        Key(button, A + "/App navigation/" + name);
        Key(button.FindRequired("Caption"), A + "/App navigation/" + name + "/Caption");
    }

    /// <summary>
    /// The flag sets which page the template opens with: the inbox passes true and the other five
    /// pass false.
    /// </summary>
    private static Node Page(Node pages, string name, bool active)
    {
        var page = Stretch(name, pages);
        Key(page, P + "/" + name);
        page.SetActive(active);
        return page;
    }

    private void BuildInbox(Node pages)
    {
        var inbox = Page(pages, "Inbox", true);
        const string c = P + "/Inbox/Supervisor contact";
        var contact = Anchored("Supervisor contact", inbox, 0f, 1f, 1f, 1f, new Vector2(0, -112), Vector2.Zero);
        Btn(contact, Img(contact, new Color(0.84f, 0.91f, 0.97f)));
        Key(contact, c);
        var avatar = Fixed("Avatar", contact, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76));
        Img(avatar, Accent, raycast: false);
        var letter = Stretch("Avatar letter", avatar);
        Lbl(letter, "老", 34, White, TextAlignment.MiddleCenter, bold: true, wrap: false);
        Key(letter, c + "/Avatar/Avatar letter");
        // The texts start at 104, 14 to the right of the avatar, which ends at 14 + 76 = 90. The
        // name stops 50 before the right edge, because the unread badge takes up 36 there.
        var name = Anchored("Contact name", contact, 0f, 0.5f, 1f, 1f, new Vector2(104, 0), new Vector2(-50, -10));
        Lbl(name, "老板", 22, Ink, TextAlignment.MiddleLeft, bold: true, wrap: false);
        Key(name, c + "/Contact name");
        var latest = Anchored("Latest message", contact, 0f, 0f, 1f, 0.5f, new Vector2(104, 10), new Vector2(-20, 0));
        // A preview: a long message ends in "…" at the row's edge.
        Lbl(latest, "新的委托已发送。", 18, Muted, TextAlignment.MiddleLeft, wrap: false).Overflow = TextOverflow.Ellipsis;
        Key(latest, c + "/Latest message");
        var badge = Fixed("Unread badge", contact, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-18, -18), new Vector2(18, 18));
        Img(badge, Warning, raycast: false);
        Key(badge, c + "/Unread badge");
    }

    private void BuildChat(Node pages)
    {
        var chat = Page(pages, "Chat", false);
        // The lower inset of 72 leaves 8 units above the action bar, which is 64 high.
        var (_, content) = VerticalScroll(chat, "Conversation", new Vector2(0, 72), Vector2.Zero, new Color(0.91f, 0.93f, 0.94f));
        // VerticalScroll returns the innermost column. Its parent is the mask and the parent of
        // that is the viewport, so two steps up reach the node meant here. The mask does not
        // appear in the key.
        Key(content.Node.Parent!.Parent!, P + "/Chat/Conversation viewport");
        Key(content.Node, P + "/Chat/Conversation viewport/Conversation content");

        var bar = Anchored("Chat action bar", chat, 0f, 0f, 1f, 0f, Vector2.Zero, new Vector2(0, 64));
        Img(bar, PhonePanel, raycast: false);
        // Ends at 8 + 52 = 60, and the status text begins at 72.
        var plus = Fixed("Chat plus", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(52, 52));
        Btn(plus, Img(plus, Accent));
        var plusSign = Stretch("Plus sign", plus);
        Lbl(plusSign, "+", 32, White, TextAlignment.MiddleCenter, bold: true, wrap: false);
        Key(plus, P + "/Chat/Chat action bar/Chat plus");
        var status = Anchored("Chat status", bar, 0f, 0f, 1f, 1f, new Vector2(72, 0), new Vector2(-8, 0));
        Lbl(status, "点“＋”发送附件", 17, Muted, TextAlignment.MiddleLeft, wrap: false);
        Key(status, P + "/Chat/Chat action bar/Chat status");

        const string m = P + "/Chat/Send attachment menu";
        // The 3 is the number of entries and 58 is an entry of 52 with its gap of 6. That makes
        // the menu 3 × 58 + 14 = 188 high, and its contents need 16 of padding, 156 of buttons and
        // 12 of gaps, 184 in all. Adjust the 3 when an entry is added.
        var menu = Anchored("Send attachment menu", chat, 0f, 0f, 1f, 0f, new Vector2(6, 70), new Vector2(-6, 70 + 3 * 58 + 14));
        Img(menu, White);
        Key(menu, m);
        var layout = menu.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectPadding(8, 8, 8, 8);
        layout.Spacing = 6;
        layout.ChildForceExpandHeight = false;
        (string name, string caption)[] entries = [("Send design file", "设计稿"), ("Request next assignment", "下一份委托"), ("Request help", "请求帮助")];
        foreach (var (name, caption) in entries)
        {
            var button = new Node(name, menu);
            Btn(button, Img(button, new Color(0.97f, 0.97f, 0.95f)));
            var element = button.AddComponent<LayoutElement>();
            element.MinHeight = 52;
            // Minimum and preferred height are equal, so the column gives each entry exactly the
            // height the menu's size was worked out from.
            element.PreferredHeight = 52;
            Caption(button, caption, 20);
            Key(button, m + "/" + name);
            Key(button.FindRequired("Caption"), m + "/" + name + "/Caption");
        }
        // Hidden at the end, when its entries are complete. It is also the last child of the page,
        // so it opens over the conversation.
        menu.SetActive(false);
    }

    private void BuildDocument(Node pages)
    {
        var doc = Page(pages, "Document", false);
        const string d = P + "/Document";
        var title = Anchored("Requirement file title", doc, 0f, 1f, 1f, 1f, new Vector2(4, -48), new Vector2(-4, 0));
        Lbl(title, "委托书", 22, Ink, TextAlignment.MiddleLeft, bold: true, wrap: false);
        Key(title, d + "/Requirement file title");
        var restart = Anchored("Restart project", doc, 0f, 0f, 1f, 0f, new Vector2(4, 4), new Vector2(-4, 62));
        Btn(restart, Img(restart, Accent));
        Caption(restart, "接取委托", 21, White);
        Key(restart, d + "/Restart project");
        Key(restart.FindRequired("Caption"), d + "/Restart project/Caption");

        const string v = d + "/Requirement file contents viewport";
        // The insets leave room for the fixed parts: the title ends 48 below the top and the text
        // starts at 54; the restart button ends at 62 and the text stops at 70. Both therefore
        // stay in view while the document scrolls.
        var (_, content) = VerticalScroll(doc, "Requirement file contents", new Vector2(0, 70), new Vector2(0, -54), new Color(0.93f, 0.94f, 0.95f));
        Key(content.Node.Parent!.Parent!, v);
        Key(content.Node, v + "/Requirement file contents content");

        var card = new Node("House requirement card", content.Node);
        Img(card, new Color(0.71f, 0.84f, 0.91f), raycast: false);
        Key(card, "template.house-card");
        var cardLayout = card.AddComponent<VerticalLayoutGroup>();
        cardLayout.Padding = new RectPadding(12, 12, 10, 10);
        cardLayout.ChildForceExpandHeight = false;
        // Two nested columns: the card supplies colour and padding, the inner one the spacing
        // between lines. New lines belong in the inner one, or they miss the spacing of 4.
        var cardContent = new Node("Card content", card);
        var inner = cardContent.AddComponent<VerticalLayoutGroup>();
        inner.Spacing = 4;
        inner.ChildForceExpandHeight = false;
        var heading = new Node("House heading", cardContent);
        Lbl(heading, "房屋要求", 22, Ink, TextAlignment.UpperLeft, bold: true);
        // Mixed keys are intended: this heading goes by its place in the document, while the
        // pieces around it carry short "template." keys.
        Key(heading, v + "/Requirement file contents content/House requirement card/Card content/House heading");

        var text = new Node("Requirement text", content.Node);
        Lbl(text, "委托内容将在接到项目后显示。", 19, Ink, TextAlignment.UpperLeft);
        Key(text, "template.requirement-text");

        var sectionHeading = new Node("Requirement heading", content.Node);
        Lbl(sectionHeading, "房间要求", 22, Ink, TextAlignment.UpperLeft, bold: true);
        Key(sectionHeading, "template.requirement-heading");
        // This heading and the room card below start inactive, unlike the house card and the text
        // above, which hold the placeholder a reader sees first.
        sectionHeading.SetActive(false);
        var roomCard = new Node("Room requirement card", content.Node);
        Img(roomCard, new Color(0.86f, 0.90f, 0.82f), raycast: false);
        // The card has no text or children to take a height from, so it needs one stated.
        roomCard.AddComponent<LayoutElement>().PreferredHeight = 80;
        Key(roomCard, "template.room-card");
        roomCard.SetActive(false);
    }

    private void BuildProfile(Node pages)
    {
        var profile = Page(pages, "Profile", false);
        // Passing null for the colour leaves the viewport without an image, so the phone's own
        // screen colour shows behind the profile.
        var (_, content) = VerticalScroll(profile, "Employee profile", Vector2.Zero, Vector2.Zero, null);
        Key(content.Node.Parent!.Parent!, P + "/Profile/Employee profile viewport");
        var c = content.Node;
        // Widens the gap of 10 that ScrollColumn gives its columns. The component is certain to be
        // there, since that method has just added it.
        c.GetComponent<VerticalLayoutGroup>()!.Spacing = 12;

        var header = new Node("Player header", c);
        // The children are placed by anchors and so give the column no height to work with;
        // without this value the header could collapse. The 96 leaves 6 units above and below the
        // portrait of 84.
        header.AddComponent<LayoutElement>().PreferredHeight = 96;
        var portrait = Fixed("Player portrait", header, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(84, 84));
        Img(portrait, Accent, raycast: false);
        var portraitLetter = Stretch("Player portrait letter", portrait);
        Lbl(portraitLetter, "新", 38, White, TextAlignment.MiddleCenter, bold: true, wrap: false);
        // The key omits the "Player header" node that the portrait really sits in, so it must not
        // be rebuilt from the tree.
        Key(portraitLetter, R + "/Player portrait/Player portrait letter");
        var name = Anchored("Player display name", header, 0f, 0.15f, 1f, 0.85f, new Vector2(104, 0), new Vector2(-4, 0));
        Btn(name, Img(name, new Color(1, 1, 1, 0.6f)));
        Key(name, R + "/Player display name");
        // The right inset of 40 keeps a long name off the chevron, which reaches 10 + 24 = 34
        // units in from that side.
        var nameCaption = Anchored("Caption", name, 0f, 0f, 1f, 1f, new Vector2(12, 0), new Vector2(-40, 0));
        Lbl(nameCaption, "新同事", 24, Ink, TextAlignment.MiddleLeft, bold: true, wrap: false);
        Key(nameCaption, R + "/Player display name/Caption");
        var chevron = Fixed("Edit name chevron", name, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(24, 32));
        Lbl(chevron, "›", 28, Muted, TextAlignment.MiddleCenter, wrap: false);
        Key(chevron, R + "/Player display name/Edit name chevron");

        KeyedLabel(c, "Career rank", R + "/Career rank", "实习设计师", 28, Ink, bold: true);
        KeyedLabel(c, "Completed project total", R + "/Completed project total", "已完成 0 个项目", 18, Muted);

        var track = new Node("Career progress track", c);
        Img(track, PhonePanel, raycast: false);
        track.AddComponent<LayoutElement>().PreferredHeight = 32;
        Key(track, R + "/Career progress track");
        // The fill is sized by its right anchor, so 0.35 means 35 % of the track at any width.
        // Progress can be shown by moving that anchor alone.
        var fill = Anchored("Career progress fill", track, 0f, 0f, 0.35f, 1f);
        Img(fill, Accent, raycast: false);
        Key(fill, R + "/Career progress track/Career progress fill");
        // The count reads on a plate of its own, whatever length of the dark fill runs under it.
        var plate = Fixed("Career progress count plate", track, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 24));
        Img(plate, PhoneScreen, raycast: false);
        // Added after the fill and the plate so that the text lies on top of both; it spans the
        // track while the plate is only 150 wide.
        var count = Stretch("Career progress count", track);
        Lbl(count, "晋升进度 1/3", 17, Ink, TextAlignment.MiddleCenter, wrap: false);
        Key(count, R + "/Career progress track/Career progress count");

        KeyedLabel(c, "Next promotion", R + "/Next promotion", "再完成 2 个项目即可晋升。", 17, Muted);
        KeyedLabel(c, "Career path heading", R + "/Career path heading", "职业路线", 20, Ink, bold: true);

        var rows = new Node("Career path rows", c);
        var rowsLayout = rows.AddComponent<VerticalLayoutGroup>();
        rowsLayout.Spacing = 8;
        rowsLayout.ChildForceExpandHeight = false;
        Key(rows, R + "/Career path rows");
        const string s = R + "/Career path rows/Perfect layouts section";
        var section = new Node("Perfect layouts section", rows);
        // Sections nest a layout group in a layout group: this one spaces its heading and button
        // by 6, and the outer one spaces whole sections by 8.
        var sectionLayout = section.AddComponent<VerticalLayoutGroup>();
        sectionLayout.Spacing = 6;
        sectionLayout.ChildForceExpandHeight = false;
        Key(section, s);
        KeyedLabel(section, "Perfect layouts heading", s + "/Perfect layouts heading", "设计存档", 20, Ink, bold: true);
        var open = new Node("Open perfect layouts", section);
        Btn(open, Img(open, PhonePanel));
        var element = open.AddComponent<LayoutElement>();
        element.MinHeight = 53;
        element.PreferredHeight = 53;
        Caption(open, "通过的设计  0", 20);
        Key(open, s + "/Open perfect layouts");
        Key(open.FindRequired("Caption"), s + "/Open perfect layouts/Caption");
    }

    private void BuildStageProjects(Node pages)
    {
        var page = Page(pages, "StageProjects", false);
        var heading = Anchored("Stage project heading", page, 0f, 1f, 1f, 1f, new Vector2(4, -44), new Vector2(-4, 0));
        Lbl(heading, "本阶段项目", 22, Ink, TextAlignment.MiddleLeft, bold: true, wrap: false);
        Key(heading, P + "/StageProjects/Stage project heading");
        // Starts 50 units down, 6 under the heading's lower edge at 44. The column is left empty:
        // the template holds no sample project row.
        var (_, content) = VerticalScroll(page, "Stage completed projects", Vector2.Zero, new Vector2(0, -50), null);
        Key(content.Node.Parent!.Parent!, P + "/StageProjects/Stage completed projects viewport");
        Key(content.Node, P + "/StageProjects/Stage completed projects viewport/Stage completed projects content");
    }

    /// <summary>
    /// Can be static because it makes no labels and so needs no font. Both the viewport and its
    /// empty column are keyed, so rows can be added to the one and the other shown or measured.
    /// </summary>
    private static void BuildPerfectLayouts(Node pages)
    {
        var page = Page(pages, "PerfectLayouts", false);
        var (_, content) = VerticalScroll(page, "Perfect layouts", Vector2.Zero, Vector2.Zero, null);
        Key(content.Node.Parent!.Parent!, P + "/PerfectLayouts/Perfect layouts viewport");
        Key(content.Node, P + "/PerfectLayouts/Perfect layouts viewport/Perfect layouts content");
    }

    private void BuildProjectSwitch(Node app)
    {
        const string o = A + "/Project switch overlay";
        const string d = o + "/Project switch dialog";
        var overlay = Modal(app, "Project switch overlay", o);
        // A share of the phone's screen, not a fixed size. On a 1440-unit canvas the overlay is
        // 392 by 1312, so the dialog is about 345 wide and 525 high.
        var dialog = Anchored("Project switch dialog", overlay, 0.06f, 0.3f, 0.94f, 0.7f);
        Img(dialog, White);
        Key(dialog, d);
        var title = Anchored("Switch title", dialog, 0f, 1f, 1f, 1f, new Vector2(20, -64), new Vector2(-60, -14));
        Lbl(title, "切换项目", 24, Ink, TextAlignment.MiddleLeft, bold: true);
        Key(title, d + "/Switch title");
        // Fills the space between title and buttons: it starts 8 under the title's edge at 64 and
        // stops at 84, 14 above the buttons, which end at 70.
        var message = Anchored("Switch message", dialog, 0f, 0f, 1f, 1f, new Vector2(20, 84), new Vector2(-20, -72));
        Lbl(message, "当前图纸会自动保存。", 19, Ink, TextAlignment.UpperLeft);
        Key(message, d + "/Switch message");
        DialogButton(dialog, "Confirm switch", d, "确认", 0.52f, 0.96f, Accent, White);
        DialogButton(dialog, "Cancel switch", d, "取消", 0.04f, 0.48f, PhonePanel, Ink);
        CloseCross(dialog, "Close project switch", d + "/Close project switch");
    }

    private void BuildNameEditor(Node app)
    {
        const string o = A + "/Edit player name overlay";
        const string d = o + "/Player name dialog";
        var overlay = Modal(app, "Edit player name overlay", o);
        // The parts below have fixed heights, so this share sets the lower limit. On the 882-unit
        // canvas of a 960×540 window the dialog is about 256 high; the error line reaches 172 from
        // the top and the buttons 70 from the bottom, leaving 14 between them.
        var dialog = Anchored("Player name dialog", overlay, 0.06f, 0.34f, 0.94f, 0.68f);
        Img(dialog, White);
        Key(dialog, d);
        var title = Anchored("Name editor title", dialog, 0f, 1f, 1f, 1f, new Vector2(20, -62), new Vector2(-60, -14));
        Lbl(title, "修改名字", 24, Ink, TextAlignment.MiddleLeft, bold: true, wrap: false);
        Key(title, d + "/Name editor title");

        var input = Anchored("Player name input", dialog, 0f, 1f, 1f, 1f, new Vector2(20, -134), new Vector2(-20, -76));
        var frame = Img(input, PhoneScreen);
        Key(input, d + "/Player name input");
        // Placeholder and typed text have the same insets, so the text does not jump when the
        // first character replaces the placeholder.
        var placeholder = Stretch("Name input placeholder", input, new Vector2(12, 0), new Vector2(-12, 0));
        var placeholderLabel = Lbl(placeholder, "输入名字", 20, Muted, TextAlignment.MiddleLeft, wrap: false);
        Key(placeholder, d + "/Player name input/Name input placeholder");
        var textNode = Stretch("Name input text", input, new Vector2(12, 0), new Vector2(-12, 0));
        var textLabel = Lbl(textNode, "", 20, Ink, TextAlignment.MiddleLeft, wrap: false);
        // Markup typed into a name is shown as plain characters instead of being read as
        // formatting.
        textLabel.RichText = false;
        Key(textNode, d + "/Player name input/Name input text");
        var field = input.AddComponent<TextInputField>();
        field.TargetGraphic = frame;
        // The field works on labels that must already exist, so it is added after them and linked
        // to them here. The limit of 16 applies to what is typed.
        field.TextComponent = textLabel;
        field.Placeholder = placeholderLabel;
        field.CharacterLimit = 16;

        var error = Anchored("Name error", dialog, 0f, 1f, 1f, 1f, new Vector2(20, -172), new Vector2(-20, -138));
        // Empty until there is something to report, yet its line is always reserved, so a message
        // does not push the buttons down.
        Lbl(error, "", 17, Warning, TextAlignment.MiddleLeft, wrap: false);
        Key(error, d + "/Name error");
        DialogButton(dialog, "Save name", d, "保存", 0.52f, 0.96f, Accent, White);
        DialogButton(dialog, "Cancel name", d, "取消", 0.04f, 0.48f, PhonePanel, Ink);
        CloseCross(dialog, "Close name editor", d + "/Close name editor");
    }

    private static Node Modal(Node app, string name, string key)
    {
        var overlay = Stretch(name, app, new Vector2(14, 14), new Vector2(-14, -14));
        // The dark layer is also a pointer target, so taps beside the dialog do not reach the page
        // underneath.
        Img(overlay, Dim);
        overlay.AddComponent<CanvasGroup>();
        Key(overlay, key);
        overlay.SetActive(false);
        return overlay;
    }

    private void DialogButton(Node dialog, string name, string dialogKey, string caption, float left, float right, Color colour, Color ink)
    {
        // Both bottom anchors are 0, so the height is fixed at 70 - 16 = 54, and only the width
        // follows the dialog. Callers pass 0.04 to 0.48 and 0.52 to 0.96, which gives equal
        // buttons with a gap of 0.04.
        var button = Anchored(name, dialog, left, 0f, right, 0f, new Vector2(0, 16), new Vector2(0, 70));
        Btn(button, Img(button, colour));
        Caption(button, caption, 21, ink);
        Key(button, dialogKey + "/" + name);
        Key(button.FindRequired("Caption"), dialogKey + "/" + name + "/Caption");
    }

    private void CloseCross(Node dialog, string name, string key)
    {
        // Takes 10 + 44 = 54 units of the corner; the titles of these dialogs stop 60 before the
        // edge to stay clear of it.
        var close = Fixed(name, dialog, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(44, 44));
        Btn(close, Img(close, PhonePanel));
        Caption(close, "×", 26);
        Key(close, key);
    }

    // ---- start menu, splash, credits, popup, tutorial -------------------------------------------------

    private CanvasGroup BuildStartMenu(Node root, out Node logo, out Node composition, out Node links)
    {
        var menu = Stretch("Start menu", root);
        var group = menu.AddComponent<CanvasGroup>();
        var veil = Stretch("Menu veil", menu);
        // Tints the desk behind the menu without taking the pointer; only the buttons of the menu
        // react.
        Img(veil, new Color(0.30f, 0.23f, 0.17f, 0.55f), raycast: false);

        // Covers 64 % to 92 % of the height. The credits and popup panels end at 62 % to stay
        // below it, so lowering this edge means lowering theirs.
        logo = Anchored("Menu logo", menu, 0.3f, 0.64f, 0.7f, 0.92f);
        Img(logo, PaperColor, raycast: false);
        Key(logo, "menu.logo");
        var title = Anchored("Title", logo, 0f, 0.36f, 1f, 0.9f);
        Lbl(title, "Quorel", 88, Ink, TextAlignment.MiddleCenter, bold: true, wrap: false);
        var subtitle = Anchored("Subtitle", logo, 0f, 0.08f, 1f, 0.36f);
        Lbl(subtitle, "住宅平面设计事务所", 34, Muted, TextAlignment.MiddleCenter, wrap: false);

        // A tall column: the shell re-anchors its rows between 0.07 and 0.48 when the second slot appears.
        composition = Anchored("Menu composition", menu, 0.39f, 0.04f, 0.61f, 1f);
        // Rows of 0.08 at a step of 0.11. The column starts at 4 % of the canvas and is 96 % high,
        // so the top row ends at 0.04 + 0.96 × 0.48, about 50 %, well under the logo.
        MenuRow(composition, "Start game", "开始游戏", 0.40f, 0.48f);
        MenuRow(composition, "Settings", "设置", 0.29f, 0.37f);
        MenuRow(composition, "Language", "操作说明", 0.18f, 0.26f);

        links = Anchored("Menu links", menu, 0.80f, 0.04f, 0.98f, 0.3f);
        MenuRow(links, "Wishlist", "加入愿望单", 0.68f, 0.98f);
        MenuRow(links, "Feedback", "反馈", 0.35f, 0.65f);
        MenuRow(links, "Credits", "制作人员", 0.02f, 0.32f);
        return group;
    }

    private void MenuRow(Node parent, string name, string caption, float bottom, float top)
    {
        // The row only marks the place and the button sits in a child that fills it, so a row can
        // be re-anchored without touching the button or its caption.
        var row = Anchored(name, parent, 0f, bottom, 1f, top);
        var paper = Stretch("Paper button", row);
        Btn(paper, Img(paper, ButtonPaper));
        Caption(paper, caption, 30);
    }

    private VellixSplashScreen BuildSplash(Node root)
    {
        var splash = Stretch("Studio splash erase", root);
        var group = splash.AddComponent<CanvasGroup>();
        var backdrop = Stretch("Splash backdrop", splash);
        // Opaque and a pointer target: while the splash shows, the menu behind it can be neither
        // seen nor clicked.
        Img(backdrop, new Color(0.09f, 0.10f, 0.12f));
        var logo = Anchored("Studio logo", splash, 0.2f, 0.45f, 0.8f, 0.6f);
        Lbl(logo, "Quillmere", 88, new Color(0.93f, 0.90f, 0.82f), TextAlignment.MiddleCenter, wrap: false);
        var loading = Anchored("Loading label", splash, 0.2f, 0.08f, 0.8f, 0.14f);
        var loadingLabel = Lbl(loading, "正在整理图纸…", 24, new Color(0.62f, 0.64f, 0.66f), TextAlignment.MiddleCenter, wrap: false);
        var component = splash.AddComponent<VellixSplashScreen>();
        // The component fades and writes through these links, so group and label are made first.
        // The splash is left inactive for the start screen to show.
        component.presentation = group;
        component.loadingLabel = loadingLabel;
        component.duration = 2.5f;
        component.framesPerSecond = 12;
        component.hideDuration = 0.4f;
        splash.SetActive(false);
        return component;
    }

    private void BuildCredits(Node root)
    {
        var credits = Stretch("VellixCreditsPopup", root);
        credits.AddComponent<CanvasGroup>();
        Img(credits, Dim);
        // Below the menu's title card (from 64 % of the height up), never across it.
        var panel = Anchored("弹窗面板", credits, 0.33f, 0.06f, 0.67f, 0.62f);
        Img(panel, PaperColor);
        var title = Anchored("标题_title", panel, 0f, 1f, 1f, 1f, new Vector2(30, -90), new Vector2(-80, -26));
        Lbl(title, "制作人员", 34, Ink, TextAlignment.MiddleLeft, bold: true, wrap: false);
        // Starts 110 below the top, 20 under the title, and its column has no scroll view: the
        // list has to fit the panel.
        var lines = Anchored("Credit lines", panel, 0f, 0f, 1f, 1f, new Vector2(40, 40), new Vector2(-40, -110));
        var layout = lines.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildForceExpandHeight = false;
        (string text, int size, bool bold)[] entries =
        [
            ("Producer", 24, true), ("Quillmere 工作室", 22, false),
            ("Special Thanks", 24, true), ("所有参与试玩的朋友", 22, false),
        ];
        foreach (var (text, size, bold) in entries)
        {
            // One flag decides the whole look: bold gives a heading in Ink, otherwise it is a name
            // in Muted.
            Lbl(new Node(bold ? "Credit heading" : "Credit name", lines), text, size, bold ? Ink : Muted, TextAlignment.UpperLeft, bold);
        }

        PopupClose(panel);
        credits.SetActive(false);
    }

    private VellixPopup BuildPopup(Node root)
    {
        var popupNode = Stretch("VellixReturnToMenuPopup", root);
        popupNode.AddComponent<CanvasGroup>();
        Img(popupNode, Dim);
        // Below the menu's title card (from 64 % of the height up), never across it; wide enough that the
        // instructions read whole at the smallest window.
        var panel = Anchored("弹窗面板", popupNode, 0.12f, 0.03f, 0.88f, 0.62f);
        Img(panel, PaperColor);
        var title = Anchored("标题_title", panel, 0f, 1f, 1f, 1f, new Vector2(30, -90), new Vector2(-80, -26));
        var titleLabel = Lbl(title, "返回主菜单？", 32, Ink, TextAlignment.MiddleLeft, bold: true, wrap: false);
        // From under the title (26 to 90 down) to over the buttons (24 to 88 up), a few units clear of each.
        var viewport = Anchored("内容视口", panel, 0f, 0f, 1f, 1f, new Vector2(30, 96), new Vector2(-30, -94));
        viewport.AddComponent<RectMask>();
        // Clear, but a pointer target: the wheel and a drag over any part of the text scroll a long one.
        Img(viewport, new Color(1f, 1f, 1f, 0f));
        // Built by hand instead of through ScrollColumn, because here the mask and the scroll view
        // share one node and the column has no padding. Anchored to the top with a top pivot, the
        // text grows downwards from the title.
        var content = new Node("内容容器", viewport);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var contentLayout = content.AddComponent<VerticalLayoutGroup>();
        contentLayout.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Viewport = viewport.Rect;
        scroll.Content = content.Rect;
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 30;
        var body = new Node("说明文字", content);
        var bodyLabel = Lbl(body, "当前进度会自动保存。", 22, Ink, TextAlignment.UpperLeft);

        var actions = Anchored("底部操作区", panel, 0f, 0f, 1f, 0f, new Vector2(30, 24), new Vector2(-30, 88));
        var primaryNode = Anchored("主要操作", actions, 0.52f, 0f, 1f, 1f);
        // The button objects are kept, since the popup is wired by fields below and not by keys.
        var primary = Btn(primaryNode, Img(primaryNode, Accent));
        Caption(primaryNode, "确认", 24, White);
        var secondaryNode = Anchored("次要操作", actions, 0f, 0f, 0.48f, 1f);
        var secondary = Btn(secondaryNode, Img(secondaryNode, ButtonPaper));
        Caption(secondaryNode, "取消", 24);
        var close = PopupClose(panel);

        var popup = popupNode.AddComponent<VellixPopup>();
        popup.panel = panel.Rect;
        popup.contentRoot = content.Rect;
        popup.titleLabel = titleLabel;
        popup.messageLabel = bodyLabel;
        popup.closeButton = close;
        popup.primaryButton = primary;
        popup.secondaryButton = secondary;
        // The confirming button also gets the first selection, so a keyboard or gamepad starts
        // there.
        popup.firstSelected = primary;
        popupNode.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Reaches 16 + 52 = 68 units in from the corner, which is why both panel titles stop 80 before
    /// the right edge. The popup stores the returned button; the credits panel makes no use of it.
    /// </summary>
    private Button PopupClose(Node panel)
    {
        var close = Fixed("关闭", panel, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -16), new Vector2(52, 52));
        var button = Btn(close, Img(close, ButtonPaper));
        Caption(close, "×", 30);
        return button;
    }

    private void BuildTutorialOverlay(Node root)
    {
        var overlay = Stretch("Tutorial overlay", root);
        // Cuts the overlay off from the groups above it, so a parent that is faded or blocked does
        // not take the tutorial with it.
        overlay.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Key(overlay, "tutorial.overlay");
        // Upper and lower anchor are equal and there are no offsets, so the place starts with no
        // height and hangs at 98.5 % of the canvas. Its width is 48 %, about 1229 units of 2560.
        var placement = Anchored("Dialogue placement", overlay, 0.4f, 0.985f, 0.88f, 0.985f);
        // The panel is its placement, which the game sizes to the step's text: it never hangs past its place.
        var dialogue = Stretch("Tutorial dialogue", placement);
        Img(dialogue, new Color(0.99f, 0.97f, 0.91f, 0.97f));
        Key(dialogue, "tutorial.dialogue");
        var speaker = Anchored("Speaker", dialogue, 0f, 1f, 1f, 1f, new Vector2(22, -48), new Vector2(-22, -12));
        var speakerLabel = Lbl(speaker, "老板", 22, Accent, TextAlignment.MiddleLeft, bold: true, wrap: false);
        Key(speaker, "tutorial.speaker");
        // Between the speaker and the buttons (29 ± 20 up from the bottom): within the 104 units the game fits the panel with.
        var body = Anchored("Body", dialogue, 0f, 0f, 1f, 1f, new Vector2(22, 54), new Vector2(-22, -48));
        var bodyLabel = Lbl(body, "先拿起桌面左侧的手机，看看老板发来的委托。", 21, Ink, TextAlignment.UpperLeft);
        Key(body, "tutorial.body");

        // Three equal buttons of 0.30 with gaps of 0.02. They carry no keys, because the component
        // receives them as fields.
        var skip = TutorialButton(dialogue, "Skip tutorial", "跳过教程", 0.03f, 0.33f, ButtonPaper, Ink);
        GamepadHint(skip, "Gamepad hint Skip B", "B");
        var hint = TutorialButton(dialogue, "Show position hint", "提示位置", 0.35f, 0.65f, ButtonPaper, Ink);
        var next = TutorialButton(dialogue, "Continue", "继续", 0.67f, 0.97f, Accent, White);
        GamepadHint(next, "Gamepad hint Continue A", "A");

        var highlight = Fixed("Tutorial highlight", overlay, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 140));
        // Only the image is switched off, not the node: the highlight stays in the active tree and
        // can be moved before it is shown. The arrow below does the same.
        Img(highlight, Warning, raycast: false).Enabled = false;
        Key(highlight, "tutorial.highlight");
        // The pivot at the bottom centre makes 90 the height of the arrow's lower edge. The
        // highlight's starting box reaches 70 above the centre, so the arrow begins 20 clear of
        // it.
        var arrow = Fixed("Tutorial arrow", overlay, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(46, 38));
        Img(arrow, Warning, raycast: false).Enabled = false;
        Key(arrow, "tutorial.arrow");

        var component = overlay.AddComponent<VellixTutorialOverlay>();
        component.bubble = dialogue.Rect;
        component.placementRoot = placement.Rect;
        component.speaker = speakerLabel;
        component.body = bodyLabel;
        component.continueButton = next;
        component.skipButton = skip;
        component.hintButton = hint;
        overlay.SetActive(false);
    }

    private Button TutorialButton(Node dialogue, string name, string caption, float left, float right, Color colour, Color ink)
    {
        var node = Anchored(name, dialogue, left, 0f, right, 0f, new Vector2(0, 14), new Vector2(0, 62));
        var button = Btn(node, Img(node, colour));
        Caption(node, caption, 20, ink);
        return button;
    }

    private void GamepadHint(Button button, string name, string letter)
    {
        // Set at the left edge, level with the caption's middle, and not hidden, unlike the
        // keyboard badges made by KeyHint.
        var hint = Fixed(name, button.Node, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(28, 28));
        Img(hint, Muted, raycast: false);
        Lbl(Stretch("Letter", hint), letter, 16, White, TextAlignment.MiddleCenter, bold: true, wrap: false);
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private static Node Stretch(string name, Node parent, Vector2? offsetMin = null, Vector2? offsetMax = null)
    {
        var node = new Node(name, parent);
        // The first offset counts from the parent's lower left corner, the second from its upper
        // right, so a positive first and a negative second one shrink the node: (14, 14) and (-14,
        // -14) in a width of 420 leave 392.
        node.Rect.SetAnchorsAndOffsets(Vector2.Zero, Vector2.One, offsetMin ?? Vector2.Zero, offsetMax ?? Vector2.Zero);
        return node;
    }

    private static Node Anchored(string name, Node parent, float minX, float minY, float maxX, float maxY,
        Vector2? offsetMin = null, Vector2? offsetMax = null)
    {
        var node = new Node(name, parent);
        // Where the two anchors of an axis differ, the node scales with its parent and the offsets
        // trim it; where they are equal, the offsets alone give the size. With y anchors of 1 and
        // 1 and offsets of -112 and 0, the node is a bar 112 high along the top.
        node.Rect.SetAnchorsAndOffsets(new Vector2(minX, minY), new Vector2(maxX, maxY), offsetMin ?? Vector2.Zero, offsetMax ?? Vector2.Zero);
        return node;
    }

    private static Node Fixed(string name, Node parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var node = new Node(name, parent);
        // Both anchors are the same point, so the size is exactly the one given, and the position
        // is the distance from that point to the pivot.
        node.Rect.AnchorMin = anchor;
        node.Rect.AnchorMax = anchor;
        node.Rect.Pivot = pivot;
        node.Rect.AnchoredPosition = position;
        node.Rect.SizeDelta = size;
        return node;
    }

    /// <summary>
    /// Attaches the name by which other code finds the node. Nothing here checks that a key is
    /// unique or matches the tree.
    /// </summary>
    private static void Key(Node node, string key) => node.AddComponent<VellixUILayoutElement>().key = key;

    /// <summary>
    /// Images take the pointer unless told otherwise. Pass false for decoration, or it will swallow
    /// clicks meant for what lies beneath.
    /// </summary>
    private static Image Img(Node node, Color colour, bool raycast = true)
    {
        var image = node.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = raycast;
        return image;
    }

    private static Button Btn(Node node, Graphic target)
    {
        var button = node.AddComponent<Button>();
        button.TargetGraphic = target;
        return button;
    }

    private Label Lbl(Node node, string text, float size, Color colour, TextAlignment alignment, bool bold = false, bool wrap = true)
    {
        var label = node.AddComponent<Label>();
        label.Font = font;
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.Bold = bold;
        label.Wrapping = wrap;
        // Text never takes the pointer, so a click on a caption lands on the button under it.
        label.RaycastTarget = false;
        return label;
    }

    private Label Caption(Node button, string text, float size, Color? colour = null)
    {
        var caption = Stretch("Caption", button, new Vector2(4, 2), new Vector2(-4, -2));
        // Kept on one line and shrunk to fit instead of wrapped. The given size is the upper
        // limit, and 12 the lower one unless the size itself is smaller: Math.Min keeps the
        // minimum from exceeding the maximum.
        var label = Lbl(caption, text, size, colour ?? Ink, TextAlignment.MiddleCenter, wrap: false);
        label.EnableAutoSizing = true;
        label.FontSizeMin = Math.Min(12, size);
        label.FontSizeMax = size;
        return label;
    }

    private void KeyedLabel(Node parent, string name, string key, string text, float size, Color colour, bool bold = false)
    {
        var node = new Node(name, parent);
        Lbl(node, text, size, colour, TextAlignment.UpperLeft, bold);
        Key(node, key);
    }

    /// <summary>A vertical scroll view named "{prefix} viewport" holding "{prefix} content" (a top-anchored
    /// column that grows with its children) through an inner mask.</summary>
    private static (ScrollView scroll, RectTransform content) VerticalScroll(Node parent, string prefix, Vector2 offsetMin, Vector2 offsetMax, Color? colour)
    {
        var viewport = Stretch(prefix + " viewport", parent, offsetMin, offsetMax);
        // No colour means no image at all, not a transparent one, so an uncoloured viewport has
        // nothing of its own for the pointer to hit.
        if (colour is { } c)
        {
            Img(viewport, c);
        }

        var content = ScrollColumn(viewport, prefix, new Vector2(4, 4), new Vector2(-4, -4));
        return (viewport.GetComponent<ScrollView>()!, content);
    }

    /// <summary>Makes <paramref name="host"/> a vertical scroll view over a masked "{prefix} content" column.</summary>
    private static RectTransform ScrollColumn(Node host, string prefix, Vector2 maskMin, Vector2 maskMax)
    {
        // The mask is an inner node, so the host can keep a background and fixed children, such as
        // a title, that are not clipped.
        var mask = Stretch("Mask", host, maskMin, maskMax);
        mask.AddComponent<RectMask>();
        var content = new Node(prefix + " content", mask);
        // Stretched across the mask's width and held at its top edge. The fitter sets the height
        // from the children, and the top pivot makes the column grow downwards, so its first entry
        // stays in place.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectPadding(8, 8, 8, 8);
        layout.Spacing = 10;
        layout.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The scroll view sits on the host, not on the mask, and VerticalScroll relies on that
        // when it fetches the component from its viewport.
        var scroll = host.AddComponent<ScrollView>();
        scroll.Viewport = mask.Rect;
        scroll.Content = content.Rect;
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 30;
        return content.Rect;
    }
}
