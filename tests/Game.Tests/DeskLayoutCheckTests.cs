/*
 * Loads the game's start scene headless, opens a saved project in it and measures the laid-out
 * interface against rules for overlap, clipping, text size, contrast and wording. Each test builds
 * its own Desk, which writes a progress record to a temporary preference folder, loads the scene
 * over it and opens that slot. The test then presses buttons or calls the shell, steps the host so
 * the layout catches up, and reads world bounds or passes nodes to DeskLayoutAudit. The audit
 * answers with lines of text, and NoFindings fails on a non-empty list. Static tables cross window
 * sizes with projects or tutorial steps.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

/// <summary>
/// The shipped start scene headless at the window sizes players use, with a real project open: the first
/// one (tutorial running) and the largest one. Nothing shown may overflow or be cut, be covered by a
/// control drawn over it, or be too small to read; the tutorial dialogue stays off what it points at and
/// off the history buttons, the checklist toggle and the phone.
/// </summary>
public sealed class DeskLayoutCheckTests
{
    // The window sizes players use most, small to large; first, as the tables below are built from it.
    private static readonly (int Width, int Height)[] PlayedSizes = [(960, 540), (1280, 720), (1920, 1080)];

    /// <summary>
    /// Eight rows: four window sizes, each with the first and the largest project.
    /// </summary>
    public static readonly TheoryData<int, int, string> SizesAndProjects = Table();

    private static TheoryData<int, int, string> Table()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (960, 540), (2560, 1440) })
        {
            foreach (var project in new[] { "1house", "15villa" })
            {
                data.Add(w, h, project);
            }
        }

        return data;
    }

    /// <summary>The shipped scene with one project open in the main slot, at a window size.</summary>
    private sealed class Desk : IDisposable
    {
        private readonly IsolatedHooks hooks = new();
        private readonly string folder = Directory.CreateTempSubdirectory("desk-layout-").FullName;

        /// <summary>
        /// The order here matters: the progress record must be in the store before the scene loads
        /// over it, and the interface root exists for use only after the first frames. The slot is
        /// opened last, so a test starts with the desk already up.
        /// </summary>
        public Desk(int width, int height, string project, int tutorialStep = 0, bool accepted = true, bool furnished = false)
        {
            Host = new EngineTestHost(width, height, Path.Combine(AppContext.BaseDirectory, "content"), createCanvas: false);
            var store = new Prefs(folder);
            var level = ShellReplaysFixture.LoadLevel(project);
            // The grid is built from the level alone, so without furnishing the saved plan is the
            // project's untouched starting state.
            var grid = new VellixGrid(level.data!);
            // Apply changes the grid in place, and the record below takes its cells, openings and
            // furniture from that same grid. A furnished desk therefore opens with every available
            // room already laid out.
            if (furnished)
            {
                foreach (var room in OriginalOfficeRules.AvailableRooms(grid.Level))
                {
                    OriginalOfficeRules.Apply(grid, room);
                }
            }

            // The first project is saved with no completed projects and any other with 14, so
            // "2studio" opens with the same career count as "15villa". The step tests pass the
            // enum value plus one as tutorialStep.
            var seed = new SavedProgress
            {
                currentLevelId = project, assignmentAccepted = accepted, tutorialStep = tutorialStep, officeVersion = 2,
                careerCompleted = project == "1house" ? 0 : 14, cells = grid.Cells, openings = grid.Openings, furniture = grid.Furniture,
            };
            // Stored under the key that OpenSlot is given below; with another key the slot would
            // not open on this record.
            store.SetString(ProgressPreference, RecordJson.ToJson(seed));
            store.Save();
            Shell = StartSceneLoader.Load(Host.World, store, reviewAvailable: false);
            // Set after loading but before the first step, so the three frames below are not spent
            // on a splash.
            Shell.splashDuration = 0;
            Host.Step(3);
            Root = Shell.InterfaceRoot!;
            Shell.OpenSlot(Root.GetComponent<VellixStartScreen>()!, Root.FindRequired("Start menu").GetComponent<CanvasGroup>()!, ProgressPreference);
            // Lets time pass after opening the slot, so tests measure the desk once it has had
            // frames to build and lay out.
            Host.AdvanceSeconds(0.3);
        }

        public EngineTestHost Host { get; }
        public OriginalStartupDisplay Shell { get; }
        public Node Root { get; }
        /// <summary>
        /// Looked up at each use, because the shell holds the current workbench; it throws when no
        /// slot is open.
        /// </summary>
        public Node Workbench => Shell.activeWorkbench!.Node;

        public static Rect Bounds(Node node) => node.Rect.WorldBounds;

        /// <summary>
        /// Searches hidden nodes too, so a result may be inactive and callers check
        /// ActiveInHierarchy where that matters. The first match wins when a name occurs twice, and
        /// a missing name throws instead of giving null.
        /// </summary>
        public static Node Named(Node scope, string name) =>
            scope.GetComponentsInChildren<RectTransform>(true).First(r => r.Node.name == name).Node;

        /// <summary>
        /// The host goes first, since its world still uses the preference store in the folder; the
        /// hooks are put back last, once nothing of this scene is running.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            // A folder that is still held open is left behind in the temporary directory rather
            // than failing a test whose assertions passed.
            try { Directory.Delete(folder, true); } catch (IOException) { }
            hooks.Dispose();
        }
    }

    /// <summary>
    /// Puts every finding into the failure message, so one run shows all the faulty texts and not
    /// just the first.
    /// </summary>
    private static void NoFindings(List<string> findings) => Assert.True(findings.Count == 0, string.Join("\n", findings));

    // The editing surface's own labels pan with the plan and are checked by the sheet's label tests.
    private static bool SheetLabels(Node node) => node.name == "Android drawing input";

    /// <summary>
    /// Audits one desk in three states that build on each other: as opened, with the checklist
    /// toggled, and with the phone raised over that.
    /// </summary>
    [Theory]
    [MemberData(nameof(SizesAndProjects))]
    public void nothing_on_the_desk_is_cut_covered_or_too_small_to_read(int width, int height, string project)
    {
        using var desk = new Desk(width, height, project);
        Assert.True(desk.Workbench.ActiveInHierarchy);
        // Guards against an empty pass: with no text shown, the audit would have nothing to report
        // and the check below would succeed.
        Assert.NotEmpty(DeskLayoutAudit.ShownTexts(desk.Workbench));
        NoFindings(DeskLayoutAudit.Findings(desk.Root, SheetLabels));

        // The unfolded checklist, and the phone picked up.
        Desk.Named(desk.Workbench, "Toggle paper requirements").GetComponent<Button>()!.Press();
        desk.Host.Step(2);
        NoFindings(DeskLayoutAudit.Findings(desk.Root, SheetLabels));

        desk.Shell.officePhone!.Open();
        desk.Host.Step(2);
        // Fetched after opening and stepping, so the bounds compared with the return button are
        // those of the raised phone.
        var phone = Desk.Named(desk.Root, "Company phone");
        var back = Desk.Bounds(desk.Shell.menuReturn!.Node);
        Assert.False(Desk.Bounds(phone).Overlaps(back), $"the raised phone {Desk.Bounds(phone)} covers the return button {back}");
        // The first entry does nothing, because Open has already put up the phone's opening page;
        // the second turns to the brief. The audit is rooted at the phone, so it walks only the
        // phone's own graphics and nothing outside can count as a cover.
        foreach (var page in new Action[] { () => { }, desk.Shell.officePhone.OpenBrief })
        {
            page();
            desk.Host.Step(2);
            NoFindings(DeskLayoutAudit.Findings(phone, null));
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)]
    [InlineData(2560, 1440)]
    public void the_menu_s_panels_sit_below_its_title_and_nothing_on_them_is_cut_or_too_small(int width, int height)
    {
        using var desk = new Desk(width, height, "1house");
        // Leaves the open desk for the main menu, so the menu is checked as a player returning
        // from a project sees it.
        desk.Shell.OnMainMenuButton();
        desk.Host.Step(2);
        var menu = desk.Root.FindRequired("Start menu");
        Assert.True(menu.ActiveInHierarchy);
        NoFindings(DeskLayoutAudit.Findings(menu, null));
        // Measured once before any panel opens; each panel is then compared with this same box.
        var title = Desk.Bounds(Desk.Named(menu, "Menu logo"));
        // Settings and Language open the same popup node, so each pass has to close it before the
        // next row is pressed.
        foreach (var (row, popup) in new[] { ("Menu composition/Settings", "VellixReturnToMenuPopup"), ("Menu composition/Language", "VellixReturnToMenuPopup"),
                     ("Menu links/Credits", "VellixCreditsPopup") })
        {
            menu.FindRequired(row).GetComponentInChildren<Button>(true)!.Press();
            desk.Host.Step(2);
            var shown = desk.Root.FindRequired(popup);
            Assert.True(shown.ActiveInHierarchy);
            var panel = Desk.Bounds(shown.FindRequired("弹窗面板"));
            Assert.False(panel.Overlaps(title), $"{row}: the panel {panel} cuts across the title {title}");
            NoFindings(DeskLayoutAudit.Findings(shown, null));
            // Closes the panel through its own button, so the next row starts from a bare menu and
            // a leftover panel cannot be measured in its place.
            shown.FindRequired("弹窗面板/关闭").GetComponent<Button>()!.Press();
            desk.Host.Step(2);
        }
    }

    [Fact]
    public void every_room_card_stands_out_from_the_card_row_behind_it()
    {
        using var desk = new Desk(1280, 720, "15villa");
        var cards = desk.Workbench.GetComponentsInChildren<Button>(true).Where(b => b.Node.name.StartsWith("Select room ", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, cards.Count);
        var row = Desk.Named(desk.Workbench, "Card row");
        // Blends the images drawn before the card row, sampled at the centre of the row's parent.
        // The row's own graphics, cards included, are left out, so the result is what the cards
        // are seen against.
        var behind = DeskLayoutAudit.Backdrop(desk.Root, row, Desk.Bounds(row.Parent!).Center);
        foreach (var card in cards)
        {
            var c = card.TargetGraphic!.Color;
            // Straight-line distance between the two colours with channels from 0 to 1; alpha is
            // not counted. The pair named below differs by 0.01, 0.01 and 0.02, which gives about
            // 0.024, far under the 0.12 asked for.
            var distance = MathF.Sqrt((c.R - behind.R) * (c.R - behind.R) + (c.G - behind.G) * (c.G - behind.G) + (c.B - behind.B) * (c.B - behind.B));
            // Before: 卫生间's tint (0.80, 0.74, 0.66) on a row of (0.79, 0.73, 0.64) read as an empty slot.
            Assert.True(distance >= 0.12f, $"{card.Node.name} ({c.R:0.00}, {c.G:0.00}, {c.B:0.00}) on the row's ({behind.R:0.00}, {behind.G:0.00}, {behind.B:0.00})");
        }
    }

    /// <summary>
    /// Six rows: three played sizes, each with an early and a late project.
    /// </summary>
    public static readonly TheoryData<int, int, string> PlayedSizesEarlyAndLate = AtPlayedSizes(new[] { "2studio", "15villa" });

    // The compass letters take the accent of the sheet's marks, bold; they are read as a sign, not as text.
    private static bool CompassOrSheet(Node node) => node.name is "North orientation" || SheetLabels(node);

    [Theory]
    [MemberData(nameof(PlayedSizesEarlyAndLate))]
    public void every_text_on_the_desk_and_the_phone_is_at_least_ten_pixels_and_stands_out_from_what_lies_behind_it(int width, int height, string project)
    {
        using var desk = new Desk(width, height, project);
        // The order matters, since one desk serves all pages: the desk is read before the phone is
        // raised, and Open comes before the entries that only turn the page.
        var pages = new (string Name, Action Show)[]
        {
            ("desk", () => { }), ("inbox", desk.Shell.officePhone!.Open), ("chat", () => desk.Shell.officePhone!.Show(OriginalOfficePhone.Page.Chat)),
            ("brief", desk.Shell.officePhone!.OpenBrief), ("profile", () => desk.Shell.officePhone!.Show(OriginalOfficePhone.Page.Profile)),
        };
        foreach (var (name, show) in pages)
        {
            show();
            desk.Host.Step(2);
            // No skip is given here, so the sheet's labels and the compass letters must also reach
            // the readable size; only the contrast check further down leaves them out.
            var texts = DeskLayoutAudit.ShownTexts(desk.Root);
            Assert.NotEmpty(texts);
            foreach (var label in texts)
            {
                // Layout sizes are in canvas units, so they are multiplied by the canvas scale to
                // get window pixels: size 15 at scale 0.6 is 9 pixels and fails. A label without a
                // canvas counts at scale 1.
                var pixels = label.Layout.FontSize * (label.Node.GetComponentInParent<Canvas>(true)?.ScaleFactor ?? 1f);
                Assert.True(pixels >= DeskLayoutAudit.ReadablePixels, $"{name}: \"{label.Text}\" is drawn at {pixels:0.0} px");
            }

            // Before: the phone's grey texts stood 3.7:1 on its panels, the career count 2.4:1 on its fill.
            NoFindings(DeskLayoutAudit.LowContrast(desk.Root, CompassOrSheet).Select(f => name + ": " + f).ToList());
        }
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void the_instructions_show_their_whole_text_in_their_panel(int width, int height)
    {
        using var desk = new Desk(width, height, "1house");
        desk.Shell.OnMainMenuButton();
        desk.Host.Step(2);
        desk.Root.FindRequired("Start menu/Menu composition/Language").GetComponentInChildren<Button>(true)!.Press();
        desk.Host.Step(2);
        var popup = desk.Root.FindRequired(SharedPopup.PopupName);
        var body = popup.FindRequired("弹窗面板/内容视口/内容容器/说明文字").GetComponent<Label>()!;
        Assert.Equal(MainMenu.InstructionsBody, body.Text);
        // Before: at 960 × 540 the text ended at "点图纸", cut mid-glyph by the panel's edge.
        var text = DeskLayoutAudit.TextBox(body);
        // The viewport is compared directly because the audit excuses text inside a scrolled list
        // from being cut by a mask.
        var view = Desk.Bounds(popup.FindRequired("弹窗面板/内容视口"));
        Assert.True(text.YMin >= view.YMin - 1f && text.YMax <= view.YMax + 1f, $"the instructions {text} run past their panel {view}");
        // TextBox limits its height to the label's own rectangle, so a text needing 400 units in a
        // 300-unit label would measure 300 and could pass the check above. The layout's flags
        // catch that case.
        Assert.False(body.Layout.Overflowed || body.Layout.Truncated);
        NoFindings(DeskLayoutAudit.Findings(popup, null));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)]
    [InlineData(2560, 1440)]
    public void on_the_furnished_largest_plan_every_label_reads_and_none_lies_on_another(int width, int height)
    {
        using var desk = new Desk(width, height, "15villa", furnished: true);
        var surface = desk.Workbench.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;
        desk.Host.Step(2);
        // Only labels in view are held to the rules, and the count below makes sure that hiding
        // them is no way to pass.
        var furniture = surface.FurnitureLabels.Where(l => l.Node.ActiveInHierarchy).ToList();
        Assert.True(furniture.Count >= 20, $"{furniture.Count} furniture labels");
        var scale = surface.Node.GetComponentInParent<Canvas>(true)!.ScaleFactor;
        foreach (var label in furniture)
        {
            var name = label.Text.ReplaceLineEndings(" ");
            // Before: 6 to 7 px, and "厨房洗碗池" in three lines.
            Assert.True(label.Layout.FontSize * scale >= DeskLayoutAudit.ReadablePixels, $"{name} at {label.Layout.FontSize * scale:0.0} px");
            // A furniture label is a name, a line break and a number, so exactly two laid-out
            // lines means that neither part wrapped.
            Assert.Equal(2, label.Layout.Lines.Count);
            // Rebuilds each line from the glyphs actually laid out, because label.Text still holds
            // the whole name when the drawn one is shortened.
            var shown = label.Layout.Glyphs.GroupBy(g => g.Line).OrderBy(l => l.Key)
                .Select(l => string.Concat(l.Select(g => char.ConvertFromUtf32(g.Codepoint)))).ToList();
            var lines = label.Text.Split('\n');
            // The number always reads whole; a name too long for its piece at the readable size ends in "…".
            Assert.Equal(lines[1], shown[1]);
            // Accepts the full name, or a true beginning of it with at least one character before
            // the "…": "厨房洗…" passes for "厨房洗碗池", a lone "…" does not.
            Assert.True(shown[0] == lines[0] || shown[0].EndsWith('…') && shown[0].Length >= 2 && lines[0].StartsWith(shown[0][..^1], StringComparison.Ordinal),
                $"{name} shows \"{shown[0]}\"");
            // Overflow is tolerated only together with truncation, where the text has been
            // shortened to fit.
            Assert.False(label.Layout.Overflowed && !label.Layout.Truncated, $"{name} runs past its label");
        }

        // Before: at 960 × 540 "厨房洗碗池" ran across "炉具" beside it.
        foreach (var (a, i) in furniture.Select((l, i) => (l, i)))
        {
            // Starting after the current label compares each pair once and no label with itself;
            // 20 labels make 190 pairs.
            foreach (var b in furniture.Skip(i + 1))
            {
                // Compares the measured text blocks, not the label rectangles, so rectangles may
                // cross as long as the writing does not.
                Assert.False(DeskLayoutAudit.TextBox(a).Overlaps(DeskLayoutAudit.TextBox(b)),
                    $"\"{a.Text.ReplaceLineEndings(" ")}\" lies on \"{b.Text.ReplaceLineEndings(" ")}\"");
            }
        }

        // Of the four sizes, only 960 × 540 is let off; there a shortened name is accepted.
        if (width >= 1280)
        {
            // From the usual window up there is paper enough beside every piece for its whole name.
            Assert.DoesNotContain(furniture, l => l.Layout.Truncated);
        }

        var rooms = surface.Node.GetComponentsInChildren<Label>(false).Where(l => l.Node.name == OriginalFirstLevelTouch.RoomLabelName).ToList();
        Assert.NotEmpty(rooms);
        foreach (var label in rooms.Append(surface.HorizontalScaleLabel!).Append(surface.VerticalScaleLabel!))
        {
            Assert.True(label.Layout.FontSize * scale >= DeskLayoutAudit.ReadablePixels,
                $"{label.Text.ReplaceLineEndings(" ")} at {label.Layout.FontSize * scale:0.0} px");
        }

        foreach (var room in rooms)
        {
            foreach (var item in furniture)
            {
                Assert.False(DeskLayoutAudit.TextBox(room).Overlaps(DeskLayoutAudit.TextBox(item)),
                    $"\"{room.Text.ReplaceLineEndings(" ")}\" lies on \"{item.Text.ReplaceLineEndings(" ")}\"");
            }
        }
    }

    /// <summary>
    /// Crosses the played sizes with the given cases, so two cases make six rows. The sequence is
    /// walked again for each size, so callers pass an array or a list.
    /// </summary>
    private static TheoryData<int, int, T> AtPlayedSizes<T>(IEnumerable<T> cases)
    {
        var data = new TheoryData<int, int, T>();
        foreach (var (w, h) in PlayedSizes)
        {
            foreach (var item in cases)
            {
                data.Add(w, h, item);
            }
        }

        return data;
    }

    /// <summary>
    /// Read from the content folder when the class is initialised, so a level file added there is
    /// tested without a change here. Ordinal order puts "15villa" before "1house", as '5' sorts
    /// before 'h'.
    /// </summary>
    public static readonly TheoryData<int, int, string> EveryProject = AtPlayedSizes(
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "vellixlevels"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList());

    // Controls laid over the plan while the player works: their backing stays opaque so the plan never shows through.
    private static readonly string[] OverPlan = ["North orientation", "Paper zoom controls", "Redo", "Undo", "Clear"];

    [Theory]
    [MemberData(nameof(EveryProject))]
    public void in_its_default_view_no_control_lies_on_the_drawn_house_and_none_over_the_plan_lets_it_through(int width, int height, string project)
    {
        using var desk = new Desk(width, height, project, furnished: true);
        var surface = desk.Workbench.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;
        // Loaded again for its size and buildable cells, from which the audit works out where the
        // house lies on the sheet.
        var level = ShellReplaysFixture.LoadLevel(project).data!;
        desk.Host.Step(2);
        NoFindings(DeskLayoutAudit.PlanCovers(desk.Root, surface, level));

        // The open checklist with the door tool's pose button shown: the button keeps off the list's last line.
        Desk.Named(desk.Workbench, "Toggle paper requirements").GetComponent<Button>()!.Press();
        surface.SelectOpening(OpeningKind.Door);
        desk.Host.Step(2);
        // Single demands exactly one visible pose button, so the test also fails when choosing the
        // door tool shows none or two.
        var pose = Desk.Named(desk.Workbench, DrawingControls.DrawingControlsName).GetComponentsInChildren<Button>(false).Single(b => b.Node.name.StartsWith("门开向", StringComparison.Ordinal));
        var list = Desk.Bounds(Desk.Named(desk.Workbench, "Requirements scroll"));
        Assert.False(Desk.Bounds(pose.Node).Overlaps(list), $"the door pose button {Desk.Bounds(pose.Node)} lies on the open checklist {list}");
        NoFindings(DeskLayoutAudit.PlanCovers(desk.Root, surface, level));

        // Zoomed in the plan runs under the controls on the sheet; each is backed by opaque paper.
        surface.ChangeZoom(2.5f);
        desk.Host.Step(2);
        foreach (var name in OverPlan)
        {
            var control = Desk.Named(desk.Workbench, name);
            // A control passes when one shown image, its own or a child's, is at least 0.99 opaque
            // and spans this whole box; several partial images do not add up. A control without an
            // image of its own gives null there, which OfType drops.
            var box = Desk.Bounds(control);
            // The compass's plate is the sheet's own, drawn after the plan in its mesh.
            var backed = name == "North orientation" ? OriginalFirstLevelTouch.CompassPlate.A == 255 : control.GetComponentsInChildren<Image>(false).Prepend(control.GetComponent<Image>()).OfType<Image>()
                .Any(i => DeskLayoutAudit.Shown(i) && i.Color.A * CanvasGroup.EffectiveAlpha(i.Node) >= 0.99f && Covers(i.Node.Rect.WorldBounds, box));
            Assert.True(backed, $"the plan shows through {name} {box}");
        }
    }

    /// <summary>
    /// Allows one unit on each side for rounding: an outer box from 0 to 100 still covers an inner
    /// one from -1 to 101.
    /// </summary>
    private static bool Covers(Rect outer, Rect inner) =>
        outer.XMin <= inner.XMin + 1f && outer.YMin <= inner.YMin + 1f && outer.XMax >= inner.XMax - 1f && outer.YMax >= inner.YMax - 1f;

    public static readonly TheoryData<int, int, Step> SizesAndSteps = StepTable();

    /// <summary>
    /// Four sizes with eleven chosen steps make 44 rows.
    /// </summary>
    private static TheoryData<int, int, Step> StepTable()
    {
        var data = new TheoryData<int, int, Step>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (960, 540), (2560, 1440) })
        {
            foreach (var step in new[] { Step.Welcome, Step.Orientation, Step.BathroomBrief, Step.Pencil, Step.BathroomChoice,
                         Step.BathroomDraw, Step.ViewControls, Step.WindowPlace, Step.DoorPlace, Step.BedPlace, Step.Repair })
            {
                data.Add(w, h, step);
            }
        }

        return data;
    }

    /// <summary>
    /// Takes every step strictly between the two ends by enum value, so a step added between them
    /// is covered, while Welcome and Finished themselves are not.
    /// </summary>
    public static readonly TheoryData<int, int, Step> EverySizeAndStep =
        AtPlayedSizes(Enum.GetValues<Step>().Where(s => s is > Step.Welcome and < Step.Finished).ToList());

    [Theory]
    [MemberData(nameof(EverySizeAndStep))]
    public void the_tutorial_dialogue_keeps_on_the_paper_and_off_the_house_and_its_markers_off_every_text(int width, int height, Step step)
    {
        // The assignment counts as accepted only for steps after Accept; at Accept itself the
        // record still has it open, since accepting is what that step asks for.
        using var desk = new Desk(width, height, "1house", tutorialStep: (int)step + 1, accepted: step > Step.Accept);
        var overlay = desk.Shell.tutorialOverlay!;
        Assert.True(overlay.ActiveInHierarchy);
        var dialogueNode = Desk.Named(overlay, "Tutorial dialogue");
        var dialogue = Desk.Bounds(dialogueNode);
        var paper = Desk.Bounds(Desk.Named(desk.Workbench, "Vellix paper"));
        Assert.True(paper.XMin <= dialogue.XMin + 1f && paper.XMax >= dialogue.XMax - 1f && paper.YMin <= dialogue.YMin + 1f && paper.YMax >= dialogue.YMax - 1f,
            $"the dialogue {dialogue} runs off the paper {paper}");

        var phone = Desk.Named(desk.Root, "Company phone");
        // Leaves the phone and everything under it out of the plan check, as the audit applies
        // this test to each parent of a node.
        bool Phone(Node n) => ReferenceEquals(n, phone);
        var surface = desk.Workbench.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;
        NoFindings(DeskLayoutAudit.PlanCovers(desk.Root, surface, ShellReplaysFixture.LoadLevel("1house").data!, Phone));

        // The phone on the page the step's action is done on, as the player has it.
        var officePhone = desk.Shell.officePhone!;
        // Each page is reached from a freshly opened phone, so Open precedes the turn to chat,
        // brief or profile. Steps not listed give null and leave the phone as it is.
        Action? page = step switch
        {
            Step.Boss or Step.PutDownPhone or Step.SubmitBack => officePhone.Open,
            Step.File or Step.SubmitMenu or Step.Submit or Step.Intern or Step.NextProject => () => { officePhone.Open(); officePhone.Show(OriginalOfficePhone.Page.Chat); },
            Step.Accept => () => { officePhone.Open(); officePhone.OpenBrief(); },
            Step.Profile => () => { officePhone.Open(); officePhone.Show(OriginalOfficePhone.Page.Profile); },
            _ => null,
        };
        if (page is not null)
        {
            page();
            // Gives the overlay time to follow its target onto the page just shown before anything
            // is measured.
            desk.Host.AdvanceSeconds(0.2);
        }

        var hint = Desk.Named(overlay, "Show position hint");
        if (hint.ActiveInHierarchy)
        {
            hint.GetComponent<Button>()!.Press();
            desk.Host.AdvanceSeconds(0.2);
        }

        var frame = Desk.Named(overlay, "Tutorial highlight");
        // A step may point at nothing; the checks on dialogue and plan above have then been made,
        // and there are no markers to compare.
        if (!frame.ActiveInHierarchy)
        {
            return;
        }

        // The frame is drawn along its edges, the arrow over its whole box; texts inside the frame are its target's.
        var box = Desk.Bounds(frame);
        // Insets the frame by 6 units on each side, so a 100 × 40 frame leaves 88 × 28 inside its
        // drawn edge.
        var inner = new Rect(box.XMin + 6f, box.YMin + 6f, box.Width - 12f, box.Height - 12f);
        var arrow = Desk.Bounds(Desk.Named(overlay, "Tutorial arrow"));
        var texts = DeskLayoutAudit.ShownTexts(dialogueNode).Concat(phone.ActiveInHierarchy ? DeskLayoutAudit.ShownTexts(phone) : []);
        foreach (var text in texts)
        {
            // Uses the part that the masks let through, so a phone row scrolled out of view gives
            // an empty box and is skipped.
            var at = DeskLayoutAudit.VisibleTextBox(text);
            if (at.Width <= 0f)
            {
                continue;
            }

            var inside = at.XMin >= inner.XMin && at.XMax <= inner.XMax && at.YMin >= inner.YMin && at.YMax <= inner.YMax;
            // A text must lie wholly within the inset or wholly off the frame. With a frame from 0
            // to 100, a text from 10 to 40 passes, while one from 3 to 40 crosses the edge and
            // fails.
            Assert.False(at.Overlaps(box) && !inside, $"the highlight {box} runs across \"{text.Text}\" {at}");
            // Being inside the frame is no excuse here, since the arrow fills its box and would
            // hide the target's own text too.
            Assert.False(at.Overlaps(arrow), $"the arrow {arrow} lies on \"{text.Text}\" {at}");
        }
    }

    [Theory]
    [MemberData(nameof(SizesAndSteps))]
    public void the_tutorial_dialogue_covers_neither_its_target_nor_the_history_the_checklist_toggle_or_the_phone(int width, int height, Step step)
    {
        using var desk = new Desk(width, height, "1house", tutorialStep: (int)step + 1, accepted: step > Step.Accept);
        var overlay = desk.Shell.tutorialOverlay!;
        Assert.True(overlay.ActiveInHierarchy);
        var dialogue = Desk.Bounds(Desk.Named(overlay, "Tutorial dialogue"));

        var hint = Desk.Named(overlay, "Show position hint");
        if (hint.ActiveInHierarchy)
        {
            hint.GetComponent<Button>()!.Press();
            desk.Host.AdvanceSeconds(0.2);
            // Measured again because the dialogue may move once the hint is shown; the old box
            // would test a place it has left.
            dialogue = Desk.Bounds(Desk.Named(overlay, "Tutorial dialogue"));
            var frame = Desk.Named(overlay, "Tutorial highlight");
            // Unlike the marker test, this one requires a frame after the hint is pressed, or the
            // overlap check below would mean nothing.
            Assert.True(frame.ActiveInHierarchy, "the hint shows no frame");
            Assert.False(dialogue.Overlaps(Desk.Bounds(frame)), $"the dialogue {dialogue} covers its target {Desk.Bounds(frame)}");
        }

        // These are compared by their bounds whether or not they are showing, so the dialogue also
        // keeps clear of the place of a hidden one.
        var kept = new List<Node> { Desk.Named(desk.Root, "Company phone"), Desk.Named(desk.Workbench, "Toggle paper requirements") };
        kept.AddRange(new[] { "Undo", "Redo", "Clear" }.Select(n => Desk.Named(desk.Workbench, n)));
        foreach (var node in kept)
        {
            Assert.False(dialogue.Overlaps(Desk.Bounds(node)), $"the dialogue {dialogue} covers {node.name} {Desk.Bounds(node)}");
        }

        // Audits the whole interface with the dialogue and any hint still up, so a text they cover
        // elsewhere is reported too.
        NoFindings(DeskLayoutAudit.Findings(desk.Root, SheetLabels));
    }
}
