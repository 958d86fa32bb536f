/*
 * Runs the declared graphics, effects, scroll view, audio filter and display, and compares what
 * comes out with the untouched result. Tests that need a canvas or pointer input create an
 * EngineTestHost and step it; the others attach the component to a template node and call it
 * directly. The effect and scroll tests also run the engine's own type through the same helper, so
 * a setup in which nothing ever happens cannot pass.
 */
using System.Numerics;
using Engine;

namespace Quorel.Runtime.Tests;

/// <summary>
/// The declared types that sit in the engine's drawing and input paths: their meshes, mesh effects and
/// scroll handling must leave what the engine shows and moves exactly as if they were absent.
/// </summary>
public class DeclaredBehaviourTests
{
    private static Node Box(Node parent, string name)
    {
        var node = new Node(name, parent);
        node.Rect.SizeDelta = new Vector2(120, 60);
        return node;
    }

    [Fact]
    public void the_shadow_and_body_outline_effects_pass_the_mesh_on_unchanged()
    {
        using var host = new EngineTestHost();
        // Builds one image per call, with the effect attached before the step so that the mesh is
        // built with it. A null effect gives the baseline of 4 vertices; the engine's Outline must
        // then give 20 and the declared effects 4.
        int Vertices(Type? effect)
        {
            var node = Box(host.CanvasNode!, effect?.Name ?? "plain");
            var image = node.AddComponent<Image>();
            if (effect is not null)
            {
                node.AddComponent(effect);
            }

            host.Step();
            image.UpdateMeshIfNeeded();
            return image.Mesh.VertexCount;
        }

        var plain = Vertices(null);
        Assert.Equal(4, plain);
        Assert.Equal(5 * plain, Vertices(typeof(Outline))); // the engine's own effect does apply here
        Assert.Equal(plain, Vertices(typeof(VellixPhoneShadow)));
        Assert.Equal(plain, Vertices(typeof(VellixBodyOutline)));
    }

    /// <summary>
    /// Each type listed must derive from Graphic, because the test casts the added component to it.
    /// </summary>
    public static TheoryData<Type> SilentGraphics() => new(
        typeof(VellixSplashStars), typeof(VellixTutorialMarker), typeof(VellixTutorialRelationGraphic),
        typeof(VellixRequirementEyeGraphic), typeof(VellixRequirementFoldGraphic), typeof(VellixCompassGraphic),
        typeof(VellixGridScaleGraphic), typeof(VellixHatchGraphic), typeof(VellixOpeningIcon), typeof(VellixFurnitureGraphic),
        typeof(VellixHintOutlineGraphic), typeof(VellixPaperGridGraphic), typeof(VellixPaperRevealGraphic));

    [Theory]
    [MemberData(nameof(SilentGraphics))]
    public void custom_graphics_build_an_empty_mesh(Type type)
    {
        var node = Box(Node.CreateTemplate("root"), type.Name);
        var graphic = (Graphic)node.AddComponent(type);
        // There is no host to step here, so the mesh is built by this direct call.
        graphic.UpdateMeshIfNeeded();
        Assert.Equal(0, graphic.Mesh.VertexCount);
    }

    [Fact]
    public void the_pixel_image_keeps_the_ordinary_image_mesh()
    {
        var node = Box(Node.CreateTemplate("root"), "image");
        var image = node.AddComponent<VellixPixelImage>();
        image.UpdateMeshIfNeeded();
        Assert.Equal(4, image.Mesh.VertexCount);
        // The 120 by 60 box is centred on its pivot, so its first corner is at (-120/2, -60/2).
        Assert.Equal(new Vector2(-60, -30), image.Mesh.Positions[0]);
    }

    [Fact]
    public void dragging_or_scrolling_the_viewport_scroll_view_does_not_move_its_content()
    {
        using var host = new EngineTestHost();
        new Node("EventSystem").AddComponent<EventSystem>();
        // Returns how far the content travels under one drag and one scroll, for whichever scroll
        // view type is given.
        Vector2 Moved<T>() where T : ScrollView, new()
        {
            var viewport = new Node(typeof(T).Name, host.CanvasNode);
            viewport.Rect.AnchorMin = Vector2.Zero;
            viewport.Rect.AnchorMax = Vector2.One;
            viewport.AddComponent<Image>();
            var content = new Node("content", viewport);
            content.Rect.SizeDelta = new Vector2(1280, 3000);
            var scroll = viewport.AddComponent<T>();
            scroll.Content = content.Rect;
            // Unrestricted movement and no inertia mean that no clamping, spring-back or gliding
            // blurs the distance measured.
            scroll.MovementType = ScrollMovement.Unrestricted;
            scroll.Inertia = false;
            host.Step();
            // Read after a step, so that the initial layout is not counted as movement.
            var before = content.Rect.AnchoredPosition;
            host.Drag(new Vector2(640, 300), new Vector2(640, 500));
            host.Scroll(new Vector2(640, 360), new Vector2(0, -3));
            host.Step(2);
            var moved = content.Rect.AnchoredPosition - before;
            // Both calls share one canvas; switching this viewport off keeps it from catching the
            // pointer meant for the next one.
            viewport.SetActive(false);
            return moved;
        }

        Assert.NotEqual(Vector2.Zero, Moved<ScrollView>());
        Assert.Equal(Vector2.Zero, Moved<VellixViewportScrollRect>());
    }

    [Fact]
    public void a_block_of_samples_passes_the_limiter_unchanged()
    {
        var limiter = Node.CreateTemplate("listener").AddComponent<VellixAudioLimiter>();
        limiter.peakCeiling = 0.5f;
        // Three of the four samples exceed the 0.5 ceiling in magnitude, so any limiting would
        // show in the array. The peaks and the block count must stay zero as well.
        float[] samples = [0.9f, -1.2f, 0.3f, 2f];
        limiter.OnAudioFilterRead(samples, 2);
        Assert.Equal([0.9f, -1.2f, 0.3f, 2f], samples);
        Assert.Equal((0f, 0f, 0), (limiter.InputPeak, limiter.OutputPeak, limiter.ProcessedBlocks));
    }

    [Fact]
    public void the_native_display_reports_a_zero_windowed_display_without_vertical_sync()
    {
        IVellixDisplay display = new VellixSettingsView.NativeDisplay();
        // Values are written first, so the zeros and false read below show that writes are
        // dropped, not merely that defaults are empty.
        display.VSync = true;
        display.SetResolution(1920, 1080, true);
        Assert.Equal((false, 0, 0, (0, 0), false), (display.Fullscreen, display.Width, display.Height, display.DesktopSize, display.VSync));
    }
}
