using System.Numerics;
using Engine;
using Quorel.Core;
using TutorialStep = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

/// <summary>
/// A new player on the first project of the shipped start scene, moving only as a newcomer does: reads the
/// dialogue, presses 继续 or 在哪里?, then the frame the tutorial shows, and paints the cells it marks. One
/// gesture helper each; the pointer and clock are a headless host's or a real window's.
/// </summary>
internal sealed class Newcomer : IDisposable
{
    private readonly EngineTestHost? host;
    public readonly PlaythroughProjectFlowTests.IPlayerInput Input;
    public readonly OriginalStartupDisplay Shell;
    public readonly string Folder = Directory.CreateTempSubdirectory("playthrough-").FullName;
    public readonly List<string> Moves = new();

    /// <summary>A new game of the shipped start scene, headless at 1280 × 720 unless a window's input is given.</summary>
    public Newcomer(PlaythroughProjectFlowTests.IPlayerInput? input = null)
    {
        if (input is null)
        {
            host = new EngineTestHost(1280, 720, Path.Combine(AppContext.BaseDirectory, "content"), createCanvas: false);
            input = new PlaythroughProjectFlowTests.HeadlessInput(host);
        }

        Input = input;
        Shell = StartSceneLoader.Load(Input.World, new Prefs(Folder), reviewAvailable: false);
        Input.Step();
        Input.Advance(Shell.splashDuration);
        Input.Step();
    }

    public Vector2 Screen => Shell.InterfaceRoot!.Rect.WorldBounds.Size;

    public OriginalFirstLevelTutorial Tutorial => Shell.firstTutorial!;
    public TutorialStep? Step => Shell.firstTutorial?.CurrentStep;
    public Node Overlay => Shell.tutorialOverlay!;
    public Node Dialogue => VellixLayoutLookup.Single(Overlay, TutorialOverlay.TutorialDialogueKey);
    public Node Highlight => VellixLayoutLookup.Single(Overlay, TutorialOverlay.TutorialHighlightKey);
    public string Body => VellixLayoutLookup.Single(Overlay, TutorialOverlay.TutorialBodyKey).GetComponent<Label>()!.Text;
    public OriginalFirstLevelTouch Board =>
        Shell.activeWorkbench!.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;

    public void ClickAt(Vector2 p)
    {
        Input.Move(p);
        Input.Down(p);
        Input.Step();
        Input.Up(p);
        Input.Step();
    }

    public void Click(Node node)
    {
        Input.Step();
        Assert.True(node.ActiveInHierarchy, $"{node.PathName} is not shown at step {Step}");
        var b = node.Rect.WorldBounds;
        var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        Assert.True(centre.X >= 0 && centre.X <= Screen.X && centre.Y >= 0 && centre.Y <= Screen.Y,
            $"{node.PathName} is off screen at {centre} (step {Step})");
        Moves.Add($"{Step}: click {node.name}");
        ClickAt(centre);
    }

    /// <summary>Paints the cells one tap each: a stroke between cells that are not neighbours would cut through others.</summary>
    public void Paint(int[] cells)
    {
        var width = Shell.firstGrid!.Level.width;
        Moves.Add($"{Step}: paint {string.Join(",", cells)}");
        foreach (var cell in cells)
        {
            ClickAt(Board.TutorialWorldPoint(cell % width + 0.5f, cell / width + 0.5f));
        }
    }

    /// <summary>Drags the card row sideways by the distance, holding still before letting go so it does not glide on.</summary>
    public void DragRow(float distance)
    {
        var vb = Shell.activeWorkbench!.Node.GetComponentInChildren<ScrollView>(false)!.Viewport!.WorldBounds;
        var from = new Vector2(vb.X + vb.Width / 2, vb.Y + vb.Height / 2);
        Moves.Add($"{Step}: drag card row by {distance}");
        Input.Move(from);
        Input.Down(from);
        Input.Step();
        var steps = (int)MathF.Ceiling(MathF.Abs(distance) / 30f) + 1;
        for (var i = 1; i <= steps; i++)
        {
            Input.Move(from + new Vector2(distance * i / steps, 0f));
            Input.Step();
        }

        Input.Step(3);
        Input.Up(from + new Vector2(distance, 0f));
        Input.Step(3);
    }

    /// <summary>
    /// Clicks where the tutorial's frame is, asking for the hint first when no frame is shown. A newcomer
    /// does not know that the card row scrolls: the hint has to bring whatever it points at into view.
    /// </summary>
    public void ClickFrame()
    {
        Input.Step();
        if (!Highlight.ActiveInHierarchy)
        {
            var hint = Dialogue.FindRequired("Show position hint");
            Assert.True(hint.ActiveInHierarchy, $"no frame and no hint at step {Step}: {Body}\n{Cards()}");
            Click(hint);
        }

        Assert.True(Highlight.ActiveInHierarchy, $"the hint shows no frame at step {Step}");
        var b = Highlight.Rect.WorldBounds;
        var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        var cell = Vector2.Distance(Board.TutorialWorldPoint(0, 0), Board.TutorialWorldPoint(1, 0));
        if (Step == TutorialStep.BedPlace)
        {
            // The text asks for the lower-left cell of the marked place; the frame stands 8 outside it.
            PlaceBedWhereMarked(new Vector2(b.X + 8f + cell / 2, b.Y + 8f + cell / 2));
            return;
        }

        Moves.Add($"{Step}: click frame at {centre} over {Under(centre)}");
        var before = Step;
        ClickAt(centre);

        // A frame along a run of wall: one click per cell of it, until the step moves on.
        var tall = b.Height > b.Width;
        var length = tall ? b.Height : b.Width;
        for (var t = cell / 2; t < length && Step == before && length > cell * 1.2f; t += cell)
        {
            var at = tall ? new Vector2(centre.X, b.Y + t) : new Vector2(b.X + t, centre.Y);
            Moves.Add($"{Step}: click along frame at {at}");
            ClickAt(at);
        }
    }

    /// <summary>Clicks where the text says and checks the bed lies on the cells the tutorial marked.</summary>
    private void PlaceBedWhereMarked(Vector2 at)
    {
        Assert.True(Tutorial.TryGridFocus(Board.FurnitureQuarterTurns, out var marked), "the bed step marks no place");
        Moves.Add($"{Step}: click the marked place's lower-left cell at {at}");
        ClickAt(at);
        var bed = Assert.Single(Shell.firstGrid!.Furniture, f => f.kind == FurnitureKind.DoubleBed);
        Assert.Equal(((int)marked.X, (int)marked.Y, (int)marked.Width, (int)marked.Height), (bed.x, bed.y, bed.Width, bed.Height));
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

    private static readonly System.Text.RegularExpressions.Regex RawKey =
        new(@"\b(ui|template|requirement|furniture|desk|tutorial)\.[a-z_]+", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static bool Chinese(string text) => text.Any(c => c >= 0x4E00 && c <= 0x9FFF);

    /// <summary>Presses 开始游戏 on the menu: the first project opens with the tutorial's greeting.</summary>
    public void StartFromMenu()
    {
        var menu = Shell.InterfaceRoot!.FindRequired("Start menu");
        Assert.True(menu.ActiveInHierarchy);
        Click(menu.FindRequired("Menu composition/Start game").GetComponentInChildren<Button>(true)!.Node);
        Assert.NotNull(Shell.activeWorkbench);
        Assert.Equal(TutorialStep.Welcome, Step);
    }

    /// <summary>Starts from the menu and follows the tutorial until the given step; returns the steps passed.</summary>
    public static List<TutorialStep> Play(Newcomer p, TutorialStep until)
    {
        p.StartFromMenu();
        return PlayOn(p, until);
    }

    /// <summary>
    /// Follows the tutorial from where it stands until the given step; returns the steps passed.
    /// <paramref name="look"/> sees each step before the newcomer acts on it.
    /// </summary>
    public static List<TutorialStep> PlayOn(Newcomer p, TutorialStep until, Action<TutorialStep>? look = null)
    {
        var seen = new List<TutorialStep> { p.Step!.Value };
        for (var move = 0; move < 200 && p.Step < until; move++)
        {
            var before = p.Step;
            var body = p.Body;
            look?.Invoke(before!.Value);
            // Requirement sentences are worded through the process-wide text hook, which stays off here.
            var raw = p.ShownLabels().Where(l => RawKey.IsMatch(l.Text) && l.Node.name != "Requirement line").Select(l => l.Node.PathName + ": " + l.Text).FirstOrDefault();
            Assert.True(raw is null, $"a raw key is shown at step {before}: \"{raw}\"");
            if (before == TutorialStep.Profile)
            {
                // The review came back in the chat with its stars.
                Assert.Equal(OriginalOfficeRules.MaxStars, p.Shell.CurrentStars);
                Assert.Contains(p.ShownTexts(), t => t.Contains(new string('\u2605', OriginalOfficeRules.MaxStars), StringComparison.Ordinal));
            }

            Assert.True(Chinese(body), $"step {before} shows no Chinese text: \"{body}\"");
            Assert.DoesNotContain("ui.", body, StringComparison.Ordinal);
            Assert.DoesNotContain("{", body, StringComparison.Ordinal);

            if (p.Tutorial.CanContinue)
            {
                p.Click(p.Dialogue.FindRequired("Continue"));
            }
            else if (p.Tutorial.SuggestedCells.Length > 0)
            {
                // The cells to paint are marked, and framed, as soon as the step begins.
                Assert.True(p.Highlight.ActiveInHierarchy, $"the cells of step {before} are not framed: {body}");
                p.Paint(p.Tutorial.SuggestedCells);
            }
            else
            {
                // Some steps ask for several walls: the frame moves on to the next one after each click.
                for (var again = 0; again < 8 && p.Step == before; again++)
                {
                    p.ClickFrame();
                }
            }

            // Timed steps and drawn rooms may take a moment to move on.
            for (var wait = 0; wait < 4 && p.Step == before; wait++)
            {
                p.Input.Advance(1);
                p.Input.Step();
            }

            Assert.True(p.Step != before, $"stuck at {before}: \"{body}\"\nmoves:\n{string.Join("\n", p.Moves.TakeLast(6))}\n"
                + $"opening={p.Board.ActiveOpening} furniture={p.Board.ActiveFurniture} frame={p.Highlight.Rect.WorldBounds}\n" + p.Cards());
            Assert.True(p.Step != TutorialStep.Repair, $"the tutorial's own moves failed the plan after {before}: {p.Body}\nmoves:\n{string.Join("\n", p.Moves)}");
            Assert.True(p.Step > before,
                $"went back from {before} to {p.Step}\nmoves:\n{string.Join("\n", p.Moves.TakeLast(6))}");
            seen.Add(p.Step!.Value);
        }

        return seen;
    }

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
