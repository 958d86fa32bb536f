using Page = Quorel.Game.OriginalOfficePhone.Page;
using ProjectAction = Quorel.Game.OriginalOfficePhone.ProjectAction;

namespace Quorel.Game;

/// <summary>
/// What the player may do with a project from the phone: accept the open one from its brief, abandon a
/// replay, and restart or resume a listed one. Each goes through the confirmation dialog; the shell does it.
/// </summary>
internal sealed class PhoneProjectActions
{
    internal const string DocumentActionKey = PhoneLayout.P + "/Document/Restart project";

    private readonly OriginalOfficePhone phone;
    private readonly PhoneLayout layout;
    private readonly PhoneProject project;
    private readonly PhoneConfirmationDialog dialog;
    private readonly PhoneChat chat;
    private readonly PhoneNameEditor name;
    private readonly Action? acceptProject;
    private Func<string, ProjectAction>? actionForProject;
    private Func<string, ProjectAction, bool>? runProjectAction;
    private Func<bool>? abandonReplay;

    /// <param name="phone">Shows pages and reports the player's steps.</param>
    /// <param name="name">Whom the supervisor greets in a restarted project's chat.</param>
    internal PhoneProjectActions(OriginalOfficePhone phone, PhoneLayout layout, PhoneProject project,
        PhoneConfirmationDialog dialog, PhoneChat chat, PhoneNameEditor name, Action? acceptProject)
    {
        this.phone = phone;
        this.layout = layout;
        this.project = project;
        this.dialog = dialog;
        this.chat = chat;
        this.name = name;
        this.acceptProject = acceptProject;
        layout.Bind(DocumentActionKey, RunDocumentAction, "ui.start_project");
    }

    private bool CanAbandonReplay => project.Replaying && project.Accepted && !project.Approved && abandonReplay is not null;

    internal void Bind(Func<string, ProjectAction>? availableAction, Func<string, ProjectAction, bool>? runAction)
    {
        actionForProject = availableAction;
        runProjectAction = runAction;
    }

    internal void BindAbandonReplay(Func<bool>? abandon) => abandonReplay = abandon;

    internal ProjectAction Available(string? id) =>
        !string.IsNullOrEmpty(id) && actionForProject is not null && runProjectAction is not null
            ? actionForProject(id)
            : ProjectAction.None;

    /// <summary>The brief's button: accept, abandon the replay, or what the shell allows for the open project.</summary>
    internal void RenderDocumentAction()
    {
        var action = Available(project.Id);
        layout.Active(DocumentActionKey, project.HasProject
            && (!project.Accepted || (project.Replaying && !project.Approved && abandonReplay is not null) || action != ProjectAction.None));
        string caption;
        if (!project.Accepted)
        {
            caption = layout.L("ui.start_project");
        }
        else if (CanAbandonReplay)
        {
            caption = layout.L("ui.abandon");
        }
        else if (action == ProjectAction.Restart)
        {
            caption = layout.L("ui.restart_project");
        }
        else
        {
            caption = layout.L("ui.resume_project");
        }

        layout.Text(DocumentActionKey + "/Caption", caption, false);
    }

    /// <summary>Asks to confirm the action the shell allows for a listed project, worded for the open one.</summary>
    internal void Offer(string? id, string? projectTitle)
    {
        var action = Available(id);
        if (action == ProjectAction.None)
        {
            return;
        }

        string c = layout.ProjectNumber(project.Title), t = layout.ProjectNumber(projectTitle);
        var listed = id!;
        var current = string.Equals(id, project.Id, StringComparison.Ordinal);
        switch (action)
        {
            case ProjectAction.ChooseProgress:
                dialog.Present(layout.L("ui.resume_project"), layout.Format("ui.choose_replay_progress", t),
                    layout.L("ui.resume_previous_progress"), () => Run(listed, ProjectAction.Resume), false,
                    layout.L("ui.discard_previous_progress_and_continue"), () => Run(listed, ProjectAction.Restart));
                break;
            case ProjectAction.Resume:
                dialog.Present(layout.L("ui.resume_project"), layout.Format("ui.confirm_start_project", c, t),
                    layout.L("ui.resume_project"), () => Run(listed, ProjectAction.Resume));
                break;
            default:
                string message;
                if (current && !project.Approved)
                {
                    message = layout.Format("ui.confirm_restart_project", t);
                }
                else if (c.Length == 0 || current)
                {
                    message = layout.Format("ui.confirm_redo_idle", t);
                }
                else
                {
                    message = layout.Format("ui.confirm_redo_project", c, t);
                }

                dialog.Present(layout.L("ui.restart_project"), message,
                    layout.L("ui.restart_project"), () => Run(listed, ProjectAction.Restart));
                break;
        }
    }

    private void RunDocumentAction()
    {
        if (!project.Accepted)
        {
            AcceptAssignment();
        }
        else if (CanAbandonReplay)
        {
            OfferAbandonReplay();
        }
        else
        {
            Offer(project.Id, project.Title);
        }
    }

    private void AcceptAssignment()
    {
        if (project.Accepted || acceptProject is null)
        {
            return;
        }
        // A failed save leaves the project unaccepted: say so, and let the player try again from the dialog.
        if (!TryAccept())
        {
            dialog.Present(layout.L("ui.start_project"), layout.L("ui.save_failed"), layout.L("ui.start_project"), TryAccept);
        }
    }

    private bool TryAccept()
    {
        if (project.Accepted || acceptProject is null)
        {
            return project.Accepted;
        }

        acceptProject();
        // The shell reports the acceptance through SetProject before returning; a failed save leaves it unaccepted.
        if (project.Accepted)
        {
            phone.Raise("accept");
        }

        return project.Accepted;
    }

    private bool Run(string id, ProjectAction action)
    {
        if (runProjectAction is null || !runProjectAction(id, action))
        {
            return false;
        }

        if (action == ProjectAction.Restart)
        {
            // The chat starts over with the supervisor's greeting for a restarted project.
            project.LastReview = null;
            chat.StartOver(name.Addressed);
        }

        phone.Show(Page.Chat);
        phone.Raise(action == ProjectAction.Restart ? "restart" : "resume");
        return true;
    }

    private void OfferAbandonReplay()
    {
        dialog.Present(layout.L("ui.abandon"), layout.Format("ui.confirm_abandon_replay", layout.ProjectNumber(project.Title)),
            layout.L("ui.abandon"), AbandonReplay);
    }

    private bool AbandonReplay()
    {
        if (abandonReplay is null || !abandonReplay())
        {
            return false;
        }

        phone.Show(Page.Chat);
        phone.Raise("abandon_replay");
        return true;
    }
}
