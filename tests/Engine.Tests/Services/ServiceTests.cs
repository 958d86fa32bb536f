/*
 * Checks the engine's small services by their visible results: string table lookups and file form,
 * log capture and the log file, seeded random ranges, opening web links, and text files beside an
 * assembly. Several tests start Log.Capture before they call the service and then read Entries for
 * the warnings it gave. Some of the state is static, such as the log file, Log.ToStandardError and
 * WebLink.Launcher, so the order of setting, using and restoring it matters.
 */
using System.Diagnostics;

namespace Engine.Tests.Services;

public class StringTableTests
{
    /// <summary>
    /// One entry for each case: a text, an empty text, null, no value at all, and a key given
    /// twice. ui.missing is absent so that a lookup can miss.
    /// </summary>
    private const string Json = "{\"entries\":[" +
        "{\"key\":\"ui.start_game\",\"value\":\"开始游戏\"}," +
        "{\"key\":\"ui.blank\",\"value\":\"\"}," +
        "{\"key\":\"ui.none\",\"value\":null}," +
        "{\"key\":\"ui.absent\"}," +
        "{\"key\":\"ui.twice\",\"value\":\"first\"}," +
        "{\"key\":\"ui.twice\",\"value\":\"second\"}]}";

    /// <summary>
    /// NoValue and Missing both hand back null, so the state alone tells them apart. Keys match by
    /// exact case, which makes UI.START_GAME missing, and of two entries with one key the later
    /// wins.
    /// </summary>
    [Theory]
    [InlineData("ui.start_game", StringEntryState.Value, "开始游戏")]
    [InlineData("ui.blank", StringEntryState.Empty, "")]
    [InlineData("ui.none", StringEntryState.NoValue, null)]
    [InlineData("ui.absent", StringEntryState.NoValue, null)]
    [InlineData("ui.missing", StringEntryState.Missing, null)]
    [InlineData("UI.START_GAME", StringEntryState.Missing, null)]
    [InlineData("ui.twice", StringEntryState.Value, "second")]
    public void tells_missing_entries_absent_values_empty_values_and_texts_apart(string key, StringEntryState state, string? value)
    {
        // Capturing has to begin before FromJson: the duplicate warning is expected whichever key
        // is looked up, so it comes from loading and not from TryGet.
        using var log = Log.Capture();
        var table = StringTable.FromJson(Json, "menu");
        Assert.Equal(state, table.TryGet(key, out var text));
        Assert.Equal(value, text);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("ui.twice"));
    }

    [Fact]
    public void survives_a_round_trip_through_its_file_form_and_loads_from_a_file()
    {
        using var log = Log.Capture();
        using var dir = new TempFolder();
        var table = StringTable.FromJson(Json);
        table.Set("ui.new", "新的");
        table.Set("ui.start_game", "继续");
        var path = dir.File("menu.json");
        File.WriteAllText(path, table.ToJson());
        var back = StringTable.Load(path);
        // The first table was built without a name, so this one comes from the file name without
        // its extension.
        Assert.Equal("menu", back.name);
        Assert.Equal(StringEntryState.Value, back.TryGet("ui.new", out var v));
        Assert.Equal("新的", v);
        back.TryGet("ui.start_game", out v);
        Assert.Equal("继续", v);
        // Written empty forms: an entry without a value is written as the empty text.
        Assert.Equal(StringEntryState.Empty, back.TryGet("ui.none", out _));
    }

    /// <summary>
    /// A null key, an object where the array belongs, a text cut off midway and a bare null end in
    /// the same exception type, so a caller has one type to catch.
    /// </summary>
    [Theory]
    [InlineData("{\"entries\":[{\"value\":\"x\",\"key\":null}]}")]
    [InlineData("{\"entries\":{}}")]
    [InlineData("{\"entries\":[")]
    [InlineData("null")]
    public void a_broken_table_file_is_an_error(string json)
    {
        Assert.Throws<RecordJsonException>(() => StringTable.FromJson(json));
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because a test here
/// changes the static log file and ToStandardError.
/// </summary>
[Collection(LogFileCollection.Name)]
public class LogTests
{
    [Fact]
    public void captures_exact_messages_with_their_levels()
    {
        using var log = Log.Capture();
        Log.Info("OriginalStartupDisplay stage=main-menu");
        Log.Warning("OriginalStartupDisplay missing menu string ui.x");
        Log.Error("OriginalFirstLevelTouch could not initialize the source level.");
        var failure = new InvalidOperationException("boom");
        Log.Exception(failure);
        Assert.Equal(
            [(LogLevel.Info, "OriginalStartupDisplay stage=main-menu"),
             (LogLevel.Warning, "OriginalStartupDisplay missing menu string ui.x"),
             (LogLevel.Error, "OriginalFirstLevelTouch could not initialize the source level.")],
            log.Entries.Take(3).Select(e => (e.Level, e.Message)).ToArray());
        Assert.Same(failure, log.Entries[3].Exception);
        Assert.Contains("boom", log.Entries[3].Message);
    }

    [Fact]
    public async Task a_capture_sees_its_own_flow_only()
    {
        using var outer = Log.Capture();
        var other = Task.Run(() =>
        {
            using var inner = Log.Capture();
            Log.Info("inner");
            return inner.Entries.Select(e => e.Message).ToArray();
        });
        Log.Info("outer");
        // Awaiting the task before reading outer.Entries makes sure the inner message has been
        // logged by the time its absence from the outer capture is checked.
        Assert.Equal(["inner"], await other);
        Assert.Equal(["outer"], outer.Entries.Select(e => e.Message).ToArray());
    }

    [Fact]
    public void writes_lines_to_the_file_with_the_level_outside_the_message()
    {
        using var dir = new TempFolder();
        var path = dir.File("game.log");
        // Stands for the log of an earlier run: SetFile keeps its content under the same path with
        // .prev added, and the new log starts empty.
        File.WriteAllText(path, "last run");
        var stderr = Log.ToStandardError;
        try
        {
            Log.ToStandardError = false;
            Log.SetFile(path);
            Log.Warning("OriginalStartupDisplay paper and wood material fallback");
            // Ends logging to the file before it is read back and its folder is deleted.
            Log.SetFile(null);
        }
        finally { Log.ToStandardError = stderr; }
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.EndsWith(" Warning OriginalStartupDisplay paper and wood material fallback", line);
        Assert.Equal("last run", File.ReadAllText(path + ".prev"));
    }
}

public class RngTests
{
    /// <summary>
    /// The upper bound is exclusive: Range(-3, 4) gives -3 to 3, seven values, and 1000 draws have
    /// to hit all seven. An empty or reversed range gives back the first argument, so Range(5, 2)
    /// is 5.
    /// </summary>
    [Fact]
    public void stays_in_range_and_repeats_with_a_seed()
    {
        var a = new Rng(42);
        var values = Enumerable.Range(0, 1000).Select(_ => a.Range(-3, 4)).ToArray();
        Assert.All(values, v => Assert.InRange(v, -3, 3));
        Assert.Equal(7, values.Distinct().Count());
        var b = new Rng(42);
        Assert.Equal(values, Enumerable.Range(0, 1000).Select(_ => b.Range(-3, 4)).ToArray());
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(5, a.Range(5, 2));
    }
}

public class WebLinkTests
{
    /// <summary>
    /// Takes the place of the real launcher: it keeps the start info and reports success, so no
    /// process starts.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<ProcessStartInfo> Started = new();
        public bool Launch(ProcessStartInfo info) { Started.Add(info); return true; }
    }

    /// <summary>
    /// The result is computed while the scope and capture are open; both are disposed on return.
    /// Callers thus read Entries from a capture that has already ended, and rely on Dispose keeping
    /// them.
    /// </summary>
    private static (bool Opened, Recorder Recorder, LogCapture Log) Open(string? url)
    {
        var recorder = new Recorder();
        using var devices = DeviceScope.Open();
        using var log = Log.Capture();
        WebLink.Launcher = recorder.Launch;
        return (WebLink.Open(url), recorder, log);
    }

    [Theory]
    [InlineData("http://example.com/form")]
    [InlineData("ftp://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.com")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("https://exa\nmple.com")]
    public void refuses_anything_but_https_with_a_warning(string? url)
    {
        var (opened, recorder, log) = Open(url);
        Assert.False(opened);
        Assert.Empty(recorder.Started);
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Entries).Level);
    }

    /// <summary>
    /// The address is escaped before launch: a space becomes %20, a backtick %60 and | %7C, while ;
    /// &amp; and $ stay. In the third case the host keeps its characters and the path turns into
    /// escaped UTF-8 bytes, 反 becoming %E5%8F%8D.
    /// </summary>
    [Theory]
    [InlineData("https://feedback.example.com/form?a=1&b=2;rm -rf ~", "https://feedback.example.com/form?a=1&b=2;rm%20-rf%20~")]
    [InlineData("https://example.com/$(reboot)`id`|cat'\"", "https://example.com/$(reboot)%60id%60%7Ccat'%22")]
    [InlineData("https://例子.cn/反馈", "https://例子.cn/%E5%8F%8D%E9%A6%88")]
    public void hands_the_address_to_the_opener_as_one_argument_without_a_shell(string url, string argument)
    {
        var (opened, recorder, _) = Open(url);
        Assert.True(opened);
        var info = Assert.Single(recorder.Started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // ProcessStartInfo takes either one command string or a list; the list keeps the address a
        // single argument without any quoting.
        Assert.Equal("", info.Arguments);
        Assert.Equal([argument], info.ArgumentList);
    }

    [Fact]
    public void a_missing_opener_is_a_warning_not_a_crash()
    {
        using var devices = DeviceScope.Open();
        using var log = Log.Capture();
        // Process.Start throws this type when the program cannot be found, so Open has to turn it
        // into false and a warning.
        WebLink.Launcher = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        Assert.False(WebLink.Open("https://example.com/"));
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Entries).Level);
    }
}

public class ShippedTextTests
{
    [Fact]
    public void reads_a_file_beside_the_assembly_as_utf8_and_reports_a_missing_one()
    {
        var assembly = typeof(ShippedTextTests).Assembly;
        var name = "shipped-" + Guid.NewGuid().ToString("N") + ".txt";
        var path = ShippedText.PathOf(assembly, name);
        Assert.Equal(Path.GetDirectoryName(assembly.Location), Path.GetDirectoryName(path));
        try
        {
            // Starts with the UTF-8 byte order mark, which must not show up in the text from Read
            // or in the reader's first line.
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("1house|rooms|0\t5Y2n5a6k\n关卡")]);
            Assert.Equal("1house|rooms|0\t5Y2n5a6k\n关卡", ShippedText.Read(assembly, name));
            // Declared inside the try block, so the reader is closed before the finally block
            // deletes the file.
            using var reader = ShippedText.OpenReader(assembly, name);
            Assert.Equal("1house|rooms|0\t5Y2n5a6k", reader!.ReadLine());
        }
        finally { File.Delete(path); }
        Assert.Null(ShippedText.Read(assembly, name));
        Assert.False(ShippedText.TryRead(assembly, name, out var text));
        Assert.Equal("", text);
        Assert.Null(ShippedText.OpenReader(assembly, name));
    }
}

/// <summary>
/// xUnit creates a new instance for each test, so each has its own capture, and Dispose ends it.
/// </summary>
public sealed class LogCaptureInFixtureTests : IDisposable
{
    // Fixtures start capturing in their constructor; the test body must still be seen.
    private readonly LogCapture log = Log.Capture();

    public void Dispose() => log.Dispose();

    [Fact]
    public void a_capture_started_in_the_constructor_sees_the_test()
    {
        Log.Info("seen");
        Assert.Equal(["seen"], log.Entries.Select(e => e.Message).ToArray());
    }

    [Fact]
    public async Task a_capture_started_in_the_constructor_sees_an_async_test()
    {
        // Makes the rest run as a continuation, so the message is logged after a real suspension
        // and must still reach the capture.
        await Task.Yield();
        Log.Warning("seen later");
        Assert.Equal(["seen later"], log.Entries.Select(e => e.Message).ToArray());
    }
}
