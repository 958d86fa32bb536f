/*
 * Plays a shell on the 3walls level and compares the live grid, the text on the disk and what the
 * player or the log is told. The fixture's switches make saves or folder flushes fail, so a test
 * can go from a failing disk to a working one inside one run. Edits go through Paint, which sends
 * pointer events to the board and confirms the cell before returning. Order matters in the
 * autosave tests: the edit comes first, then a read of the disk text, then a stepped frame, and
 * only then the check of the report.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>Saving during play: autosaves off the frame, a full disk, and reports that match the disk.</summary>
public sealed class ShellSavingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own hooks and Dispose
    /// releases them afterwards.
    /// </summary>
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    private static ShellReplaysFixture OnWalls() => new(ShellReplaysFixture.Seed("3walls", 2));

    private static OriginalFirstLevelTouch Board(ShellReplaysFixture f) =>
        f.Shell.activeWorkbench!.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;

    private static string StatusLine(ShellReplaysFixture f) =>
        f.Shell.activeWorkbench!.Node.FindRequired("Drawing controls/Drawing feedback").GetComponent<Label>()!.Text;

    // Paints the n-th buildable cell that the fresh plan leaves empty, with a click as the player would.
    private static int Paint(ShellReplaysFixture f, int n)
    {
        var grid = f.Shell.firstGrid!;
        var level = grid.Level;
        // Cells are picked from a fresh plan, not the live one, so n names the same cell whatever
        // has been painted already. Calls with 0, 1, 2 and 3 therefore hit four different cells.
        var fresh = new VellixGrid(level);
        var cell = Enumerable.Range(0, fresh.Cells.Length).Where(i => level.IsBuildable(i) && fresh.Cells[i] == VellixGrid.Empty).ElementAt(n);
        var board = Board(f);
        board.SelectRoom(level.rooms![0].id);
        // Cells are stored row by row, and the half step aims at the middle of the cell. With a
        // width of 10, cell 23 gives the point 3.5, 2.5.
        var point = board.TutorialWorldPoint(cell % level.width + 0.5f, cell / level.width + 0.5f);
        f.Host.PointerMove(point);
        f.Host.PointerDown(point);
        // A frame runs between press and release, so the two arrive in separate frames.
        f.Host.Step();
        f.Host.PointerUp(point);
        f.Host.Step();
        // Stops the test here if the click missed; otherwise a later comparison of unchanged cells
        // could pass for nothing.
        Assert.Equal(level.rooms[0].id, grid.Cells[cell]);
        return cell;
    }

    /// <summary>
    /// Parses the text anew on each call, so the result is an array apart from the live grid and
    /// comparisons go by value.
    /// </summary>
    private static int[] DiskCells(ShellReplaysFixture f) => RecordJson.FromJson<SavedProgress>(f.DiskText)!.cells!;

    [Fact]
    public void edits_on_a_full_disk_say_so_on_the_status_line_keep_the_old_text_and_clear_once_a_save_goes_through()
    {
        using var f = OnWalls();
        var first = Paint(f, 0);
        Assert.Equal(f.Shell.firstGrid!.Cells, DiskCells(f));
        f.Host.Step();
        Assert.Equal("", StatusLine(f));

        f.FailSaves = true;
        var before = f.DiskText;
        var second = Paint(f, 1);
        Paint(f, 2);
        Assert.Equal(before, f.DiskText); // the old text, whole
        f.Host.Step();
        Assert.Equal(f.Shell.Localized("ui.autosave_failed"), StatusLine(f));
        // If the wording were missing and the lookup gave back its key, the check above would pass
        // on the raw key.
        Assert.NotEqual("ui.autosave_failed", StatusLine(f));
        Assert.Contains(f.LogLines, l => l.StartsWith("OriginalFirstLevelTouch saving failed", StringComparison.Ordinal));

        f.FailSaves = false;
        // One good save must also bring in the edits that failed, since the text holds the whole
        // cells array and not just the latest change.
        Paint(f, 3);
        var cells = DiskCells(f);
        f.Host.Step(); // the frame after the write went through
        Assert.Equal("", StatusLine(f));
        Assert.Equal(f.Shell.firstGrid.Cells, cells);
        Assert.NotEqual(VellixGrid.Empty, cells[first]);
        // This cell was painted while saves were failing, and no later click touched it.
        Assert.NotEqual(VellixGrid.Empty, cells[second]);
    }

    [Fact]
    public void an_idle_desk_frame_allocates_nothing_to_report_autosaves_once_they_are_all_told()
    {
        using var f = OnWalls();
        Paint(f, 0);
        // Finishes the pending writes and tells their outcome first; otherwise the measured loop
        // could include the one report that has something to say.
        f.Shell.OpenProgressStore!.WaitForBackgroundSaves();
        f.Shell.ReportAutosaves();

        // The counter covers the calling thread only, so work on a background thread does not
        // disturb the expected zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            f.Shell.ReportAutosaves();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void an_edit_is_logged_as_saved_only_once_its_text_is_on_the_disk_and_a_failed_autosave_logs_its_failure()
    {
        using var f = OnWalls();
        int Lines(string prefix) => f.LogLines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
        const string savedLine = "OriginalFirstLevelTouch saved level=3walls ", failedLine = "OriginalFirstLevelTouch autosave failed level=3walls: ";
        // A baseline, so saved lines logged while the level opened do not count as edits.
        var saved = Lines(savedLine);

        Paint(f, 0);
        // The value is dropped; the read is there to go to the disk before the frame whose log
        // lines are counted.
        _ = f.DiskText;
        f.Host.Step();
        Assert.Equal(saved + 1, Lines(savedLine));

        f.FailSaves = true;
        Paint(f, 1);
        Paint(f, 2);
        _ = f.DiskText;
        f.Host.Step();
        Assert.Equal(saved + 1, Lines(savedLine));
        Assert.Equal(2, Lines(failedLine));

        f.FailSaves = false;
        Paint(f, 3);
        _ = f.DiskText;
        f.Host.Step();
        // Two saved lines for four edits: the first and this one. The two failed edits get no
        // saved line later, even though the disk has recovered.
        Assert.Equal(saved + 2, Lines(savedLine));
        Assert.Equal(2, Lines(failedLine));
    }

    [Fact]
    public void a_sound_switch_that_cannot_be_stored_tells_the_player_it_holds_for_this_run_only()
    {
        using var f = OnWalls();
        f.Shell.OnMainMenuButton();
        f.Menu.Node.FindRequired("Menu composition/Settings").GetComponentInChildren<Button>(true)!.Press();
        var popup = f.Shell.InterfaceRoot!.FindRequired("VellixReturnToMenuPopup");
        var body = popup.FindRequired("弹窗面板/内容视口/内容容器/说明文字").GetComponent<Label>()!;
        var primary = popup.FindRequired("弹窗面板/底部操作区/主要操作").GetComponent<Button>()!;
        var notice = f.Shell.Localized("ui.sound_not_saved");
        Assert.NotEqual("ui.sound_not_saved", notice);

        f.FailSaves = true;
        primary.Press();
        // The switch takes effect for this run although storing it failed.
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal("背景音乐和绘图音效已关闭。\n\n" + notice, body.Text);

        f.FailSaves = false;
        primary.Press();
        Assert.Equal("背景音乐和绘图音效已开启。", body.Text);
        // New Prefs opened on the folder read what was stored, not what the shell remembers. The
        // default of -1 tells a missing key from a stored 1.
        Assert.Equal(1, new Prefs(f.StoreFolder).GetInt(SoundPreference, -1));
    }

    [Fact]
    public void a_step_saved_whose_folder_flush_fails_counts_because_the_disk_holds_it()
    {
        using var f = OnWalls();
        // Here the folder flush is what fails, not the save, so the name must count as stored.
        f.FailFolderFlush = true;

        Assert.True(f.Shell.SavePlayerName("小王"));

        Assert.Equal("小王", f.Shell.playerName);
        Assert.Equal("小王", RecordJson.FromJson<SavedProgress>(f.DiskText)!.playerName);
        Assert.Equal(f.SlotText, f.DiskText);
    }

    [Fact]
    public void a_step_saved_whose_log_line_cannot_be_written_still_counts()
    {
        using var f = OnWalls();
        var thread = Environment.CurrentManagedThreadId;
        void Broken(LogEntry entry)
        {
            // Throws only for a saved line logged on the test's own thread, the one that calls
            // SavePlayerName.
            if (Environment.CurrentManagedThreadId == thread && entry.Message.StartsWith("OriginalFirstLevelTouch saved", StringComparison.Ordinal))
            {
                throw new ObjectDisposedException("log");
            }
        }

        Log.AddListener(Broken);
        try
        {
            Assert.True(f.Shell.SavePlayerName("小王"));
        }
        finally
        {
            // Listeners are registered on the static Log, so one left behind would go on throwing
            // in later tests.
            Log.RemoveListener(Broken);
        }

        Assert.Equal("小王", f.Shell.playerName);
        Assert.Equal(f.SlotText, f.DiskText);
    }

    [Fact]
    public void a_flow_after_failed_autosaves_reports_the_failure_and_leaves_the_disk_as_it_was()
    {
        using var f = OnWalls();
        f.FailSaves = true;
        Paint(f, 0);
        var before = f.DiskText;

        Assert.Equal([f.Shell.Localized("ui.save_failed")], f.Shell.SendDesign().Issues);

        // A submission that could not be saved is not counted as a wrong one.
        Assert.Equal(0, f.Shell.attempt!.wrongSubmissions);
        Assert.Equal(before, f.DiskText);
        f.FailSaves = false;
        // The same plan is now judged and rejected, and the count goes from 0 to 1 on the disk as
        // well.
        Assert.False(f.Shell.SendDesign().Passed);
        Assert.Equal(1, RecordJson.FromJson<SavedProgress>(f.DiskText)!.attempt!.wrongSubmissions);
        Assert.Equal(f.Shell.firstGrid!.Cells, DiskCells(f));
    }
}
