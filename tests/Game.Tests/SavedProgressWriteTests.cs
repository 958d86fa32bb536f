/*
 * Writes slots through SaveSlotStore.WriteProgressText into a real temporary folder, with a file
 * system whose Fail flag makes the flush throw. Each test looks at the store that wrote and then
 * at a second store opened on the same folder, which tells what is in memory from what reached the
 * disk.
 */
using Engine;
using Quorel.TestSupport;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game.Tests;

/// <summary>Writing a slot: the text is flushed at once, and a failed flush puts the slot back as it was.</summary>
public sealed class SavedProgressWriteTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each its own folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "saved-progress-" + Guid.NewGuid().ToString("N"));
    private readonly FlakyPrefsFileSystem files = new();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test may end without one having been
        // created.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private Prefs Store() => new(folder, files);

    [Fact]
    public void a_written_slot_is_on_the_disk_for_the_next_start()
    {
        var text = SaveSlotStore.ProgressText(SavedLevels.Record("p0", 1, -1, 1));

        SaveSlotStore.WriteProgressText(Store(), ProgressPreference, text);

        // A second store has none of the first one's memory, so this text must come from the disk.
        var next = Store();
        Assert.Equal(text, next.GetString(ProgressPreference));
        Assert.False(next.HasKey(NewGamePreference));
    }

    [Fact]
    public void a_failed_flush_puts_the_previous_text_back()
    {
        var store = Store();
        SaveSlotStore.WriteProgressText(store, ProgressPreference, "previous");
        // Set in memory but not saved. It must survive the rollback, which may therefore restore
        // only the key being written.
        store.SetString(NewGamePreference, "other slot");
        files.Fail = true;

        Assert.Throws<IOException>(() => SaveSlotStore.WriteProgressText(store, ProgressPreference, "new"));

        Assert.Equal("previous", store.GetString(ProgressPreference));
        Assert.Equal("other slot", store.GetString(NewGamePreference));
        files.Fail = false;
        Assert.Equal("previous", Store().GetString(ProgressPreference)); // the file on the disk was never replaced
    }

    [Fact]
    public void a_failed_first_write_leaves_no_key()
    {
        var store = Store();
        files.Fail = true;

        Assert.Throws<IOException>(() => SaveSlotStore.WriteProgressText(store, NewGamePreference, "first"));

        // With no earlier text to restore, the rollback must remove the key; an empty string left
        // behind would still count as a slot.
        Assert.False(store.HasKey(NewGamePreference));
        files.Fail = false;
        Assert.False(Store().HasKey(NewGamePreference));
    }
}
