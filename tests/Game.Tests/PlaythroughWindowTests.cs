using Engine;
using Engine.Desktop;

namespace Quorel.Game.Tests;

/// <summary>
/// Key moments of a new game of the shipped start scene in a real window, kept as screenshots to judge the
/// look: the tutorial's greeting on the desk, the phone picked up, and the sheet with the rooms drawn.
/// </summary>
[Collection(LayoutWindowCollection.Name)]
public sealed class PlaythroughWindowTests(LayoutWindowFixture fixture)
{
    [SkippableFact]
    public void The_first_project_s_key_moments_are_drawn()
    {
        var driver = fixture.Fresh();
        var folder = Directory.CreateTempSubdirectory("playthrough-window-").FullName;
        try
        {
            var shell = StartSceneLoader.Load(driver.Host.World, new Prefs(folder), reviewAvailable: false);
            shell.splashDuration = 0;
            driver.Step(4);
            shell.InterfaceRoot!.FindRequired("Start menu/Menu composition/Start game").GetComponentInChildren<Button>(true)!.Press();
            driver.Step(4);
            var tutorial = shell.firstTutorial!;
            Assert.Equal(OriginalFirstLevelTutorial.Step.Welcome, tutorial.CurrentStep);
            driver.Capture("play-welcome");

            tutorial.Continue();
            driver.Step(2);
            shell.officePhone!.Open();
            driver.Step(4);
            Assert.Equal(OriginalFirstLevelTutorial.Step.Boss, tutorial.CurrentStep);
            var phone = driver.Capture("play-phone");
            // The latest message in the inbox is cut at the phone's edge: the desk beside it stays bare wood,
            // whose grain stays near the style's desk colour while ink would not.
            var wood = shell.interfaceStyle!.deskColor;
            var desk = new Color32((byte)(wood.R * 255), (byte)(wood.G * 255), (byte)(wood.B * 255), 255);
            foreach (var x in new[] { 340f, 380f, 420f, 460f })
                Assert.False(ScreenCapture.Differs(desk, phone.At(new System.Numerics.Vector2(x, 191)), 40),
                    $"the inbox preview runs out of the phone at x={x}");

            shell.officePhone.OpenBrief();
            driver.Step(4);
            driver.Capture("play-brief");
        }
        finally
        {
            driver.Host.World.NewScene("Layout");
            driver.Step();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
