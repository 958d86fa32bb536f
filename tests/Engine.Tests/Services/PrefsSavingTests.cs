/*
 * Checks that saved preferences survive a reload, that saving an unchanged store allocates little,
 * and that failed or overlapping saves are reported and kept in order. The tests change a Prefs in
 * a fresh temporary folder, save it directly or in the background, then open a second Prefs on the
 * same folder, so the comparison is with the file and not with values in memory. Where a fault or
 * a count is needed, Disk sits between Prefs and the real file system. Tests with background saves
 * call WaitForBackgroundSaves before they look at the results or change what fails.
 */
using System.Globalization;
namespace Engine.Tests.Services;

/// <summary>
/// Saving the store: only what changed is encoded again, saves made off the caller's thread are ordered
/// and report whether saving fails, and a save counts once its file has replaced the old one.
/// </summary>
public class PrefsSavingTests
{
    /// <summary>The real file system; a step named in <see cref="Failing"/> throws as a full disk would.</summary>
    private sealed class Disk : IPrefsFileSystem
    {
        private readonly PhysicalPrefsFileSystem real = PhysicalPrefsFileSystem.Instance;
        /// <summary>
        /// Volatile because the test's thread sets it and a background save reads it on another
        /// thread.
        /// </summary>
        public volatile string Failing = "";
        public int Replaced;
        // The files that replaced the old one, in the order they did.
        public readonly List<string> Landed = new();
        /// <summary>
        /// The text last written to each path. Replace looks up its source here, so a source that
        /// was not written through this object throws KeyNotFoundException; the lock on it covers
        /// Landed too.
        /// </summary>
        private readonly Dictionary<string, string> written = new();
        public bool FileExists(string path) => real.FileExists(path);
        public byte[] ReadAllBytes(string path) => real.ReadAllBytes(path);
        public void CreateDirectory(string path) => real.CreateDirectory(path);
        public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data)
        {
            // Throws before anything is recorded or written, so a failed attempt leaves no new
            // file and adds no entry to written.
            if (Failing == "write")
            {
                throw new IOException("No space left on device");
            }

            lock (written)
            {
                written[path] = System.Text.Encoding.UTF8.GetString(data);
            }

            real.WriteNewFileDurably(path, data);
        }
        public void Replace(string source, string destination)
        {
            // The real step comes first: a replacement that throws is neither counted nor listed
            // in Landed.
            real.Replace(source, destination);
            Interlocked.Increment(ref Replaced);
            lock (written)
            {
                Landed.Add(written[source]);
            }
        }
        public void Move(string source, string destination) => real.Move(source, destination);
        public void Delete(string path) => real.Delete(path);
        public IEnumerable<string> Files(string folder, string pattern) => real.Files(folder, pattern);
        public void FlushDirectory(string folder)
        {
            if (Failing == "folder")
            {
                throw new IOException("fsync of the folder failed");
            }

            real.FlushDirectory(folder);
        }
    }

    /// <summary>
    /// Reads through a new Prefs, so the answer comes from the file; "(none)" means the key is not
    /// there.
    /// </summary>
    private static string OnDisk(TempFolder dir, string key) => new Prefs(dir.Path).GetString(key, "(none)");

    [Fact]
    public void every_changed_value_reaches_the_disk_and_unchanged_ones_stay_as_they_were()
    {
        using var dir = new TempFolder();
        var prefs = new Prefs(dir.Path);
        // Holds 3000 numbers, -1 to 2998, and a name with a quote and Chinese characters, which
        // must come back intact.
        var slot = "{\"cells\":[" + string.Join(",", Enumerable.Range(-1, 3000)) + "],\"name\":\"张\\\"三\"}";
        prefs.SetString("slot", slot);
        prefs.SetString("other", "独立存档");
        // Half surrogate pairs are not valid Unicode text and a default UTF-8 encoder would
        // replace them, yet key and value must come back unchanged.
        prefs.SetString("odd \uD800", "lone \uDC00");
        prefs.Save();

        // Equal content in a new string, a changed value, a value moved between kinds, a removed key.
        (string Key, string? Value)[] steps =
        [
            ("slot", new string(slot.AsSpan())),
            ("slot", slot.Replace("张", "李")),
            ("other", "第二次"),
            ("odd \uD800", "now well formed"),
            ("other", null),
        ];
        foreach (var (key, value) in steps)
        {
            if (value is null)
            {
                prefs.DeleteKey(key);
            }
            else
            {
                prefs.SetString(key, value);
            }

            prefs.Save();
            // Reloading after each step would show a stale encoding kept for a changed value, or a
            // removed key still in the file.
            var next = new Prefs(dir.Path);
            Assert.Equal(prefs.Keys.Order(), next.Keys.Order());
            foreach (var k in prefs.Keys)
            {
                Assert.Equal(prefs.GetString(k), next.GetString(k));
            }
        }

        prefs.SetInt("slot", 4);
        prefs.Save();
        Assert.Equal(4, new Prefs(dir.Path).GetInt("slot"));
        Assert.False(new Prefs(dir.Path).HasKey("other"));
    }

    [Fact]
    public void saving_a_large_slot_again_writes_it_whole_without_building_a_copy_of_the_file()
    {
        using var dir = new TempFolder();
        var prefs = new Prefs(dir.Path);
        // A late game's slot: hundreds of kilobytes in parts, one of them with characters that need escaping.
        var parts = Enumerable.Range(0, 60).Select(i => $"{{\"layout\":{i},\"cells\":[{string.Join(",", Enumerable.Range(0, 1200))}],\"名\":\"第{i}\\\"\"}}").ToList();
        // The cells of one part have 3690 digits and 1199 commas, so 60 parts give over 293,000
        // characters, above the 250,000 checked below. GetString must return the parts joined.
        prefs.SetText("slot", parts);
        prefs.SetString("name", "张三");
        prefs.Save();
        prefs.Save();

        // Two saves have gone before, so first-time costs are already paid. The counter covers
        // this thread alone, and the 16,384 limit is less than a fifteenth of the file, so a full
        // copy made here would break it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        prefs.Save();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var size = new FileInfo(prefs.FilePath).Length;
        Assert.True(size > 250_000, $"the slot file is only {size} bytes");
        Assert.True(allocated < 16_384, $"a save of a {size}-byte file allocated {allocated} bytes");
        var back = new Prefs(dir.Path);
        Assert.Equal(string.Concat(parts), back.GetString("slot"));
        Assert.Equal("张三", back.GetString("name"));
    }

    [Fact]
    public void a_save_whose_only_failure_is_flushing_the_folder_has_saved()
    {
        using var dir = new TempFolder();
        using var log = Log.Capture();
        var disk = new Disk { Failing = "folder" };
        var prefs = new Prefs(dir.Path, disk);
        prefs.SetString("slot", "new");

        prefs.Save(); // the new file is in place: a restart reads it, so this is no failure

        Assert.False(prefs.IsDirty);
        Assert.False(prefs.SaveFailing);
        Assert.Equal("new", OnDisk(dir, "slot"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("could not be flushed", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void the_real_folder_flush_reports_a_folder_it_cannot_open_with_its_errno_and_flushes_one_it_can()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "errno values are Linux's");
        using var dir = new TempFolder();
        PhysicalPrefsFileSystem.Instance.FlushDirectory(dir.Path);

        var missing = Path.Combine(dir.Path, "gone");
        var e = Assert.Throws<IOException>(() => PhysicalPrefsFileSystem.Instance.FlushDirectory(missing));
        // Errno 2 is ENOENT, no such file or directory; the space after the digit keeps 20 or 21
        // from matching.
        Assert.Contains("open of the folder " + missing + " failed: errno 2 ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void a_save_into_a_real_folder_flushes_it_without_a_warning()
    {
        using var dir = new TempFolder();
        using var log = Log.Capture();
        var prefs = new Prefs(dir.Path);
        prefs.SetString("slot", "new");

        prefs.Save();

        Assert.Equal("new", OnDisk(dir, "slot"));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("could not be flushed", StringComparison.Ordinal));
    }

    [Fact]
    public void background_saves_keep_failing_visibly_on_a_full_disk_and_recover_with_the_latest_values()
    {
        using var dir = new TempFolder();
        var disk = new Disk();
        var prefs = new Prefs(dir.Path, disk);
        prefs.SetString("slot", "old");
        prefs.SaveInBackground();
        prefs.WaitForBackgroundSaves();
        Assert.Equal("old", OnDisk(dir, "slot"));
        Assert.False(prefs.SaveFailing);

        disk.Failing = "write";
        for (var i = 0; i < 5; i++)
        {
            prefs.SetString("slot", "edit " + i);
            prefs.SaveInBackground();
        }
        prefs.WaitForBackgroundSaves();
        Assert.True(prefs.SaveFailing);
        // Five requests may fold into fewer saves, so one failure is certain but five are not.
        Assert.True(prefs.SaveFailures >= 1);
        Assert.IsType<IOException>(prefs.LastSaveFailure);
        Assert.True(prefs.IsDirty);
        Assert.Equal("old", OnDisk(dir, "slot"));
        Assert.Equal("edit 4", prefs.GetString("slot"));

        disk.Failing = "";
        // No value is set again before this request: the dirty state left by the failures is
        // enough to get "edit 4" written.
        prefs.SaveInBackground();
        prefs.WaitForBackgroundSaves();
        Assert.False(prefs.SaveFailing);
        Assert.False(prefs.IsDirty);
        Assert.Equal("edit 4", OnDisk(dir, "slot"));
    }

    [Fact]
    public void requests_made_while_a_save_runs_fold_into_one_later_save_that_holds_them_all()
    {
        using var dir = new TempFolder();
        var disk = new Disk();
        var prefs = new Prefs(dir.Path, disk);
        const int edits = 200;
        for (var i = 0; i < edits; i++)
        {
            prefs.SetString("slot", "edit " + i);
            prefs.SaveInBackground();
            // A direct save in between is ordered with the background ones: the disk never goes back.
            if (i % 50 == 25)
            {
                prefs.Save();
            }
        }
        prefs.WaitForBackgroundSaves();

        Assert.Equal("edit " + (edits - 1), OnDisk(dir, "slot"));
        // One file for each background request would make 200, plus 4 from the direct saves at 25,
        // 75, 125 and 175.
        Assert.True(disk.Replaced < edits, $"{disk.Replaced} files for {edits} requests");
        // Compares numbers, since as text "edit 10" sorts before "edit 9". Equal neighbours are
        // allowed; a lower number after a higher one is not.
        var order = disk.Landed.Select(text => int.Parse(System.Text.RegularExpressions.Regex.Match(text, "edit (\\d+)").Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(order.Order(), order);
        Assert.False(prefs.IsDirty);
    }
}
