/*
 * Checks the single line that OriginalSceneStartupProbe logs about the current scene: its root
 * names, the behaviours on those roots, the number of level assets and the pipeline. The engine
 * triggers the report on a world's first scene load, and two tests go through that path. The
 * others use HostWithScene to get the first load over with, build their scene or content, and then
 * call Report themselves. ProbeLines picks the report out of a captured log, and TempContent
 * supplies a content folder whose level count the test controls.
 */
using Engine;

namespace Quorel.Game.Tests;

public class StartupProbeTests
{
    // The game registers its assembly so that the engine finds the probe after the first scene load.
    static StartupProbeTests() => TypeRegistry.Register(typeof(OriginalSceneStartupProbe).Assembly);

    /// <summary>A content folder of its own for one test, removed afterwards.</summary>
    private sealed class TempContent : IDisposable
    {
        public TempContent()
        {
            // The Guid gives each instance its own folder, so tests running side by side cannot
            // change one another's level count.
            Root = Path.Combine(Path.GetTempPath(), "quorel-probe-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Root);
        }

        public string Root { get; }

        public void Write(string relativePath, string text)
        {
            var path = Path.Combine(Root, relativePath);
            // Creates missing parent folders first, so a path such as
            // "vellixlevels/extra/3walls.json" can be written directly.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        public void Dispose()
        {
            // Only an IOException is swallowed, so a file still in use does not fail the test.
            // Tests declare the content before the host, so the host is disposed first.
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// An asset with the level type and no fields is enough to be counted.
    /// </summary>
    private const string Level = """{ "kind": "asset", "type": "Quorel.LevelDefinition", "fields": {} }""";

    private static List<string> ProbeLines(LogCapture log) =>
        log.Entries.Where(e => e.Message.StartsWith("OriginalSceneStartupProbe", StringComparison.Ordinal))
            .Select(e =>
            {
                // Runs while ToList builds the result, so a probe message at another level fails
                // the test and is not silently dropped.
                Assert.Equal(LogLevel.Info, e.Level);
                return e.Message;
            })
            .ToList();

    /// <summary>A world over the given content whose first scene load (and its report) is already behind it.</summary>
    private static EngineTestHost HostWithScene(string? contentRoot, string sceneName)
    {
        // With a null root the host uses the shipped content, as the 15 levels in the test without
        // roots show. The caller owns the returned host and disposes it.
        var host = new EngineTestHost(contentRoot: contentRoot, createCanvas: false);
        // This capture closes before the method returns, which keeps the first load's report out
        // of the log a test opens later.
        using (Log.Capture())
        {
            host.World.NewScene(sceneName);
        }

        return host;
    }

    [Fact]
    public void the_first_loaded_scene_is_reported_once_with_the_shipped_levels()
    {
        using var host = new EngineTestHost(createCanvas: false);
        // Backdrop is inactive but still listed as a root. The Canvas on Sheet is missing from the
        // expected behaviours because Sheet is a child, not a root.
        var json = """
            { "kind": "scene", "name": "Start", "nodes": [
              { "name": "Shell", "components": [
                  { "type": "Engine.CanvasGroup" },
                  { "type": "Quorel.Game.OriginalTutorialCue" } ],
                "children": [ { "name": "Sheet", "components": [ { "type": "Engine.Canvas" } ] } ] },
              { "name": "EventSystem", "components": [ { "type": "Engine.EventSystem" } ] },
              { "name": "Backdrop", "active": false } ] }
            """;
        using var log = Log.Capture();
        host.World.LoadScene(SceneData.ReadScene(host.World, json, "scenes/Start.json"));
        // A second load of the same scene must add no line; the expected list holds one entry.
        host.World.LoadScene(SceneData.ReadScene(host.World, json, "scenes/Start.json"));

        Assert.Equal(
            ["OriginalSceneStartupProbe scene=Start roots=Shell,EventSystem,Backdrop " +
             "behaviours=Engine.CanvasGroup,Quorel.Game.OriginalTutorialCue,Engine.EventSystem levels=15 pipeline=Built-in"],
            ProbeLines(log));
        // Ties the literal 15 to the files shipped in the folder. Adding a level means changing
        // the number here, in the line above and in the test without roots.
        Assert.Equal(15, Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "vellixlevels"), "*.json").Length);
    }

    [Fact]
    public void behaviours_are_those_on_the_roots_themselves_in_order_whatever_their_state()
    {
        using var content = new TempContent();
        using var host = HostWithScene(content.Root, "Desk");
        var desk = new Node("Desk");
        desk.AddComponent<CanvasGroup>();
        // A disabled component is still listed, as is the Canvas on the inactive Spare node. The
        // cue on the child Sheet is not.
        desk.AddComponent<OriginalOpeningCardSymbol>().Enabled = false;
        new Node("Sheet", desk).AddComponent<OriginalTutorialCue>();
        var spare = new Node("Spare");
        spare.AddComponent<Canvas>();
        spare.SetActive(false);
        // A root without components adds its name to the roots and nothing to the behaviours.
        _ = new Node("Bare");

        using var log = Log.Capture();
        // The temporary content has no level folder at all, which the report counts as levels=0.
        OriginalSceneStartupProbe.Report();
        Assert.Equal(
            ["OriginalSceneStartupProbe scene=Desk roots=Desk,Spare,Bare " +
             "behaviours=Engine.CanvasGroup,Quorel.Game.OriginalOpeningCardSymbol,Engine.Canvas levels=0 pipeline=Built-in"],
            ProbeLines(log));
    }

    [Fact]
    public void a_scene_without_roots_gives_empty_root_and_behaviour_lists()
    {
        using var host = HostWithScene(null, "Empty");
        using var log = Log.Capture();
        OriginalSceneStartupProbe.Report();
        Assert.Equal(["OriginalSceneStartupProbe scene=Empty roots= behaviours= levels=15 pipeline=Built-in"], ProbeLines(log));
    }

    [Fact]
    public void only_level_assets_in_the_level_folder_and_below_it_are_counted()
    {
        using var content = new TempContent();
        content.Write("vellixlevels/1house.json", Level);
        content.Write("vellixlevels/2studio.json", Level);
        content.Write("vellixlevels/extra/3walls.json", Level);
        content.Write("vellixlevels/notes.txt", "not a level");
        content.Write("vellixlevels/menu.json", """{ "kind": "asset", "type": "Engine.StringTable", "fields": { "entries": [] } }""");
        content.Write("vellixlevels/panel.json", """{ "kind": "template", "root": { "name": "Panel" } }""");
        content.Write("vellixlevels/preview.json", """{ "kind": "scene", "name": "Preview", "nodes": [] }""");
        // The folder name merely begins with "vellixlevels", so it must not count. That leaves
        // 1house, 2studio and extra/3walls, giving 3.
        content.Write("vellixlevelsold/4ensuite.json", Level);
        content.Write("5bedside.json", Level);
        using var host = HostWithScene(content.Root, "Start");

        using var log = Log.Capture();
        OriginalSceneStartupProbe.Report();
        Assert.Equal(["OriginalSceneStartupProbe scene=Start roots= behaviours= levels=3 pipeline=Built-in"], ProbeLines(log));
    }

    [Fact]
    public void an_unreadable_level_asset_is_a_failure_for_the_engine_not_a_report()
    {
        using var content = new TempContent();
        content.Write("vellixlevels/1house.json", Level);
        // The number 7 stands where the level's data belongs, so reading this asset throws.
        content.Write("vellixlevels/2studio.json", """{ "kind": "asset", "type": "Quorel.LevelDefinition", "fields": { "data": 7 } }""");
        // Turning FailOnException off lets the host collect the exception for the test to inspect.
        // HostWithScene is not used, because the first load itself has to trigger the probe.
        using var host = new EngineTestHost(contentRoot: content.Root, createCanvas: false) { FailOnException = false };

        using var log = Log.Capture();
        host.World.NewScene("Start");
        // One bad file suppresses the whole report; the readable 1house does not yield a partial
        // count.
        Assert.Empty(ProbeLines(log));
        Assert.IsType<SceneDataException>(Assert.Single(host.Exceptions));
    }
}
