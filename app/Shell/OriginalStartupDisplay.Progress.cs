using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>Loading and saving the open slot: the shell's side of the saved-progress records.</summary>
public partial class OriginalStartupDisplay
{
    private Prefs? progressStore;

    // Set by a load that found the slot unreadable; the notice is shown once, when the slot is opened.
    private bool unreadableSlotNotice;

    /// <summary>The player-preferences store the slots live in (the default store unless one is given).</summary>
    internal Prefs ProgressStore
    {
        get => progressStore ??= Prefs.Default;
        set => progressStore = value;
    }

    /// <summary>The store in use, or none before a slot was read or a store was given.</summary>
    internal Prefs? OpenProgressStore => progressStore;

    /// <summary>Tells the player once, when an unreadable slot is opened, that it was kept and nothing will be saved.</summary>
    internal void ShowUnreadableSlotNotice(VellixStartScreen screen)
    {
        if (!unreadableSlotNotice)
        {
            return;
        }

        unreadableSlotNotice = false;
        ShowWorkbenchPopup(screen, "ui.save_unreadable_title", Localized("ui.save_unreadable"), "ui.confirm", null, "ui.confirm");
    }

    private IReadOnlyList<LevelDefinition?> Levels => (IReadOnlyList<LevelDefinition?>?)demoLevels ?? Array.Empty<LevelDefinition?>();

    /// <summary>
    /// Resets the project state and rebuilds the open project from the open slot. An unreadable text is
    /// left as it is, the first level starts fresh and every save is refused until a slot is loaded again.
    /// </summary>
    internal VellixGrid LoadProgress()
    {
        lastApprovedLevel = null;
        activeLevelIndex = 0;
        savedTutorialStep = 0;
        legacyAssignment = false;
        assignmentAccepted = false;
        lastReviewIssues = null;
        playerName = null;
        perfectLayouts = new List<SavedLayout>();
        careerCompleted = 0;
        suspendedDraft = null;
        replayDrafts = new List<SavedDraft>();
        attempt = new SavedAttempt();
        LayoutArchive.pending = null;
        bestRatings = new int[Levels.Count];
        progressWritable = true;
        unreadableSlotNotice = false;

        var store = ProgressStore;
        var text = store.HasKey(progressSlot) ? store.GetString(progressSlot) : string.Empty;
        if (string.IsNullOrEmpty(text))
        {
            return FreshFirstLevel();
        }

        SavedProgress record;
        int index;
        VellixGrid grid;
        var drafts = new List<string>();
        try
        {
            (record, index, grid) = SaveSlotStore.ReadProgress(text, Levels, drafts);
        }
        catch (Exception e)
        {
            progressWritable = false;
            unreadableSlotNotice = true;
            Log.Error("The existing original demo progress could not be loaded and was preserved.");
            Log.Exception(e);
            return FreshFirstLevel();
        }

        activeLevelIndex = index;
        lastApprovedLevel = record.lastApprovedLevelId;
        assignmentAccepted = record.assignmentAccepted;
        legacyAssignment = record.preTutorialSave;
        savedTutorialStep = record.tutorialStep;
        lastReviewIssues = record.reviewIssues is { Length: > 0 } ? record.reviewIssues : null;
        playerName = string.IsNullOrEmpty(record.playerName) ? null : record.playerName;
        perfectLayouts = record.perfectLayouts ?? new List<SavedLayout>();
        careerCompleted = record.careerCompleted;
        suspendedDraft = record.suspendedDraft;
        replayDrafts = record.replayDrafts ?? new List<SavedDraft>();
        attempt = record.attempt ?? new SavedAttempt();
        bestRatings = record.bestRatings ?? new int[Levels.Count];

        SaveSlotStore.RestorePresetRooms(grid);

        foreach (var line in SaveSlotStore.RestoredReport(record, grid))
        {
            Log.Info(line);
        }

        foreach (var line in drafts)
        {
            Log.Warning(line);
        }

        return grid;
    }

    private VellixGrid FreshFirstLevel()
    {
        if (firstLevel is null)
        {
            throw new InvalidOperationException("Original level data unavailable for the first level.");
        }

        return LoadOriginalLevel(firstLevel, (SavedProgress?)null);
    }

    /// <summary>
    /// The only writer of a slot: the plan of <paramref name="grid"/> with the project state, overridden
    /// by what is given. A flow's save writes and flushes at once (after any autosave still being written),
    /// and a failed write puts the previous text back. An <paramref name="autosave"/> puts the text in the
    /// store and leaves the flush to the store's background writer, so an edit never waits for the disk;
    /// whether that write failed shows on the workbench's status line. The shell takes over the stored name,
    /// archive, career count, attempt, drafts and ratings only once the text is in the store; from then on
    /// nothing turns the save into a failure, so what the game reports is what the disk holds.
    /// </summary>
    internal bool SaveProgress(VellixGrid grid, string? approvedLevel, bool? accepted = null, int? tutorialStep = null,
        string? newPlayerName = null, List<SavedLayout>? archives = null, SavedAttempt? newAttempt = null,
        int? newCareerCompleted = null, SavedDraft? targetDraft = null, SavedDraft? nextSuspended = null,
        List<SavedDraft>? nextReplays = null, int[]? newBestRatings = null, bool autosave = false)
    {
        if (!progressWritable)
        {
            return false;
        }

        ArgumentNullException.ThrowIfNull(grid);
        SavedProgress record;
        try
        {
            record = CaptureProgress(grid, approvedLevel);
            record.officeVersion = SaveSlotStore.OfficeVersion;
            if (targetDraft is not null)
            {
                record.assignmentAccepted = targetDraft.accepted;
                record.tutorialStep = targetDraft.tutorialStep;
                record.preTutorialSave = targetDraft.legacy;
                record.reviewIssues = targetDraft.reviewIssues;
            }
            else
            {
                record.assignmentAccepted = accepted ?? assignmentAccepted;
                record.tutorialStep = tutorialStep ?? firstTutorial?.SavedStep ?? savedTutorialStep;
                record.preTutorialSave = legacyAssignment;
                record.reviewIssues = ReferenceEquals(grid, firstGrid) ? lastReviewIssues : null;
            }

            record.playerName = newPlayerName ?? playerName;
            record.perfectLayouts = archives ?? perfectLayouts;
            record.careerCompleted = newCareerCompleted ?? careerCompleted;
            record.attempt = targetDraft?.attempt ?? newAttempt ?? attempt;
            record.suspendedDraft = targetDraft is not null ? nextSuspended : suspendedDraft;
            record.replayDrafts = nextReplays ?? replayDrafts;
            record.bestRatings = newBestRatings ?? bestRatings;

            var text = SaveSlotStore.ProgressParts(record);
            var store = ProgressStore;
            if (autosave)
            {
                store.SetText(progressSlot, text);
                store.SaveInBackground();
                // Said once the background writer has it on the disk, or has failed to (ReportAutosaves). Edits
                // far faster than frames (a benchmark's loop) are not all told: the oldest line goes unsaid.
                if (pendingAutosaves.Count >= PendingAutosaveLimit)
                {
                    pendingAutosaves.Dequeue();
                }

                pendingAutosaves.Enqueue((store, store.LastChange, grid.Level.levelId, SaveSlotStore.SavedLine(grid)));
            }
            else
            {
                // A flow reports what the disk holds: the autosaves before it are written (or failed) first.
                store.WaitForBackgroundSaves();
                SaveSlotStore.WriteProgressText(store, progressSlot, text);
            }
        }
        catch (Exception e)
        {
            TryLog(() => Log.Exception(e));
            return false;
        }

        playerName = record.playerName;
        perfectLayouts = record.perfectLayouts ?? new List<SavedLayout>();
        careerCompleted = record.careerCompleted;
        attempt = record.attempt ?? new SavedAttempt();
        suspendedDraft = record.suspendedDraft;
        replayDrafts = record.replayDrafts ?? new List<SavedDraft>();
        bestRatings = record.bestRatings;

        if (!autosave)
        {
            TryLog(() => Log.Info(SaveSlotStore.SavedLine(grid)));
        }

        return true;
    }

    // Autosaves handed to the background writer and not yet reported: the store, the change that holds
    // the text, the level and the line to log once it is on the disk.
    private readonly Queue<(Prefs Store, long Change, string? Level, string Line)> pendingAutosaves = new();
    private const int PendingAutosaveLimit = 256;

    /// <summary>
    /// Logs each autosave the background writer has finished with: "saved" once its text is on the disk, the
    /// failure when the writer stopped without writing it. Run every frame; nothing is said early.
    /// </summary>
    internal void ReportAutosaves()
    {
        // The loop's closures would be allocated on entry, every frame: an idle frame returns first.
        if (pendingAutosaves.Count == 0)
        {
            return;
        }

        while (pendingAutosaves.TryPeek(out var pending))
        {
            if (pending.Store.IsWritten(pending.Change))
            {
                TryLog(() => Log.Info(pending.Line));
            }
            else if (!pending.Store.SavingInBackground)
            {
                var reason = pending.Store.LastSaveFailure?.Message ?? "the store did not write it";
                TryLog(() => Log.Warning($"OriginalFirstLevelTouch autosave failed level={pending.Level}: {reason}"));
            }
            else
            {
                return;
            }

            pendingAutosaves.Dequeue();
        }
    }

    /// <summary>An autosave of the open project's plan after an edit (or a tutorial step).</summary>
    internal bool Autosave(VellixGrid grid) => SaveProgress(grid, lastApprovedLevel, autosave: true);

    // A save that went through stays one when its log line cannot be written.
    private static void TryLog(Action write)
    {
        try
        {
            write();
        }
        catch (Exception)
        {
        }
    }
}
