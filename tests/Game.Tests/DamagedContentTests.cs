using Engine;

namespace Quorel.Game.Tests;

/// <summary>A damaged installation: the game says in one line which file and field are at fault.</summary>
public sealed class DamagedContentTests : IDisposable
{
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

    public void Dispose() => Directory.Delete(content, recursive: true);

    private void Damage(string file, string find, string replace)
    {
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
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
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void a_damaged_content_file_is_told_in_one_line_naming_the_file_and_field(string file, string find, string replace, string[] named)
    {
        Damage(file, find, replace);

        var message = Start();

        Assert.NotNull(message);
        Assert.StartsWith("Quorel cannot start: its content is damaged: ", message);
        foreach (var part in named)
        {
            Assert.Contains(part, message);
        }

        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public void the_shipped_content_starts_and_a_missing_start_scene_is_named()
    {
        Assert.Null(Start());

        File.Delete(Path.Combine(content, "scenes", "Start.json"));

        Assert.Contains("No scene \"scenes/Start\"", Start());
    }
}
