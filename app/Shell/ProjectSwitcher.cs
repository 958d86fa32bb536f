using System.Globalization;
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;
using ProjectAction = Quorel.Game.OriginalOfficePhone.ProjectAction;

namespace Quorel.Game;

/// <summary>
/// Replays, drafts and project switching: which action each project of the list allows, parking the career
/// project while an earlier one is replayed, keeping unfinished replays as drafts, and opening a project
/// workspace from a draft. A switch builds the new workbench and saves before anything visible changes.
/// The parked project and the drafts are the shell's saved state, so this class keeps none of its own.
/// </summary>
internal sealed class ProjectSwitcher
{
    /// <summary>What gets opened, parked and kept by a project switch.</summary>
    internal readonly record struct SwitchPlan(SavedDraft Target, SavedDraft? Queue, List<SavedDraft> Drafts);

    private readonly OriginalStartupDisplay shell;

    internal ProjectSwitcher(OriginalStartupDisplay shell) => this.shell = shell;

    /// <summary>The action the project list offers for a project.</summary>
    internal ProjectAction ActionForProject(string? id)
    {
        if (shell.firstTutorial is { IsActive: true })
        {
            return ProjectAction.None;
        }

        var index = shell.FindProject(id);
        if (index < 0)
        {
            return ProjectAction.None;
        }

        var open = string.Equals(id, shell.OpenProjectId, StringComparison.Ordinal);
        var parked = string.Equals(id, shell.suspendedDraft?.layout?.levelId, StringComparison.Ordinal);
        if (index >= shell.careerCompleted && !(open && shell.assignmentAccepted) && !parked)
        {
            return ProjectAction.None;
        }

        if (parked)
        {
            return ProjectAction.Resume;
        }

        if (open)
        {
            return ProjectAction.Restart;
        }

        return FindReplayDraft(id) is not null ? ProjectAction.ChooseProgress : ProjectAction.Restart;
    }

    /// <summary>
    /// The open project as a draft: a picture of its plan, its approval, acceptance, tutorial step,
    /// legacy marker, last review and a copy of its attempt. Later edits do not change it.
    /// </summary>
    internal SavedDraft CaptureCurrentDraft()
    {
        if (shell.firstGrid is null)
        {
            throw new InvalidOperationException("No project is open.");
        }

        return new SavedDraft
        {
            layout = CaptureLayout(shell.firstGrid),
            approvedLevel = shell.lastApprovedLevel,
            accepted = shell.assignmentAccepted,
            tutorialStep = shell.firstTutorial?.SavedStep ?? shell.savedTutorialStep,
            legacy = shell.legacyAssignment,
            reviewIssues = shell.lastReviewIssues is null ? null : (string[])shell.lastReviewIssues.Clone(),
            attempt = shell.attempt?.Copy() ?? new SavedAttempt(),
        };
    }

    /// <summary>
    /// Decides a switch to the project without changing anything; none when the project does not allow
    /// the action. A resume of the parked project is no plan of its own (<see cref="ReturnToQueuedProject"/>).
    /// </summary>
    internal SwitchPlan? PlanSwitch(string? id, ProjectAction action)
    {
        if (shell.firstGrid is null || action is not (ProjectAction.Restart or ProjectAction.Resume))
        {
            return null;
        }

        var allowed = ActionForProject(id);
        if (allowed == ProjectAction.None || (action != allowed && allowed != ProjectAction.ChooseProgress))
        {
            return null;
        }

        var open = string.Equals(id, shell.OpenProjectId, StringComparison.Ordinal);
        var approved = shell.AssignmentApproved;
        var queue = shell.suspendedDraft ?? (open ? (approved ? CaptureCurrentDraft() : null) : CaptureCurrentDraft());

        var drafts = DraftsExcept(id);
        if (shell.suspendedDraft is not null && !approved && !open)
        {
            KeepOpenReplay(drafts);
        }

        SavedDraft target;
        if (action == ProjectAction.Resume)
        {
            var draft = FindReplayDraft(id);
            if (draft is null)
            {
                return null;
            }

            target = draft;
        }
        else
        {
            // A fresh start from the project list: accepted at once, never tutored, nothing approved yet.
            target = new SavedDraft
            {
                layout = new SavedLayout { levelId = id },
                accepted = true,
                legacy = true,
                attempt = new SavedAttempt(),
            };
        }

        return new SwitchPlan(target, queue, drafts);
    }

    /// <summary>Runs the project list's action for a project; false when it is refused or did not happen.</summary>
    internal bool SwitchProject(VellixStartScreen screen, string? id, ProjectAction action)
    {
        if (action == ProjectAction.Resume && ActionForProject(id) == ProjectAction.Resume
            && string.Equals(id, shell.suspendedDraft?.layout?.levelId, StringComparison.Ordinal))
        {
            return ReturnToQueuedProject(screen, keepDraft: true, keepPhone: true);
        }

        return PlanSwitch(id, action) is { } plan
               && LoadDraftWorkspace(screen, plan.Target, plan.Queue, plan.Drafts, keepPhone: true);
    }

    /// <summary>
    /// Reopens the parked career project. With <paramref name="keepDraft"/> an unfinished replay is kept
    /// as a draft of its project; without it the replay is dropped.
    /// </summary>
    internal bool ReturnToQueuedProject(VellixStartScreen screen, bool keepDraft, bool keepPhone)
    {
        var parked = shell.suspendedDraft;
        if (parked is null)
        {
            return false;
        }

        var drafts = DraftsExcept(shell.OpenProjectId);
        if (keepDraft && shell.firstGrid is not null && !shell.AssignmentApproved)
        {
            KeepOpenReplay(drafts);
        }

        return LoadDraftWorkspace(screen, parked, null, drafts, keepPhone);
    }

    /// <summary>
    /// Opens the draft's project on a new workbench, with <paramref name="queue"/> parked and
    /// <paramref name="drafts"/> as the replay drafts. The slot is written before the old workbench goes;
    /// when building or saving fails, nothing but the discarded new workbench has changed.
    /// </summary>
    internal bool LoadDraftWorkspace(VellixStartScreen screen, SavedDraft? target, SavedDraft? queue,
        List<SavedDraft>? drafts, bool keepPhone)
    {
        var layout = target?.layout;
        var index = shell.FindProject(layout?.levelId);
        if (target is null || layout is null || index < 0)
        {
            return false;
        }

        CanvasGroup? built = null;
        try
        {
            var level = shell.demoLevels![index];
            var resumed = layout.cells is { Length: > 0 };
            var grid = resumed ? DraftPlan(level, layout) : LoadOriginalLevel(level, (SavedLayout?)null);
            built = shell.CreateWorkbench(screen, grid, bindTutorial: false);

            // A draft without an attempt starts a new one rather than inheriting the open project's.
            var targetAttempt = target.attempt ?? new SavedAttempt();
            // The drafts are kept as given, a replay of the project being reopened included: returning to a
            // parked project may leave its own unfinished replay, which the project list offers again once
            // the career has moved on.
            var kept = drafts ?? new List<SavedDraft>();

            if (!shell.SaveProgress(grid, target.approvedLevel, newAttempt: targetAttempt, targetDraft: target,
                    nextSuspended: queue, nextReplays: kept))
            {
                DestroyWorkbench(built);
                return false;
            }

            var old = shell.activeWorkbench;
            if (old.Alive() && !ReferenceEquals(old, built))
            {
                SetVisible(old, false, false);
                EngineObject.Destroy(old!.Node);
            }

            shell.activeWorkbench = built;
            shell.firstGrid = grid;
            shell.activeLevelIndex = index;
            shell.lastApprovedLevel = target.approvedLevel;
            shell.assignmentAccepted = target.accepted;
            shell.savedTutorialStep = target.tutorialStep;
            shell.legacyAssignment = target.legacy;
            shell.lastReviewIssues = target.reviewIssues is { Length: > 0 } ? target.reviewIssues : null;
            shell.firstTutorial = null;
            shell.LayoutArchive.pending = null;

            shell.tutorialOverlay?.SetActive(false);
            if (!keepPhone)
            {
                shell.officePhone?.Close();
            }

            shell.officePhone?.ResetConversation();

            ActivateParents(built.Node, screen.Node);
            SetVisible(built, true, true);
            shell.RefreshOfficeProject();
            shell.UpdateWorkbenchReturn();
            shell.SetWorkbenchInput(true);
            if (keepPhone && shell.menuReturn is not null)
            {
                shell.menuReturn.Interactable = false;
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "OriginalOffice project workspace level={0} replay={1} resumed={2} painted={3}",
                grid.Level.levelId, queue is not null, resumed, SaveSlotStore.Painted(grid)));
            return true;
        }
        catch (Exception e)
        {
            if (built is not null && !ReferenceEquals(built, shell.activeWorkbench))
            {
                DestroyWorkbench(built);
            }

            Log.Exception(e);
            return false;
        }
    }

    /// <summary>
    /// The plan a draft kept: one that no longer fits its level (the level changed since) cannot be
    /// rebuilt, so its project opens fresh, and the log says which draft and why.
    /// </summary>
    private static VellixGrid DraftPlan(LevelDefinition level, SavedLayout layout)
    {
        try
        {
            var grid = LoadOriginalLevel(level, layout);
            SaveSlotStore.RestorePresetRooms(grid);
            return grid;
        }
        catch (InvalidOperationException e) when (level.data is { width: > 0, height: > 0 })
        {
            Log.Warning($"OriginalOffice draft opened fresh level={layout.levelId} reason={e.Message}");
            return LoadOriginalLevel(level, (SavedLayout?)null);
        }
    }

    private SavedDraft? FindReplayDraft(string? id)
    {
        foreach (var draft in shell.replayDrafts)
        {
            if (string.Equals(draft?.layout?.levelId, id, StringComparison.Ordinal))
            {
                return draft;
            }
        }

        return null;
    }

    /// <summary>The replay drafts of projects other than the one given, in stored order.</summary>
    private List<SavedDraft> DraftsExcept(string? id)
    {
        var kept = new List<SavedDraft>(shell.replayDrafts.Count + 1);
        foreach (var draft in shell.replayDrafts)
        {
            if (draft is not null && !string.Equals(draft.layout?.levelId, id, StringComparison.Ordinal))
            {
                kept.Add(draft);
            }
        }

        return kept;
    }

    // The open replay becomes its project's one draft.
    private void KeepOpenReplay(List<SavedDraft> drafts)
    {
        var id = shell.OpenProjectId;
        drafts.RemoveAll(d => string.Equals(d.layout?.levelId, id, StringComparison.Ordinal));
        drafts.Add(CaptureCurrentDraft());
    }

    private static void DestroyWorkbench(CanvasGroup? workbench)
    {
        if (workbench.Alive())
        {
            EngineObject.Destroy(workbench!.Node);
        }
    }
}
