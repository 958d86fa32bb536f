/*
 * Holds one pending question at a time: Present stores the two callbacks and the fold flag, then
 * shows the overlay, replacing whatever was pending. The buttons are bound once in the constructor
 * and read those fields when clicked. Either callback goes through Run, which closes the dialog on
 * true and keeps it open on false; Close clears the stored state.
 */
namespace Quorel.Game;

/// <summary>
/// The phone's one modal dialog: a heading, a message, a confirming action and a second one (cancel by
/// default). A confirmation that fails says the save failed and stays open, so the player can try again.
/// </summary>
internal sealed class PhoneConfirmationDialog
{
    private const string OverlayKey = PhoneLayout.A + "/Project switch overlay";
    private const string DialogKey = OverlayKey + "/Project switch dialog";
    private const string TitleKey = DialogKey + "/Switch title";
    private const string MessageKey = DialogKey + "/Switch message";
    private const string ConfirmKey = DialogKey + "/Confirm switch";
    private const string CancelKey = DialogKey + "/Cancel switch";
    private const string CloseKey = DialogKey + "/Close project switch";

    private readonly PhoneLayout layout;
    private readonly Action fold;
    private Func<bool>? confirmAction, alternateAction;
    private bool foldAfterConfirmation;

    /// <param name="fold">Puts the phone down, after a confirmation that asked for it.</param>
    internal PhoneConfirmationDialog(PhoneLayout layout, Action fold)
    {
        this.layout = layout;
        this.fold = fold;
        layout.Active(OverlayKey, false);
        layout.Bind(CancelKey, RunAlternate, "ui.cancel");
        layout.Bind(CloseKey, Close);
        layout.Bind(ConfirmKey, () => Run(confirmAction), "ui.confirm");
    }

    /// <summary>
    /// A null confirm leaves the confirming button without effect, while a null alternate makes the
    /// second button just close. The foldAfter flag applies to whichever of the two callbacks
    /// succeeds.
    /// </summary>
    internal void Present(string heading, string message, string confirmLabel, Func<bool>? confirm,
        bool foldAfter = false, string? alternateLabel = null, Func<bool>? alternate = null)
    {
        confirmAction = confirm;
        alternateAction = alternate;
        foldAfterConfirmation = foldAfter;
        layout.Text(TitleKey, heading, true);
        layout.Text(MessageKey, message, true);
        layout.Text(ConfirmKey + "/Caption", confirmLabel, true);
        layout.Text(CancelKey + "/Caption", alternateLabel ?? layout.L("ui.cancel"), true);
        layout.ShowModal(OverlayKey);
    }

    internal void Close()
    {
        confirmAction = null;
        alternateAction = null;
        foldAfterConfirmation = false;
        layout.Active(OverlayKey, false);
    }

    private void Run(Func<bool>? action)
    {
        if (action is null)
        {
            return;
        }

        // Read before Close, which resets the field; read afterwards it would be false and the
        // phone would stay up.
        var foldAfter = foldAfterConfirmation;
        if (!action())
        {
            // The message alone changes; the callbacks and the flag stay set, so another click
            // runs the same action again.
            layout.Text(MessageKey, layout.L("ui.save_failed"), true);
            return;
        }

        Close();
        if (foldAfter)
        {
            fold();
        }
    }

    private void RunAlternate()
    {
        if (alternateAction is not null)
        {
            Run(alternateAction);
        }
        else
        {
            Close();
        }
    }
}
