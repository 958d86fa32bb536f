using Engine;

namespace Quorel.Game.Tests;

/// <summary>A damaged installation: the game says in one line which file and field are at fault.</summary>
public sealed class DamagedContentTests : IDisposable
{
    // The start routine installs the shell's text resolver; held per test so tests beside these see keys.
    private readonly IsolatedHooks hooks = new();
    private readonly string content = Path.Combine(Path.GetTempPath(), "quorel-content-" + Guid.NewGuid().ToString("N"));

    public DamagedContentTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose()
    {
        Directory.Delete(content, recursive: true);
        hooks.Dispose();
    }

    private void Damage(string file, string find, string replace)
    {
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        // If the shipped file no longer holds the text, the test fails here; ReplaceFirst would
        // otherwise get −1 from IndexOf and fail on the slice.
        Assert.Contains(find, text);
        File.WriteAllText(path, ReplaceFirst(text, find, replace));
    }

    private static string ReplaceFirst(string text, string find, string replace)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }

    private string? Start()
    {
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        using var host = new EngineTestHost(1280, 720, content, createCanvas: false);
        host.World.MakeCurrent();
        using var log = Log.Capture();
        return GameStart.LoadContent(host.World);
    }

    public static TheoryData<string, string, string, string[]> Damages => new()
    {
        // A room of a level left empty: found by the loader, not by a null dereference when the slot opens.
        { "vellixlevels/2studio.json", "\"rooms\": [", "\"rooms\": [null, ", ["vellixlevels/2studio.json", "data.rooms[0]", "may not be null"] },
        { "vellixlevels/1house.json", "\"fixedOpenings\": [", "\"fixedOpenings\": [null, ", ["vellixlevels/1house.json", "data.fixedOpenings[0]"] },
        { "scenes/Start.json", "\"type\": \"Quorel.Game.OriginalStartupDisplay\"", "\"type\": \"\"", ["scenes/Start.json", "unknown component type \"\""] },
        { "VellixCareer.json", "\"stages\"", "\"stages\": 1, \"x\"", ["VellixCareer.json", "stages"] },
        { "vellixlevels/3walls.json", "\"width\":", "\"width\": \"six\", \"w\":", ["vellixlevels/3walls.json", "data.width"] },
        { "templates/VellixInterface.json", "{", "{,", ["templates/VellixInterface.json", "is not valid JSON"] },
        // A lone surrogate where the file's kind is looked up: the JSON reader's own message named no file.
        { "materials/OriginalDesk.json", "\"kind\"", "\"\\ud800\"", ["materials/OriginalDesk.json", "not valid Unicode"] },
        { "materials/OriginalDesk.json", "\"asset\",", "\"\\udc00x\",", ["materials/OriginalDesk.json", "not valid Unicode"] },
    };

    private static void AssertOneLineNaming(string? message, string[] named)
    {
        Assert.NotNull(message);
        Assert.StartsWith("Quorel cannot start: its content is damaged: ", message);
        foreach (var part in named)
        {
            Assert.Contains(part, message);
        }

        Assert.DoesNotContain('\n', message);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void a_damaged_content_file_is_told_in_one_line_naming_the_file_and_field(string file, string find, string replace, string[] named)
    {
        Damage(file, find, replace);

        var message = Start();

        AssertOneLineNaming(message, named);
    }

    // The value of the first "key" in the file (an array or object, brackets matched) replaced whole.
    private void ReplaceValue(string file, string key, string replace)
    {
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf($"\"{key}\":", StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} has no \"{key}\"");
        var start = text.IndexOfAny(['[', '{'], at);
        var depth = 0;
        var end = start;
        do
        {
            depth += text[end] is '[' or '{' ? 1 : text[end] is ']' or '}' ? -1 : 0;
            end++;
        }
        while (depth > 0);
        File.WriteAllText(path, text[..start] + replace + text[end..]);
    }

    /// <summary>
    /// Loads the content as the program does, then runs the start routine as the window would, past the
    /// splash, and answers the one line the game stops with (at loading or from its start), or null.
    /// </summary>
    private string? StartAndRun()
    {
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        using var host = new EngineTestHost(1280, 720, content, createCanvas: false) { FailOnException = false };
        host.World.MakeCurrent();
        using var log = Log.Capture();
        var prefs = Prefs.Default;
        Prefs.Default = new Prefs(Path.Combine(content, "prefs"));
        try
        {
            if (GameStart.LoadContent(host.World) is { } damage)
            {
                return damage;
            }

            var shell = host.World.FindFirst<OriginalStartupDisplay>(true);
            host.Step();
            host.AdvanceSeconds(3);
            return GameStart.StartDamage(shell);
        }
        finally
        {
            Prefs.Default = prefs;
        }
    }

    public static TheoryData<string, string, string, string[]> StartDamages => new()
    {
        // A table without its entries: a null dereference in the first lookup, before the menu drew.
        { "strings/MenuStrings.json", "entries", "null", ["strings/MenuStrings.json", "field Engine.StringTable.entries", "not null"] },
        // The shell's node without its components, or the scene without nodes: a blank window, nothing said.
        { "scenes/Start.json", "components", "[]", ["scenes/Start.json", "must hold one Quorel.Game.OriginalStartupDisplay", "it holds 0"] },
        { "scenes/Start.json", "nodes", "[]", ["scenes/Start.json", "must hold one Quorel.Game.OriginalStartupDisplay"] },
        // The shell without its template, or with no fields at all: thrown inside the start routine before.
        { "scenes/Start.json", "interfacePrefab", "null", ["scenes/Start.json", "field Quorel.Game.OriginalStartupDisplay.interfacePrefab", "not set"] },
        { "scenes/Start.json", "fields", "{}", ["scenes/Start.json", "field Quorel.Game.OriginalStartupDisplay.interfacePrefab"] },
        // The card row emptied: the menu showed, and the start button then did nothing.
        { "templates/VellixInterface.json", "children", "[]", ["templates/VellixInterface.json"] },
    };

    [Theory]
    [MemberData(nameof(StartDamages))]
    public void a_damaged_installation_that_used_to_leave_a_blank_or_dead_window_stops_with_one_line_naming_the_file(
        string file, string key, string replace, string[] named)
    {
        ReplaceValue(file, key, replace);

        var message = StartAndRun();

        AssertOneLineNaming(message, named);
    }

    [Fact]
    public void a_card_row_without_its_room_choice_is_found_at_start_not_by_the_start_button()
    {
        Damage("templates/VellixInterface.json", "\"template.room-choice\"", "\"template.room-choice-lost\"");

        var message = StartAndRun();

        Assert.NotNull(message);
        Assert.StartsWith("Quorel cannot start: its content is damaged: templates/VellixInterface.json: " +
                          "Layout key \"template.room-choice\" not found under \"", message);
    }

    [Fact]
    public void the_shipped_content_starts_and_a_missing_start_scene_is_named()
    {
        Assert.Null(Start());
        Assert.Null(StartAndRun());

        File.Delete(Path.Combine(content, "scenes", "Start.json"));

        Assert.Contains("No scene \"scenes/Start\"", Start());
    }
}
