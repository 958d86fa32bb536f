/*
 * Runs the shipped start scene in the fixture's window and captures the desk at three window
 * sizes, first after pressing the menu's start button and then with a saved villa project opened.
 * The villa save is built in memory and written to a temporary preference store before the scene
 * loads from that same store. Only the villa pass counts cards, and the test's final check
 * compares those counts across the sizes; the other captures are pictures to look at.
 */
using Engine;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>
/// The desk of the shipped start scene in a real window at the sizes players use, on the first project
/// (tutorial running) and on the largest one, kept as "desk-first-WxH.png" and "desk-villa-WxH.png" (with
/// "-phone", "-checklist" and "-zoomed" variants) to judge the look. A larger window shows more of the card row.
/// </summary>
[Collection(LayoutWindowCollection.Name)]
public sealed class DeskWindowTests(LayoutWindowFixture fixture)
{
    /// <summary>
    /// Must stay in ascending width: the final assertion compares the counts by position in this
    /// list.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(960, 540), (1280, 720), (1920, 1080)];

    [SkippableFact]
    public void a_larger_window_gives_the_desk_more_room_and_shows_more_cards()
    {
        var driver = fixture.Fresh();
        var folder = Directory.CreateTempSubdirectory("desk-window-").FullName;
        try
        {
            var store = new Prefs(folder);
            var level = ShellReplaysFixture.LoadLevel("15villa");
            var grid = new Quorel.Core.VellixGrid(level.data!);
            // Furnished as the model has it, the way an experienced player's plan ends up.
            foreach (var room in OriginalOfficeRules.AvailableRooms(grid.Level))
            {
                // Apply works on the grid itself, so the save below has to be built after this
                // loop to carry the furniture.
                OriginalOfficeRules.Apply(grid, room);
            }

            var villa = new SavedProgress
            {
                currentLevelId = "15villa", assignmentAccepted = true, careerCompleted = 14, officeVersion = 2,
                cells = grid.Cells, openings = grid.Openings, furniture = grid.Furniture,
            };
            store.SetString(NewGamePreference, RecordJson.ToJson(villa));
            store.Save();
            var shell = StartSceneLoader.Load(driver.Host.World, store, reviewAvailable: true);
            // Without a splash to wait out, the four steps that follow are enough to reach the
            // menu.
            shell.splashDuration = 0;
            driver.Step(4);
            var root = shell.InterfaceRoot!;
            root.FindRequired("Start menu/Menu composition/Start game").GetComponentInChildren<Button>(true)!.Press();
            driver.Step(4);
            foreach (var (w, h) in Sizes)
            {
                Assert.True(driver.Resize(w, h), $"the window took {w}×{h}");
                driver.Step(6);
                driver.Capture($"desk-first-{w}x{h}");
            }

            // Opens the slot under the key the villa was stored with, replacing the project on the
            // desk without going back through the menu.
            shell.OpenSlot(root.GetComponent<VellixStartScreen>()!, root.FindRequired("Start menu").GetComponent<CanvasGroup>()!, NewGamePreference);
            driver.Step(4);
            var shown = new List<int>();
            foreach (var (w, h) in Sizes)
            {
                driver.Resize(w, h);
                driver.Step(6);
                driver.Capture($"desk-villa-{w}x{h}");
                // Counted before the checklist, zoom and phone change the view. Each of those is
                // undone after its capture, so the next size starts from the same state.
                shown.Add(WholeCards(shell.activeWorkbench!.Node));
                var toggle = shell.activeWorkbench.Node.GetComponentsInChildren<Button>(true).First(b => b.Node.name == "Toggle paper requirements");
                toggle.Press();
                driver.Step(3);
                driver.Capture($"desk-villa-{w}x{h}-checklist");
                toggle.Press();
                var board = shell.activeWorkbench.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;
                board.ChangeZoom(2.5f);
                driver.Step(3);
                driver.Capture($"desk-villa-{w}x{h}-zoomed");
                board.ResetView();
                shell.officePhone!.Open();
                driver.Step(3);
                driver.Capture($"desk-villa-{w}x{h}-phone");
                shell.officePhone.Close();
                driver.Step(2);
            }

            Assert.True(shown[0] < shown[1] && shown[1] < shown[2], "whole cards shown at 960, 1280 and 1920 wide: " + string.Join(", ", shown));
        }
        finally
        {
            // The window is shared with the collection's other tests, so size and scene are put
            // back even when an assertion fails.
            driver.Resize(1280, 800);
            driver.Host.World.NewScene("Layout");
            driver.Step();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Counts active cards lying wholly inside the viewport from left to right; height is ignored.
    /// The half-unit tolerance absorbs rounding: with a viewport from 100 to 500, a card from 99.6
    /// to 200 counts and one from 450 to 510 does not.
    /// </summary>
    private static int WholeCards(Node workbench)
    {
        var viewport = workbench.GetComponentsInChildren<RectTransform>(true).First(r => r.Node.name == "Cards viewport").WorldBounds;
        return workbench.GetComponentsInChildren<RectTransform>(true)
            .Where(r => r.Node.ActiveInHierarchy && (r.Node.name.StartsWith("Select room", StringComparison.Ordinal) || r.Node.name.StartsWith("Place ", StringComparison.Ordinal)))
            .Count(r => r.WorldBounds is var b && b.XMin >= viewport.XMin - 0.5f && b.XMax <= viewport.XMax + 0.5f);
    }
}
