/*
 * Checks what Prefs, a store of strings and integers in one file, keeps through restarts, failed
 * saves and damaged files, and how DataFolder picks a folder. Tests prepare the file by saving or
 * by writing raw bytes, open a Prefs on it, and judge by file contents, file counts and a second
 * Prefs. Damage has two outcomes: a file that is unreadable as a whole is moved aside on opening,
 * while one with damaged entries is read in part and copied before a save replaces it. Where
 * warnings matter, Log.Capture starts before the Prefs is constructed, because reading the file
 * happens there.
 */
using System.Text;

namespace Engine.Tests.Services;

public class PrefsTests
{
    /// <summary>The real file system with one step made to fail, as a full disk or a crash would.</summary>
    private sealed class FailingFileSystem(string failAt) : IPrefsFileSystem
    {
        private readonly PhysicalPrefsFileSystem real = PhysicalPrefsFileSystem.Instance;
        /// <summary>
        /// Can be changed between saves, so one store can save, fail and recover. A name that
        /// matches no step, such as "none", lets everything through.
        /// </summary>
        public string FailAt = failAt;
        public bool FileExists(string path) => real.FileExists(path);
        /// <summary>
        /// FileExists still answers truthfully, so Prefs sees a file that is there but cannot be
        /// read.
        /// </summary>
        public byte[] ReadAllBytes(string path) => FailAt == "read" ? throw new IOException("read failed") : real.ReadAllBytes(path);
        public void CreateDirectory(string path) => real.CreateDirectory(path);
        public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data)
        {
            if (FailAt == "write")
            {
                // Half the data reaches the disk, then the disk is full.
                File.WriteAllBytes(path, data[..(data.Length / 2)].ToArray());
                throw new IOException("No space left on device");
            }
            real.WriteNewFileDurably(path, data);
        }
        public void Replace(string source, string destination)
        {
            if (FailAt == "replace")
            {
                throw new IOException("rename failed");
            }

            // UnauthorizedAccessException does not derive from IOException, so this case shows
            // whether Prefs turns it into one.
            if (FailAt == "denied")
            {
                throw new UnauthorizedAccessException("read-only folder");
            }

            real.Replace(source, destination);
        }
        public void Move(string source, string destination)
        {
            // Prefs moves a file when it sets an unreadable one aside, so this blocks that step
            // and leaves the bad file in place.
            if (FailAt == "move")
            {
                throw new UnauthorizedAccessException("read-only folder");
            }

            real.Move(source, destination);
        }
        public void Delete(string path) => real.Delete(path);
        public IEnumerable<string> Files(string folder, string pattern) => real.Files(folder, pattern);
        public void FlushDirectory(string folder) => real.FlushDirectory(folder);
    }

    [Fact]
    public void values_survive_a_save_and_a_new_start_exactly()
    {
        using var dir = new TempFolder();
        // A long value that is itself JSON, with quotes, backslashes and a closing script tag that
        // an encoder may escape; it must come back unchanged.
        var longJson = "{\"cells\":[" + string.Join(",", Enumerable.Range(-1, 5000)) + "],\"name\":\"张\\\"三\\n\\\\\",\"x\":\"</script>\"}";
        // Each value is compared character by character. The e with a separate accent must not be
        // merged into one character, the NUL must not end the text, and the lone surrogates, in a
        // key as well as in values, must not be replaced.
        var values = new Dictionary<string, string>
        {
            ["Quillmere.OriginalDemo.Progress.v1"] = longJson,
            ["name"] = "建筑师小王 👨‍👩‍👧 e\u0301",
            ["empty"] = "",
            ["控制"] = "tab\there\r\nline\u2028sep\0nul",
            ["half \uD83D"] = "lone \uDC00 surrogate \uD800",
        };
        var prefs = new Prefs(dir.Path);
        foreach (var (k, v) in values)
        {
            prefs.SetString(k, v);
        }

        prefs.SetInt("Quillmere.OriginalDemo.Sound", 0);
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        prefs.Save();
        Assert.False(prefs.IsDirty);

        var again = new Prefs(dir.Path);
        foreach (var (k, v) in values)
        {
            Assert.Equal(v, again.GetString(k));
        }

        // The default of 1 differs from the stored 0, so a lost value would not pass for a stored
        // one.
        Assert.Equal(0, again.GetInt("Quillmere.OriginalDemo.Sound", 1));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        // Five strings plus the three integers make eight keys, so nothing was dropped or added.
        Assert.Equal(values.Count + 3, again.Keys.Count);
    }

    [Fact]
    public void keys_hold_one_value_of_one_kind()
    {
        using var dir = new TempFolder();
        var prefs = new Prefs(dir.Path);
        Assert.False(prefs.HasKey("k"));
        Assert.Equal(1, prefs.GetInt("k", 1));
        prefs.SetInt("k", 5);
        // A key that holds a number reads as missing when asked for a string: the caller gets the
        // default, not "5".
        Assert.Equal("none", prefs.GetString("k", "none"));
        // Setting the other kind replaces the number, which is why GetInt falls back to 7 below.
        prefs.SetString("k", "text");
        Assert.Equal(7, prefs.GetInt("k", 7));
        Assert.Equal("text", prefs.GetString("k"));
        prefs.DeleteKey("k");
        Assert.False(prefs.HasKey("k"));
        prefs.Save();
        Assert.False(new Prefs(dir.Path).HasKey("k"));
    }

    [Theory]
    [InlineData("write")]
    [InlineData("replace")]
    [InlineData("denied")]
    public void a_failed_save_leaves_the_previous_file_intact(string failAt)
    {
        using var dir = new TempFolder();
        // No step fails yet, so the first save leaves a good file to compare with.
        var fs = new FailingFileSystem("none");
        var prefs = new Prefs(dir.Path, fs);
        prefs.SetString("slot", "first");
        prefs.Save();
        // Taken as bytes, so that even a rewrite with equal values but another layout would be
        // noticed.
        var before = File.ReadAllBytes(prefs.FilePath);

        fs.FailAt = failAt;
        prefs.SetString("slot", "second");
        prefs.DeleteKey("other");
        Assert.ThrowsAny<IOException>(prefs.Save); // a denied access too, so callers catch one kind

        Assert.Equal(before, File.ReadAllBytes(prefs.FilePath));
        Assert.Equal([prefs.FilePath], Directory.GetFiles(dir.Path));   // no temp file left behind
        Assert.True(prefs.IsDirty);
        Assert.Equal("second", prefs.GetString("slot"));                  // memory keeps the change
        Assert.Equal("first", new Prefs(dir.Path).GetString("slot"));

        fs.FailAt = "none";
        // No value is set again: the change is still pending after the failure, and a plain retry
        // writes it.
        prefs.Save();
        Assert.Equal("second", new Prefs(dir.Path).GetString("slot"));
    }

    [Fact]
    public void leftovers_of_an_interrupted_save_are_removed_and_ignored()
    {
        using var dir = new TempFolder();
        var prefs = new Prefs(dir.Path);
        prefs.SetString("a", "kept");
        prefs.Save();
        // A cut-off temp file such as a crash in the middle of a write leaves. Its name starts
        // with the store's own file name, followed by the ".tmp-" mark.
        File.WriteAllText(dir.File(Prefs.FileName + ".tmp-1-abc"), "{\"version\":1,\"str");
        var again = new Prefs(dir.Path);
        Assert.Equal("kept", again.GetString("a"));
        // The second Prefs made no save, so opening the store is enough to remove the leftover.
        Assert.Equal([again.FilePath], Directory.GetFiles(dir.Path));
    }

    /// <summary>
    /// Contents that must be refused as a whole: torn or empty text, a root that is no object, a
    /// version that is missing, is 2 or is a string, text after the end, and bytes that are not
    /// UTF-8. Two different values for one key also count, within a section or across two, in
    /// either order.
    /// </summary>
    public static TheoryData<byte[]> Unreadable => new()
    {
        Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"a\":\"tor"),   // torn
        Encoding.UTF8.GetBytes(""),
        Encoding.UTF8.GetBytes("[1,2]"),
        Encoding.UTF8.GetBytes("{\"version\":2,\"strings\":{}}"),
        Encoding.UTF8.GetBytes("{\"strings\":{\"a\":\"b\"}}"),
        Encoding.UTF8.GetBytes("{\"version\":\"1\",\"strings\":{\"a\":\"b\"}}"),
        // One key with two different values: which one the player meant is unknown.
        Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"slot\":\"progress\"},\"ints\":{\"slot\":1}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"slot\":1},\"strings\":{\"slot\":\"progress\"}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"slot\":\"a\",\"slot\":\"b\"}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"sound\":0,\"sound\":1}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"slot\":\"a\"},\"utf16\":[[\"cwBsAG8AdAA=\",\"YgA=\"]]}"),
        Encoding.UTF8.GetBytes("{\"version\":1} trailing"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void an_unreadable_file_is_set_aside_with_a_warning_and_never_overwritten(byte[] content)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(Prefs.FileName), content);
        using var log = Log.Capture();
        // The fixed clock makes the time in the set-aside name predictable, so the test can spell
        // the whole name out.
        var prefs = new Prefs(dir.Path, clock: () => new DateTime(2026, 3, 4, 5, 6, 7));

        Assert.Empty(prefs.Keys);
        var aside = dir.File(Prefs.FileName + ".unreadable-20260304-050607");
        Assert.Equal(aside, prefs.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Exactly one entry in the whole log, and it has to name the path where the content went.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Message);

        // Carrying on after the loss writes a new store under the usual name, and the copy set
        // aside keeps its bytes.
        prefs.SetInt("Quillmere.OriginalDemo.Sound", 1);
        prefs.Save();
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(1, new Prefs(dir.Path).GetInt("Quillmere.OriginalDemo.Sound"));
    }

    /// <summary>
    /// Must stay equal to the key written out in NextToTheSlot, or the intact slot would not be
    /// found.
    /// </summary>
    private const string Slot = "Quillmere.OriginalDemo.Progress.v1";
    private const string Sound = "Quillmere.OriginalDemo.Sound";
    /// <summary>
    /// JSON kept as a string value. NextToTheSlot serializes it once more, so its quotes are
    /// escaped inside the file.
    /// </summary>
    private const string SlotText = "{\"version\":1,\"currentLevelId\":\"1house\"}";

    /// <summary>A file whose main slot is intact next to one damaged entry or section.</summary>
    private static string NextToTheSlot(string damage) =>
        "{\"version\":1,\"strings\":{\"Quillmere.OriginalDemo.Progress.v1\":" + System.Text.Json.JsonSerializer.Serialize(SlotText) + "}," + damage + "}";

    /// <summary>
    /// Each case leaves the slot readable and spoils something beside it: 1.5 and 3000000000 do not
    /// fit an int, whose largest value is 2147483647, and other cases have a section of the wrong
    /// shape, an unknown section or very deep nesting. Several repeat the "strings" section, so the
    /// second must not discard what the first one held.
    /// </summary>
    public static TheoryData<string> DamagedEntries => new()
    {
        NextToTheSlot("\"ints\":{\"Quillmere.OriginalDemo.Sound\":1.5}"),
        NextToTheSlot("\"ints\":{\"Quillmere.OriginalDemo.Sound\":\"1\"}"),
        NextToTheSlot("\"ints\":{\"Quillmere.OriginalDemo.Sound\":3000000000}"),
        NextToTheSlot("\"ints\":{\"Quillmere.OriginalDemo.Sound\":" + new string('[', 100) + new string(']', 100) + "}"),
        NextToTheSlot("\"ints\":[1]"),
        NextToTheSlot("\"strings\":{\"name\":1}"),
        NextToTheSlot("\"strings\":{\"name\":\"\\ud800 escaped lone surrogate\"}"),
        NextToTheSlot("\"strings\":{\"\\udc00\":\"under a name that is no text\"}"),
        NextToTheSlot("\"utf16\":[[\"bm9v\",\"YQA=\"]]"),
        NextToTheSlot("\"utf16\":[[\"YQA=\"],\"x\",[\"not base64\",\"YQA=\"]]"),
        NextToTheSlot("\"utf16\":{}"),
        NextToTheSlot("\"floats\":{\"Quorel.Settings.Music\":0.5}"),
        NextToTheSlot("\"deep\":" + new string('[', 5000) + new string(']', 5000)),
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void one_damaged_entry_no_longer_hides_the_save_and_the_file_is_copied_aside_before_it_is_written_over(string text)
    {
        using var dir = new TempFolder();
        var original = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(dir.File(Prefs.FileName), original);
        using var log = Log.Capture();
        var prefs = new Prefs(dir.Path, clock: () => new DateTime(2026, 3, 4, 5, 6, 7));

        Assert.Equal(SlotText, prefs.GetString(Slot));
        // Tells this case from an unreadable file: the store stays under its own name until a
        // save.
        Assert.Null(prefs.SetAsidePath);
        // Counts warnings and no other level, so several damaged entries still have to share one
        // message.
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("entries could not be read and were skipped", warning.Message);
        Assert.Equal(original, File.ReadAllBytes(prefs.FilePath));   // nothing is touched before a save

        // The change gives the save something to write, and that save is the moment the copy is
        // due.
        prefs.SetInt(Sound, 0);
        prefs.Save();
        var backup = dir.File(Prefs.FileName + ".partly-read-20260304-050607");
        Assert.Equal(backup, prefs.BackupPath);
        // The copy holds the original bytes, damage included, so nothing that was skipped is lost.
        Assert.Equal(original, File.ReadAllBytes(backup));
        var again = new Prefs(dir.Path);
        Assert.Equal(SlotText, again.GetString(Slot));
        Assert.Equal(0, again.GetInt(Sound, 1));

        prefs.SetInt(Sound, 1);
        prefs.Save();
        // The two files are the store and its one copy; the second save overwrote a file that was
        // already whole.
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);          // one copy, taken once
    }

    [Fact]
    public void a_file_with_a_byte_order_mark_and_repeated_equal_keys_reads_whole_without_a_copy()
    {
        using var dir = new TempFolder();
        // A repeated key with an equal value leaves no doubt about what was meant, so it is
        // accepted. The same repetition with different values is among the Unreadable cases.
        var text = "{\"version\":1,\"strings\":{\"slot\":\"a\",\"slot\":\"a\"},\"utf16\":[[\"cwBsAG8AdAA=\",\"YQA=\"]],\"ints\":{\"sound\":0,\"sound\":0}}";
        // EF BB BF is the UTF-8 byte order mark, put in front of the JSON text.
        File.WriteAllBytes(dir.File(Prefs.FileName), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);
        using var log = Log.Capture();

        var prefs = new Prefs(dir.Path);
        // Makes the store write its file, so the missing copy is a result and not just a save that
        // had nothing to do.
        prefs.SetInt("other", 1);
        prefs.Save();

        Assert.Equal("a", prefs.GetString("slot"));
        Assert.Equal(0, prefs.GetInt("sound", 1));
        // Checks for entries of any level, so even an informational note about the repeats would
        // fail the test.
        Assert.Empty(log.Entries);
        Assert.Null(prefs.BackupPath);
        Assert.Equal([prefs.FilePath], Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void a_copy_that_cannot_be_written_keeps_the_partly_read_file_as_it_is()
    {
        using var dir = new TempFolder();
        var text = NextToTheSlot("\"ints\":{\"Quillmere.OriginalDemo.Sound\":1.5}");
        File.WriteAllText(dir.File(Prefs.FileName), text);
        // Reading still works, so the entries are read in part; the first write of the save, the
        // copy, then fails halfway.
        var fs = new FailingFileSystem("write");
        using var log = Log.Capture();
        var prefs = new Prefs(dir.Path, fs);
        prefs.SetInt(Sound, 0);

        Assert.ThrowsAny<IOException>(prefs.Save);
        // The order matters: if the store were replaced before its copy existed, the damaged entry
        // would be gone for good.
        Assert.Equal(text, File.ReadAllText(prefs.FilePath));
        Assert.Equal([prefs.FilePath], Directory.GetFiles(dir.Path));  // no half copy left behind

        fs.FailAt = "none";
        // The copy is still owed after the failure, so this save makes it first and then writes
        // the store.
        prefs.Save();
        Assert.Equal(text, File.ReadAllText(prefs.BackupPath!));
        Assert.Equal(0, new Prefs(dir.Path).GetInt(Sound, 1));
    }

    [Fact]
    public void a_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempFolder();
        // The same time for both stores gives both files the same preferred name, and the second
        // must find another one.
        var clock = () => new DateTime(2026, 1, 1);
        File.WriteAllText(dir.File(Prefs.FileName), "bad one");
        using var log = Log.Capture();
        var first = new Prefs(dir.Path, clock: clock).SetAsidePath;
        File.WriteAllText(dir.File(Prefs.FileName), "bad two");
        var second = new Prefs(dir.Path, clock: clock).SetAsidePath;
        Assert.NotEqual(first, second);
        Assert.Equal("bad one", File.ReadAllText(first!));
        Assert.Equal("bad two", File.ReadAllText(second!));
    }

    [Fact]
    public void an_unreadable_file_that_cannot_be_set_aside_is_not_saved_over()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(Prefs.FileName), "not json");
        using var log = Log.Capture();
        var prefs = new Prefs(dir.Path, new FailingFileSystem("move"));
        prefs.SetString("a", "b");
        // Throws wants exactly IOException, where ThrowsAny above also takes derived types. The
        // save is refused because the bad file still sits under the store's name.
        Assert.Throws<IOException>(prefs.Save);
        Assert.Equal("not json", File.ReadAllText(dir.File(Prefs.FileName)));
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Entries).Level);
    }

    [Fact]
    public void a_file_that_cannot_be_read_is_treated_as_unreadable()
    {
        using var dir = new TempFolder();
        // The content is well formed, so the failure comes from reading alone.
        File.WriteAllText(dir.File(Prefs.FileName), "{\"version\":1,\"strings\":{\"a\":\"b\"}}");
        using var log = Log.Capture();
        var prefs = new Prefs(dir.Path, new FailingFileSystem("read"));
        Assert.False(prefs.HasKey("a"));
        Assert.NotNull(prefs.SetAsidePath);
        // The move still works in this setup, so the file is kept aside although its content was
        // not seen.
        Assert.True(File.Exists(prefs.SetAsidePath));
    }

    [Fact]
    public void the_folder_is_created_by_the_first_save()
    {
        using var dir = new TempFolder();
        // Two nested levels below the temporary folder, so creating a single folder would not be
        // enough.
        var folder = Path.Combine(dir.Path, "Quillmere", "Quorel");
        var prefs = new Prefs(folder);
        prefs.SetInt("x", 1);
        prefs.Save();
        Assert.True(File.Exists(Path.Combine(folder, Prefs.FileName)));
    }

    /// <summary>
    /// The first two names become the nested folders in the expected paths; the third is the
    /// variable that overrides the choice.
    /// </summary>
    private static readonly DataFolderNames Names = new("Quillmere", "Quorel", "QUOREL_DATA_DIR");

    [Theory]
    [InlineData("/tmp/override", "/xdg", "/home/p", "/tmp/override")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/Quillmere/Quorel")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/Quillmere/Quorel")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/Quillmere/Quorel")]
    public void the_data_folder_follows_the_environment(string? overridden, string? xdg, string home, string expected)
    {
        // The override is used as it is, with no names added. Next comes XDG_DATA_HOME if it is an
        // absolute path; an empty or relative one is passed over for .local/share under HOME.
        var env = new Dictionary<string, string?> { [Names.OverrideVariable] = overridden, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The variables come through a function, so the test leaves the environment of the process
        // alone.
        Assert.Equal(expected, DataFolder.Resolve(Names, k => env.GetValueOrDefault(k)));
    }
}
