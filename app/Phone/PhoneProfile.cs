/*
 * Draws the career part of the profile from a snapshot of project titles, ids and a completed
 * count, which SetCareerProgress replaces and Reset empties. RenderCareer turns the snapshot into
 * the track and the stage rows; a click on a row stores its stage and RenderStageProjects lists
 * that stage's finished projects. The archive works from callbacks handed to BindPerfectLayouts,
 * and a click on one of its rows goes through the confirmation dialog before the layout is opened.
 * Each of the three lists is cleared and rebuilt as a whole. The constructor already renders the
 * state without projects, so progress and callbacks can arrive later.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Quorel.Core;
using Page = Quorel.Game.OriginalOfficePhone.Page;
using PerfectLayoutInfo = Quorel.Game.OriginalOfficePhone.PerfectLayoutInfo;
using ProjectAction = Quorel.Game.OriginalOfficePhone.ProjectAction;

namespace Quorel.Game;

/// <summary>
/// The profile's career: the rank and the track to the next promotion, a row per career stage opening the
/// stage's completed projects, and the entry to the archive of perfect layouts with its list.
/// </summary>
internal sealed class PhoneProfile
{
    internal const string ContentKey = PhoneLayout.P + "/Profile/Employee profile viewport/Employee profile content";
    private const string ViewportKey = PhoneLayout.P + "/Profile/Employee profile viewport";
    private const string R = ContentKey;
    private const string CareerRankKey = R + "/Career rank";
    private const string CompletedTotalKey = R + "/Completed project total";
    private const string NextPromotionKey = R + "/Next promotion";
    private const string TrackKey = R + "/Career progress track";
    private const string TrackCountKey = TrackKey + "/Career progress count";
    private const string TrackFillKey = TrackKey + "/Career progress fill";
    private const string CareerHeadingKey = R + "/Career path heading";
    private const string CareerRowsKey = R + "/Career path rows";
    private const string PerfectSectionKey = CareerRowsKey + "/Perfect layouts section";
    private const string PerfectHeadingKey = PerfectSectionKey + "/Perfect layouts heading";
    /// <summary>
    /// Besides opening the archive, this button is the template that CloneButton copies for the
    /// rows of all three lists, so a change to its look or children reaches them too.
    /// </summary>
    private const string OpenPerfectKey = PerfectSectionKey + "/Open perfect layouts";

    private const string StageViewportKey = PhoneLayout.P + "/StageProjects/Stage completed projects viewport";
    private const string StageContentKey = StageViewportKey + "/Stage completed projects content";
    private const string StageHeadingKey = PhoneLayout.P + "/StageProjects/Stage project heading";
    private const string PerfectPageKey = PhoneLayout.P + "/PerfectLayouts";
    private const string PerfectViewportKey = PerfectPageKey + "/Perfect layouts viewport";
    private const string PerfectContentKey = PerfectViewportKey + "/Perfect layouts content";

    private readonly OriginalOfficePhone phone;
    private readonly PhoneLayout layout;
    private readonly PhoneProject project;
    private readonly PhoneConfirmationDialog dialog;
    private readonly PhoneProjectActions actions;
    private readonly CareerDefinition? career;
    /// <summary>
    /// The nodes drawn into each list, kept apart from the template's own children. Clearing career
    /// rows by this list spares the archive section, which sits under the same parent.
    /// </summary>
    private readonly List<Node> careerRows = new(), stageRows = new(), perfectRows = new();
    private string[] projectTitles = [];
    /// <summary>
    /// Parallel to projectTitles by index, but may be shorter; a project without an id gets no
    /// rating.
    /// </summary>
    private string[] projectIds = [];
    private int completedProjects;
    /// <summary>
    /// Remembered so that RenderStageProjects can redraw the page without being told the stage;
    /// null until a row is clicked and again after Reset.
    /// </summary>
    private CareerStage? selectedStage;
    private Func<IReadOnlyList<PerfectLayoutInfo>?>? getPerfectLayouts;
    private Func<PerfectLayoutInfo, bool>? openPerfectLayout;
    private Func<string, int?>? ratingForProject;

    /// <param name="phone">Shows the profile's pages.</param>
    /// <param name="actions">What a completed project's row offers.</param>
    internal PhoneProfile(OriginalOfficePhone phone, PhoneLayout layout, PhoneProject project,
        PhoneConfirmationDialog dialog, PhoneProjectActions actions)
    {
        this.phone = phone;
        this.layout = layout;
        this.project = project;
        this.dialog = dialog;
        this.actions = actions;
        // May be null when the asset is absent; RenderCareer then hides the track and its heading.
        career = Resources.Load<CareerDefinition>("VellixCareer");

        layout.Active(PerfectPageKey, false);
        layout.Bind(OpenPerfectKey, OpenPerfectLayouts, "ui.perfect_layouts");
        layout.Text(PerfectHeadingKey, layout.L("ui.perfect_layouts_history"), false);
        layout.Active(PerfectSectionKey, false);
        layout.Text(CareerHeadingKey, layout.L("ui.career_path"), false);
        layout.DraggableList(ViewportKey);
        layout.DraggableList(StageViewportKey);
        layout.DraggableList(PerfectViewportKey);
        RenderCareer();
    }

    internal void BindPerfectLayouts(Func<IReadOnlyList<PerfectLayoutInfo>?>? list, Func<PerfectLayoutInfo, bool>? openLayout)
    {
        getPerfectLayouts = list;
        openPerfectLayout = openLayout;
        if (list is not null && openLayout is not null)
        {
            // The archive section is a child of the career rows node, so it stays invisible while
            // that parent is inactive, as it can be when there are no projects.
            layout.Active(CareerRowsKey, true);
        }

        RefreshPerfectEntry();
    }

    internal void BindProjectRatings(Func<string, int?>? getRating) => ratingForProject = getRating;

    /// <summary>False when nothing changed, so nothing was drawn again.</summary>
    internal bool SetCareerProgress(int completed, IReadOnlyList<string> titles, IReadOnlyList<string> ids)
    {
        // Keeps the count within the list: 7 completed with 5 titles becomes 5. The comparison
        // below uses the clamped value, so repeating such a call still counts as no change.
        completed = Math.Clamp(completed, 0, titles.Count);
        if (completed == completedProjects && SameTexts(titles, projectTitles) && SameTexts(ids, projectIds))
        {
            return false;
        }

        completedProjects = completed;
        // Copied, so that a caller changing its own list later cannot alter the snapshot and hide
        // the change from the next comparison.
        projectTitles = titles.ToArray();
        projectIds = ids.ToArray();
        RenderCareer();
        return true;
    }

    /// <summary>
    /// Empties the career snapshot but keeps the bound callbacks, so the archive entry and the
    /// ratings go on working with the next set of projects.
    /// </summary>
    internal void Reset()
    {
        completedProjects = 0;
        projectTitles = [];
        projectIds = [];
        selectedStage = null;
        PhoneLayout.ClearRows(perfectRows);
        RenderCareer();
    }

    /// <summary>Without a project list the rank line tells the open project's state instead.</summary>
    internal void RenderProjectStatus()
    {
        // With projects loaded, RenderCareer writes these same two labels, and writing here would
        // overwrite the rank and the total.
        if (projectTitles.Length > 0)
        {
            return;
        }

        layout.Text(CareerRankKey, layout.L(project.Approved ? "ui.completed" : project.Accepted ? "ui.in_progress" : "ui.pending_acceptance"), false);
        layout.Text(CompletedTotalKey, project.Title ?? string.Empty, false);
    }

    // ---- Career track ----------------------------------------------------------------------------------

    internal void RenderCareer()
    {
        PhoneLayout.ClearRows(careerRows);
        var n = projectTitles.Length;
        var stages = career?.stages;
        if (stages is null)
        {
            layout.Active(TrackKey, false);
            layout.Active(CareerHeadingKey, false);
            FinishCareerWithoutTrack();
            return;
        }

        layout.Active(TrackKey, n > 0);
        layout.Active(CareerHeadingKey, n > 0);
        if (n == 0)
        {
            FinishCareerWithoutTrack();
            return;
        }

        layout.Active(CareerRowsKey, true);
        layout.Active(NextPromotionKey, false);
        // The level being worked on, counted from 1. It stops at n, so with 10 of 10 completed it
        // stays 10 and the last stage remains current.
        var next = Math.Min(completedProjects + 1, n);
        var visible = new List<CareerStage>();
        foreach (var stage in stages)
        {
            // Terminal stages get no row, nor do stages that begin beyond the available projects:
            // with 10 projects, one starting at level 11 is left out.
            if (stage is not null && !stage.isTerminal && stage.firstLevel <= n)
            {
                visible.Add(stage);
            }
        }

        CareerStage? current = null;
        foreach (var stage in visible)
        {
            if (stage.firstLevel <= next)
            {
                // The last match wins, which gives the highest reached stage as long as the asset
                // lists its stages in ascending order of firstLevel.
                current = stage;
            }
        }

        if (current is null)
        {
            return;
        }

        // The last stage is cut to the projects that exist. For levels 4 to 8 with 10 projects and
        // 5 completed, size is 5 and progress is 5 + 1 - 4 = 2, so the track shows 2/5, fills to
        // 0.4 and leaves 3 until promotion.
        var size = Math.Min(current.lastLevel, n) - current.firstLevel + 1;
        var progress = Math.Clamp(completedProjects + 1 - current.firstLevel, 0, Math.Max(size, 0));
        layout.Text(CareerRankKey, current.title ?? string.Empty, false);
        layout.Text(TrackCountKey, string.Format(CultureInfo.CurrentCulture, "{0} {1}/{2}", layout.L("ui.career_progress"), progress, size), false);
        layout.Text(CompletedTotalKey, layout.L("ui.completed_total").Replace("{0}", completedProjects.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal), false);
        var fill = layout.NodeOf(TrackFillKey);
        fill.AnchorMax = new Vector2(size > 0 ? (float)progress / size : 0f, fill.AnchorMax.Y);

        // None for the last visible stage, so the promotion line hidden above stays hidden.
        var following = visible.FirstOrDefault(s => s.firstLevel > current.firstLevel);
        if (following is not null)
        {
            var text = layout.L("ui.promotion_remaining")
                .Replace("{0}", (size - progress).ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal)
                .Replace("{1}", following.title ?? string.Empty, StringComparison.Ordinal);
            layout.Text(NextPromotionKey, text, true);
            layout.Active(NextPromotionKey, true);
        }

        var rows = layout.NodeOf(CareerRowsKey);
        foreach (var stage in visible)
        {
            // The upper bound ignores n, yet progress cannot pass rowSize because
            // completedProjects is at most n. For levels 9 to 12 with all 10 projects completed,
            // both come to 2.
            var rowProgress = Math.Clamp(completedProjects + 1 - stage.firstLevel, 0, Math.Max(stage.lastLevel - stage.firstLevel + 1, 0));
            var rowSize = Math.Min(stage.lastLevel, n) - stage.firstLevel + 1;
            var caption = string.Format(CultureInfo.CurrentCulture, "{0} · {1}/{2}", stage.title, rowProgress, rowSize);
            var chosen = stage;
            var row = layout.CloneButton(OpenPerfectKey, rows, caption, () => OpenStageProjects(chosen));
            // Stages not yet reached are listed but cannot be opened: with 5 completed, next is 6
            // and a stage starting at 9 is disabled.
            row.Interactable = next >= stage.firstLevel;
            careerRows.Add(row.Node);
        }

        // The archive entry shares the rows' parent; it goes below them so each heading heads its own rows.
        layout.NodeOf(PerfectSectionKey).Node.SetAsLastSibling();
    }

    /// <summary>
    /// Keeps the shared parent visible when an archive list is bound, since hiding it would take
    /// the archive entry away with the career rows.
    /// </summary>
    private void FinishCareerWithoutTrack()
    {
        layout.Active(CareerRowsKey, getPerfectLayouts is not null);
        layout.Active(NextPromotionKey, false);
    }

    private void OpenStageProjects(CareerStage stage)
    {
        // Set before the page is shown, because RenderStageProjects reads the stage from this
        // field.
        selectedStage = stage;
        phone.Show(Page.StageProjects);
        RenderStageProjects();
    }

    internal void RenderStageProjects()
    {
        PhoneLayout.ClearRows(stageRows);
        var stage = selectedStage;
        if (stage is null)
        {
            return;
        }

        var parent = layout.NodeOf(StageContentKey);
        var end = Math.Min(completedProjects, stage.lastLevel);
        var ratings = new List<int>();
        if (end < stage.firstLevel)
        {
            layout.AddMessage(parent, stageRows, layout.L("ui.no_stage_projects"), false);
        }

        // Levels count from 1 and the arrays from 0, hence the lower bound of 1 and the i - 1.
        // With levels 4 to 8 and 5 completed, this lists indexes 3 and 4. When end is below
        // firstLevel the loop does not run and the message above stands alone.
        for (var i = Math.Max(stage.firstLevel, 1); i <= end && i <= projectTitles.Length; i++)
        {
            var id = i <= projectIds.Length ? projectIds[i - 1] : null;
            var t = projectTitles[i - 1];
            var rating = id is not null && ratingForProject is not null ? ratingForProject(id) : null;
            if (rating is { } r)
            {
                ratings.Add(r);
            }

            var caption = layout.Format("ui.completed_project", t, rating is { } s ? layout.StarText(s) : layout.L("ui.completed"));
            // A project with nothing to offer becomes a plain bubble instead of a button. The id!
            // below relies on Available answering None for a null id.
            if (actions.Available(id) == ProjectAction.None)
            {
                layout.AddMessage(parent, stageRows, caption, false);
                continue;
            }

            string listedId = id!, listedTitle = t;
            var row = layout.CloneButton(OpenPerfectKey, parent, caption, () => actions.Offer(listedId, listedTitle));
            stageRows.Add(row.Node);
        }

        var heading = stage.title ?? string.Empty;
        // Unrated projects are left out of the average rather than counted as zero: ratings of 3
        // and 5 beside one unrated project give 4. Average throws on an empty list, hence the
        // check.
        if (ratings.Count > 0)
        {
            heading += "\n" + layout.Format("ui.stage_rating", ratings.Average());
        }

        layout.Text(StageHeadingKey, heading, true);
        // Lays the new rows out first, so that the scroll position is applied to the new content
        // height; 1 is the top of the list.
        Canvas.ForceUpdateCanvases();
        layout.Get<ScrollView>(StageViewportKey).VerticalNormalizedPosition = 1f;
    }

    // ---- Archive of perfect layouts --------------------------------------------------------------------

    internal void RefreshPerfectEntry()
    {
        if (getPerfectLayouts is null)
        {
            layout.Active(PerfectSectionKey, false);
            return;
        }

        // The entry needs both callbacks: a list that cannot be opened is not offered.
        layout.Active(PerfectSectionKey, openPerfectLayout is not null);
        if (openPerfectLayout is null)
        {
            return;
        }

        // The caption holds the count as of this call, with a null list counting as 0. Opening the
        // archive fetches the list again but leaves the caption alone.
        var count = getPerfectLayouts()?.Count ?? 0;
        layout.Text(OpenPerfectKey + "/Caption", string.Format(CultureInfo.CurrentCulture, "{0}  {1}", layout.L("ui.perfect_layouts"), count), false);
    }

    private void OpenPerfectLayouts()
    {
        if (getPerfectLayouts is null)
        {
            return;
        }

        phone.Show(Page.PerfectLayouts);
        PhoneLayout.ClearRows(perfectRows);
        var layouts = getPerfectLayouts() ?? Array.Empty<PerfectLayoutInfo>();
        var parent = layout.NodeOf(PerfectContentKey);
        if (layouts.Count == 0)
        {
            layout.AddMessage(parent, perfectRows, layout.L("ui.no_perfect_layouts"), false);
        }

        // Grouped by project in the order each project first appears; slots ascend within a group.
        var groups = layouts.Where(l => l is not null)
            .GroupBy(l => l.ProjectTitle ?? string.Empty, StringComparer.Ordinal);
        foreach (var group in groups)
        {
            var members = group.OrderBy(l => l.Slot).ToList();
            // Numbers appear when a project has several layouts, and they are the slots
            // themselves, not positions: slots 2 and 5 are captioned 2 and 5.
            var numbered = members.Count > 1;
            foreach (var entry in members)
            {
                var caption = numbered ? layout.Format("ui.perfect_layout_number", entry.ProjectTitle, entry.Slot) : entry.ProjectTitle ?? string.Empty;
                if (entry.Stars is { } stars)
                {
                    caption += "\n" + layout.StarText(stars);
                }

                var chosen = entry;
                var row = layout.CloneButton(OpenPerfectKey, parent, caption, () => PresentPerfectConfirmation(chosen, numbered));
                perfectRows.Add(row.Node);
            }
        }

        Canvas.ForceUpdateCanvases();
        layout.Get<ScrollView>(PerfectViewportKey).VerticalNormalizedPosition = 1f;
    }

    private void PresentPerfectConfirmation(PerfectLayoutInfo entry, bool numbered)
    {
        string c = layout.ProjectNumber(project.Title), t = layout.ProjectNumber(entry.ProjectTitle);
        var message = layout.Format(numbered ? "ui.confirm_view_perfect_layout_number" : "ui.confirm_view_perfect_layout", c, t, entry.Slot);
        // Taken when the question is asked, so rebinding the callbacks while the dialog is open
        // does not change what confirming does. A null or failing opener returns false, which
        // keeps the dialog open with its failure text; success closes it and puts the phone down.
        var opener = openPerfectLayout;
        dialog.Present(layout.L("ui.perfect_layouts"), message, layout.L("ui.confirm"),
            () => opener is not null && opener(entry), true);
    }

    /// <summary>
    /// Order and case both count, so the same titles in another order trigger a redraw.
    /// </summary>
    private static bool SameTexts(IReadOnlyList<string> a, string[] b)
    {
        if (a.Count != b.Length)
        {
            return false;
        }

        for (var i = 0; i < b.Length; i++)
        {
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }
}
