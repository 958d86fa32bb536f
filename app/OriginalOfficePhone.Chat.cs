/*
 * Runs the chat page of the phone, its attachment menu, the requirement cards and the project
 * dialog, using callbacks supplied from outside. Sending a design or asking for help calls such a
 * callback, adds a question and answer pair to replies and shows the chat page; RenderConversation
 * rebuilds the bubbles from replies, lastReview and the project state. Questions about a project
 * go through PresentProjectConfirmation, which stores the callbacks for its buttons.
 * RunConfirmation then runs the chosen one and closes the dialog only if it returned true. The
 * stored callbacks serve one question at a time, so a new question replaces the one before it.
 */
using System.Text;
using Engine;

namespace Quorel.Game;

// Chat, attachment menu, brief and the project dialog.
public sealed partial class OriginalOfficePhone
{
    /// <summary>The supervisor's review of a sent design.</summary>
    public sealed record ReviewResult
    {
        /// <summary>
        /// The issues are copied, so later changes to the caller's list do not reach the review,
        /// and null becomes an empty list, which lets ReviewReply read Count without a null check.
        /// Record equality compares Issues by reference, so two reviews with the same issue texts
        /// in separate arrays are not equal.
        /// </summary>
        public ReviewResult(bool passed, IReadOnlyList<string>? issues, int? stars, PerfectLayoutInfo? replacement)
        {
            Passed = passed;
            Issues = issues is null ? Array.Empty<string>() : issues.ToArray();
            Stars = stars;
            Replacement = replacement;
        }

        public bool Passed { get; }

        public IReadOnlyList<string> Issues { get; }

        /// <summary>
        /// Null means unrated, and ReviewReply then leaves the stars out. The range is not checked
        /// here; StarText clamps it for display.
        /// </summary>
        public int? Stars { get; }

        /// <summary>The archived layout the new perfect one may replace, when the project's archive is full.</summary>
        public PerfectLayoutInfo? Replacement { get; }
    }

    /// <summary>The answer to a help request: whether the plan was repaired, and what to tell the player.</summary>
    public sealed record HelpResult
    {
        /// <summary>
        /// A null list becomes an empty one. RequestHelp depends on this when requestHelp is
        /// missing or returns null.
        /// </summary>
        public HelpResult(bool applied, IReadOnlyList<string>? messages)
        {
            Applied = applied;
            Messages = messages is null ? Array.Empty<string>() : messages.ToArray();
        }

        /// <summary>
        /// In the chat this only chooses which event RequestHelp raises; the reply text comes from
        /// Messages alone.
        /// </summary>
        public bool Applied { get; }

        public IReadOnlyList<string> Messages { get; }
    }

    /// <summary>One archived perfect layout; <see cref="Slot"/> is its position within its project's archive.</summary>
    public sealed record PerfectLayoutInfo(string Id, string ProjectTitle, int Slot, int? Stars);

    /// <summary>What can be done with a listed project.</summary>
    public enum ProjectAction
    {
        /// <summary>
        /// Also the answer of AvailableProjectAction for an empty id or a missing callback, so None
        /// means that nothing is offered.
        /// </summary>
        None = 0,
        Restart = 1,
        Resume = 2,
        /// <summary>Resume the saved progress, or discard it and restart.</summary>
        ChooseProgress = 3,
    }

    /// <summary>
    /// Each path extends the one above it, so changing a segment here moves the keys built on it as
    /// well.
    /// </summary>
    private const string SwitchOverlayKey = A + "/Project switch overlay";
    private const string SwitchDialogKey = SwitchOverlayKey + "/Project switch dialog";
    private const string SwitchTitleKey = SwitchDialogKey + "/Switch title";
    private const string SwitchMessageKey = SwitchDialogKey + "/Switch message";
    private const string ConfirmSwitchKey = SwitchDialogKey + "/Confirm switch";
    private const string CancelSwitchKey = SwitchDialogKey + "/Cancel switch";
    private const string CloseSwitchKey = SwitchDialogKey + "/Close project switch";

    private const char FilledStar = '\u2605', EmptyStar = '\u2606';
    /// <summary>
    /// Used only when the requirement card template has no Graphic to take a colour from.
    /// </summary>
    private static readonly Color DefaultCardColor = new(0.71f, 0.84f, 0.91f, 1f);
    private static readonly Color CardInk = new(0.16f, 0.21f, 0.24f, 1f);

    // ---- Texts -----------------------------------------------------------------------------------------

    private string StarText(int stars)
    {
        // The clamp keeps both repeat counts at zero or more, since new string throws on a
        // negative count. With a maximum of 5, a rating of 2 gives two filled and three empty
        // stars, and 7 gives five filled.
        var n = Math.Clamp(stars, 0, OriginalOfficeRules.MaxStars);
        return Format("ui.stars", new string(FilledStar, n) + new string(EmptyStar, OriginalOfficeRules.MaxStars - n));
    }

    private string ReviewReply(ReviewResult review)
    {
        // The reply grows in steps: the verdict, then the verdict wrapped together with the stars
        // if there is a rating, then a blank line and one issue per line.
        var text = L(review.Passed ? "ui.review_pass" : "ui.review_fail");
        if (review.Stars is { } stars)
        {
            text = Format("ui.review_rating", text, StarText(stars));
        }

        if (review.Issues.Count > 0)
        {
            text += "\n\n" + string.Join("\n", review.Issues);
        }

        return text;
    }

    /// <summary>
    /// Shortens a project title for use inside dialog sentences. If the localized prefix were
    /// "Project", "Project 7" would give "7", while a title without the prefix comes back
    /// unchanged. Null gives an empty string, which OfferProjectAction reads as having no current
    /// project to name.
    /// </summary>
    private string ProjectNumber(string? value)
    {
        if (value is null)
        {
            return string.Empty;
        }

        if (value.Length == 0)
        {
            return value;
        }

        var prefix = L("ui.project");
        // An empty prefix would match any title, so the length is checked first. The comparison is
        // ordinal and therefore case-sensitive.
        return prefix.Length > 0 && value.StartsWith(prefix, StringComparison.Ordinal) ? value[prefix.Length..].Trim() : value;
    }

    // ---- Conversation ----------------------------------------------------------------------------------

    private void RenderConversation()
    {
        // The conversation is rebuilt from state on each call, so the old rows must go first or
        // the messages would appear twice.
        ClearRows(conversationRows);
        AddMessage(conversation, conversationRows, L(replayMode ? "ui.restart_notice" : "ui.assignment"), false);
        if (HasProject)
        {
            AddBriefLink();
        }

        // DeliverDesign puts a review in both lastReview and replies. Requiring empty replies
        // keeps that review from being drawn a second time.
        if (lastReview is not null && replies.Count == 0)
        {
            // A review handed over by the shell, such as one restored from saved progress.
            AddMessage(conversation, conversationRows, L("ui.design_file"), true);
            AddMessage(conversation, conversationRows, ReviewReply(lastReview), false);
        }

        foreach (var (player, supervisor) in replies)
        {
            AddMessage(conversation, conversationRows, player, true);
            AddMessage(conversation, conversationRows, supervisor, false);
        }

        // The layout is brought up to date before scrolling because the position is relative to
        // the content's height, which the new bubbles have just changed. With a review or replies
        // present the view goes to the newest message, otherwise to the top.
        Canvas.ForceUpdateCanvases();
        chatScroll.VerticalNormalizedPosition = lastReview is not null || replies.Count > 0 ? 0f : 1f;
    }

    /// <summary>
    /// The link is a clone of the send button with its own caption and handler. It joins
    /// conversationRows so that the next ClearRows removes it with the messages.
    /// </summary>
    private void AddBriefLink()
    {
        var caption = replayMode
            ? L("ui.restart_requirements") + " · " + title
            : Format("ui.inbox_requirements", title);
        var link = CloneButton(SendDesignKey, conversation, caption, OpenBrief);
        link.Node.name = BriefLinkName;
        conversationRows.Add(link.Node);
    }

    /// <summary>
    /// Appends one bubble to the given parent, so the order of calls is the order on screen. The
    /// stage and archive pages use it too, each with its own row list; passing the wrong list would
    /// leave the bubble behind when that page is cleared.
    /// </summary>
    private void AddMessage(RectTransform parent, List<Node> rows, string value, bool player)
    {
        var bubble = new Node(player ? "Sent design" : "Supervisor message", parent.Node);
        var image = bubble.AddComponent<Image>();
        // The player's bubble takes the contact's colour and the supervisor's the send button's.
        var colourSource = Get<Button>(player ? ContactKey : SendDesignKey).TargetGraphic;
        // Without a target graphic the bubble keeps the colour a new Image has.
        if (colourSource is not null)
        {
            image.Color = colourSource.Color;
        }

        // The bubble only displays text, so it must not take pointer input meant for what lies
        // around or behind it.
        image.RaycastTarget = false;
        var group = bubble.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(8, 8, 8, 8);
        // The group sizes the label and stretches it in width only, so the bubble's height can
        // follow the wrapped text.
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;

        var latest = Get<Label>(LatestMessageKey);
        var label = new Node("Message text", bubble).AddComponent<Label>();
        label.Color = latest.Color;
        // The text follows the latest-message label in size but is never smaller than 18.
        label.FontSize = Math.Max(latest.FontSize, 18f);
        label.Alignment = player ? TextAlignment.UpperRight : TextAlignment.UpperLeft;
        label.RaycastTarget = false;
        // Messages can contain the player's name and project titles, so tags in them are shown as
        // typed instead of being parsed.
        label.RichText = false;
        SetText(label, value, true);
        rows.Add(bubble);
    }

    // ---- Attachment menu -------------------------------------------------------------------------------

    private bool MenuUsable => (accepted || approved) && (!approved || CanRequestNext);

    private void RenderActions()
    {
        Active(SendDesignKey, CanSend);
        // Either help callback is enough to show the button; RequestHelp prefers repairHelp when
        // both are set.
        Active(RequestHelpKey, CanSend && (requestHelp is not null || repairHelp is not null));
        Active(RequestNextKey, CanRequestNext);
        Text(RequestNextKey + "/Caption", NextProjectText, false);
        // A menu left open from an earlier state, for example before the design was approved, is
        // closed here before the flag is used to draw it.
        if (!MenuUsable)
        {
            menuOpen = false;
        }

        Active(MenuKey, menuOpen);
        // This has the same outcome as MenuUsable: an approved project needs a next one to
        // request, an unapproved one must have been accepted. Change both together, or the button
        // could be enabled while ToggleAttachments ignores it.
        Get<Button>(ChatPlusKey).Interactable = approved ? CanRequestNext : accepted;
    }

    private void ToggleAttachments()
    {
        if (!MenuUsable)
        {
            return;
        }

        menuOpen = !menuOpen;
        Active(MenuKey, menuOpen);
        // Only opening the menu raises the event; closing it is silent.
        if (menuOpen)
        {
            Raise("submit_menu");
        }
    }

    /// <summary>
    /// Sends the design through sendDesign and turns the returned review into chat state. The send
    /// condition is checked again here, so a call at the wrong moment does nothing.
    /// </summary>
    private void DeliverDesign()
    {
        if (!CanSend || sendDesign is null)
        {
            return;
        }

        menuOpen = false;
        var review = sendDesign();
        // Null means there is no review to record. Approval and replies stay as they were, and the
        // page is redrawn because the menu was just closed.
        if (review is null)
        {
            RenderPage();
            return;
        }

        // The state is set before Show, so that the page appears with the new verdict and reply
        // already in place.
        lastReview = review;
        approved = review.Passed;
        replies.Add((L("ui.design_file"), ReviewReply(review)));
        Show(Page.Chat);
        Raise("submit");
        // A replacement is considered only for a passed review; one attached to a failed review is
        // ignored.
        if (review.Passed)
        {
            OfferArchiveReplacement(review.Replacement);
        }
    }

    private void RequestHelp()
    {
        if (!CanSend)
        {
            return;
        }

        // The result of requestHelp is wrapped as not applied, so the rest of the method handles
        // both callbacks alike. If neither is set, the wrapped result has no messages but is still
        // not null.
        var result = repairHelp is not null
            ? repairHelp()
            : new HelpResult(false, requestHelp?.Invoke());
        // Only repairHelp can produce null here; the chat is then left untouched and no event is
        // raised.
        if (result is null)
        {
            return;
        }

        // Without messages no bubble pair is added, but the chat is still shown and the event
        // still raised.
        if (result.Messages.Count > 0)
        {
            replies.Add((L("ui.help_request"), string.Join("\n", result.Messages)));
        }

        Show(Page.Chat);
        Raise(result.Applied ? "help_applied" : "help");
    }

    private void RequestNext()
    {
        if (!CanRequestNext)
        {
            return;
        }

        requestNextProject?.Invoke();
        Raise("nextproject");
    }

    // ---- Brief -----------------------------------------------------------------------------------------

    private void RenderLiveRequirements()
    {
        // A null grid means there are no live requirements: old cards are removed and the static
        // template card is shown instead. With a grid, the template is hidden and one card per
        // section is built.
        var grid = liveRequirements?.Invoke();
        ClearRows(requirementCards);
        Active(HouseCardTemplateKey, grid is null);
        if (grid is null)
        {
            return;
        }

        var cardColor = NodeOf(HouseCardTemplateKey).Node.GetComponent<Graphic>()?.Color ?? DefaultCardColor;
        var parent = NodeOf(BriefContentKey);
        foreach (var section in OriginalLiveRequirements.Read(grid, L))
        {
            var card = new Node("Live requirement card", parent.Node);
            var image = card.AddComponent<Image>();
            image.Color = cardColor;
            image.RaycastTarget = false;
            var group = card.AddComponent<VerticalLayoutGroup>();
            group.Padding = new RectPadding(12, 12, 9, 9);
            group.Spacing = 4f;
            group.ChildControlWidth = true;
            group.ChildControlHeight = true;
            group.ChildForceExpandWidth = true;
            group.ChildForceExpandHeight = false;

            var progress = MakeLabel(card, "Requirement progress", 22f, CardInk);
            progress.Bold = true;
            // The caption counts finished lines against the section's total, for example 2/5 when
            // two of five lines are complete.
            SetText(progress, $"{section.Title}  {section.Completed}/{section.Lines.Count}", true);

            foreach (var line in section.Lines)
            {
                var label = MakeLabel(card, "Requirement line", 19f, line.Complete ? OriginalLiveRequirements.CompleteInk : CardInk);
                // Rich text is needed for the strike-through around completed lines, so other tags
                // in the line's text are parsed as well.
                label.RichText = true;
                SetText(label, line.Complete ? "<s>" + line.Text + "</s>" : line.Text, true);
            }

            requirementCards.Add(card);
        }
    }

    /// <summary>The checklist's plain label on a new node; the chat's labels take the label's default font.</summary>
    private static Label MakeLabel(Node parent, string name, float size, Color color) =>
        OriginalLiveRequirements.MakeLabel(new Node(name, parent).Rect, null, size, color);

    // ---- Document button and project actions -----------------------------------------------------------

    private ProjectAction AvailableProjectAction(string? id) =>
        !string.IsNullOrEmpty(id) && actionForProject is not null && runProjectAction is not null
            ? actionForProject(id)
            : ProjectAction.None;

    private void RenderDocumentAction()
    {
        var action = AvailableProjectAction(projectId);
        // The button shows only with a project, and then if it is not yet accepted, is an
        // unapproved replay that can be abandoned, or has an action on offer.
        Active(DocumentActionKey, HasProject && (!accepted || (replayMode && !approved && abandonReplay is not null) || action != ProjectAction.None));
        string caption;
        // The first matching case wins, in the same order as in RunDocumentAction, so the caption
        // and the press agree. The final case serves both Resume and ChooseProgress.
        if (!accepted)
        {
            caption = L("ui.start_project");
        }
        else if (CanAbandonReplay)
        {
            caption = L("ui.abandon");
        }
        else if (action == ProjectAction.Restart)
        {
            caption = L("ui.restart_project");
        }
        else
        {
            caption = L("ui.resume_project");
        }

        Text(DocumentActionKey + "/Caption", caption, false);
    }

    /// <summary>
    /// Keep these tests in step with RenderDocumentAction, or the button would do something other
    /// than its caption says.
    /// </summary>
    private void RunDocumentAction()
    {
        if (!accepted)
        {
            AcceptAssignment();
        }
        else if (CanAbandonReplay)
        {
            OfferAbandonReplay();
        }
        else
        {
            OfferProjectAction(projectId, title);
        }
    }

    private void AcceptAssignment()
    {
        if (accepted || acceptProject is null)
        {
            return;
        }
        // A failed save leaves the project unaccepted: say so, and let the player try again from the dialog.
        if (!TryAccept())
        {
            PresentProjectConfirmation(L("ui.start_project"), L("ui.save_failed"), L("ui.start_project"), TryAccept, false, null, null);
        }
    }

    /// <summary>
    /// Serves as the first attempt and as the dialog's retry callback. It returns true if the
    /// project is already accepted, so a retry can close the dialog, and false if there is no
    /// callback to accept with.
    /// </summary>
    private bool TryAccept()
    {
        if (accepted || acceptProject is null)
        {
            return accepted;
        }

        acceptProject();
        // The shell reports the acceptance through SetProject before returning; a failed save leaves it unaccepted.
        if (accepted)
        {
            Raise("accept");
        }

        return accepted;
    }

    /// <summary>
    /// Asks before acting on the open project or on one picked from a stage list, wording the
    /// question by the available action. Nothing happens until the dialog's button runs
    /// RunProjectAction.
    /// </summary>
    private void OfferProjectAction(string? id, string? projectTitle)
    {
        var action = AvailableProjectAction(id);
        if (action == ProjectAction.None)
        {
            return;
        }

        // Here c names the project now open and t the one the question is about.
        string c = ProjectNumber(title), t = ProjectNumber(projectTitle);
        // AvailableProjectAction returns None for a null or empty id, so the id is set once this
        // line is reached.
        var listed = id!;
        var current = string.Equals(id, projectId, StringComparison.Ordinal);
        switch (action)
        {
            // The second button carries the alternative here: the first resumes the saved
            // progress, the second restarts and discards it.
            case ProjectAction.ChooseProgress:
                PresentProjectConfirmation(L("ui.resume_project"), Format("ui.choose_replay_progress", t),
                    L("ui.resume_previous_progress"), () => RunProjectAction(listed, ProjectAction.Resume), false,
                    L("ui.discard_previous_progress_and_continue"), () => RunProjectAction(listed, ProjectAction.Restart));
                break;
            case ProjectAction.Resume:
                PresentProjectConfirmation(L("ui.resume_project"), Format("ui.confirm_start_project", c, t),
                    L("ui.resume_project"), () => RunProjectAction(listed, ProjectAction.Resume), false, null, null);
                break;
            default:
                string message;
                // An unfinished current project gets the restart warning. An approved current one,
                // or no current project, gets the idle text. Otherwise both are named: with 3 open
                // and 5 picked, c is 3 and t is 5.
                if (current && !approved)
                {
                    message = Format("ui.confirm_restart_project", t);
                }
                else if (c.Length == 0 || current)
                {
                    message = Format("ui.confirm_redo_idle", t);
                }
                else
                {
                    message = Format("ui.confirm_redo_project", c, t);
                }

                PresentProjectConfirmation(L("ui.restart_project"), message,
                    L("ui.restart_project"), () => RunProjectAction(listed, ProjectAction.Restart), false, null, null);
                break;
        }
    }

    private bool RunProjectAction(string id, ProjectAction action)
    {
        // False, from a missing callback or a refused action, leaves the chat unchanged and makes
        // RunConfirmation keep the dialog open with the save error.
        if (runProjectAction is null || !runProjectAction(id, action))
        {
            return false;
        }

        if (action == ProjectAction.Restart)
        {
            // The chat starts over with the supervisor's greeting for a restarted project.
            lastReview = null;
            replies.Clear();
            // The placeholder is a name rather than a number, so it is replaced directly. A player
            // without a name is greeted with the localized default.
            var reply = L("ui.restart_reply.1").Replace("{playerName}", playerName ?? L("ui.new_colleague"), StringComparison.Ordinal);
            replies.Add((L("ui.restart_request.1"), reply));
        }

        Show(Page.Chat);
        // Resuming keeps the replies already in the chat; only a restart replaces them.
        Raise(action == ProjectAction.Restart ? "restart" : "resume");
        return true;
    }

    private void OfferAbandonReplay()
    {
        PresentProjectConfirmation(L("ui.abandon"), Format("ui.confirm_abandon_replay", ProjectNumber(title)),
            L("ui.abandon"), AbandonReplay, false, null, null);
    }

    /// <summary>
    /// Follows the dialog's contract: true once the replay is abandoned, false to keep the question
    /// open with the save error.
    /// </summary>
    private bool AbandonReplay()
    {
        if (abandonReplay is null || !abandonReplay())
        {
            return false;
        }

        Show(Page.Chat);
        Raise("abandon_replay");
        return true;
    }

    private void OfferArchiveReplacement(PerfectLayoutInfo? replacement)
    {
        if (replacement is null || replacePerfectLayout is null)
        {
            return;
        }

        // The local copy ties the question to the callback present when it was asked, even if the
        // field changes before the answer.
        var replace = replacePerfectLayout;
        PresentProjectConfirmation(L("ui.perfect_layouts"), Format("ui.replace_perfect_layout", 5),
            L("ui.save"), () => replace(replacement), false, null, null);
    }

    // ---- Project dialog --------------------------------------------------------------------------------

    private void PresentProjectConfirmation(string heading, string message, string confirmLabel, Func<bool>? confirm,
        bool fold, string? alternateLabel, Func<bool>? alternate)
    {
        // These fields are overwritten without a check, so a question that is still open loses its
        // callbacks to the new one.
        confirmAction = confirm;
        alternateAction = alternate;
        foldAfterConfirmation = fold;
        Text(SwitchTitleKey, heading, true);
        Text(SwitchMessageKey, message, true);
        Text(ConfirmSwitchKey + "/Caption", confirmLabel, true);
        // One button serves as cancel or as the alternative. Pass the alternate label and callback
        // together, because RunAlternateConfirmation looks only at the callback.
        Text(CancelSwitchKey + "/Caption", alternateLabel ?? L("ui.cancel"), true);
        Active(SwitchOverlayKey, true);
        RestoreModalInput(NodeOf(SwitchOverlayKey));
    }

    /// <summary>
    /// Runs an answer and treats false as a failed save: the message changes and the dialog stays
    /// open, so the same button can be pressed again.
    /// </summary>
    private void RunConfirmation(Func<bool>? action)
    {
        if (action is null)
        {
            return;
        }

        // Read before the action runs and before CloseProjectConfirmation resets the field to
        // false.
        var fold = foldAfterConfirmation;
        if (!action())
        {
            Text(SwitchMessageKey, L("ui.save_failed"), true);
            return;
        }

        // This closes whatever question is open by now, so an action that returns true must not
        // present another question itself.
        CloseProjectConfirmation();
        if (fold)
        {
            Close();
        }
    }

    /// <summary>
    /// With no alternative stored, the second button is a plain cancel and runs no callback.
    /// </summary>
    private void RunAlternateConfirmation()
    {
        if (alternateAction is not null)
        {
            RunConfirmation(alternateAction);
        }
        else
        {
            CloseProjectConfirmation();
        }
    }

    /// <summary>
    /// Clearing the callbacks along with hiding the overlay keeps an old answer from being run
    /// after its question is gone.
    /// </summary>
    private void CloseProjectConfirmation()
    {
        confirmAction = null;
        alternateAction = null;
        foldAfterConfirmation = false;
        Active(SwitchOverlayKey, false);
    }
}
