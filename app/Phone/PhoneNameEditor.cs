using Engine;

namespace Quorel.Game;

/// <summary>
/// The player's name on the profile and the dialog that edits it. The shell stores the name; the editor
/// only offers it when the shell gave a way to save it, and keeps the name it last showed.
/// </summary>
internal sealed class PhoneNameEditor
{
    private const string R = PhoneProfile.ContentKey;
    private const string PlayerNameKey = R + "/Player display name";
    private const string PortraitLetterKey = R + "/Player portrait/Player portrait letter";

    private const string OverlayKey = PhoneLayout.A + "/Edit player name overlay";
    private const string DialogKey = OverlayKey + "/Player name dialog";
    private const string TitleKey = DialogKey + "/Name editor title";
    private const string InputKey = DialogKey + "/Player name input";
    private const string PlaceholderKey = InputKey + "/Name input placeholder";
    private const string TextKey = InputKey + "/Name input text";
    private const string ErrorKey = DialogKey + "/Name error";
    private const string SaveKey = DialogKey + "/Save name";
    private const string CancelKey = DialogKey + "/Cancel name";
    private const string CloseKey = DialogKey + "/Close name editor";

    /// <summary>Longest name, in visible symbols, that the name editor accepts.</summary>
    private const int MaxNameLength = 24;

    private readonly PhoneLayout layout;
    private readonly Func<string, bool>? savePlayerName;
    private readonly Action<string> raise;

    /// <param name="savePlayerName">Stores a new name; false when the save failed. None: the name is not editable.</param>
    /// <param name="raise">Reports a step of the player's to the tutorial.</param>
    internal PhoneNameEditor(PhoneLayout layout, Func<string, bool>? savePlayerName, Action<string> raise)
    {
        this.layout = layout;
        this.savePlayerName = savePlayerName;
        this.raise = raise;

        layout.Active(OverlayKey, false);
        Show(null);
        var nameButton = layout.Bind(PlayerNameKey, Open);
        nameButton.Interactable = savePlayerName is not null;
        layout.Active(PlayerNameKey + "/Edit name chevron", savePlayerName is not null);
        layout.Bind(CancelKey, Close, "ui.cancel");
        layout.Bind(CloseKey, Close);
        layout.Bind(SaveKey, Store, "ui.save");
        layout.Text(TitleKey, layout.L("ui.edit_name"), false);
        layout.Text(PlaceholderKey, layout.L("ui.enter_name"), false);
        var textLabel = layout.Get<Label>(TextKey);
        layout.SetText(textLabel, string.Empty, false);
        textLabel.RichText = false;
        var input = layout.Get<TextInputField>(InputKey);
        input.RichText = false;
        input.OnValueChanged.AddListener(UpdateValidation);
    }

    /// <summary>The name shown, or none while the player is still the new colleague.</summary>
    internal string? PlayerName { get; private set; }

    /// <summary>The name as the supervisor addresses the player.</summary>
    internal string Addressed => PlayerName ?? layout.L("ui.new_colleague");

    /// <summary>A name is valid when, trimmed, it has 1 to 24 visible symbols (grapheme clusters).</summary>
    internal static bool Valid(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return false;
        }

        return Graphemes.Count(value.Trim()) <= MaxNameLength;
    }

    internal void Show(string? value)
    {
        PlayerName = string.IsNullOrWhiteSpace(value) ? null : value.Trim();
        var shown = Addressed;
        var nameLabel = layout.Get<Label>(PlayerNameKey + "/Caption");
        nameLabel.RichText = false;
        layout.SetText(nameLabel, shown, false);
        var letter = layout.Get<Label>(PortraitLetterKey);
        letter.RichText = false;
        layout.SetText(letter, Graphemes.First(shown), false);
    }

    internal void Close()
    {
        layout.Get<TextInputField>(InputKey).DeactivateInputField();
        layout.Active(OverlayKey, false);
    }

    private void Open()
    {
        if (savePlayerName is null)
        {
            return;
        }

        layout.ShowModal(OverlayKey);
        var input = layout.Get<TextInputField>(InputKey);
        input.SetTextWithoutNotify(Addressed);
        UpdateValidation(input.Text);
        input.ActivateInputField();
    }

    private void UpdateValidation(string value)
    {
        var valid = Valid(value);
        layout.Get<Button>(SaveKey).Interactable = valid;
        layout.Text(ErrorKey, valid ? string.Empty : layout.L("ui.name_error"), false);
    }

    private void Store()
    {
        var name = layout.Get<TextInputField>(InputKey).Text.Trim();
        if (!Valid(name) || savePlayerName is null)
        {
            return;
        }

        if (!savePlayerName(name))
        {
            layout.Text(ErrorKey, layout.L("ui.save_failed"), false);
            return;
        }

        Show(name);
        Close();
        raise("name");
    }
}
