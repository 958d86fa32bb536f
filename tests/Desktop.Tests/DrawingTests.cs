/*
 * Draws small scenes in a real window and compares single pixels of the captured frame with
 * expected colours, for sprites, shader materials and nested masks. Each test takes a fresh driver
 * from the shared fixture, builds its boxes through Scenes, calls Capture and then samples the
 * shot with At. Canvas units are window pixels counted from the lower left, so a larger y lies
 * higher in the picture. The sampled points keep well away from edges, and AssertColor allows a
 * small difference per channel. The material test also writes its shader sources under the content
 * folder before it constructs the shaders that name them.
 */
using Engine;

namespace Desktop.Tests;

/// <summary>Textures, materials with GLSL shaders and nested masks, read back from the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawingTests(WindowFixture fixture)
{
    /// <summary>
    /// Compares red, green and blue each on its own and leaves alpha out, so a wrong alpha shows
    /// only through the blended colour. With tolerance 3, an expected 128 accepts 125 to 131.
    /// </summary>
    private static void AssertColor(Color32 expected, Color32 actual, int tolerance, string where)
    {
        var close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
                     && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"{where}: expected ({expected.R},{expected.G},{expected.B}), got ({actual.R},{actual.G},{actual.B})");
    }

    [SkippableFact]
    public void a_sprite_is_drawn_from_its_picture_the_right_way_up()
    {
        var driver = fixture.Fresh();
        var folder = Directory.CreateTempSubdirectory("quorel-sprite-").FullName;
        // A 2 × 2 picture, rows top first as in the file: red, green over blue, white.
        var image = Raylib_cs.Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
        // Three of the four pixels are overwritten and (1, 1) keeps the white of the fill. Four
        // different colours mean that any flip or quarter turn puts a wrong colour at one of the
        // sampled points.
        Raylib_cs.Raylib.ImageDrawPixel(ref image, 0, 0, new Raylib_cs.Color(255, 0, 0, 255));
        Raylib_cs.Raylib.ImageDrawPixel(ref image, 1, 0, new Raylib_cs.Color(0, 255, 0, 255));
        Raylib_cs.Raylib.ImageDrawPixel(ref image, 0, 1, new Raylib_cs.Color(0, 0, 255, 255));
        Assert.True(Raylib_cs.Raylib.ExportImage(image, Path.Combine(folder, "quads.png")));
        Raylib_cs.Raylib.UnloadImage(image);

        var canvas = Scenes.Canvas();
        // The store is rooted at the temporary folder and finds the picture by its name without
        // the extension, so the export has to come first.
        var sprite = new ResourceStore(folder).Load<Sprite>("quads");
        Assert.NotNull(sprite);
        // The box spans 100 to 300 on both axes, so each picture pixel covers 100 × 100 window
        // pixels. The samples at 150 and 250 hit their centres, where smoothing between neighbours
        // does not mix colours. The white tint leaves the picture's own colours unchanged.
        var picture = Scenes.Box(canvas, "Picture", new Rect(100, 100, 200, 200), new Color(1, 1, 1));
        picture.Sprite = sprite;

        var shot = driver.Capture("sprite");

        AssertColor(new Color32(255, 0, 0), shot.At(150, 250), 8, "upper left");
        AssertColor(new Color32(0, 255, 0), shot.At(250, 250), 8, "upper right");
        AssertColor(new Color32(0, 0, 255), shot.At(150, 150), 8, "lower left");
        AssertColor(new Color32(255, 255, 255), shot.At(250, 150), 8, "lower right");
        Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void a_material_draws_with_its_glsl_shader_and_named_uniforms()
    {
        var driver = fixture.Fresh();
        var folder = Path.Combine(TestPaths.Content, "shaders", "Tests");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Tint.fs"), """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec4 _Tint;
            uniform float _Strength;
            out vec4 finalColor;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
                finalColor = vec4(mix(c.rgb, _Tint.rgb, _Strength), c.a);
            }
            """);
        // The name is the path below content/shaders without ".fs", so the source must be on disk
        // before this line.
        var shader = new Engine.Shader("Tests/Tint");
        Assert.True(shader.IsSupported);
        Assert.False(new Engine.Shader("Tests/Absent").IsSupported);
        // A source this device cannot compile is no supported shader, so the caller keeps its fallback.
        File.WriteAllText(Path.Combine(folder, "Broken.fs"), "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = undefinedThing; }\n");
        using (var log = Log.Capture())
        {
            Assert.False(new Engine.Shader("Tests/Broken").IsSupported);
            // Single demands exactly one matching entry, so an error that is missing and an error
            // that is logged twice both fail here.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Tests/Broken did not compile"));
        }

        var canvas = Scenes.Canvas();
        var full = new Material(shader);
        full.SetColor("_Tint", new Color(0, 0, 1));
        full.SetFloat("_Strength", 1f);
        // Copying brings _Tint along, so only the strength is set again. The strength 1 check
        // below also shows that changing the copy leaves the first material as it was.
        var half = new Material(full);
        half.SetFloat("_Strength", 0.5f);
        Scenes.Box(canvas, "Full", new Rect(100, 100, 100, 100), new Color(1, 1, 1)).Material = full;
        Scenes.Box(canvas, "Plain", new Rect(250, 100, 100, 100), new Color(1, 1, 1));
        Scenes.Box(canvas, "Half", new Rect(400, 100, 100, 100), new Color(1, 1, 1)).Material = half;

        var shot = driver.Capture("material");

        AssertColor(new Color32(0, 0, 255), shot.At(150, 150), 3, "strength 1");
        AssertColor(new Color32(255, 255, 255), shot.At(300, 150), 3, "no material");
        // Half way from white to blue is (0.5, 0.5, 1), and 0.5 × 255 = 127.5, hence 128 with a
        // little tolerance.
        AssertColor(new Color32(128, 128, 255), shot.At(450, 150), 3, "strength 0.5");

        // A changed property reaches the shader in the next frame.
        full.SetColor("_Tint", new Color(1, 0, 0));
        AssertColor(new Color32(255, 0, 0), driver.Capture().At(150, 150), 3, "after the change");
    }

    [SkippableFact]
    public void nested_masks_clip_to_the_intersection_of_their_rectangles()
    {
        var driver = fixture.Fresh();
        var canvas = Scenes.Canvas();
        var outer = Scenes.Box(canvas, "Outer", new Rect(100, 100, 300, 200), new Color(1, 1, 1));
        outer.Node.AddComponent<RectMask>();
        // Placed relative to Outer, so its lower left lands at (100 + 200, 100 + 50) = (300, 150)
        // on the canvas. With alpha 0 it clips its children but paints nothing itself.
        var inner = Scenes.Box(outer.Node, "Inner", new Rect(200, 50, 300, 300), new Color(1, 1, 1, 0));
        inner.Node.AddComponent<RectMask>();
        // Reaches far beyond both masks on every side, so the edges of the red area can come only
        // from clipping.
        var fill = Scenes.Box(inner.Node, "Fill", new Rect(-500, -500, 2000, 2000), Scenes.ToColor(TestMesh.Red));
        fill.RaycastTarget = false;
        // After the inner mask closes, drawing is clipped by the outer one only.
        Scenes.Box(outer.Node, "After", new Rect(-50, -50, 100, 100), Scenes.ToColor(TestMesh.Blue));

        var shot = driver.Capture("nested-masks");

        // Outer: x 100…400, y 100…300; inner: x 300…600, y 150…450; both: x 300…400, y 150…300.
        AssertColor(TestMesh.Red, shot.At(350, 200), 4, "inside both");
        AssertColor(new Color32(255, 255, 255), shot.At(250, 200), 4, "outer only");
        AssertColor(Scenes.Background, shot.At(450, 200), 4, "inner only");
        // This point is inside the inner rectangle but above the outer one's top at 300. It would
        // be red if the inner mask replaced the outer one instead of being intersected with it.
        AssertColor(Scenes.Background, shot.At(350, 320), 4, "above the outer");
        // The blue box spans 50 to 150 on both axes and the outer mask starts at 100, so (120,
        // 120) is drawn and (80, 80) below is cut off.
        AssertColor(TestMesh.Blue, shot.At(120, 120), 4, "after the inner mask, inside the outer");
        AssertColor(Scenes.Background, shot.At(80, 80), 4, "after the inner mask, outside the outer");
    }
}
