using Engine;

namespace Quorel.Game.Tests;

/// <summary>
/// Key moments of a new game of the shipped start scene in a real window, kept as screenshots to judge the
/// look: the tutorial's greeting on the desk, the phone picked up, and the sheet with the rooms drawn.
/// </summary>
[Collection(LayoutWindowCollection.Name)]
public sealed class PlaythroughWindowTests(LayoutWindowFixture fixture)
{
    [SkippableFact]
    public void the_first_project_s_key_moments_are_drawn()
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
            driver.Capture("play-phone");
            // The latest message in the inbox ends in "…" inside the phone: nothing of it runs onto the desk.
            var phoneNode = shell.InterfaceRoot!.FindRequired("桌面/Company phone");
            var preview = phoneNode.GetComponentsInChildren<Label>(false).Single(l => l.Node.name == "Latest message");
            var inside = phoneNode.Rect.WorldBounds;
            var text = DeskLayoutAudit.TextBox(preview);
            Assert.True(text.XMin >= inside.XMin && text.XMax <= inside.XMax, $"the inbox preview {text} runs out of the phone {inside}");
            Assert.Equal(TextOverflow.Ellipsis, preview.Overflow);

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
