/*
 * Loads the shipped start scene from the content folder next to the test binaries, instead of
 * building a shell by hand. One test checks that the shell's fields point at real content and
 * follows the start up to the first project. The other runs the same start with sound switched off
 * in the stored preferences and looks at the recorded audio calls. Both register the two game
 * assemblies before loading, and give the shell a store in a temporary folder before the first
 * step.
 */
using Engine;

namespace Quorel.Game.Tests;

/// <summary>The shipped start scene loads with every shell field pointing at shipped content and runs to the desk.</summary>
public sealed class ShellSceneTests : IDisposable
{
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    [Fact]
    public void the_start_scene_reaches_the_menu_and_opens_the_first_project()
    {
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        var folder = Directory.CreateTempSubdirectory("shell-scene-").FullName;
        try
        {
            using var log = Log.Capture();
            using var host = new EngineTestHost(1280, 800, Path.Combine(AppContext.BaseDirectory, "content"), createCanvas: false);
            host.World.LoadScene("scenes/Start");
            var shell = host.World.FindFirst<OriginalStartupDisplay>(true)!;
            // Levels and briefs must both number 15, and the checks below reject a level without
            // data or a brief that is only white space.
            Assert.Equal(15, shell.demoLevels!.Length);
            Assert.Equal(15, shell.projectBriefs!.Length);
            Assert.All(shell.demoLevels, level => Assert.NotNull(level.data));
            Assert.All(shell.projectBriefs, brief => Assert.False(string.IsNullOrWhiteSpace(brief.Text)));
            Assert.NotNull(shell.menuFont);
            Assert.True(shell.reviewAvailable);
            // The other shell tests run with the review switch off, as this one goes on to.
            shell.reviewAvailable = false;
            shell.ProgressStore = new Prefs(folder);

            host.Step();
            // Advances by the scene's own splash duration, so the test still passes the splash if
            // that value is changed in the content.
            host.AdvanceSeconds(shell.splashDuration);
            host.Step();
            Assert.Contains(log.Entries, e => e.Message.EndsWith("firstLevelAvailable=True", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);

            var menu = shell.InterfaceRoot!.FindRequired("Start menu");
            menu.FindRequired("Menu composition/Start game").GetComponentInChildren<Button>(true)!.Press();
            host.Step();
            Assert.NotNull(shell.activeWorkbench);
            Assert.Equal("1house", shell.firstGrid!.Level.levelId);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this runs. A
            // folder that cannot be deleted is ignored and does not turn a passing test red.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void the_shipped_desk_sounds_its_music_and_pencil_and_the_stored_switch_mutes_both()
    {
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        var folder = Directory.CreateTempSubdirectory("shell-sound-").FullName;
        var audio = new NullAudioBackend();
        try
        {
            var store = new Prefs(folder);
            store.SetInt(OriginalStartupDisplay.SoundPreference, 0);
            // Set before the scene is loaded, so that music started on the way to the menu is in
            // the history too.
            AudioSystem.Backend = audio;
            using var host = new EngineTestHost(1280, 800, Path.Combine(AppContext.BaseDirectory, "content"), createCanvas: false);
            host.World.LoadScene("scenes/Start");
            var shell = host.World.FindFirst<OriginalStartupDisplay>(true)!;
            shell.reviewAvailable = false;
            shell.ProgressStore = store;
            host.Step();
            host.AdvanceSeconds(shell.splashDuration);
            host.Step();
            shell.PlayDeskEdit();

            Assert.Contains(audio.History, e => e.Kind == NullAudioBackend.EventKind.Play && e.Clip == "DeskMusic" && e.Loop);
            Assert.Contains(audio.History, e => e.Kind == NullAudioBackend.EventKind.PlayOneShot && e.Clip == "PencilStroke");
            // Muting does not skip the calls: both sounds are still played and recorded above, and
            // silence comes from a master volume of 0.
            Assert.Equal(0f, audio.MasterVolume); // the master volume carries both
            // The music clip has to last between one and two minutes, which also shows that a real
            // length was read for it.
            Assert.InRange(shell.deskMusic!.Length, 60f, 120f);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
