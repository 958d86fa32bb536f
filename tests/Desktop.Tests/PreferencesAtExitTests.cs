using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The last save when the window closes, on a disk that takes it and one that does not.</summary>
public sealed class PreferencesAtExitTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorel-exit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The real file system, with every new file written to a full disk while <see cref="Full"/> is set.</summary>
    private sealed class Disk : IPrefsFileSystem
    {
        private readonly PhysicalPrefsFileSystem real = PhysicalPrefsFileSystem.Instance;
        public volatile bool Full;
        public bool FileExists(string path) => real.FileExists(path);
        public byte[] ReadAllBytes(string path) => real.ReadAllBytes(path);
        public void CreateDirectory(string path) => real.CreateDirectory(path);
        public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data)
        {
            if (Full)
            {
                throw new IOException("No space left on device");
            }

            real.WriteNewFileDurably(path, data);
        }

        public void Replace(string source, string destination) => real.Replace(source, destination);
        public void Move(string source, string destination) => real.Move(source, destination);
        public void Delete(string path) => real.Delete(path);
        public IEnumerable<string> Files(string folder, string pattern) => real.Files(folder, pattern);
        public void FlushDirectory(string folder) => real.FlushDirectory(folder);
    }

    [Fact]
    public void an_edit_whose_background_save_failed_and_that_cannot_be_written_at_exit_is_reported_not_taken_for_saved()
    {
        var disk = new Disk { Full = true };
        var prefs = new Prefs(folder, disk);
        using var log = Log.Capture();
        prefs.SetString("slot", "edited");
        prefs.SaveInBackground();

        Assert.False(PreferencesAtExit.Save(prefs));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Preferences could not be saved at exit.");
        Assert.False(new Prefs(folder).HasKey("slot"));

        disk.Full = false;
        Assert.True(PreferencesAtExit.Save(prefs));
        Assert.Equal("edited", new Prefs(folder).GetString("slot"));
        Assert.True(PreferencesAtExit.Save(prefs)); // nothing left to write
    }
}
