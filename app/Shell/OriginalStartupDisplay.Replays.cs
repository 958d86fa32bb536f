using ProjectAction = Quorel.Game.OriginalOfficePhone.ProjectAction;

namespace Quorel.Game;

/// <summary>
/// The shell's replay and project-switch operations, which its project switcher carries out
/// (<see cref="ProjectSwitcher"/>).
/// </summary>
public partial class OriginalStartupDisplay
{
    /// <summary>Parks, keeps and reopens project workspaces.</summary>
    internal ProjectSwitcher Switcher => switcher ??= new ProjectSwitcher(this);

    private ProjectSwitcher? switcher;

    /// <summary>Level id of the open project; none while no plan is open.</summary>
    internal string? OpenProjectId => firstGrid?.Level.levelId;

    /// <summary>A draft with a layout that names a project of the level list.</summary>
    internal bool IsKnownDraft(SavedDraft? draft) => SaveSlotStore.IsKnownDraft(draft, demoLevels);

    /// <summary>The action the project list offers for a project.</summary>
    internal ProjectAction ActionForProject(string? id) => Switcher.ActionForProject(id);

    /// <summary>The open project as a draft that later edits do not change.</summary>
    internal SavedDraft CaptureCurrentDraft() => Switcher.CaptureCurrentDraft();

    /// <summary>Decides a switch to the project without changing anything.</summary>
    internal ProjectSwitcher.SwitchPlan? PlanSwitch(string? id, ProjectAction action) => Switcher.PlanSwitch(id, action);

    /// <summary>Runs the project list's action for a project; false when it is refused or did not happen.</summary>
    internal bool SwitchProject(VellixStartScreen screen, string? id, ProjectAction action) => Switcher.SwitchProject(screen, id, action);

    /// <summary>Reopens the parked career project, keeping or dropping the open replay.</summary>
    internal bool ReturnToQueuedProject(VellixStartScreen screen, bool keepDraft, bool keepPhone) =>
        Switcher.ReturnToQueuedProject(screen, keepDraft, keepPhone);

    /// <summary>Opens the draft's project on a new workbench with the given parked project and drafts.</summary>
    internal bool LoadDraftWorkspace(VellixStartScreen screen, SavedDraft? target, SavedDraft? queue,
        List<SavedDraft>? drafts, bool keepPhone) => Switcher.LoadDraftWorkspace(screen, target, queue, drafts, keepPhone);
}
