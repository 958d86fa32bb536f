/*
 * Drives the exit-time save through a file system whose writes can be made to fail, then opens a
 * fresh Prefs on the same folder to see what really reached the disk. The temporary folder belongs
 * to the test instance and is deleted on dispose.
 */
using Engine;
using Engine.Desktop;
using Quorel.TestSupport;

namespace Desktop.Tests;

/// <summary>The last save when the window closes, on a disk that takes it and one that does not.</summary>
public sealed class PreferencesAtExitTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorel-exit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void an_edit_whose_background_save_failed_and_that_cannot_be_written_at_exit_is_reported_not_taken_for_saved()
    {
        var disk = new FlakyPrefsFileSystem { Fail = true };
        var prefs = new Prefs(folder, disk);
        using var log = Log.Capture();
        prefs.SetString("slot", "edited");
        prefs.SaveInBackground();

        Assert.False(PreferencesAtExit.Save(prefs));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Preferences could not be saved at exit.");
        // A second Prefs knows only what was written, so it proves the edit is still missing.
        Assert.False(new Prefs(folder).HasKey("slot"));

        disk.Fail = false;
        // The failed save kept the edit pending, so the same Prefs writes it now.
        Assert.True(PreferencesAtExit.Save(prefs));
        Assert.Equal("edited", new Prefs(folder).GetString("slot"));
        Assert.True(PreferencesAtExit.Save(prefs)); // nothing left to write
    }
}
