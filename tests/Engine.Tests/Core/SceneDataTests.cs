/*
 * Tests how scenes, templates and assets are read from JSON, how faults in them are reported, and
 * how templates and assets are written back. Reading tests write small files to a temporary
 * content root, point an EngineTestHost at it and load them through the world or Resources; writer
 * tests stay in memory and compare a tree with its copy. Layer and Shade give the reader many
 * kinds of field to fill, from plain values to references and nested records. The last classes
 * check that a method marked to run after the first scene load is called once.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// Files store the number, so 1 reads as High; an undefined number such as 7, or the name "High",
/// is refused.
/// </summary>
public enum Tone { Low = 0, High = 1 }

/// <summary>
/// The JSON uses these field names exactly as spelled, so renaming one breaks the files and the
/// expected error texts in the tests below.
/// </summary>
public sealed class Layer : Behaviour
{
    public string key = "";
    /// <summary>
    /// Either old name also fills count. A file that gives the field under two of its names at once
    /// is refused, not settled by the last value.
    /// </summary>
    [FormerName("legacyCount"), FormerName("n")] public int count;
    public Tone tone;
    public Color tint;
    public Vector2 offset;
    public Node? target;
    public CanvasGroup? group;
    public RectTransform? rect;
    /// <summary>
    /// Records are built in place from JSON objects. A null entry is an error that names its index,
    /// for example entries[1].
    /// </summary>
    public List<Layer.Entry> entries = new();
    public float[] weights = [];
    public Shade? shade;
    public sealed class Entry
    {
        public string label = "";
        public Node? node;
        public Vector3 scale;
    }
}

/// <summary>
/// An asset is shared: every load of the same path yields the same object, which is how a file can
/// refer to itself.
/// </summary>
public sealed class Shade : Asset
{
    public Color color;
    /// <summary>
    /// Unlike a list of records, a list of asset references accepts null entries.
    /// </summary>
    public List<Shade?> others = new();
    /// <summary>
    /// Filled from the path of a template file; the reader picks the component of this type on that
    /// template.
    /// </summary>
    public Layer? onTemplate;
    public Node? template;
}

public sealed class SceneDataTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances from sharing files, so one can delete its folder
    /// without touching another's.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "engine-scene-" + Guid.NewGuid().ToString("N"));

    public SceneDataTests() => Directory.CreateDirectory(root);
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Takes a path relative to the content root and creates missing folders on the way, so tests
    /// can write nested files without preparation.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Component and asset types are named in JSON by namespace and class; the class name alone is
    /// not found.
    /// </summary>
    private const string LayerType = "Engine.Tests.Core.Layer";
    private const string ShadeType = "Engine.Tests.Core.Shade";

    [Fact]
    public void loads_a_scene_with_references_assets_and_nested_records()
    {
        Write("styles/warm.json", $$"""
            { "kind": "asset", "type": "{{ShadeType}}", "fields": { "color": [1, 0.5, 0, 1], "others": [ { "asset": "styles/warm" }, null ] } }
            """);
        // In these strings only doubled braces insert a value; single braces are plain JSON. Ids
        // are shared by nodes and components of one file: here 1, 2 and 5 are nodes, 3 and 4 are
        // components.
        Write("scenes/Start.json", $$"""
            {
              "kind": "scene", "name": "Start",
              "nodes": [
                { "name": "Canvas", "id": 1,
                  "components": [ { "type": "Engine.Canvas" } ],
                  "children": [
                    { "name": "Desk", "id": 2, "active": false,
                      "components": [
                        { "type": "Engine.RectTransform", "id": 3, "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                        { "type": "Engine.CanvasGroup", "id": 4, "fields": { "alpha": 0.5, "enabled": false } },
                        { "type": "{{LayerType}}", "fields": {
                            "key": "desk.pencil", "legacyCount": 3, "tone": 1, "tint": [0.1, 0.2, 0.3, 0.4], "offset": [5, 6],
                            "target": { "ref": 5 }, "group": { "ref": 4 }, "rect": { "ref": 3 },
                            "entries": [ { "label": "a", "node": { "ref": 1 }, "scale": [1, 2, 3] } ],
                            "weights": [0.5, 2],
                            "shade": { "asset": "styles/warm" } } }
                      ],
                      "children": [ { "name": "Pencil", "id": 5 } ] }
                  ] }
              ]
            }
            """);
        // The scene file brings its own canvas, so the host must not create one; otherwise the
        // single root expected below would not hold.
        using var host = new EngineTestHost(800, 600, contentRoot: root, createCanvas: false);
        var scene = host.World.LoadScene("scenes/Start");
        Assert.Same(scene, host.World.ActiveScene);
        Assert.Equal("Start", scene.Name);
        var canvas = Assert.Single(scene.RootNodes);
        var desk = canvas.Find("Desk")!;
        Assert.False(desk.ActiveSelf);
        Assert.Equal(new Vector2(800, 600), desk.Rect.Size); // stretched over the canvas that follows the window
        var group = desk.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.5f, group.Alpha);
        Assert.False(group.Enabled);
        var layer = desk.GetComponent<Layer>()!;
        Assert.Equal("desk.pencil", layer.key);
        // The file says legacyCount, so this value arrived through the former name.
        Assert.Equal(3, layer.count);
        Assert.Equal(Tone.High, layer.tone);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), layer.tint);
        Assert.Equal(new Vector2(5, 6), layer.offset);
        // Node 5 comes after the component that refers to it, so references can be resolved only
        // once the whole tree has been read.
        Assert.Same(desk.Find("Pencil"), layer.target);
        Assert.Same(group, layer.group);
        Assert.Same(desk.Rect, layer.rect);
        Assert.Same(canvas, Assert.Single(layer.entries).node);
        Assert.Equal(new Vector3(1, 2, 3), layer.entries[0].scale);
        Assert.Equal([0.5f, 2f], layer.weights);
        Assert.NotNull(layer.shade);
        // The file gives no name, so the asset takes it from the last part of its path.
        Assert.Equal("warm", layer.shade!.name);
        Assert.Same(layer.shade, layer.shade.others[0]); // a self-reference resolves to the cached object
        Assert.Same(layer.shade, Resources.Load<Shade>("styles/warm"));
    }

    [Fact]
    public void templates_load_detached_and_instantiate_into_the_scene()
    {
        Write("ui/Panel.json", $$"""
            { "kind": "template", "root": { "name": "Panel", "id": 1,
                "components": [ { "type": "{{LayerType}}", "id": 2, "fields": { "key": "panel", "target": { "ref": 3 } } } ],
                "children": [ { "name": "Close", "id": 3 } ] } }
            """);
        // Both fields name the same file; the field's type decides whether it receives the root
        // node or a component on it.
        Write("styles/cool.json", $$"""
            { "kind": "asset", "type": "{{ShadeType}}", "fields": { "onTemplate": { "asset": "ui/Panel" }, "template": { "asset": "ui/Panel" } } }
            """);
        using var host = new EngineTestHost(contentRoot: root);
        var template = Resources.Load<Node>("ui/Panel")!;
        // A loaded template belongs to no scene and counts as inactive, so it stays out of the
        // running world until it is instantiated.
        Assert.Null(template.Scene);
        Assert.False(template.ActiveInHierarchy);
        var shade = Resources.Load<Shade>("styles/cool")!;
        Assert.Same(template, shade.template);
        Assert.Same(template.GetComponent<Layer>(), shade.onTemplate);

        var copy = EngineObject.Instantiate(template, host.CanvasNode);
        Assert.True(copy.ActiveInHierarchy);
        // References inside the template are redirected to the copy's own nodes. Were they kept,
        // every copy would point at the template's Close.
        Assert.Same(copy.Find("Close"), copy.GetComponent<Layer>()!.target);
        // Asking directly for a missing resource gives null, whereas a missing asset named inside
        // a file is an error.
        Assert.Null(Resources.Load<Node>("ui/Missing"));
    }

    /// <summary>
    /// Each row is pasted into the fields object of one Layer. The second value must match the
    /// reported field exactly, while the third only has to occur in the message.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFields => new()
    {
        // field json, expected fragment of the field, expected problem fragment
        { "\"kee\": \"x\"", "Engine.Tests.Core.Layer.kee", "unknown field \"kee\"" },
        { "\"key\": 5", "Engine.Tests.Core.Layer.key", "expected a string" },
        { "\"count\": 1.5", "Engine.Tests.Core.Layer.count", "expected an integer" },
        { "\"count\": 4, \"n\": 5", "Engine.Tests.Core.Layer.n", "given twice" },
        { "\"tone\": 7", "Engine.Tests.Core.Layer.tone", "7 is not a value" },
        { "\"tone\": \"High\"", "Engine.Tests.Core.Layer.tone", "enumeration number" },
        { "\"tint\": [1, 0, 0]", "Engine.Tests.Core.Layer.tint", "colour of 4 numbers" },
        { "\"target\": { \"ref\": 99 }", "Engine.Tests.Core.Layer.target", "unknown id 99" },
        { "\"group\": { \"ref\": 1 }", "Engine.Tests.Core.Layer.group", "is a Engine.Node, not a Engine.CanvasGroup" },
        { "\"shade\": { \"asset\": \"nowhere\" }", "Engine.Tests.Core.Layer.shade", "no resource \"nowhere\"" },
        { "\"entries\": [ { \"label\": 3 } ]", "Engine.Tests.Core.Layer.entries[0].label", "expected a string" },
        { "\"entries\": [ {}, { \"nope\": 1 } ]", "Engine.Tests.Core.Layer.entries[1].nope", "unknown field" },
        { "\"weights\": [1, \"x\"]", "Engine.Tests.Core.Layer.weights[1]", "expected a number" },
        { "\"key\": \"a\\ud800\"", "Engine.Tests.Core.Layer.key", "not valid Unicode" },
        { "\"entries\": [ { \"label\": \"\\udc00\" } ]", "Engine.Tests.Core.Layer.entries[0].label", "not valid Unicode" },
        // A missing record in a list is a content error here, not a null dereference wherever it is used.
        { "\"entries\": [ {}, null ]", "Engine.Tests.Core.Layer.entries[1]", "may not be null" },
    };

    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void bad_fields_name_the_file_the_node_path_and_the_field(string fields, string field, string problem)
    {
        // Root has id 1, so the row with ref 1 finds a node of the wrong type, while ref 99 finds
        // nothing. The faulty component sits on a child so that the reported path has two parts.
        Write("scenes/Bad.json", $$"""
            { "kind": "scene", "nodes": [ { "name": "Root", "id": 1, "children": [ { "name": "Desk",
                "components": [ { "type": "{{LayerType}}", "fields": { {{fields}} } } ] } ] } ] }
            """);
        using var host = new EngineTestHost(contentRoot: root, createCanvas: false);
        var ex = Assert.Throws<SceneDataException>(() => host.World.LoadScene("scenes/Bad"));
        Assert.Equal("scenes/Bad.json", ex.File);
        Assert.Equal("Root/Desk", ex.NodePath);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Message);
        Assert.StartsWith("scenes/Bad.json: node \"Root/Desk\", field " + field, ex.Message);
    }

    /// <summary>
    /// A null problem marks a file that must load. A null node path means the fault is not tied to
    /// a named node: bad JSON, a wrong kind of file, or a node whose own name is missing or
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "scene", "nodes": [ { "name": "A", "components": [ { "type": "Quorel.Nope" } ] } ] }""", "A", "unknown component type \"Quorel.Nope\"")]
    [InlineData("""{ "kind": "scene", "nodes": [ { "name": "A", "components": [ { "type": "" } ] } ] }""", "A", "unknown component type \"\"")]
    [InlineData("""{ "kind": "scene", "nodes": [ { "name": "A", "components": [ { "type": " " } ] } ] }""", "A", "unknown component type \" \"")]
    [InlineData("""{ "kind": "scene", "nodes": [ { "name": "A", "children": [ { "name": "B", "colour": 1 } ] } ] }""", "A/B", "unknown property \"colour\"")]
    [InlineData("""{ "kind": "scene", "nodes": [ { "name": "A", "components": [ { "type": "Engine.Tests.Core.Shade" } ] } ] }""", "A", "not a concrete component type")]
    [InlineData("""{ "kind": "scene", "nodes": [ { "name": "A", "id": 1 }, { "name": "B", "id": 1 } ] }""", "B", "id 1 is used twice")]
    [InlineData("""{ "kind": "scene", "nodes": [ { "id": 3 } ] }""", null, "needs a \"name\"")]
    [InlineData("""{ "kind": "scene", "nodes": [ { "name": "A", } ], } """, null, null)] // trailing commas are fine
    [InlineData("""{ "kind": "scene", "nodes": [ { "name": "A" ] }""", null, "is not valid JSON")]
    [InlineData("""{ "nodes": [] }""", null, "is not a scene file")]
    [InlineData("""{ "kind": "scene", "nodes": [ { "name": "A\ud800" } ] }""", null, "not valid Unicode")]
    public void structural_errors_name_the_file_and_node(string json, string? nodePath, string? problem)
    {
        Write("scenes/S.json", json);
        using var host = new EngineTestHost(contentRoot: root, createCanvas: false);
        if (problem is null)
        {
            Assert.Single(host.World.LoadScene("scenes/S").RootNodes);
            return;
        }
        var ex = Assert.Throws<SceneDataException>(() => host.World.LoadScene("scenes/S"));
        Assert.Equal("scenes/S.json", ex.File);
        Assert.Equal(nodePath, ex.NodePath);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void broken_json_is_told_in_one_short_line_even_when_the_reader_quotes_the_rest_of_the_file()
    {
        Write("scenes/S.json", "{ \"kind\": \"scene\", \"nodes\": [ fa" + string.Concat(Enumerable.Repeat("\n{ \"name\": \"A\" },", 50)) + " ] }");
        using var host = new EngineTestHost(contentRoot: root, createCanvas: false);

        var ex = Assert.Throws<SceneDataException>(() => host.World.LoadScene("scenes/S"));

        Assert.StartsWith("scenes/S.json: is not valid JSON (line 1, byte ", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.True(ex.Message.Length < 300, ex.Message);
    }

    [Fact]
    public void asset_errors_name_the_asset_file_and_field()
    {
        Write("levels/bad.json", $$"""{ "kind": "asset", "type": "{{ShadeType}}", "fields": { "color": "red" } }""");
        Write("levels/unknown.json", """{ "kind": "asset", "type": "Quorel.Missing" }""");
        using var host = new EngineTestHost(contentRoot: root);
        var ex = Assert.Throws<SceneDataException>(() => Resources.Load<Shade>("levels/bad"));
        // The error names the file being loaded and, as in scenes, the full type name followed by
        // the field.
        Assert.Equal("levels/bad.json", ex.File);
        Assert.Equal(ShadeType + ".color", ex.Field);
        // A failed load is not cached half-read: it fails again.
        Assert.Throws<SceneDataException>(() => Resources.Load<Shade>("levels/bad"));
        var ex2 = Assert.Throws<SceneDataException>(() => Resources.Load<Shade>("levels/unknown"));
        Assert.Contains("unknown asset type \"Quorel.Missing\"", ex2.Message);
    }

    [Fact]
    public void load_all_filters_by_type_and_orders_by_name()
    {
        // The files are written b before a, so the expected order cannot come from the order of
        // creation.
        Write("vellixlevels/b.json", $$"""{ "kind": "asset", "type": "{{ShadeType}}" }""");
        Write("vellixlevels/a.json", $$"""{ "kind": "asset", "type": "{{ShadeType}}" }""");
        Write("vellixlevels/sub/c.json", $$"""{ "kind": "template", "root": { "name": "C" } }""");
        Write("vellixlevels/notes.txt", "hello\n");
        Write("briefs/1house.txt", "画一栋房子。\n\n");
        using var host = new EngineTestHost(contentRoot: root);
        Assert.Equal(["a", "b"], Resources.LoadAll<Shade>("vellixlevels").Select(s => s.name));
        var all = Resources.LoadAll("vellixlevels");
        // The untyped call takes in the subfolder and the text file as well: two assets, one
        // template and one text make four.
        Assert.Equal(4, all.Count);
        Assert.Equal(2, all.Count(o => o.GetType().FullName == ShadeType));
        Assert.Equal("画一栋房子。", Resources.Load<TextAsset>("briefs/1house")!.Text.TrimEnd());
        // A JSON file can still be read as plain text when asked for as text.
        Assert.Contains("\"kind\"", Resources.Load<TextAsset>("vellixlevels/a")!.Text);
    }

    [Fact]
    public void png_header_gives_the_size()
    {
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            0, 0, 1, 0x2C, 0, 0, 0, 0x40, 8, 6, 0, 0, 0];
        Assert.True(PngHeader.TryReadSize(png, out var w, out var h));
        Assert.Equal((300, 64), (w, h));
        // One altered byte near the start makes the read return false rather than throw.
        png[1] = 0;
        Assert.False(PngHeader.TryReadSize(png, out _, out _));
        Assert.False(PngHeader.TryReadSize(png.AsSpan(0, 20), out _, out _));
    }

    [Fact]
    public void type_lookup_uses_full_names()
    {
        Assert.Same(typeof(Layer), TypeRegistry.Find("Engine.Tests.Core.Layer"));
        Assert.Same(typeof(CanvasGroup), TypeRegistry.Find("Engine.CanvasGroup"));
        // The short name gives null, so callers must pass the namespace too.
        Assert.Null(TypeRegistry.Find("Layer"));
    }
}

/// <summary>
/// Trees are built with CreateTemplate and so need no world or content folder. Reading back takes
/// the JSON text directly.
/// </summary>
public class SceneDataWriterTests
{
    [Fact]
    public void templates_round_trip_through_the_writer()
    {
        var root = Node.CreateTemplate("Panel");
        var close = Node.CreateTemplate("Close");
        close.SetParent(root);
        close.SetActive(false);
        close.Rect.AnchorMin = new Vector2(1, 1);
        close.Rect.Rotation = 12.5f;
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0.25f;
        var layer = root.AddComponent<Layer>();
        layer.key = "popup.close";
        layer.count = -3;
        layer.tone = Tone.High;
        layer.tint = new Color(0.1f, 0.2f, 0.3f, 1);
        // Layer points at a child node, at a component beside it and, through its entry, at its
        // own root, so the writer must handle each kind of reference within one file.
        layer.target = close;
        layer.group = group;
        layer.entries.Add(new Layer.Entry { label = "门", node = root, scale = new Vector3(1, 2, 3) });
        layer.weights = [1.5f];

        var json = SceneData.WriteTemplate(root);
        // The character must appear as itself in the text, not as an escape sequence.
        Assert.Contains("\"门\"", json);
        var back = SceneData.ReadTemplate(json, "memory.json");
        var backLayer = back.GetComponent<Layer>()!;
        var backClose = back.Find("Close")!;
        Assert.False(backClose.ActiveSelf);
        Assert.Equal(new Vector2(1, 1), backClose.Rect.AnchorMin);
        Assert.Equal(12.5f, backClose.Rect.Rotation);
        // The reference leads to the Close that was read back, not to the node that was written.
        Assert.Same(backClose, backLayer.target);
        Assert.Same(back.GetComponent<CanvasGroup>(), backLayer.group);
        Assert.Equal(0.25f, back.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(("popup.close", -3, Tone.High), (backLayer.key, backLayer.count, backLayer.tone));
        Assert.Equal(layer.tint, backLayer.tint);
        Assert.Same(back, backLayer.entries[0].node);
        Assert.Equal([1.5f], backLayer.weights);
        // Writing the copy must give the same text again, which also covers values not compared
        // one by one above.
        Assert.Equal(json, SceneData.WriteTemplate(back));
    }

    [Fact]
    public void references_outside_the_file_must_be_resources()
    {
        var root = Node.CreateTemplate("Root");
        // This target is neither inside the tree nor loaded from a resource, so no id or path
        // could stand for it. The writer throws and names the field instead of dropping the
        // reference.
        root.AddComponent<Layer>().target = Node.CreateTemplate("Elsewhere");
        var ex = Assert.Throws<InvalidOperationException>(() => SceneData.WriteTemplate(root));
        Assert.Contains("Engine.Tests.Core.Layer.target", ex.Message);
    }

    [Fact]
    public void an_asset_reads_back_with_the_fields_it_was_written_with()
    {
        var shade = new Shade { color = new Color(1, 0, 0, 1), name = "red" };
        var json = SceneData.WriteAsset(shade);
        var back = (Shade)SceneData.ReadAsset(json, "styles/red.json");
        Assert.Equal("red", back.name);
        Assert.Equal(shade.color, back.color);
    }
}

/// <summary>
/// Describes the active scene in one line of text whenever the world calls its marked method, but
/// only while a test has set a list to receive it.
/// </summary>
public static class StartupProbeFixture
{
    /// <summary>
    /// Each thread has its own value, null until set, so scene loads by tests on other threads add
    /// nothing to this list.
    /// </summary>
    [ThreadStatic] public static List<string>? Reports;

    [AfterFirstSceneLoad]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "The world calls it by reflection after the first scene loaded.")]
    private static void Report()
    {
        var world = World.Current;
        // Any world that runs the marked methods may call this, so without a listening list it
        // must do nothing.
        if (Reports is null || world is null)
        {
            return;
        }

        var scene = world.ActiveScene;
        // Looks only at components on the root nodes and keeps those that are behaviours;
        // components of child nodes are left out.
        var behaviours = scene.RootNodes.SelectMany(r => r.Components.OfType<Behaviour>()).Select(b => b.GetType().FullName);
        Reports.Add($"scene={scene.Name} roots={string.Join(",", scene.RootNodes.Select(n => n.name))} behaviours={string.Join(",", behaviours)}");
    }
}

public class StartupProbeTests
{
    [Fact]
    public void marked_methods_run_once_after_the_first_scene_load()
    {
        // The marked method lives in the test assembly, which is registered before the world is
        // created.
        TypeRegistry.Register(typeof(StartupProbeFixture).Assembly);
        StartupProbeFixture.Reports = new List<string>();
        using var world = new World(new ManualClock());
        var json = """
            { "kind": "scene", "name": "Start", "nodes": [
              { "name": "Shell", "components": [ { "type": "Engine.CanvasGroup" } ], "children": [ { "name": "Inner", "components": [ { "type": "Engine.Canvas" } ] } ] },
              { "name": "Other" } ] }
            """;
        world.LoadScene(SceneData.ReadScene(world, json, "scenes/Start.json"));
        // The second load runs in the same world and must add no further report.
        world.LoadScene(SceneData.ReadScene(world, json, "scenes/Start.json"));
        // Shell's CanvasGroup is listed, but the Canvas on Inner is not, because Inner is not a
        // root node.
        Assert.Equal(["scene=Start roots=Shell,Other behaviours=Engine.CanvasGroup"], StartupProbeFixture.Reports);
        // Clearing the list stops later scene loads on this thread from being recorded.
        StartupProbeFixture.Reports = null;
    }
}
