using System.Globalization;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The project flow behind the phone: what the phone is told about the open project, accepting, sending
/// and review with stars, the next project, the player's name, and help with repairs. Every step saves
/// first and changes the shell's state only once the save went through.
/// </summary>
public partial class OriginalStartupDisplay
{
    internal const string ReadyToSendLine = "图纸已符合委托要求，可以发送设计稿。";

    /// <summary>The open project was approved (its id is the last approved one).</summary>
    internal bool AssignmentApproved =>
        firstGrid is not null && string.Equals(lastApprovedLevel, firstGrid.Level.levelId, StringComparison.Ordinal);

    /// <summary>The stars of the open project's pass, or none before it is scored.</summary>
    internal int? CurrentStars => attempt is { scored: true } scored ? scored.stars : null;

    /// <summary>Index of the first project of the list with this level id; -1 when none.</summary>
    internal int FindProject(string? id) => SaveSlotStore.IndexOfLevel(Levels, id);

    private string ProjectTitle(int index) => string.Format(CultureInfo.CurrentCulture, "{0} {1}", Localized("ui.project"), index + 1);

    /// <summary>Pushes the open project to the phone.</summary>
    internal void RefreshOfficeProject()
    {
        var phone = officePhone;
        if (phone is null || firstGrid is null)
        {
            return;
        }

        phone.SetPlayerName(playerName);

        var briefs = projectBriefs;
        var briefAsset = briefs is not null && activeLevelIndex >= 0 && activeLevelIndex < briefs.Length ? briefs[activeLevelIndex] : null;
        // A missing or blank brief would leave the player nothing to read: say the project is misconfigured.
        var brief = briefAsset?.Text.TrimEnd() is { Length: > 0 } text ? text : Localized("ui.review_config");

        phone.SetReplayMode(suspendedDraft is not null);
        var approved = AssignmentApproved;
        OriginalOfficePhone.ReviewResult? previous = null;
        if (approved)
        {
            previous = new OriginalOfficePhone.ReviewResult(true, ReviewSummary(), CurrentStars, null);
        }
        else if (lastReviewIssues is { Length: > 0 })
        {
            previous = new OriginalOfficePhone.ReviewResult(false, lastReviewIssues, null, null);
        }

        var hasNext = suspendedDraft is not null || activeLevelIndex + 1 < Levels.Count;
        phone.SetProject(firstGrid.Level.levelId, ProjectTitle(activeLevelIndex), brief, assignmentAccepted, approved, hasNext, previous);

        var tutorial = firstTutorial;
        phone.SetNextAvailable(tutorial is null || !tutorial.IsActive || tutorial.ExpectedPhoneAction == "nextproject");
        RefreshCareer();
    }

    /// <summary>Pushes the career list to the phone.</summary>
    internal void RefreshCareer()
    {
        if (officePhone is null)
        {
            return;
        }

        var count = Levels.Count;
        var titles = new string[count];
        var ids = new string[count];
        for (var i = 0; i < count; i++)
        {
            titles[i] = ProjectTitle(i);
            ids[i] = Levels[i]?.data?.levelId ?? string.Empty;
        }

        officePhone.SetCareerProgress(careerCompleted, titles, ids);
    }

    /// <summary>Accepts the open project's assignment (saved first).</summary>
    internal void AcceptAssignment()
    {
        if (assignmentAccepted || firstGrid is null)
        {
            return;
        }

        if (!SaveProgress(firstGrid, lastApprovedLevel, accepted: true))
        {
            return;
        }

        assignmentAccepted = true;
        if (activeWorkbench.Alive())
        {
            var open = !AssignmentApproved;
            activeWorkbench!.Interactable = open;
            activeWorkbench.BlocksRaycasts = open;
        }

        RefreshOfficeProject();
        Log.Info("OriginalOffice assignment accepted level=" + OpenProjectId);
    }

    private OriginalOfficePhone.ReviewResult ConfigurationAnswer() =>
        new(false, new[] { Localized("ui.review_config") }, null, null);

    private OriginalOfficePhone.ReviewResult SaveFailedAnswer() =>
        new(false, new[] { Localized("ui.save_failed") }, null, null);

    /// <summary>Reviews the open plan: a failure charges a wrong submission, a pass scores the stars.</summary>
    internal OriginalOfficePhone.ReviewResult SendDesign()
    {
        var grid = firstGrid;
        if (grid is null)
        {
            return ConfigurationAnswer();
        }
        // An unreadable slot refuses every save: the send fails for that, not for the brief.
        if (!progressWritable && !AssignmentApproved)
        {
            return SaveFailedAnswer();
        }

        if (!assignmentAccepted || activeLevelIndex >= reviewedProjectCount)
        {
            return ConfigurationAnswer();
        }

        if (AssignmentApproved)
        {
            return new OriginalOfficePhone.ReviewResult(true, ReviewSummary(), CurrentStars, null);
        }

        try
        {
            var result = LayoutValidator.Validate(grid);
            var issues = result.Issues;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "OriginalFirstLevelTouch review level={0} valid={1} issues={2}",
                grid.Level.levelId, issues.Count == 0 ? "True" : "False", issues.Count));
            var current = attempt ?? new SavedAttempt();
            if (issues.Count > 0)
            {
                var failed = current.Copy();
                failed.wrongSubmissions = OriginalOfficeRules.RegisterWrongSubmission(failed.wrongSubmissions, failed.helpUsed, ref failed.wrongPenalties);
                var previousIssues = lastReviewIssues;
                lastReviewIssues = issues.ToArray();
                if (!SaveProgress(grid, lastApprovedLevel, newAttempt: failed))
                {
                    lastReviewIssues = previousIssues;
                    return SaveFailedAnswer();
                }

                firstTutorial?.ObserveReview(false);
                return new OriginalOfficePhone.ReviewResult(false, lastReviewIssues, null, null);
            }

            var passed = current.Copy();
            passed.stars = OriginalOfficeRules.CalculateStars(current.helpUsed, current.wrongPenalties);
            passed.scored = true;

            var captured = CaptureLayout(grid);
            captured.stars = passed.stars;
            captured.scored = true;
            var levelId = grid.Level.levelId;
            var (archive, offered) = LayoutArchive.AtPass(captured);

            var ratings = (int[])(bestRatings ?? new int[Levels.Count]).Clone();
            if (activeLevelIndex < ratings.Length && passed.stars + 1 > ratings[activeLevelIndex])
            {
                ratings[activeLevelIndex] = passed.stars + 1;
            }

            var career = Math.Max(careerCompleted, activeLevelIndex + 1);

            if (!SaveProgress(grid, levelId, archives: archive, newAttempt: passed, newCareerCompleted: career, newBestRatings: ratings))
            {
                return SaveFailedAnswer();
            }

            LayoutArchive.pending = offered is not null ? captured : null;
            lastApprovedLevel = levelId;
            if (activeWorkbench.Alive())
            {
                activeWorkbench!.BlocksRaycasts = false;
                activeWorkbench.Interactable = false;
            }

            RefreshCareer();
            firstTutorial?.ObserveReview(true);
            var replacement = offered is null ? null : ArchivedLayoutInfo(offered, activeLevelIndex);
            return new OriginalOfficePhone.ReviewResult(true, ReviewSummary(), passed.stars, replacement);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return ConfigurationAnswer();
        }
    }

    private string Format(string key, int value) => TableText.Format(Localized("ui.review_deduction." + key), value);

    /// <summary>The review's deduction lines, then the closing line of the last project.</summary>
    internal List<string> ReviewSummary()
    {
        var lines = new List<string>();
        var p = attempt?.wrongPenalties ?? 0;
        var h = attempt?.helpUsed ?? 0;
        if (p > 0)
        {
            lines.Add(Format(p == 1 ? "wrong_one" : "wrong_many", p));
        }

        if (h > 0)
        {
            if (p == 0)
            {
                lines.Add(Format(h == 1 ? "hint_one" : "hint_many", h));
            }
            else if (h == 1)
            {
                lines.Add(Format("also_hint_one", p + h));
            }
            else
            {
                lines.Add(Format("hint_cap", h));
            }
        }

        lines.AddRange(CompletedDemoMessage());
        return lines;
    }

    /// <summary>The closing line once the last project of the list is open and nothing is parked.</summary>
    internal List<string> CompletedDemoMessage() =>
        suspendedDraft is null && Levels.Count > 0 && activeLevelIndex == Levels.Count - 1
            ? new List<string> { Localized("ui.game_complete") }
            : new List<string>();

    /// <summary>Best stars of a known project that was rated; none otherwise.</summary>
    internal int? ProjectRating(string projectId)
    {
        var index = FindProject(projectId);
        if (index < 0 || bestRatings is null || index >= bestRatings.Length || bestRatings[index] <= 0)
        {
            return null;
        }

        return bestRatings[index] - 1;
    }

    /// <summary>Stores the player's name; true when it was written.</summary>
    internal bool SavePlayerName(string name) =>
        firstGrid is not null && SaveProgress(firstGrid, lastApprovedLevel, newPlayerName: name);

    /// <summary>Moves from an approved project to the next one of the list, on a fresh workbench.</summary>
    internal void AdvanceLevel(VellixStartScreen screen)
    {
        if (firstGrid is null)
        {
            return;
        }

        if (AssignmentApproved && suspendedDraft is not null)
        {
            ReturnToQueuedProject(screen, keepDraft: true, keepPhone: true);
            return;
        }

        if (!AssignmentApproved || activeLevelIndex + 1 >= Levels.Count)
        {
            return;
        }

        var next = Levels[activeLevelIndex + 1] ?? throw new InvalidOperationException("The next project has no level.");
        var grid = LoadOriginalLevel(next, (SavedProgress?)null);
        var previousId = firstGrid.Level.levelId;
        // Saving reads the bound tutorial's step; the new project starts without one.
        var tutorial = firstTutorial;
        var workbench = CreateWorkbench(screen, grid, bindTutorial: true);
        if (!SaveProgress(grid, previousId, accepted: false, tutorialStep: 0, newAttempt: new SavedAttempt()))
        {
            Destroy(workbench.Node);
            firstTutorial = tutorial;
            return;
        }

        var old = activeWorkbench;
        activeWorkbench = workbench;
        firstGrid = grid;
        activeLevelIndex++;
        lastApprovedLevel = previousId;
        assignmentAccepted = false;
        savedTutorialStep = 0;
        firstTutorial = null;
        lastReviewIssues = null;
        LayoutArchive.pending = null;

        tutorialOverlay?.SetActive(false);
        if (old.Alive())
        {
            SetVisible(old, false, false);
            Destroy(old!.Node);
        }

        SetVisible(workbench, true, false);
        SetWorkbenchInput(false);
        RefreshOfficeProject();
        Log.Info("OriginalFirstLevelTouch next previousLevel=" + previousId + " level=" + grid.Level.levelId);
    }

    /// <summary>Names the first open issue of the plan, or says it is ready to send.</summary>
    internal List<string> HelpWithLayout()
    {
        var grid = firstGrid;
        if (grid is null || !assignmentAccepted || AssignmentApproved || activeLevelIndex >= reviewedProjectCount)
        {
            return new List<string>();
        }

        try
        {
            var result = LayoutValidator.Validate(grid);
            return new List<string> { result.Issues.Count > 0 ? result.Issues[0] : ReadyToSendLine };
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return new List<string> { Localized("ui.review_config") };
        }
    }

    /// <summary>What the repair cost: a charged help takes a star from the pass, a repeat repair is free.</summary>
    private static string HelpCharge(bool charged, SavedAttempt attempt) => charged
        ? string.Format(CultureInfo.InvariantCulture, "这次帮助扣 1 星（已用 {0}/{1} 次帮助），通过时最多可得 {2} 星。",
            attempt.helpUsed, OriginalOfficeRules.HelpLimit, OriginalOfficeRules.CalculateStars(attempt.helpUsed, attempt.wrongPenalties))
        : "这些房间之前已经帮你修过，这次不扣星。";

    /// <summary>Repairs a room of the open plan from the model solution, charging the help when it is new.</summary>
    internal OriginalOfficePhone.HelpResult RepairLayout()
    {
        var grid = firstGrid;
        if (grid is null || !assignmentAccepted || AssignmentApproved || activeLevelIndex >= reviewedProjectCount
            || firstTutorial is { IsActive: true })
        {
            return new OriginalOfficePhone.HelpResult(false, HelpWithLayout());
        }

        try
        {
            var repaired = new VellixGrid(grid.Level, grid.Cells, grid.Openings, grid.Furniture);
            var updated = (attempt ?? new SavedAttempt()).Copy();
            if (!OriginalOfficeRules.TryApplyHint(repaired, updated.helpUsed, updated.revealedRooms, updated.hintRooms,
                    out var rooms, out var charged))
            {
                return new OriginalOfficePhone.HelpResult(false, HelpWithLayout());
            }

            if (charged)
            {
                if (updated.hintRooms.Count == updated.helpUsed && rooms.Length > 0)
                {
                    updated.hintRooms.Add(rooms[0]);
                }

                updated.helpUsed++;
                foreach (var room in rooms)
                {
                    if (!updated.revealedRooms.Contains(room))
                    {
                        updated.revealedRooms.Add(room);
                    }
                }
            }
            else
            {
                updated = attempt ?? updated;
            }

            // The review issues belong to the open plan, not to the repaired copy being written.
            if (!SaveProgress(repaired, lastApprovedLevel, newAttempt: updated))
            {
                return new OriginalOfficePhone.HelpResult(false, new[] { Localized("ui.save_failed") });
            }

            lastReviewIssues = null;
            activeWorkbench?.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)?.ApplySavedRepair(repaired, rooms);

            var names = new List<string>();
            foreach (var id in rooms)
            {
                var name = grid.Level.rooms?.FirstOrDefault(room => room is not null && room.id == id)?.displayName;
                if (!string.IsNullOrEmpty(name))
                {
                    names.Add(name);
                }
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, "OriginalOffice help applied level={0} rooms={1} charged={2} helpUsed={3}",
                grid.Level.levelId, string.Join(",", rooms), charged ? "True" : "False", updated.helpUsed));
            return new OriginalOfficePhone.HelpResult(true, new[] { "已替你修好" + string.Join("、", names) + "。" + HelpCharge(charged, updated) });
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return new OriginalOfficePhone.HelpResult(false, new[] { Localized("ui.review_config") });
        }
    }
}
