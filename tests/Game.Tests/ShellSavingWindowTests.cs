/*
 * Plays a full disk through a real window, from a failed autosave to recovery. The test seeds a
 * save for 2studio in a temporary folder, starts the scene on a store that uses FullDisk, and
 * opens the project from the menu. It then turns the failure on, paints a cell, and checks the
 * status line and the file's bytes before capturing the picture. Turning the failure off and
 * saving again must clear the message and bring the file level with the grid.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>
/// A full disk during play in a real window: every write of the preferences file ends in the kernel's
/// "no space left" (it goes to /dev/full). Kept as "autosave-failed.png" to judge how the status line says it.
/// </summary>
[Collection(LayoutWindowCollection.Name)]
public sealed class ShellSavingWindowTests(LayoutWindowFixture fixture)
{
    /// <summary>The real file system, except that new files are written to /dev/full.</summary>
    private sealed class FullDisk : IPrefsFileSystem
    {
        private readonly PhysicalPrefsFileSystem real = PhysicalPrefsFileSystem.Instance;
        /// <summary>
        /// Volatile because the test flips it while saves run in the background, and a save on
        /// another thread has to see the new value.
        /// </summary>
        public volatile bool Full;
        public bool FileExists(string path) => real.FileExists(path);
        public byte[] ReadAllBytes(string path) => real.ReadAllBytes(path);
        public void CreateDirectory(string path) => real.CreateDirectory(path);
        /// <summary>
        /// Only the target path changes. A write to /dev/full fails in the kernel with "no space
        /// left", so the real error path runs and the preferences file is not the one written to.
        /// </summary>
        public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data) => real.WriteNewFileDurably(Full ? "/dev/full" : path, data);
        public void Replace(string source, string destination) => real.Replace(source, destination);
        public void Move(string source, string destination) => real.Move(source, destination);
        public void Delete(string path) => real.Delete(path);
        public IEnumerable<string> Files(string folder, string pattern) => real.Files(folder, pattern);
        public void FlushDirectory(string folder) => real.FlushDirectory(folder);
    }

    [SkippableFact]
    public void painting_on_a_full_disk_says_on_the_status_line_that_the_edits_are_not_saved()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        var driver = fixture.Fresh();
        var folder = Directory.CreateTempSubdirectory("saving-window-").FullName;
        var disk = new FullDisk();
        try
        {
            var seed = new Prefs(folder);
            seed.SetString(ProgressPreference, "{\"version\":1,\"currentLevelId\":\"2studio\",\"officeVersion\":2,\"assignmentAccepted\":true," +
                "\"careerCompleted\":1,\"cells\":[-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1],\"openings\":[],\"furniture\":[]}");
            seed.Save();
            // Taken before the shell starts, so the later comparison also requires that opening
            // the project leaves the file's bytes alone.
            var before = File.ReadAllBytes(Path.Combine(folder, Prefs.FileName));
            var store = new Prefs(folder, disk);
            var shell = StartSceneLoader.Load(driver.Host.World, store, reviewAvailable: false);
            shell.splashDuration = 0;
            driver.Step(4);
            shell.InterfaceRoot!.FindRequired("Start menu/Menu composition/Start game").GetComponentInChildren<Button>(true)!.Press();
            driver.Step(4);
            Assert.Equal("2studio", shell.firstGrid!.Level.levelId);

            disk.Full = true;
            var board = shell.activeWorkbench!.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;
            var grid = shell.firstGrid;
            board.SelectRoom(grid.Level.rooms![0].id);
            var cell = Enumerable.Range(0, grid.Cells.Length).First(i => grid.Level.IsBuildable(i) && grid.Cells[i] == VellixGrid.Empty);
            driver.Click(board.TutorialWorldPoint(cell % grid.Level.width + 0.5f, cell / grid.Level.width + 0.5f));
            // The save runs in the background, so the test waits for its result first and then
            // steps the frames that bring it to the status line.
            store.WaitForBackgroundSaves();
            driver.Step(2);

            Assert.NotEqual(VellixGrid.Empty, grid.Cells[cell]);
            var status = shell.activeWorkbench.Node.FindRequired("Drawing controls/Drawing feedback").GetComponent<Label>()!;
            Assert.Equal("自动保存失败，最近的改动还没有存下。", status.Text);
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, Prefs.FileName)));
            driver.Capture("autosave-failed");

            disk.Full = false;
            driver.Click(board.TutorialWorldPoint(cell % grid.Level.width + 0.5f, cell / grid.Level.width + 0.5f));
            // Asks for a save directly, so the recovery does not depend on what a second click on
            // the same cell does to the plan.
            shell.Autosave(grid);
            store.WaitForBackgroundSaves();
            driver.Step(2);
            Assert.Equal("", status.Text);
            // Reads through a new Prefs on the same folder, so the cells come from the file and
            // not from the memory of the store in use.
            Assert.Equal(grid.Cells, RecordJson.FromJson<SavedProgress>(new Prefs(folder).GetString(ProgressPreference))!.cells);
        }
        finally
        {
            // Replaces the scene before the folder is deleted, so the shared window no longer runs
            // a shell whose store lives there.
            driver.Host.World.NewScene("Layout");
            driver.Step();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
