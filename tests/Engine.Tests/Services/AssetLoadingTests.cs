/*
 * Runs the resource store against real files in a temporary folder and checks how materials hold
 * and copy their properties. Each loading test writes its content first, builds a ResourceStore on
 * the folder, then loads by path without extension, so the order of these steps matters.
 * References between assets are followed from a scene to its assets, and from a font to its
 * material and that material's shader. Fonts are judged by the advance they measure, which tells a
 * real font file from the fixed fallback.
 */
using System.Numerics;
using Engine.Tests.Text;

namespace Engine.Tests.Services;

public class AssetLoadingTests
{
    [Fact]
    public void a_preloaded_scene_finds_its_assets_read_and_a_broken_one_is_left_to_the_scene_load()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("scenes"));
        Directory.CreateDirectory(dir.File("ui"));
        File.WriteAllText(dir.File("ui/menu.json"), """
            { "kind": "asset", "type": "Engine.StringTable", "fields": { "entries": [ { "key": "ui.start_game", "value": "开始游戏" } ] } }
            """);
        // The JSON breaks off inside the entries array. Preload has to get past it without
        // throwing, while a direct Load of the same path throws.
        File.WriteAllText(dir.File("ui/broken.json"), """{ "kind": "asset", "type": "Engine.StringTable", "fields": { "entries": [ """);
        // One asset is referenced from inside a list and the other directly, so preloading has to
        // search nested field values to find both.
        File.WriteAllText(dir.File("scenes/Start.json"), """
            { "kind": "scene", "name": "Start", "nodes": [ { "name": "Shell", "components": [ { "type": "Engine.AudioSource",
              "fields": { "volume": 1, "list": [ { "asset": "ui/menu" } ], "other": { "asset": "ui/broken" } } } ] } ] }
            """);
        var store = new ResourceStore(dir.Path);

        store.Preload("scenes/Start");
        File.Delete(dir.File("ui/menu.json")); // from here on only the cache has it

        // The file is gone by now, so this load succeeds only if Preload has already read the
        // table.
        Assert.Equal(StringEntryState.Value, store.Load<StringTable>("ui/menu")!.TryGet("ui.start_game", out _));
        Assert.ThrowsAny<Exception>(() => store.Load<StringTable>("ui/broken"));
    }

    [Fact]
    public void content_files_load_as_string_tables_fonts_and_materials()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("fonts"));
        Directory.CreateDirectory(dir.File("ui"));
        File.WriteAllBytes(dir.File("fonts/hei.ttf"), TinyFont.Build(new TinyFont.Options()));
        File.WriteAllText(dir.File("ui/menu.json"), """
            { "kind": "asset", "type": "Engine.StringTable", "fields": {
              "entries": [ { "key": "ui.start_game", "value": "开始游戏" }, { "key": "ui.blank", "value": "" } ] } }
            """);
        File.WriteAllText(dir.File("ui/surface.json"), """{ "kind": "asset", "type": "Engine.Shader", "fields": {} }""");
        File.WriteAllText(dir.File("ui/desk.json"), """
            { "kind": "asset", "type": "Engine.Material", "fields": {
              "shader": { "asset": "ui/surface" },
              "floats": [ { "name": "_WoodLength", "value": 2.5 } ],
              "vectors": [ { "name": "_WoodColor", "value": [0.5, 0.25, 0.125, 1] } ] } }
            """);
        // The font file is given as a plain path with its extension, whereas the material is an
        // asset reference without one.
        File.WriteAllText(dir.File("ui/menu-font.json"), """
            { "kind": "asset", "type": "Engine.FontAsset", "fields": { "fontFile": "fonts/hei.ttf", "material": { "asset": "ui/desk" } } }
            """);
        var store = new ResourceStore(dir.Path);

        var table = store.Load<StringTable>("ui/menu")!;
        // An asset takes its name from the last part of its path, without folder or extension.
        Assert.Equal("menu", table.name);
        Assert.Equal(StringEntryState.Value, table.TryGet("ui.start_game", out var text));
        Assert.Equal("开始游戏", text);
        // A key with an empty text is reported as Empty, distinct from Missing for a key the table
        // lacks.
        Assert.Equal(StringEntryState.Empty, table.TryGet("ui.blank", out _));
        Assert.Equal(StringEntryState.Missing, table.TryGet("ui.settings", out _));

        var material = store.Load<Material>("ui/desk")!;
        Assert.Equal("surface", material.Shader!.name);
        Assert.True(material.Shader.IsSupported);
        Assert.Equal(2.5f, material.GetFloat("_WoodLength"));
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 1), material.GetColor("_WoodColor"));

        // A font file is a font asset of its own; an asset file names a font file of the content folder.
        var raw = store.Load<FontAsset>("fonts/hei")!;
        // An advance of 6 at size 10 means the glyph is 0.6 em wide in the built font.
        Assert.Equal(6f, raw.Measurer.GetAdvance('A', 10, false), 4);
        var font = store.Load<FontAsset>("ui/menu-font")!;
        // Loading the same path again yields the same instance, so the font shares the material
        // loaded above.
        Assert.Same(material, font.material);
        // Its relative path is resolved in the content folder of the world that runs.
        using (var host = new EngineTestHost(contentRoot: dir.Path, createCanvas: false))
        {
            Assert.Equal(6f, font.Measurer.GetAdvance('A', 10, false), 4); // the file's advance, not a fallback
        }
    }

    [Fact]
    public void a_font_that_cannot_be_loaded_measures_with_fixed_advances_and_says_so()
    {
        // Capture starts before the font is created, so the error is caught whether it is logged
        // on creation or on first use of the measurer.
        using var log = Log.Capture();
        var font = FontAsset.FromFile("/nonexistent/hei.ttf");
        Assert.IsType<FixedAdvanceMeasurer>(font.Measurer);
        // The fallback is kept after the first access rather than built anew for each read.
        Assert.Same(font.Measurer, font.Measurer);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("/nonexistent/hei.ttf"));
    }
}

public class MaterialTests
{
    [Fact]
    public void holds_named_properties_and_copies_them()
    {
        var paper = new Texture2D(64, 64, "paper");
        var wood = new Material(new Shader("Quorel/Surface")) { name = "Android desk wood" };
        Assert.False(wood.HasProperty("_Surface"));
        wood.SetVector("_Surface", new Vector4(1, 0, 0, 0));
        wood.SetColor("_WoodColor", new Color(0.4f, 0.3f, 0.2f));
        wood.SetFloat("_WoodSeed", 3);
        // Setting a name again replaces its value, so 4 is read back below and not 3.
        wood.SetFloat("_WoodSeed", 4);
        wood.SetTexture("_PaperTex", paper);
        Assert.True(wood.HasProperty("_Surface") && wood.HasProperty("_WoodSeed") && wood.HasProperty("_PaperTex"));
        Assert.Equal(4f, wood.GetFloat("_WoodSeed"));
        Assert.Equal(0f, wood.GetFloat("_Missing"));
        // Colors and vectors share storage: the color reads back as a vector, with alpha 1 when
        // none was given.
        Assert.Equal(new Vector4(0.4f, 0.3f, 0.2f, 1), wood.GetVector("_WoodColor"));
        Assert.Same(paper, wood.GetTexture("_PaperTex"));

        var other = new Material(new Shader("Quorel/Surface"));
        other.SetFloat("_WoodSeed", 9);
        other.SetFloat("_Own", 1);
        // Copying merges: _WoodSeed goes from 9 to the source's 4, while _Own, which the source
        // lacks, keeps its 1.
        other.CopyPropertiesFrom(wood);
        Assert.Equal(4f, other.GetFloat("_WoodSeed"));
        Assert.Equal(1f, other.GetFloat("_Own"));
        Assert.Same(paper, other.GetTexture("_PaperTex"));

        var copy = new Material(wood);
        // The copy has its own property values, so this write leaves the source at 4; the shader
        // is shared.
        copy.SetFloat("_WoodSeed", 5);
        Assert.Equal(4f, wood.GetFloat("_WoodSeed"));
        Assert.Equal("Android desk wood", copy.name);
        Assert.Same(wood.Shader, copy.Shader);
    }
}
