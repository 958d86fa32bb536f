using System.Numerics;
using Engine;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

/// <summary>
/// A new player plays the first project from the shipped start scene, with real clicks and strokes only:
/// menu, dialogue, phone, brief, pencil, room cards, the sheet where the tutorial points, sending the
/// design and the review. Every move is made where the tutorial's frame (or its hint) shows.
/// </summary>
public sealed class PlaythroughFirstLevelTests : IDisposable
{
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    [Fact]
    public void a_new_player_plays_the_first_project_from_the_menu_to_the_review()
    {
        using var log = Log.Capture();
        using var p = new Newcomer();
        var seen = Newcomer.Play(p, Step.NextProject);

        Assert.Equal(Step.NextProject, p.Step);
        Assert.True(p.Shell.AssignmentApproved);
        Assert.DoesNotContain(Step.Repair, seen);
        Assert.Contains(Step.Submit, seen);
        Assert.Contains(Step.Profile, seen);
        Assert.True(p.Shell.firstGrid is not null);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void a_card_scrolled_out_of_the_row_is_still_offered_and_the_hint_brings_it_wholly_into_view()
    {
        using var p = new Newcomer();
        Newcomer.Play(p, Step.WindowChoice);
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
        p.Input.Step(2);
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
        p.Input.Advance(0.1);
        p.Input.Step(2);
        frame = p.Highlight.Rect.WorldBounds;
        Assert.True(frame.X >= viewport.X - 12f, $"frame {frame} reaches out of the row {viewport}");
        p.ClickFrame();
        Assert.Equal(Step.WindowPlace, p.Step);
    }

    [Fact]
    public void with_the_hand_tool_in_use_a_card_step_points_at_the_pencil_that_brings_the_cards_back()
    {
        using var p = new Newcomer();
        Newcomer.Play(p, Step.CorridorChoice);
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
