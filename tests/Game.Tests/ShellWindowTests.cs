using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Quorel.Game.Tests;

/// <summary>
/// The shipped start scene in a real window: the main menu after the splash, then the desk of the first
/// project. Kept as "start-menu.png" and "start-desk.png" to judge the look.
/// </summary>
[Collection(LayoutWindowCollection.Name)]
public sealed class ShellWindowTests(LayoutWindowFixture fixture)
{
    private static void AssertNear(Color32 expected, Color32 actual, string where) =>
        Assert.False(ScreenCapture.Differs(expected, actual, 12),
            $"{where}: expected ({expected.R},{expected.G},{expected.B}), got ({actual.R},{actual.G},{actual.B})");

    [SkippableFact]
    public void the_start_scene_draws_its_menu_and_then_the_desk()
    {
        var driver = fixture.Fresh();
        var folder = Directory.CreateTempSubdirectory("shell-window-").FullName;
        try
        {
            var shell = StartSceneLoader.Load(driver.Host.World, new Prefs(folder), reviewAvailable: false);
            shell.splashDuration = 0;
            driver.Step(4);

            var root = shell.InterfaceRoot!;
            Assert.True(root.FindRequired("Start menu").ActiveSelf);
            var menu = driver.Capture("start-menu");
            AssertNear(new Color32(248, 240, 220, 255), menu.At(new Vector2(515, 370)), "start button paper");

            root.FindRequired("Start menu/Menu composition/Start game").GetComponentInChildren<Button>(true)!.Press();
            driver.Step(4);
            Assert.NotNull(shell.activeWorkbench);
            var desk = driver.Capture("start-desk");
            // The desk is wood around the style's desk colour (its grain is measured in DeskLookWindowTests).
            var wood = desk.At(new Vector2(1276, 400));
            var style = shell.interfaceStyle!.deskColor;
            Assert.False(ScreenCapture.Differs(new Color32((byte)(style.R * 255), (byte)(style.G * 255), (byte)(style.B * 255), 255), wood, 40),
                $"desk right of the paper: ({wood.R},{wood.G},{wood.B}) is no wood of the style's desk colour");
        }
        finally
        {
            driver.Host.World.NewScene("Layout");
            driver.Step();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
