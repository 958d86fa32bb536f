using System.Numerics;
using Engine;
using Quorel;
using Quorel.Core;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

/// <summary>
/// A new player plays the first project from the shipped start scene, with real clicks and strokes only:
/// menu, dialogue, phone, brief, pencil, room cards, the sheet where the tutorial points, sending the
/// design and the review. Every move is made where the tutorial's frame (or its hint) shows.
/// </summary>
[Collection(ShellStartFixture.Collection)]
public sealed class PlaythroughFirstLevelTests
{
    private sealed class Player : IDisposable
    {
        public readonly EngineTestHost Host;
        public readonly OriginalStartupDisplay Shell;
        public readonly string Folder = Directory.CreateTempSubdirectory("playthrough-").FullName;
        public readonly List<string> Moves = new();

        public Player()
        {
            Host = new EngineTestHost(1280, 720, Path.Combine(AppContext.BaseDirectory, "content"), createCanvas: false);
            Shell = StartSceneLoader.Load(Host.World, new Prefs(Folder), reviewAvailable: false);
            Host.Step();
            Host.AdvanceSeconds(Shell.splashDuration);
            Host.Step();
        }

        public OriginalFirstLevelTutorial Tutorial => Shell.firstTutorial!;
        public Step? Step => Shell.firstTutorial?.CurrentStep;
        public Node Overlay => Shell.tutorialOverlay!;
        public Node Dialogue => VellixLayoutLookup.Single(Overlay, OriginalStartupDisplay.TutorialDialogueKey);
        public Node Highlight => VellixLayoutLookup.Single(Overlay, OriginalStartupDisplay.TutorialHighlightKey);
        public string Body => VellixLayoutLookup.Single(Overlay, OriginalStartupDisplay.TutorialBodyKey).GetComponent<Label>()!.Text;
        public OriginalFirstLevelTouch Board =>
            Shell.activeWorkbench!.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;

        public void ClickAt(Vector2 p)
        {
            Host.PointerMove(p);
            Host.PointerDown(p);
            Host.Step();
            Host.PointerUp(p);
            Host.Step();
        }

        public void Click(Node node)
        {
            Host.Step();
            Assert.True(node.ActiveInHierarchy, $"{node.PathName} is not shown at step {Step}");
            var b = node.Rect.WorldBounds;
            var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
            Assert.True(centre.X is >= 0 and <= 1280 && centre.Y is >= 0 and <= 720,
                $"{node.PathName} is off screen at {centre} (step {Step})");
            Moves.Add($"{Step}: click {node.name}");
            ClickAt(centre);
        }

        /// <summary>Paints the cells one tap each: a stroke between cells that are not neighbours would cut through others.</summary>
        public void Paint(int[] cells)
        {
            int width = Shell.firstGrid!.Level.width;
            Moves.Add($"{Step}: paint {string.Join(",", cells)}");
            foreach (var cell in cells) ClickAt(Board.TutorialWorldPoint(cell % width + 0.5f, cell / width + 0.5f));
        }

        /// <summary>Drags the card row sideways by the distance, holding still before letting go so it does not glide on.</summary>
        public void DragRow(float distance)
        {
            var vb = Shell.activeWorkbench!.Node.GetComponentInChildren<ScrollView>(false)!.Viewport!.WorldBounds;
            var from = new Vector2(vb.X + vb.Width / 2, vb.Y + vb.Height / 2);
            Moves.Add($"{Step}: drag card row by {distance}");
            Host.PointerMove(from);
            Host.PointerDown(from);
            Host.Step();
            int steps = (int)MathF.Ceiling(MathF.Abs(distance) / 30f) + 1;
            for (int i = 1; i <= steps; i++)
            {
                Host.PointerMove(from + new Vector2(distance * i / steps, 0f));
                Host.Step();
            }

            Host.Step(3);
            Host.PointerUp(from + new Vector2(distance, 0f));
            Host.Step(3);
        }

        /// <summary>
        /// Clicks where the tutorial's frame is, asking for the hint first when no frame is shown. A newcomer
        /// does not know that the card row scrolls: the hint has to bring whatever it points at into view.
        /// </summary>
        public void ClickFrame()
        {
            Host.Step();
            if (!Highlight.ActiveInHierarchy)
            {
                var hint = Dialogue.FindRequired("Show position hint");
                Assert.True(hint.ActiveInHierarchy, $"no frame and no hint at step {Step}: {Body}\n{Cards()}");
                Click(hint);
            }

            Assert.True(Highlight.ActiveInHierarchy, $"the hint shows no frame at step {Step}");
            var b = Highlight.Rect.WorldBounds;
            var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
            Moves.Add($"{Step}: click frame at {centre} over {Under(centre)}");
            var before = Step;
            ClickAt(centre);

            // A frame along a run of wall: one click per cell of it, until the step moves on.
            float cell = Vector2.Distance(Board.TutorialWorldPoint(0, 0), Board.TutorialWorldPoint(1, 0));
            bool tall = b.Height > b.Width;
            float length = tall ? b.Height : b.Width;
            for (float t = cell / 2; t < length && Step == before && length > cell * 1.2f; t += cell)
            {
                var at = tall ? new Vector2(centre.X, b.Y + t) : new Vector2(b.X + t, centre.Y);
                Moves.Add($"{Step}: click along frame at {at}");
                ClickAt(at);
            }
        }

        public string Under(Vector2 p) => string.Join(" | ", Shell.InterfaceRoot!.GetComponentsInChildren<Button>(false)
            .Where(b => b.Node.ActiveInHierarchy && b.Node.Rect.WorldBounds.Contains(p)).Select(b => b.Node.name))
            + " viewport=" + Shell.activeWorkbench!.Node.GetComponentsInChildren<RectTransform>(true).First(r => r.Node.name == "Cards viewport").WorldBounds;

        public IEnumerable<Label> ShownLabels() => Shell.InterfaceRoot!.GetComponentsInChildren<Label>(false)
            .Where(l => l.Node.ActiveInHierarchy && !string.IsNullOrEmpty(l.Text));

        public IEnumerable<string> ShownTexts() => ShownLabels().Select(l => l.Text);

        public string Cards() => string.Join("\n", Shell.activeWorkbench!.Node.GetComponentsInChildren<RectTransform>(true)
            .Where(r => r.Node.name.StartsWith("Place ", StringComparison.Ordinal) || r.Node.name.StartsWith("Select room", StringComparison.Ordinal))
            .Select(r => $"{r.Node.name} active={r.Node.ActiveInHierarchy} at {r.WorldBounds}"));

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    private static readonly System.Text.RegularExpressions.Regex RawKey =
        new(@"\b(ui|template|requirement|furniture|desk|tutorial)\.[a-z_]+", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static bool Chinese(string text) => text.Any(c => c >= 0x4E00 && c <= 0x9FFF);

    /// <summary>Starts from the menu and follows the tutorial until the given step; returns the steps passed.</summary>
    private static List<Step> Play(Player p, Step until)
    {
        var menu = p.Shell.InterfaceRoot!.FindRequired("Start menu");
        Assert.True(menu.ActiveInHierarchy);
        p.Click(menu.FindRequired("Menu composition/Start game").GetComponentInChildren<Button>(true)!.Node);
        Assert.NotNull(p.Shell.activeWorkbench);
        Assert.Equal(Step.Welcome, p.Step);

        var seen = new List<Step> { p.Step!.Value };
        for (int move = 0; move < 200 && p.Step < until; move++)
        {
            var before = p.Step;
            var body = p.Body;
            // Requirement sentences are worded through the process-wide text hook, which stays off here.
            var raw = p.ShownLabels().Where(l => RawKey.IsMatch(l.Text) && l.Node.name != "Requirement line").Select(l => l.Node.PathName + ": " + l.Text).FirstOrDefault();
            Assert.True(raw is null, $"a raw key is shown at step {before}: \"{raw}\"");
            if (before == Step.Profile)
            {
                // The review came back in the chat with its stars.
                Assert.Equal(OriginalOfficeRules.MaxStars, p.Shell.CurrentStars);
                Assert.Contains(p.ShownTexts(), t => t.Contains(new string('\u2605', OriginalOfficeRules.MaxStars), StringComparison.Ordinal));
            }

            Assert.True(Chinese(body), $"step {before} shows no Chinese text: \"{body}\"");
            Assert.DoesNotContain("ui.", body, StringComparison.Ordinal);
            Assert.DoesNotContain("{", body, StringComparison.Ordinal);

            if (p.Tutorial.CanContinue) p.Click(p.Dialogue.FindRequired("Continue"));
            else if (p.Tutorial.SuggestedCells.Length > 0) p.Paint(p.Tutorial.SuggestedCells);
            else
            {
                // Some steps ask for several walls: the frame moves on to the next one after each click.
                for (int again = 0; again < 8 && p.Step == before; again++) p.ClickFrame();
            }

            // Timed steps and drawn rooms may take a moment to move on.
            for (int wait = 0; wait < 4 && p.Step == before; wait++)
            {
                p.Host.AdvanceSeconds(1);
                p.Host.Step();
            }

            Assert.True(p.Step != before, $"stuck at {before}: \"{body}\"\nmoves:\n{string.Join("\n", p.Moves.TakeLast(6))}\n"
                + $"opening={p.Board.ActiveOpening} furniture={p.Board.ActiveFurniture} frame={p.Highlight.Rect.WorldBounds}\n" + p.Cards());
            Assert.True(p.Step != Step.Repair, $"the tutorial's own moves failed the plan after {before}: {p.Body}\nmoves:\n{string.Join("\n", p.Moves)}");
            Assert.True(p.Step > before,
                $"went back from {before} to {p.Step}\nmoves:\n{string.Join("\n", p.Moves.TakeLast(6))}");
            seen.Add(p.Step!.Value);
        }

        return seen;
    }

    [Fact]
    public void A_new_player_plays_the_first_project_from_the_menu_to_the_review()
    {
        using var log = Log.Capture();
        using var p = new Player();
        var seen = Play(p, Step.NextProject);

        Assert.Equal(Step.NextProject, p.Step);
        Assert.True(p.Shell.AssignmentApproved);
        Assert.DoesNotContain(Step.Repair, seen);
        Assert.Contains(Step.Submit, seen);
        Assert.Contains(Step.Profile, seen);
        Assert.True(p.Shell.firstGrid is not null);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_card_scrolled_out_of_the_row_is_still_offered_and_the_hint_brings_it_wholly_into_view()
    {
        using var p = new Player();
        Play(p, Step.WindowChoice);
        Assert.Equal(Step.WindowChoice, p.Step);
        var workbench = p.Shell.activeWorkbench!.Node;
        var scroll = workbench.GetComponentInChildren<ScrollView>(false)!;
        var viewport = scroll.Viewport!.WorldBounds;
        var card = workbench.GetComponentsInChildren<RectTransform>(true).First(r => r.Node.name == "Place Window");
        var hint = p.Dialogue.FindRequired("Show position hint");

        // The step began with the window card scrolled wholly into the row.
        Assert.True(scroll.Shows(card), $"card at {card.WorldBounds}, row at {viewport}");

        // Scrolled to the far end by hand, the card lies left of the row: the hint is still offered, no frame.
        scroll.HorizontalNormalizedPosition = 1f;
        p.Host.Step(2);
        Assert.True(card.WorldBounds.XMax < viewport.X, $"card at {card.WorldBounds}, row at {viewport}");
        Assert.True(hint.ActiveInHierarchy, "a card scrolled out of the row is no longer offered by the hint");
        Assert.False(p.Highlight.ActiveInHierarchy);

        // The hint scrolls it back, whole, and frames it there.
        p.Click(hint);
        Assert.True(scroll.Shows(card), $"the hint left the card at {card.WorldBounds}, row at {viewport}");
        var frame = p.Highlight.Rect.WorldBounds;
        Assert.True(frame.X >= viewport.X - 12f && frame.XMax <= viewport.XMax + 12f, $"frame {frame} reaches out of the row {viewport}");

        // Dragged half past the edge again, the frame covers only the part in the row.
        var half = card.WorldBounds.Width / 2;
        p.DragRow(viewport.X - half - card.WorldBounds.X);
        p.Host.AdvanceSeconds(0.1);
        p.Host.Step(2);
        frame = p.Highlight.Rect.WorldBounds;
        Assert.True(frame.X >= viewport.X - 12f, $"frame {frame} reaches out of the row {viewport}");
        p.ClickFrame();
        Assert.Equal(Step.WindowPlace, p.Step);
    }

    [Fact]
    public void With_the_hand_tool_in_use_a_card_step_points_at_the_pencil_that_brings_the_cards_back()
    {
        using var p = new Player();
        Play(p, Step.CorridorChoice);
        var workbench = p.Shell.activeWorkbench!.Node;
        p.Click(OriginalStartupDisplay.DeskButton(workbench, "desk.grab")!.Node);
        Assert.True(p.Board.MovingView);
        var hint = p.Dialogue.FindRequired("Show position hint");
        p.Click(hint);
        var pencil = OriginalStartupDisplay.DeskButton(workbench, "desk.pencil")!.Node.Rect.WorldBounds;
        var frame = p.Highlight.Rect.WorldBounds;
        Assert.True(frame.Contains(new Vector2(pencil.X + pencil.Width / 2, pencil.Y + pencil.Height / 2)),
            $"frame {frame} is not on the pencil {pencil}");

        // Pencil, then the card the frame moves on to.
        p.ClickFrame();
        Assert.False(p.Board.MovingView);
        p.ClickFrame();
        Assert.Equal(Step.CorridorDraw, p.Step);
    }
}
