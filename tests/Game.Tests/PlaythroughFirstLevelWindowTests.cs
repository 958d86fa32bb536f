using Engine;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

/// <summary>
/// The first project's window step played as a newcomer in a real window at the two small sizes, kept as
/// "first-project-window-*.png" with the test results: the card the step asks for, whole in the row, and
/// the wall marked for the window.
/// </summary>
[Collection(LayoutWindowCollection.Name)]
public sealed class PlaythroughFirstLevelWindowTests(LayoutWindowFixture fixture)
{
    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void the_first_project_s_window_step_shows_its_card_whole_and_marks_the_wall(int width, int height)
    {
        var driver = fixture.Fresh();
        Assert.True(driver.Resize(width, height), $"the window did not take {width} × {height}");
        var size = $"{width}x{height}";
        try
        {
            using var p = new Newcomer(new PlaythroughProjectWindowTests.WindowInput(driver));
            p.StartFromMenu();
            Newcomer.PlayOn(p, Step.WindowChoice, step =>
            {
                // The other steps whose look changed, kept beside the window step.
                if (step is Step.BathroomDraw or Step.ViewControls)
                {
                    driver.Capture($"first-project-{step.ToString().ToLowerInvariant()}-{size}");
                }
            });
            Assert.Equal(Step.WindowChoice, p.Step);
            var workbench = p.Shell.activeWorkbench!.Node;
            var row = workbench.GetComponentInChildren<ScrollView>(false)!;
            var card = workbench.GetComponentsInChildren<RectTransform>(true).First(r => r.Node.name == "Place Window");
            Assert.True(row.Shows(card), $"the window card at {card.WorldBounds} is not whole in the row {row.Viewport!.WorldBounds}");
            p.Click(p.Dialogue.FindRequired("Show position hint"));
            driver.Capture("first-project-window-card-" + size);

            p.ClickFrame();
            Assert.Equal(Step.WindowPlace, p.Step);
            driver.Step(3);
            // The text speaks of the marked place: the frame is there without asking.
            Assert.True(p.Highlight.ActiveInHierarchy, "the window step's wall is not marked when the step begins");
            driver.Capture("first-project-window-place-" + size);

            // On to the bed: with its card chosen, the bed shows where the pointer rests before the click. The
            // window goes a pixel or two inside the outline: a click rounded onto the outer half of the
            // outline's line misses the board.
            var wall = p.Highlight.Rect.WorldBounds;
            p.ClickAt(new System.Numerics.Vector2(wall.X + wall.Width / 2 + 2f, wall.Y + wall.Height / 2));
            Assert.Equal(Step.Framework, p.Step);
            Newcomer.PlayOn(p, Step.BedPlace);
            driver.Step(3);
            // Resting on the marked place's lower-left cell, as the text says, the bed fills the frame.
            var frame = p.Highlight.Rect.WorldBounds;
            var cell = System.Numerics.Vector2.Distance(p.Board.TutorialWorldPoint(0, 0), p.Board.TutorialWorldPoint(1, 0));
            driver.MoveMouse(new System.Numerics.Vector2(frame.X + 8f + cell / 2, frame.Y + 8f + cell / 2));
            driver.Step(2);
            driver.Capture("first-project-bed-preview-" + size);
        }
        finally
        {
            driver.Host.World.NewScene("Layout");
            driver.Resize(1280, 800);
        }
    }
}
