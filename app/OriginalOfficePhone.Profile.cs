/*
 * Fills the profile page with the career track, the project list of a stage, the archive of
 * perfect layouts and the name editor. RenderCareer finds the current stage from completedProjects
 * and makes a button for each visible stage; pressing one stores it in selectedStage, from which
 * RenderStageProjects lists the finished projects. Rows are kept in one list per page and cleared
 * before a rebuild. Choosing a project or an archived layout leads to the shared project dialog,
 * while the name editor has its own overlay and saves through savePlayerName.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

// Profile, career track, stage projects, the archive of perfect layouts and the name editor.
public sealed partial class OriginalOfficePhone
{
    private const string PlayerNameKey = R + "/Player display name";
    private const string PortraitLetterKey = R + "/Player portrait/Player portrait letter";
    private const string CareerRankKey = R + "/Career rank";
    private const string CompletedTotalKey = R + "/Completed project total";
    private const string NextPromotionKey = R + "/Next promotion";
    private const string TrackKey = R + "/Career progress track";
    private const string TrackCountKey = TrackKey + "/Career progress count";
    private const string TrackFillKey = TrackKey + "/Career progress fill";
    private const string CareerHeadingKey = R + "/Career path heading";
    private const string CareerRowsKey = R + "/Career path rows";
    /// <summary>
    /// The archive section lies under the career rows, so hiding the rows' node would hide the
    /// archive entry too; FinishCareerWithoutTrack allows for this.
    /// </summary>
    private const string PerfectSectionKey = CareerRowsKey + "/Perfect layouts section";
    private const string PerfectHeadingKey = PerfectSectionKey + "/Perfect layouts heading";
    /// <summary>
    /// Besides opening the archive, this button is the template cloned for the career, stage and
    /// archive rows, so a change to its look reaches those as well.
    /// </summary>
    private const string OpenPerfectKey = PerfectSectionKey + "/Open perfect layouts";

    private const string StageViewportKey = P + "/StageProjects/Stage completed projects viewport";
    private const string StageContentKey = StageViewportKey + "/Stage completed projects content";
    private const string StageHeadingKey = P + "/StageProjects/Stage project heading";
    private const string PerfectViewportKey = P + "/PerfectLayouts/Perfect layouts viewport";
    private const string PerfectContentKey = PerfectViewportKey + "/Perfect layouts content";

    private const string NameOverlayKey = A + "/Edit player name overlay";
    private const string NameDialogKey = NameOverlayKey + "/Player name dialog";
    private const string NameTitleKey = NameDialogKey + "/Name editor title";
    private const string NameInputKey = NameDialogKey + "/Player name input";
    private const string NamePlaceholderKey = NameInputKey + "/Name input placeholder";
    private const string NameTextKey = NameInputKey + "/Name input text";
    private const string NameErrorKey = NameDialogKey + "/Name error";
    private const string SaveNameKey = NameDialogKey + "/Save name";
    private const string CancelNameKey = NameDialogKey + "/Cancel name";
    private const string CloseNameKey = NameDialogKey + "/Close name editor";

    /// <summary>Longest name, in visible symbols, that the name editor accepts.</summary>
    private const int MaxNameLength = 24;

    // ---- Career track ----------------------------------------------------------------------------------

    private void RenderCareer()
    {
        ClearRows(careerRows);
        var n = projectTitles.Length;
        var stages = career?.stages;
        // Missing stages and an empty project list both mean there is no track to draw, but the
        // archive entry must still be reachable.
        if (stages is null)
        {
            Active(TrackKey, false);
            Active(CareerHeadingKey, false);
            FinishCareerWithoutTrack();
            return;
        }

        Active(TrackKey, n > 0);
        Active(CareerHeadingKey, n > 0);
        if (n == 0)
        {
            FinishCareerWithoutTrack();
            return;
        }

        Active(CareerRowsKey, true);
        Active(NextPromotionKey, false);
        // Levels count from 1, so this is the first unfinished project, held at the last one when
        // everything is done: with 12 projects, 6 completed gives 7 and 12 completed gives 12.
        var next = Math.Min(completedProjects + 1, n);
        var visible = new List<CareerStage>();
        foreach (var stage in stages)
        {
            // Terminal stages and stages that begin beyond the last existing project are left out
            // of the rows and out of the promotion text.
            if (stage is not null && !stage.isTerminal && stage.firstLevel <= n)
            {
                visible.Add(stage);
            }
        }

        CareerStage? current = null;
        // The last match wins, so this relies on the stages being listed by ascending firstLevel.
        foreach (var stage in visible)
        {
            if (stage.firstLevel <= next)
            {
                current = stage;
            }
        }

        // No visible stage has begun by the next project, so there are no track values or rows to
        // fill.
        if (current is null)
        {
            return;
        }

        // A stage may reach past the projects that exist, so its size stops at n. A stage of
        // levels 5 to 10 with 8 projects has size 4; with 6 completed, progress is 6 + 1 - 5 = 2,
        // shown as 2/4.
        var size = Math.Min(current.lastLevel, n) - current.firstLevel + 1;
        // The inner Max keeps the upper bound at zero or more, because Math.Clamp throws when the
        // minimum exceeds the maximum.
        var progress = Math.Clamp(completedProjects + 1 - current.firstLevel, 0, Math.Max(size, 0));
        Text(CareerRankKey, current.title ?? string.Empty, false);
        Text(TrackCountKey, string.Format(CultureInfo.CurrentCulture, "{0} {1}/{2}", L("ui.career_progress"), progress, size), false);
        Text(CompletedTotalKey, L("ui.completed_total").Replace("{0}", completedProjects.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal), false);
        var fill = NodeOf(TrackFillKey);
        // The fill's right anchor is the completed fraction of the track, 0.5 for 2/4. A size of
        // zero or less gives an empty bar instead of a division by zero.
        fill.AnchorMax = new Vector2(size > 0 ? (float)progress / size : 0f, fill.AnchorMax.Y);

        var following = visible.FirstOrDefault(s => s.firstLevel > current.firstLevel);
        if (following is not null)
        {
            // The remaining count uses the trimmed size, so 2/4 leaves 2 to go until the following
            // stage.
            var text = L("ui.promotion_remaining")
                .Replace("{0}", (size - progress).ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal)
                .Replace("{1}", following.title ?? string.Empty, StringComparison.Ordinal);
            Text(NextPromotionKey, text, true);
            Active(NextPromotionKey, true);
        }

        var rows = NodeOf(CareerRowsKey);
        foreach (var stage in visible)
        {
            // Finished stages stop at their own length: for levels 1 to 4 with 6 completed, 6 is
            // clamped to 4, shown as 4/4. Stages not yet begun show 0.
            var rowProgress = Math.Clamp(completedProjects + 1 - stage.firstLevel, 0, Math.Max(stage.lastLevel - stage.firstLevel + 1, 0));
            var rowSize = Math.Min(stage.lastLevel, n) - stage.firstLevel + 1;
            var caption = string.Format(CultureInfo.CurrentCulture, "{0} · {1}/{2}", stage.title, rowProgress, rowSize);
            var chosen = stage;
            var row = CloneButton(OpenPerfectKey, rows, caption, () => OpenStageProjects(chosen));
            // A stage opens as soon as its first project is next in line. With 6 completed, a
            // stage starting at 7 can be opened, and its page then says that nothing is finished
            // yet.
            row.Interactable = next >= stage.firstLevel;
            careerRows.Add(row.Node);
        }

        // The archive entry shares the rows' parent; it goes below them so each heading heads its own rows.
        NodeOf(PerfectSectionKey).Node.SetAsLastSibling();
    }

    /// <summary>
    /// Keeps the rows' node active only for the archive entry inside it, and hides promotion text
    /// left from an earlier render.
    /// </summary>
    private void FinishCareerWithoutTrack()
    {
        Active(CareerRowsKey, getPerfectLayouts is not null);
        Active(NextPromotionKey, false);
    }

    private void OpenStageProjects(CareerStage stage)
    {
        // Must be set before rendering, since RenderStageProjects takes its stage from this field
        // and draws no rows when it is null.
        selectedStage = stage;
        Show(Page.StageProjects);
        RenderStageProjects();
    }

    private void RenderStageProjects()
    {
        ClearRows(stageRows);
        var stage = selectedStage;
        if (stage is null)
        {
            return;
        }

        var parent = NodeOf(StageContentKey);
        // Only finished projects are listed: levels 5 to 10 with 6 completed gives projects 5 and
        // 6.
        var end = Math.Min(completedProjects, stage.lastLevel);
        var ratings = new List<int>();
        // Nothing in this stage is finished, so the message stands alone; the loop below then has
        // no level to visit.
        if (end < stage.firstLevel)
        {
            AddMessage(parent, stageRows, L("ui.no_stage_projects"), false);
        }

        // Levels count from 1 and the arrays from 0, hence i - 1 below. Starting no lower than 1
        // and stopping at the title count keeps the title index in range.
        for (var i = Math.Max(stage.firstLevel, 1); i <= end && i <= projectTitles.Length; i++)
        {
            // There may be fewer ids than titles. A project without an id gets no rating and no
            // action, but still appears as a plain row.
            var id = i <= projectIds.Length ? projectIds[i - 1] : null;
            var t = projectTitles[i - 1];
            var rating = id is not null && ratingForProject is not null ? ratingForProject(id) : null;
            if (rating is { } r)
            {
                ratings.Add(r);
            }

            var caption = Format("ui.completed_project", t, rating is { } s ? StarText(s) : L("ui.completed"));
            // With no action on offer the project is shown as a message bubble instead of a
            // button, so there is nothing to press.
            if (AvailableProjectAction(id) == ProjectAction.None)
            {
                AddMessage(parent, stageRows, caption, false);
                continue;
            }

            // The id cannot be null here, because AvailableProjectAction answers None for a null
            // id and that case was skipped above.
            string listedId = id!, listedTitle = t;
            var row = CloneButton(OpenPerfectKey, parent, caption, () => OfferProjectAction(listedId, listedTitle));
            stageRows.Add(row.Node);
        }

        var heading = stage.title ?? string.Empty;
        // The average covers rated projects only: ratings of 3 and 5 beside one unrated project
        // give 4. With no ratings the line is left out, as Average throws on an empty list.
        if (ratings.Count > 0)
        {
            heading += "\n" + Format("ui.stage_rating", ratings.Average());
        }

        Text(StageHeadingKey, heading, true);
        // The new rows must be laid out before scrolling to the top, since the position depends on
        // the content's height.
        Canvas.ForceUpdateCanvases();
        Get<ScrollView>(StageViewportKey).VerticalNormalizedPosition = 1f;
    }

    // ---- Archive of perfect layouts --------------------------------------------------------------------

    private void RefreshPerfectEntry()
    {
        // The entry needs both callbacks, one to list the layouts and one to open them; without
        // either it is hidden.
        if (getPerfectLayouts is null)
        {
            Active(PerfectSectionKey, false);
            return;
        }

        Active(PerfectSectionKey, openPerfectLayout is not null);
        if (openPerfectLayout is null)
        {
            return;
        }

        // A null list counts as zero, matching the empty archive that OpenPerfectLayouts shows for
        // it.
        var count = getPerfectLayouts()?.Count ?? 0;
        Text(OpenPerfectKey + "/Caption", string.Format(CultureInfo.CurrentCulture, "{0}  {1}", L("ui.perfect_layouts"), count), false);
    }

    private void OpenPerfectLayouts()
    {
        if (getPerfectLayouts is null)
        {
            return;
        }

        Show(Page.PerfectLayouts);
        ClearRows(perfectRows);
        var layouts = getPerfectLayouts() ?? Array.Empty<PerfectLayoutInfo>();
        var parent = NodeOf(PerfectContentKey);
        if (layouts.Count == 0)
        {
            AddMessage(parent, perfectRows, L("ui.no_perfect_layouts"), false);
        }

        // Grouped by project in the order each project first appears; slots ascend within a group.
        var groups = layouts.Where(l => l is not null)
            .GroupBy(l => l.ProjectTitle ?? string.Empty, StringComparer.Ordinal);
        foreach (var group in groups)
        {
            // Sorting by slot lets the numbers ascend within a project whatever order the callback
            // returned.
            var members = group.OrderBy(l => l.Slot).ToList();
            // A slot number is shown only when a project has several layouts; a single one goes by
            // its title. The flag is also handed to the dialog, so its question matches the row.
            var numbered = members.Count > 1;
            foreach (var layout in members)
            {
                var caption = numbered ? Format("ui.perfect_layout_number", layout.ProjectTitle, layout.Slot) : layout.ProjectTitle ?? string.Empty;
                if (layout.Stars is { } stars)
                {
                    caption += "\n" + StarText(stars);
                }

                var chosen = layout;
                var row = CloneButton(OpenPerfectKey, parent, caption, () => PresentPerfectConfirmation(chosen, numbered));
                perfectRows.Add(row.Node);
            }
        }

        Canvas.ForceUpdateCanvases();
        Get<ScrollView>(PerfectViewportKey).VerticalNormalizedPosition = 1f;
    }

    private void PresentPerfectConfirmation(PerfectLayoutInfo layout, bool numbered)
    {
        string c = ProjectNumber(title), t = ProjectNumber(layout.ProjectTitle);
        var message = Format(numbered ? "ui.confirm_view_perfect_layout_number" : "ui.confirm_view_perfect_layout", c, t, layout.Slot);
        // The callback is held from when the question is asked. If it is null the answer is false,
        // and the dialog stays open with the save error.
        var opener = openPerfectLayout;
        // Passing true for fold makes RunConfirmation call Close after the layout was opened,
        // unlike the other project questions.
        PresentProjectConfirmation(L("ui.perfect_layouts"), message, L("ui.confirm"),
            () => opener is not null && opener(layout), true, null, null);
    }

    // ---- Name editor -----------------------------------------------------------------------------------

    private void BindNameEditor()
    {
        SetPlayerName(null);
        var nameButton = Bind(PlayerNameKey, OpenNameEditor);
        // Without a save callback the name is only displayed: the button is disabled and its
        // chevron hidden.
        nameButton.Interactable = savePlayerName is not null;
        Active(PlayerNameKey + "/Edit name chevron", savePlayerName is not null);
        Bind(CancelNameKey, CloseNameEditor, "ui.cancel");
        Bind(CloseNameKey, CloseNameEditor);
        Bind(SaveNameKey, StorePlayerName, "ui.save");
        Text(NameTitleKey, L("ui.edit_name"), false);
        Text(NamePlaceholderKey, L("ui.enter_name"), false);
        var textLabel = Get<Label>(NameTextKey);
        SetText(textLabel, string.Empty, false);
        textLabel.RichText = false;
        var input = Get<TextInputField>(NameInputKey);
        // Typed tags stay visible as plain characters, so the player sees exactly what is counted
        // and saved.
        input.RichText = false;
        // Each call adds another listener, so this method is meant to run once per input field.
        input.OnValueChanged.AddListener(UpdateNameValidation);
    }

    private void OpenNameEditor()
    {
        if (savePlayerName is null)
        {
            return;
        }

        Active(NameOverlayKey, true);
        RestoreModalInput(NodeOf(NameOverlayKey));
        var input = Get<TextInputField>(NameInputKey);
        // Setting the text this way does not fire the change listener, so the validation is called
        // by hand on the next line. Otherwise an error from the previous visit could remain.
        input.SetTextWithoutNotify(playerName ?? L("ui.new_colleague"));
        UpdateNameValidation(input.Text);
        input.ActivateInputField();
    }

    /// <summary>A name is valid when, trimmed, it has 1 to 24 visible symbols (grapheme clusters).</summary>
    internal static bool ValidPlayerName(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return false;
        }

        // Counting grapheme clusters makes an emoji built from several code points one symbol,
        // where string.Length would count more. Surrounding spaces are trimmed first and do not
        // use up the limit.
        return Graphemes.Count(value.Trim()) <= MaxNameLength;
    }

    /// <summary>
    /// Runs on each edit and on opening, keeping the save button and the error text in agreement.
    /// </summary>
    private void UpdateNameValidation(string value)
    {
        var valid = ValidPlayerName(value);
        Get<Button>(SaveNameKey).Interactable = valid;
        Text(NameErrorKey, valid ? string.Empty : L("ui.name_error"), false);
    }

    private void CloseNameEditor()
    {
        Get<TextInputField>(NameInputKey).DeactivateInputField();
        Active(NameOverlayKey, false);
    }

    private void StorePlayerName()
    {
        // The name is trimmed before the check, so the text that was validated is exactly the text
        // that is saved.
        var name = Get<TextInputField>(NameInputKey).Text.Trim();
        if (!ValidPlayerName(name) || savePlayerName is null)
        {
            return;
        }

        // On a failed save the editor stays open with the typed text, and the displayed name is
        // unchanged. The next edit replaces this error through UpdateNameValidation.
        if (!savePlayerName(name))
        {
            Text(NameErrorKey, L("ui.save_failed"), false);
            return;
        }

        // The shown name changes only after the save succeeded, so the phone does not display a
        // name that was not stored.
        SetPlayerName(name);
        CloseNameEditor();
        Raise("name");
    }
}
