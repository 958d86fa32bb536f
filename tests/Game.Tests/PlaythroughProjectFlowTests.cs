/*
 * Plays the second project of a shipped game through pointer input and checks what the player
 * would read on screen and what the saved slot gives back. A Run loads the start scene over a
 * preferences folder and turns control paths, captions and grid cells into pointer moves sent
 * through an IPlayerInput, which is either a headless host or a real window. The static helpers
 * build longer actions from a Run, such as opening the chat or drawing the whole plan, and both
 * test classes share them. The folder is the state that outlives a Run, so it must be seeded
 * before the first Run opens and deleted after the last. Board positions can be asked for once a
 * project is open, because they come from the active workbench.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Desktop;
using Quorel.Core;
using Xunit.Abstractions;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>
/// A player's run past the first project on the shipped start scene, driven only by pointer clicks and
/// drags at the places the nodes are drawn: the phone, the brief, accepting, drawing with the cards,
/// a wrong send, help, a right send, the next project, a replay, the archive, and the slot restored
/// after going back to the menu and starting again.
/// </summary>
public sealed class PlaythroughProjectFlowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so this
    /// scope opens before the test body and closes after it, outside the scope that each Run opens
    /// for itself.
    /// </summary>
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    /// <summary>
    /// Both prefixes end in a slash so that a control's name can be appended directly. Press
    /// compares the result with the end of a node's full path, so the prefix need not start at the
    /// root.
    /// </summary>
    private const string Phone = "Company phone/Internal company app/";
    private const string Cards = "Desk stationery/Tool cards/Cards viewport/Card row/";

    /// <summary>The pointer and the clock of a run: the headless host's queued input, or a real window's.</summary>
    internal interface IPlayerInput
    {
        /// <summary>
        /// Positions are in the same space as a node's WorldBounds, since Run passes those centres
        /// straight in. Run follows pointer calls with Step so that frames run before it reads the
        /// result.
        /// </summary>
        World World { get; }
        void Move(Vector2 p);
        void Down(Vector2 p);
        void Up(Vector2 p);
        void Scroll(Vector2 p, Vector2 notches);
        void Step(int frames = 1);
        void Advance(double seconds);
    }

    /// <summary>
    /// Forwards to the host without owning it; the Run that created the host disposes it.
    /// </summary>
    internal sealed class HeadlessInput(EngineTestHost host) : IPlayerInput
    {
        public World World => host.World;
        public void Move(Vector2 p) => host.PointerMove(p);
        public void Down(Vector2 p) => host.PointerDown(p);
        public void Up(Vector2 p) => host.PointerUp(p);
        public void Scroll(Vector2 p, Vector2 notches) => host.Scroll(p, notches);
        public void Step(int frames = 1) => host.Step(frames);
        public void Advance(double seconds) => host.AdvanceSeconds(seconds);
    }

    internal sealed class Run : IDisposable
    {
        private readonly ITestOutputHelper output;
        /// <summary>
        /// Stays null when the caller supplies the input, so Dispose then leaves the caller's
        /// window alone.
        /// </summary>
        private readonly EngineTestHost? host;
        // The shell installs the plan model's text resolver at start-up; this run's stays its own.
        private readonly PlanHookScope hooks = PlanHookScope.Open();
        /// <summary>
        /// Input and Shell are set in the constructor, and tests reach through them to move the
        /// clock and to compare the model with what the screen shows.
        /// </summary>
        public IPlayerInput Input;
        public OriginalStartupDisplay Shell = null!;

        public Run(string folder, ITestOutputHelper output, IPlayerInput? input = null)
        {
            this.output = output;
            if (input is null)
            {
                host = new EngineTestHost(1280, 720, Path.Combine(AppContext.BaseDirectory, "content"), createCanvas: false);
                input = new HeadlessInput(host);
            }

            Input = input;
            // The review switch stays on, as in the shipped scene, so the chat reads Chinese.
            Shell = StartSceneLoader.Load(Input.World, new Prefs(folder), reviewAvailable: true);
            // One frame lets the loaded scene start, the clock then runs for the splash's own
            // duration, and two more frames follow before the first press. Without the wait a test
            // would look for menu controls while the splash was still running.
            Input.Step();
            Input.Advance(Shell.splashDuration);
            Input.Step(2);
        }

        public Node Root => Shell.InterfaceRoot!;

        /// <summary>
        /// Looked up on each use rather than kept, so it follows whichever workbench is active
        /// after a project switch. It needs an active workbench, so a project must have been
        /// started from the menu. Inactive nodes are searched too.
        /// </summary>
        public OriginalFirstLevelTouch Board =>
            Shell.activeWorkbench!.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;

        /// <summary>
        /// Hidden or disabled controls are left out, so a test cannot press something that the
        /// player could not.
        /// </summary>
        private IEnumerable<Selectable> Clickable() =>
            Root.GetComponentsInChildren<Selectable>(false).Where(s => s.IsInteractable());

        /// <summary>Clicks the interactable control whose path ends with <paramref name="path"/> or whose caption is it.</summary>
        public void Press(string path)
        {
            // A path match anywhere wins over a caption match, and the first hit in hierarchy
            // order is taken. Captions must be equal to the character, including the double space
            // in "项目 2  评分：★☆☆", and it is the control's first active label that counts.
            var hit = Clickable().FirstOrDefault(s => s.Node.PathName.EndsWith(path, StringComparison.Ordinal))
                      ?? Clickable().FirstOrDefault(s => s.Node.GetComponentInChildren<Label>(false)?.Text == path);
            if (hit is null)
            {
                // Lists what could have been pressed before failing, so the test output shows
                // which page the run was really on.
                foreach (var s in Clickable())
                {
                    output.WriteLine("  can click: " + s.Node.PathName);
                }

                Assert.Fail("nothing to click named " + path);
            }

            // Scrolling comes first because it moves the control; the centre is read afterwards,
            // when its position is final.
            ScrollIntoView(hit!.Node);
            Click(hit.Node.Rect.WorldBounds.Center);
        }

        /// <summary>Wheels a scrolled list until the control's centre is inside its viewport, as a player would.</summary>
        private void ScrollIntoView(Node node)
        {
            // Climbs to the nearest ancestor that clips its children. A control without one is not
            // in a scrolled list and can be clicked where it stands.
            var mask = node.Parent;
            while (mask is not null && mask.GetComponent<RectMask>() is null)
            {
                mask = mask.Parent;
            }

            if (mask is null)
            {
                return;
            }

            var view = mask.Rect.WorldBounds;
            var wheel = new Vector2(0, -1);
            // The limit of 60 turns the wheel a finite number of times, so a list that never
            // brings the control in fails the test instead of hanging it.
            for (var i = 0; i < 60; i++)
            {
                var c = node.Rect.WorldBounds.Center;
                if (view.Contains(c))
                {
                    return;
                }

                var before = c.X;
                // 1 means the control lies past the right edge and its list must move left; -1
                // stands for the other cases. The pointer is put over the list first so that the
                // wheel reaches it.
                var towards = c.X > view.X + view.Width ? 1 : -1;
                Input.Move(view.Center);
                Input.Scroll(view.Center, wheel * towards);
                Input.Step(2);
                var moved = node.Rect.WorldBounds.Center.X - before;
                // Learns the wheel's direction from the result. With the view ending at X 700 and
                // the control at 900, towards is 1; if a notch takes the control to 950, moved is
                // 50, the product is positive and the wheel is reversed for the next try. No
                // horizontal movement leaves the direction as it was.
                if (moved * towards > 0)
                {
                    wheel = -wheel;
                }
            }

            Assert.Fail(node.PathName + " cannot be scrolled into view");
        }

        public void Dump(string stage)
        {
            output.WriteLine("== " + stage);
            foreach (var s in Clickable())
            {
                output.WriteLine($"  {s.Node.PathName.Replace("VellixInterface/", "")} '{s.Node.GetComponentInChildren<Label>(false)?.Text}'");
            }
        }

        /// <summary>
        /// Tests the path only, never the caption, and does not scroll. Use it for controls that
        /// may be absent, since Press fails the test when it finds nothing.
        /// </summary>
        public bool CanPress(string path) => Clickable().Any(s => s.Node.PathName.EndsWith(path, StringComparison.Ordinal));

        public void Click(Vector2 p)
        {
            // Hover, press and release each get their own frame, so the interface sees them as
            // separate events as it would from a hand. The last two frames give the click's
            // effects time to show before the next lookup.
            Input.Move(p);
            Input.Step();
            Input.Down(p);
            Input.Step();
            Input.Up(p);
            Input.Step(2);
        }

        /// <summary>
        /// Takes grid units with whole numbers on the cell edges: (2.5, 0.5) is the centre of cell
        /// (2, 0), and (2.5, 0) is the middle of its bottom side.
        /// </summary>
        public Vector2 At(float gridX, float gridY) => Board.TutorialWorldPoint(gridX, gridY);

        /// <summary>A pencil stroke through the centres of the given cells, in order.</summary>
        public void Stroke(params (int X, int Y)[] cells)
        {
            // The press lands in the first cell, so the loop starts from the second. Each cell
            // gets a frame of its own; jumping straight to the end would give the board no pointer
            // position in between. A single cell becomes a plain click, and an empty list throws
            // here.
            var first = At(cells[0].X + 0.5f, cells[0].Y + 0.5f);
            Input.Move(first);
            Input.Step();
            Input.Down(first);
            Input.Step();
            foreach (var (x, y) in cells.Skip(1))
            {
                Input.Move(At(x + 0.5f, y + 0.5f));
                Input.Step();
            }

            Input.Up(At(cells[^1].X + 0.5f, cells[^1].Y + 0.5f));
            Input.Step(2);
        }

        /// <summary>
        /// Writes the rooms as text with the top row first, because y grows upwards while text runs
        /// down. The plan drawn by Draw2Studio reads KKLLTT|KKLLTT|KKLLLL|LLLLLL; a cell with any
        /// other value shows as a dot.
        /// </summary>
        public string Grid()
        {
            var g = Shell.firstGrid!;
            var rows = new List<string>();
            for (var y = g.Level.height - 1; y >= 0; y--)
            {
                rows.Add(string.Concat(Enumerable.Range(0, g.Level.width).Select(x => g.Cells[y * g.Level.width + x] switch { 0 => "L", 1 => "K", 2 => "T", _ => "." })));
            }

            return string.Join("|", rows);
        }

        public static (int, int)[] Line(int x0, int y0, int x1, int y1)
        {
            // Takes one step per cell along the longer axis, both ends included, so Line(3, 3, 3,
            // 2) gives (3,3) and (3,2), and equal ends give one cell. Lines must be horizontal,
            // vertical or at 45 degrees: both axes advance at every step, so another slope would
            // miss its end point.
            var n = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
            return Enumerable.Range(0, n + 1).Select(i => (x0 + Math.Sign(x1 - x0) * i, y0 + Math.Sign(y1 - y0) * i)).ToArray();
        }

        /// <summary>Texts of the active labels under a path.</summary>
        public List<string> Texts(string under) => Root.GetComponentsInChildren<Label>(false)
            .Where(l => l.Node.PathName.Contains(under, StringComparison.Ordinal) && !string.IsNullOrWhiteSpace(l.Text))
            .Select(l => l.Text).ToList();

        public void Dispose()
        {
            // The host goes first, while this run's plan hooks are still in place, and the hooks
            // are released after it.
            host?.Dispose();
            hooks.Dispose();
        }
    }

    /// <summary>
    /// Matches a label that is nothing but a key, such as "ui.start_game". A key inside a sentence,
    /// or one containing a digit, does not match.
    /// </summary>
    private static readonly Regex RawKey = new(@"^(ui|requirement|furniture|error|review|room|tutorial)\.[a-z_.A-Z]+$");

    /// <summary>
    /// Looks for untranslated keys among the active labels and does not test for Chinese characters
    /// as such. The stage name goes into the message because the same check runs at many points of
    /// one test.
    /// </summary>
    internal static void AssertShownTextsAreChinese(Run run, string stage)
    {
        var raw = run.Texts("").Where(t => RawKey.IsMatch(t.Trim())).Distinct().ToList();
        Assert.True(raw.Count == 0, stage + ": raw keys shown: " + string.Join(", ", raw));
    }

    internal static void Draw2Studio(Run run)
    {
        // The strokes cover a block 6 cells wide and 4 high: room 0 takes the bottom row, the rest
        // of the second row and columns 2 and 3 above; room 1 takes columns 0 and 1 from y 1 up;
        // room 2 takes the top right 2 by 2. Strokes turn back on themselves so that each stays
        // inside its own room.
        run.Press(Cards + "Select room 0");
        run.Stroke(Run.Line(0, 0, 5, 0));
        run.Stroke(Run.Line(2, 1, 5, 1));
        run.Stroke(Run.Line(2, 2, 2, 3));
        run.Stroke(Run.Line(3, 3, 3, 2));
        run.Press(Cards + "Select room 1");
        run.Stroke(Run.Line(0, 1, 0, 3));
        run.Stroke(Run.Line(1, 3, 1, 1));
        run.Press(Cards + "Select room 2");
        run.Stroke(Run.Line(4, 2, 4, 3));
        run.Stroke(Run.Line(5, 3, 5, 2));

        // Openings sit on the edge under a cell's bottom side: the point on that side's middle.
        run.Press(Cards + "Place Entrance");
        run.Click(run.At(2.5f, 0));
        run.Press(Cards + "Place Window");
        run.Click(run.At(0.5f, 0));
        run.Click(run.At(4.5f, 0));
        // Here y is 4, the upper side of the top row, so this window is in the kitchen's outer
        // wall. The doors below sit on inner edges: (4.5, 2) between living room and bathroom,
        // (0.5, 1) between living room and kitchen.
        run.Click(run.At(0.5f, 4));
        run.Press(Cards + "Place Door");
        run.Click(run.At(4.5f, 2));
        run.Click(run.At(0.5f, 1));

        (string Card, int X, int Y)[] furniture =
            [("Place KitchenSink", 0, 3), ("Place Stove", 1, 3), ("Place Shower", 5, 3), ("Place Toilet", 4, 3), ("Place Loveseat", 3, 1)];
        foreach (var (card, x, y) in furniture)
        {
            run.Press(Cards + card);
            run.Click(run.At(x + 0.5f, y + 0.5f));
        }
    }

    /// <summary>
    /// Joins every chat label now active, older messages included, so a Contains check asks whether
    /// a text is in the conversation and not whether it is the latest reply.
    /// </summary>
    internal static string Chat(Run run) => string.Join("\n", run.Texts("App pages/Chat/"));

    private static List<string> StageRows(Run run) =>
        run.Texts("App pages/StageProjects/Stage completed projects viewport");

    /// <summary>Picks the phone up and goes to the supervisor's chat, from whichever page it was left on.</summary>
    internal static void OpenChat(Run run)
    {
        // Each step is tried only if its control is there, because the phone may lie on the desk
        // or be open already. The plus button marks the chat page, so finding it means there is
        // nowhere left to go.
        if (run.CanPress("Phone placed on desk"))
        {
            run.Press("Phone placed on desk");
        }

        if (run.CanPress("Chat plus"))
        {
            return;
        }

        run.Press("App navigation/消息");
        run.Press("Supervisor contact");
    }

    /// <summary>A first project finished and the next one requested, as the first level leaves the slot.</summary>
    internal static void SeedSecondProject(string folder)
    {
        // Must run before a Run opens the folder. The brief is left unaccepted and the plan blank,
        // so the test has to accept and draw for itself; the finished project has no rating here,
        // which is why its row later reads "已完成" without stars.
        var seed = new Prefs(folder);
        var fresh = new VellixGrid(ShellReplaysFixture.LoadLevel("2studio").data!);
        seed.SetString(ProgressPreference, RecordJson.ToJson(new SavedProgress
        {
            currentLevelId = "2studio", officeVersion = 2, assignmentAccepted = false, careerCompleted = 1,
            cells = fresh.Cells, openings = fresh.Openings, furniture = fresh.Furniture,
        }));
        seed.Save();
    }

    /// <summary>
    /// Four runs share one folder. The first finishes project 2, moves on to project 3 and replays
    /// project 2; the later ones start from what was saved and check that project 3's plan, the
    /// replay's draft and the completed count survive leaving and returning.
    /// </summary>
    [Fact]
    public void a_player_runs_the_second_project_to_the_archive_and_finds_it_again_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("playthrough-").FullName;
        try
        {
            SeedSecondProject(folder);

            using (var run = new Run(folder, output))
            {
                AssertShownTextsAreChinese(run, "menu");
                run.Press("Start game/Paper button");
                Assert.Equal("2studio", run.Shell.firstGrid!.Level.levelId);
                // The replacement yields "Company phone/Phone placed on desk", the phone as it
                // lies on the desk.
                run.Press(Phone.TrimEnd('/').Replace("Internal company app", "Phone placed on desk"));
                run.Press("Supervisor contact");
                run.Press("Assignment attachment");
                AssertShownTextsAreChinese(run, "brief");
                // This button accepts a brief that is still open, after which the workbench takes
                // input. During a replay the same button asks whether to abandon it.
                run.Press("Document/Restart project");
                Assert.True(run.Shell.activeWorkbench!.Interactable);
                run.Press("Fold phone");

                // A wrong design: only part of the living room.
                run.Press(Cards + "Select room 0");
                run.Stroke(Run.Line(0, 0, 3, 0));
                Assert.Equal(0, run.Shell.firstGrid.Cells[0]);
                OpenChat(run);
                run.Press("Chat plus");
                run.Press("Send design file");
                // The reply is read only after the clock has moved on and a few frames have run,
                // so that it has time to appear in the chat. The same pair follows each later
                // request and project switch.
                run.Input.Advance(5);
                run.Input.Step(3);
                var chat = Chat(run);
                Assert.Contains("设计稿还有问题，改好后再发给我。", chat);
                Assert.Contains("厨房尚未规划。", chat);
                Assert.DoesNotContain("评分", chat);
                Assert.NotEmpty(run.Shell.lastReviewIssues!);
                AssertShownTextsAreChinese(run, "wrong review");
                run.Press("Chat plus");
                run.Press("Request help");
                run.Input.Advance(5);
                run.Input.Step(3);
                chat = Chat(run);
                Assert.Contains("能帮我看看哪里不对吗？", chat);
                Assert.Contains("已替你修好", chat);
                AssertShownTextsAreChinese(run, "help");
                run.Press("Fold phone");

                Draw2Studio(run);
                var solution = ShippedLevels.ModelSolution(run.Shell.firstGrid.Level);
                // Comparing cells covers the rooms alone; the validator on the next line also has
                // to accept the openings and furniture.
                Assert.Equal(solution.Cells, run.Shell.firstGrid.Cells);
                Assert.Empty(LayoutValidator.Validate(run.Shell.firstGrid).Issues);
                AssertShownTextsAreChinese(run, "drawn");

                OpenChat(run);
                run.Press("Chat plus");
                run.Press("Send design file");
                run.Input.Advance(5);
                run.Input.Step(3);
                chat = Chat(run);
                Assert.Contains("设计通过，做得不错！", chat);
                // One return and one help after it cost two of the three stars.
                Assert.Contains("评分：★☆☆", chat);
                AssertShownTextsAreChinese(run, "right review");
                run.Press("Chat plus");
                run.Press("Request next assignment");
                run.Input.Advance(5);
                run.Input.Step(3);
                Assert.Equal("3walls", run.Shell.firstGrid!.Level.levelId);
                Assert.Contains("项目 3 需求文档", Chat(run));
                AssertShownTextsAreChinese(run, "next");
                run.Press("App navigation/我的");
                Assert.Contains("已完成项目：2", run.Texts("App pages/Profile"));
                run.Press("实习生 · 2/5");
                Assert.Equal(["项目 1  已完成", "项目 2  评分：★☆☆"], StageRows(run));
                run.Press("项目 2  评分：★☆☆");
                run.Input.Step(3);
                Assert.Contains("先放下项目 3，重做项目 2？项目 3 的进度会保留。", run.Texts("Project switch dialog"));
                run.Press("Confirm switch");
                run.Input.Advance(3);
                run.Input.Step(3);
                Assert.Equal("2studio", run.Shell.firstGrid!.Level.levelId);
                Assert.Contains("重做需求 · 项目 2", Chat(run));
                // The replay starts from a blank plan, so the second drawing earns its stars
                // without anything left from the first.
                Assert.All(run.Shell.firstGrid.Cells, c => Assert.Equal(VellixGrid.Empty, c));
                run.Press("Fold phone");
                Draw2Studio(run);
                OpenChat(run);
                run.Press("Chat plus");
                run.Press("Send design file");
                run.Input.Advance(5);
                run.Input.Step(3);
                Assert.Contains("评分：★★★", string.Join("\n", run.Texts("App pages/Chat/")));
                run.Press("Chat plus");
                run.Press("返回当前项目");
                run.Input.Advance(5);
                run.Input.Step(3);
                Assert.Equal("3walls", run.Shell.firstGrid!.Level.levelId);
                AssertShownTextsAreChinese(run, "returned");

                run.Press("App navigation/我的");
                run.Press("Perfect layouts section/Open perfect layouts");
                run.Input.Step(2);
                // The help put the kitchen's stove and sink where the first send kept them; the replay swapped them.
                Assert.Equal(["项目 2 · 第 1 版\n评分：★☆☆", "项目 2 · 第 2 版\n评分：★★★"],
                    run.Texts("App pages/PerfectLayouts").Where(t => t.StartsWith("项目", StringComparison.Ordinal)));
                AssertShownTextsAreChinese(run, "archive");
                run.Press("项目 2 · 第 2 版\n评分：★★★");
                Assert.Contains("查看项目 2 通过的第 2 版设计？项目 3 的进度会保留。", run.Texts("Project switch dialog"));
                run.Press("Confirm switch");
                run.Input.Step(3);
                // The read-only copy: nothing but the way back can be pressed.
                Assert.Equal("返回当前图纸", Assert.Single(run.Texts("Return to menu")));
                Assert.False(run.CanPress("Select room 0"));
                run.Press("Main menu button");
                run.Input.Step(3);
                Assert.Equal("主菜单", Assert.Single(run.Texts("Return to menu")));
                Assert.Equal("3walls", run.Shell.firstGrid!.Level.levelId);
                if (run.CanPress("Fold phone"))
                {
                    run.Press("Fold phone");
                }

                run.Press("Main menu button");
                run.Input.Step(3);
                Assert.True(run.CanPress("Start game/Paper button"));
            }

            using (var again = new Run(folder, output))
            {
                AssertShownTextsAreChinese(again, "menu after restart");
                again.Press("Start game/Paper button");
                Assert.Equal("3walls", again.Shell.firstGrid!.Level.levelId);
                OpenChat(again);
                Assert.Contains("项目 3 需求文档", Chat(again));
                again.Press("App navigation/我的");
                var profile = again.Texts("App pages/Profile");
                Assert.Contains("已完成项目：2", profile);
                Assert.Contains("通过的设计  2", profile);
                again.Press("实习生 · 2/5");
                Assert.Equal(["项目 1  已完成", "项目 2  评分：★★★"], StageRows(again));
                AssertShownTextsAreChinese(again, "restored profile");

                // Accept the third project and start drawing, then leave mid-plan.
                again.Press("App navigation/消息");
                again.Press("Supervisor contact");
                again.Press("Assignment attachment");
                again.Press("Document/Restart project");
                again.Press("Fold phone");
                again.Press(Cards + "Select room 0");
                var level = again.Shell.firstGrid!.Level;
                // Picks the first cell that can be built on and is still empty, whatever the
                // level's shape. Cells are stored row by row, so the remainder by the width gives
                // x and the quotient gives y. This one cell then serves as the mark that project
                // 3's plan was kept.
                var cell = Enumerable.Range(0, again.Shell.firstGrid.Cells.Length).First(i => level.IsBuildable(i) && again.Shell.firstGrid.Cells[i] == VellixGrid.Empty);
                again.Stroke((cell % level.width, cell / level.width));
                Assert.Equal(0, again.Shell.firstGrid.Cells[cell]);
                again.Press("Main menu button");
                again.Input.Step(3);
                Assert.True(again.CanPress("Start game/Paper button"));
                // Opened while the previous run is still alive, so it depends on what going back
                // to the menu had already saved, not on anything written at disposal. The nested
                // runs are disposed in reverse order, the newest first.
                using var third = new Run(folder, output);
                third.Press("Start game/Paper button");
                Assert.Equal("3walls", third.Shell.firstGrid!.Level.levelId);
                Assert.Equal(0, third.Shell.firstGrid.Cells[cell]);
                Assert.True(third.Shell.activeWorkbench!.Interactable);

                // A replay of project 2 left mid-plan, then the same from a restart, then abandoned.
                third.Press("Phone placed on desk");
                third.Press("App navigation/我的");
                third.Press("实习生 · 2/5");
                third.Press("项目 2  评分：★★★");
                third.Press("Confirm switch");
                third.Input.Advance(3);
                third.Input.Step(3);
                Assert.Equal("2studio", third.Shell.firstGrid!.Level.levelId);
                third.Press("Fold phone");
                third.Press(Cards + "Select room 1");
                third.Stroke((0, 3));
                // During a replay the desk's menu button leads back to the career project, keeping the replay's draft.
                Assert.Equal("返回当前项目", Assert.Single(third.Texts("Return to menu")));
                third.Press("Main menu button");
                third.Input.Advance(3);
                third.Input.Step(3);
                Assert.Equal("3walls", third.Shell.firstGrid!.Level.levelId);
                Assert.Equal(0, third.Shell.firstGrid.Cells[cell]);
                third.Press("Phone placed on desk");
                third.Press("App navigation/我的");
                third.Press("实习生 · 2/5");
                third.Press("项目 2  评分：★★★");
                Assert.Contains("项目 2 还有之前保存的进度。要接着之前的进度做，还是放弃它重新开始？", third.Texts("Project switch dialog"));
                third.Press("Confirm switch");
                third.Input.Advance(3);
                third.Input.Step(3);
                Assert.Equal("2studio", third.Shell.firstGrid!.Level.levelId);
                // Cell (0, 3) in a plan 6 wide has index 3 * 6 + 0 = 18, and 1 is the room drawn
                // there before leaving, so confirming the switch resumed the draft.
                Assert.Equal(1, third.Shell.firstGrid.Cells[3 * 6]);
                // Abandoning the replay from its brief goes back to the third project and drops the draft.
                OpenChat(third);
                third.Press("Assignment attachment");
                third.Press("Document/Restart project");
                Assert.Contains("放弃重做项目 2，回到当前项目？", third.Texts("Project switch dialog"));
                third.Press("Confirm switch");
                third.Input.Advance(3);
                third.Input.Step(3);
                Assert.Equal("3walls", third.Shell.firstGrid!.Level.levelId);
                Assert.Equal(0, third.Shell.firstGrid.Cells[cell]);
                third.Press("App navigation/我的");
                third.Press("实习生 · 2/5");
                third.Press("项目 2  评分：★★★");
                // The abandoned draft is gone: project 2 starts over without a choice.
                Assert.Contains("先放下项目 3，重做项目 2？项目 3 的进度会保留。", third.Texts("Project switch dialog"));
                third.Press("Cancel switch");
                third.Press("Fold phone");
                Assert.Equal("主菜单", Assert.Single(third.Texts("Return to menu")));
                third.Press("Main menu button");
                third.Input.Step(3);
                Assert.True(third.CanPress("Start game/Paper button"));
                using var fourth = new Run(folder, output);
                fourth.Press("Start game/Paper button");
                Assert.Equal("3walls", fourth.Shell.firstGrid!.Level.levelId);
                Assert.Equal(0, fourth.Shell.firstGrid.Cells[cell]);
                // Read straight from the saved slot: two finished projects, with the replays of
                // project 2 not counted again.
                Assert.Equal(2, RecordJson.FromJson<SavedProgress>(new Prefs(folder).GetString(ProgressPreference))!.careerCompleted);
            }
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind, so that
            // cleanup does not hide the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// The second project played by mouse in a real window, kept as "playthrough-*.png" to judge the look:
/// the brief, the drawn plan, the review in the chat and the archive.
/// </summary>
[Collection(LayoutWindowCollection.Name)]
public sealed class PlaythroughProjectWindowTests(LayoutWindowFixture fixture, ITestOutputHelper output)
{
    /// <summary>
    /// Forwards to the window driver without owning it, since the fixture's window is used again
    /// after the run.
    /// </summary>
    internal sealed class WindowInput(WindowDriver driver) : PlaythroughProjectFlowTests.IPlayerInput
    {
        public World World => driver.Host.World;
        public void Move(Vector2 p) => driver.MoveMouse(p);
        public void Down(Vector2 p) => driver.MouseDown(p);
        public void Up(Vector2 p) => driver.MouseUp(p);
        public void Scroll(Vector2 p, Vector2 notches) => driver.Scroll(p, notches);
        public void Step(int frames = 1) => driver.Step(frames);

        public void Advance(double seconds) => driver.AdvanceSeconds(seconds);
    }

    [SkippableFact]
    public void the_second_project_is_drawn_sent_and_archived_in_the_window()
    {
        var driver = fixture.Fresh();
        var folder = Directory.CreateTempSubdirectory("playthrough-window-").FullName;
        try
        {
            PlaythroughProjectFlowTests.SeedSecondProject(folder);
            using var run = new PlaythroughProjectFlowTests.Run(folder, output, new WindowInput(driver));
            run.Press("Start game/Paper button");
            run.Press("Phone placed on desk");
            run.Press("Supervisor contact");
            run.Press("Assignment attachment");
            driver.Capture("playthrough-brief");
            run.Press("Document/Restart project");
            // The phone is still open on the brief, so this goes through the message list. Nothing
            // has been drawn yet, and the blank plan is what gets sent back.
            PlaythroughProjectFlowTests.OpenChat(run);
            run.Press("Chat plus");
            run.Press("Send design file");
            run.Input.Advance(2);
            Assert.Contains("设计稿还有问题，改好后再发给我。", PlaythroughProjectFlowTests.Chat(run));
            driver.Capture("playthrough-wrong-review");
            run.Press("Fold phone");
            PlaythroughProjectFlowTests.Draw2Studio(run);
            Assert.Empty(LayoutValidator.Validate(run.Shell.firstGrid!).Issues);
            driver.Capture("playthrough-drawn");
            run.Press("Toggle paper requirements");
            driver.Capture("playthrough-checklist");
            // Pressed a second time to put the requirements away again after the picture.
            run.Press("Toggle paper requirements");
            PlaythroughProjectFlowTests.OpenChat(run);
            run.Press("Chat plus");
            run.Press("Send design file");
            run.Input.Advance(2);
            // One return and no request for help costs a single star, against two in the headless
            // run.
            Assert.Contains("评分：★★☆", PlaythroughProjectFlowTests.Chat(run));
            driver.Capture("playthrough-review");
            run.Press("App navigation/我的");
            driver.Capture("playthrough-profile");
            run.Press("Perfect layouts section/Open perfect layouts");
            driver.Capture("playthrough-archive");
            PlaythroughProjectFlowTests.AssertShownTextsAreChinese(run, "archive");
        }
        finally
        {
            // The run has been disposed by now, as it was declared inside the try. A new scene
            // then replaces the game in the shared window, whether the test passed or failed.
            driver.Host.World.NewScene("Layout");
            driver.Step();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
