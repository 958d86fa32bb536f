/*
 * Draws the interface template in a real window and compares single pixels with the colours
 * expected there. One test takes the single instance through a run of states: desk, phone pages,
 * tutorial, popup, start menu. Each state is set by switching nodes on or off, stepping the driver
 * three times and capturing a named screenshot. State carries over from one stage to the next, so
 * whatever a stage shows must be hidden again before a later capture that should not contain it.
 * The window comes from a fixture shared through the collection.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using WindowTesting;

namespace Quorel.Game.Tests;

/// <summary>
/// The shipped interface layout template drawn in a real 16:10 window: the desk with the workbench panel
/// and the phone, then the start menu. Checked by a few pixels; the screenshots are kept as
/// "layout-desk.png" and "layout-menu.png" to judge the look.
/// </summary>
[Collection(LayoutWindowCollection.Name)]
public sealed class LayoutTemplateWindowTests(LayoutWindowFixture fixture)
{
    /// <summary>
    /// The last argument, 12, is the tolerance handed to the comparison, so slight rendering
    /// differences pass. The message leaves out alpha, so a mismatch in alpha alone would print two
    /// equal triples.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, string where) =>
        Assert.False(ScreenCapture.Differs(expected, actual, 12),
            $"{where}: expected ({expected.R},{expected.G},{expected.B}), got ({actual.R},{actual.G},{actual.B})");

    private static Node Instantiate(WindowDriver driver)
    {
        // Registration comes before the load because the template carries a VellixStartScreen
        // component, which the test reads back from the instantiated root.
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        var template = driver.Host.World.Resources.Load<Node>("templates/VellixInterface");
        Assert.NotNull(template);
        return EngineObject.Instantiate(template!);
    }

    private static void Show(Node node, bool visible)
    {
        node.SetActive(visible);
        // An active node whose group still has alpha 0 would stay invisible, so both are switched
        // together. Nodes without a CanvasGroup only change their active state.
        if (node.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = visible ? 1 : 0;
            group.Interactable = visible;
            group.BlocksRaycasts = visible;
        }
    }

    [SkippableFact]
    public void the_desk_and_the_start_menu_draw_where_the_template_places_them()
    {
        var driver = fixture.Fresh();
        var root = Instantiate(driver);
        var screen = root.GetComponent<VellixStartScreen>()!;
        foreach (var child in root.Children)
        {
            Show(child, child.name == "桌面");
        }

        Show(screen.desktop![0].Node, true);
        Show(screen.returnButton!.Node, true);
        driver.Step(3);

        var desk = driver.Capture("layout-desk");
        // The sampled positions below are window pixels, so they hold only at this width.
        Assert.Equal(1280, desk.Width);
        // Window 1280×800: the canvas is 1763×1102 units (scale 0.726).
        AssertNear(new Color32(249, 244, 229, 255), desk.At(new Vector2(1000, 160)), "paper margin");
        AssertNear(new Color32(128, 99, 74, 255), desk.At(new Vector2(1276, 400)), "desk right of the paper");
        AssertNear(new Color32(242, 245, 247, 255), desk.At(new Vector2(176, 400)), "open phone screen");
        AssertNear(new Color32(31, 33, 38, 255), desk.At(new Vector2(176, 737)), "phone frame top edge");

        // The phone's other pages, one after another, for the look.
        var pages = root.FindRequired("桌面/Company phone/Internal company app/App pages");
        foreach (var (page, shot) in new[] { ("Chat", "layout-phone-chat"), ("Document", "layout-phone-brief"), ("Profile", "layout-phone-profile") })
        {
            foreach (var p in pages.Children)
            {
                // Plain SetActive leaves any CanvasGroup on the page as the template has it. The
                // last page, Profile, stays active for the later captures.
                p.SetActive(p.name == page);
            }

            if (page == "Chat")
            {
                pages.FindRequired("Chat/Send attachment menu").SetActive(true);
            }

            driver.Step(3);
            driver.Capture(shot);
        }

        // The tutorial dialogue with its markers over the desk, then the shared popup.
        var overlay = root.FindRequired("Tutorial overlay");
        Show(overlay, true);
        foreach (var name in new[] { "Tutorial highlight", "Tutorial arrow" })
        {
            // Showing the overlay does not touch its Image components, so both markers are enabled
            // separately.
            overlay.FindRequired(name).GetComponent<Image>()!.Enabled = true;
        }

        driver.Step(3);
        // With y counted upwards, the dialogue's top is at 0.985 × 800 = 788 and its sides at 512
        // and 1126, so the sample at (1110, 705) falls inside, near the right edge.
        var tutorial = driver.Capture("layout-tutorial");
        // The dialogue hangs from 98.5 % of the height between 40 % and 88 % of the width.
        AssertNear(new Color32(252, 247, 232, 255), tutorial.At(new Vector2(1110, 705)), "tutorial dialogue");
        Show(overlay, false);
        Show(root.FindRequired("VellixReturnToMenuPopup"), true);
        driver.Step(3);
        var popup = driver.Capture("layout-popup");
        AssertNear(new Color32(51, 115, 168, 255), popup.At(new Vector2(720, 70)), "popup primary button");
        Show(root.FindRequired("VellixReturnToMenuPopup"), false);

        foreach (var child in root.Children)
        {
            Show(child, child.name is "桌面" or "Start menu");
        }

        // The loop above reaches only the root's direct children, so these two, shown individually
        // for the desk, are hidden individually too.
        Show(screen.desktop[0].Node, false);
        Show(screen.returnButton.Node, false);
        driver.Step(3);
        var menu = driver.Capture("layout-menu");
        AssertNear(new Color32(248, 240, 220, 255), menu.At(new Vector2(515, 370)), "start button paper");
        AssertNear(new Color32(249, 244, 229, 255), menu.At(new Vector2(640, 530)), "logo card");
        EngineObject.Destroy(root);
        driver.Step();
    }
}

public sealed class LayoutWindowFixture() : TestWindow("Quorel layout window tests", 1280, 800, firstDisplayNumber: 320, sceneName: "Layout");

/// <summary>
/// The fixture's one window is shared by the collection, and xUnit runs no other collection beside
/// it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LayoutWindowCollection : ICollectionFixture<LayoutWindowFixture>
{
    public const string Name = "Layout window";
}
