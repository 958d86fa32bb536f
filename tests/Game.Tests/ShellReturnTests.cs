/*
 * Drives the game shell through its test fixture along three paths: desk audio, a start without a
 * first level, and the way back from a replay. The sound test counts calls recorded by a null
 * audio backend, while the start test reads captured log lines and the stored progress text. The
 * replay test depends on its order: solving 1house leads to 2studio, restarting 1house parks
 * 2studio, and the return button brings it back. A host step follows each level change before the
 * state is read.
 */
using Engine;

namespace Quorel.Game.Tests;

/// <summary>Desk sounds, a start-up whose guarded part fails, and the return button during a replay.</summary>
public sealed class ShellReturnTests : IDisposable
{
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    [Fact]
    public void desk_music_loops_and_every_edit_plays_the_pencil_once()
    {
        var backend = new NullAudioBackend();
        // Installed before the fixture exists, because the history holds only the calls that reach
        // this backend.
        AudioSystem.Backend = backend;
        using var f = new ShellStartFixture(shell =>
        {
            shell.deskMusic = new AudioClip("desk-music-test", "desk-music-test.ogg");
            shell.pencilSound = new AudioClip("pencil-test", "pencil-test.wav", 0.2f);
        });
        f.OpenMain();
        Assert.Contains(backend.History, e => e.Kind == NullAudioBackend.EventKind.Play && e.Loop && e.Clip.Contains("desk-music-test"));
        f.Shell.AcceptAssignment();
        // Recounts the history on each call, so it can show 0 after the assignment is accepted and
        // 1 after a single cell is clicked.
        int Pencils() => backend.History.Count(e => e.Kind == NullAudioBackend.EventKind.PlayOneShot && e.Clip.Contains("pencil-test"));
        Assert.Equal(0, Pencils());
        var (x, y) = f.EmptyBuildableCell();
        f.ClickCell(x, y);
        Assert.Equal(1, Pencils());
    }

    [Fact]
    public void a_failing_guarded_start_still_shows_the_menu_with_both_slots_disabled()
    {
        using var log = Log.Capture();
        // The null first level makes the guarded part fail. The seeded save must come back
        // unchanged at the end, so a failed start may not overwrite progress.
        using var f = new ShellStartFixture(shell => shell.firstLevel = null, seed: prefs =>
            prefs.SetString(OriginalStartupDisplay.ProgressPreference, "{\"version\":1,\"currentLevelId\":\"nowhere\"}"));
        f.PassSplash();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "OriginalFirstLevelTouch could not initialize the source level.");
        Assert.Contains(log.Entries, e => e.Message.EndsWith("firstLevelAvailable=False", StringComparison.Ordinal));
        Assert.True(f.Menu.Node.ActiveSelf);
        Assert.False(f.StartButton.Interactable);
        Assert.False(f.Row("Menu composition/Independent game").GetComponentInChildren<Button>(true)!.Interactable);
        Assert.Equal("{\"version\":1,\"currentLevelId\":\"nowhere\"}", f.StoredText());
    }

    [Fact]
    public void during_a_replay_the_return_button_reopens_the_parked_project_instead_of_the_menu()
    {
        using var f = new ShellStartFixture();
        f.OpenMain();
        f.Shell.AcceptAssignment();
        f.DrawModelSolution();
        Assert.True(f.Shell.SendDesign().Passed);
        f.Shell.AdvanceLevel(f.Screen);
        f.Host.Step();
        Assert.Equal("2studio", f.Grid.Level.levelId);

        // Restarting 1house while 2studio is open puts 2studio into suspendedDraft, and the
        // button's caption then offers the current project.
        Assert.True(f.Shell.SwitchProject(f.Screen, "1house", OriginalOfficePhone.ProjectAction.Restart));
        f.Host.Step();
        Assert.Equal("1house", f.Grid.Level.levelId);
        Assert.NotNull(f.Shell.suspendedDraft);
        var back = OriginalStartupDisplay.DeskButton(f.Shell.menuReturn!.Node, "desk.main-menu")!;
        Assert.Equal("返回当前项目", back.Node.GetComponentInChildren<Label>(true)!.Text);
        // The switch ran from the open phone; putting it down frees the return button.
        f.Shell.officePhone!.Open();
        f.Shell.officePhone.Close();
        Assert.True(f.Shell.menuReturn.Interactable);

        back.Press();
        f.Host.Step();
        Assert.Equal("2studio", f.Grid.Level.levelId);
        Assert.Null(f.Shell.suspendedDraft);
        Assert.False(f.Menu.Node.ActiveSelf);
        Assert.False(f.Shell.officePhone!.IsOpen);
    }
}
