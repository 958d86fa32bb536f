/*
 * Declares the menu-side types: demo links, settings and language views, tips, a display interface
 * and a frame-rate switch. Method bodies are empty or return null, so a call changes no field,
 * invokes no delegate and opens no popup, and constant properties answer null, false or 0. The
 * components are tied together by their public fields; the settings view, for instance, refers to
 * the language list, which refers to the language buttons. Callers must therefore take null and
 * false as normal answers.
 */
#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.Collections;
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using Engine;

namespace Quorel;

// Main-menu extras, the settings popup, language choice, tips and the frame-rate switch as the
// template carries them. The shell builds its own menu entries, so none of this runs.

public class VellixDemoMenu : Behaviour
{
    public VellixDemoSettings? settings;
    public Button? wishlistButton;
    public Button? feedbackButton;
    public Button? creditsButton;
    public VellixPopup? creditsPopup;
    public VellixPopup? completionPopup;
    public Label? versionLabel;
    public VellixStartScreen? startScreen;

    /// <summary>
    /// These fields start as null or false, and Bind, RequestReturn and Unbind leave them so; no
    /// order of those calls makes a difference.
    /// </summary>
    private Action? wishlistAction;
    private Action? feedbackAction;
    private Action? creditsAction;
    private Action? returnToMenu;
    private bool preview;
    private bool returnPending;
    private bool bound;

    /// <summary>
    /// Keeps none of its arguments, so returnAction is not invoked later by RequestReturn or
    /// AfterClosed.
    /// </summary>
    public void Bind(SoundManager? audio, bool authoringPreview, Action? returnAction) { }
    public void ValidateConfiguration() { }
    /// <summary>
    /// Does not throw on a null reference, and ValidateConfiguration does not call it, so a
    /// component with empty fields passes validation.
    /// </summary>
    private void RequireReference(object? reference, string? field) { }
    public void OpenCompletion() { }
    private void RefreshLinks() { }
    public void HideVersion() { }
    public void ShowVersion() { }
    public void OpenWishlist() { }
    public void OpenFeedback() { }
    private void RequestReturn() { }
    private void AfterClosed() { }
    public void Unbind() { }
}

/// <summary>Demo and feedback settings asset.</summary>
[DisplayName("Demo 与反馈配置")]
public class VellixDemoSettings : Asset
{
    public class FeedbackLink
    {
        public string? localeCode;
        public string? url;
    }

    public bool completionPopupEnabled;
    public bool demoVersionLabel;
    /// <summary>
    /// Both attributes are metadata and assign nothing: a newly constructed asset holds 0 here, not
    /// 15, until stored data or code sets the field.
    /// </summary>
    [Range(1, int.MaxValue), DefaultValue(15)]
    public int completionLevelCount;
    public string? wishlistUrl;
    public List<FeedbackLink>? feedbackLinks;

    public static string? CurrentVersion => null;
    public string? VersionText => null;
    /// <summary>
    /// Returns null without searching feedbackLinks, so a locale that has an entry gets the same
    /// answer as an unknown one.
    /// </summary>
    public string? FeedbackUrl(string? locale, string? version) => null;
    /// <summary>
    /// Returns null instead of the unchanged address; assigning the result back over the input
    /// would lose it.
    /// </summary>
    public static string? WithVersion(string? url, string? version) => null;
    public static bool IsWebUrl(string? url) => false;
}

public class VellixSettingsMenu : Behaviour
{
    public Button? settingsButton;
    public Button? quitButton;
    public VellixSettingsView? settingsView;

    private Action? openAction;
    private Action? quitAction;

    public void Bind(SoundManager? audio, bool preview, Action? save) { }
}

/// <summary>The display the settings act on.</summary>
public interface IVellixDisplay
{
    /// <summary>
    /// The mode and size have no setters here; a change goes through SetResolution, which takes all
    /// three values in one call, while VSync is set on its own.
    /// </summary>
    bool Fullscreen { get; }
    int Width { get; }
    int Height { get; }
    Vector2Int DesktopSize { get; }
    bool VSync { get; set; }
    void SetResolution(int width, int height, bool fullscreen);
}

public class VellixSettingsView : Behaviour
{
    /// <summary>
    /// Constants are copied into referring assemblies at compile time, so after changing a key
    /// those must be rebuilt, and values stored under the old key are no longer found.
    /// </summary>
    public const string FullscreenKey = "Quorel.display.fullscreen";
    public const string WindowWidthKey = "Quorel.display.windowWidth";
    public const string WindowHeightKey = "Quorel.display.windowHeight";

    /// <summary>The platform display as the settings would see it: 0 by 0, windowed, no vertical sync.</summary>
    public sealed class NativeDisplay : IVellixDisplay
    {
        public bool Fullscreen => false;
        public int Width => 0;
        public int Height => 0;
        public Vector2Int DesktopSize => default;
        /// <summary>
        /// The setter discards its value: after assigning true the property still reads false.
        /// </summary>
        public bool VSync { get => false; set { } }
        /// <summary>
        /// Ignores the request: after asking for 1280 by 720 fullscreen, Width and Height still
        /// read 0 and Fullscreen reads false.
        /// </summary>
        public void SetResolution(int width, int height, bool fullscreen) { }
    }

    public VellixAudioSettingsView? audioView;
    public VellixSettingsLanguages? languages;
    public ScrollView? contentScroll;
    public VellixPopup? quitConfirmation;
    public Button? fullscreenButton;
    public Button? windowedButton;
    public VellixLanguageButton? vSyncOption;
    public Button? quitButton;
    public Node? fullscreenMark;
    public Node? windowedMark;

    private VellixLanguageButton? fullscreenStyle;
    private VellixLanguageButton? windowedStyle;
    private IVellixDisplay? display;
    private SoundManager? soundManager;
    private Action? save;
    private Action? quit;
    private Action? fullscreenAction;
    private Action? windowedAction;
    private Action? vSyncAction;
    private bool bound;
    private bool preview;
    private bool observedFullscreen;
    private int requestedFrame;
    private bool requestedFullscreen;
    private Vector2Int requestedSize;

    public VellixPopup? Popup => null;
    /// <summary>
    /// Accepts a null screen and creates no NativeDisplay in its place; the display field stays
    /// null either way.
    /// </summary>
    public void Bind(SoundManager? audio, bool authorPreview, Action? saveProgress, Action? quitGame, IVellixDisplay? screen) { }
    public void Open() { }
    public void SetFullscreen(bool fullscreen) { }
    public void SetVSync(bool enabled) { }
    private void ApplyMode(bool fullscreen) { }
    public void RefreshDisplay() { }
    public void RefreshDisplay(bool fullscreen) { }
    private void RefreshVSync() { }
    /// <summary>
    /// Neither opens quitConfirmation nor reaches ConfirmQuit, so the quit callback given to Bind
    /// does not run.
    /// </summary>
    public void AskToQuit() { }
    private void ConfirmQuit() { }
    private static void QuitGame() { }
    public void Unbind() { }
}

public class VellixSettingsLanguages : Behaviour
{
    public class Option
    {
        public string? localeCode;
        public VellixLanguageButton? view;
    }

    public List<Option>? options;

    private List<Action>? actions;

    public void BindAudio(SoundManager? audio) { }
    public void Refresh() { }
}

/// <summary>
/// Serves beyond language choice: VellixSettingsView uses this type for its vertical-sync option
/// and both window-mode styles, so a change here reaches those as well.
/// </summary>
public class VellixLanguageButton : Behaviour
{
    public Button? button;
    public Image? paper;
    public Label? caption;
    public VellixLocalizedText? localizedText;
    public AutoFontRegister? fontRegister;
    public Node? selectedMark;
    public Color normalColor;
    public Color selectedColor;

    public void SetSelected(bool selected) { }
}

public class VellixLanguageMenu : Behaviour
{
    public Button? languageButton;
    public VellixLanguagePopup? languagePopup;

    private Action? action;
}

public class VellixLanguagePopup : Behaviour
{
    /// <summary>
    /// Separate from VellixSettingsLanguages.Option despite the shared name: this one holds its
    /// button, mark, paper and colours itself, where the other refers to a VellixLanguageButton.
    /// </summary>
    public class Option
    {
        public string? localeCode;
        public Button? button;
        public Node? selectedMark;
        public Image? paper;
        public Color normalColor;
        public Color selectedColor;
    }

    public List<Option>? options;
    public VellixLanguageButton? buttonPrefab;

    private List<Action>? actions;
    private VellixPopup? popup;

    public void Open() { }
    public void Refresh() { }
}

/// <summary>Short messages at the top of the screen.</summary>
public class VellixTips : Behaviour
{
    public class Tip
    {
        public string? message;
        public string? keyboardKey;
        public string? gamepadKey;
        public RectTransform? root;
        [NotStored] public Routine? animation;
    }

    public RectTransform? container;
    public RectTransform? tipTemplate;
    [Range(1, int.MaxValue)]
    public int maxVisible;
    [Range(0.1, double.MaxValue)]
    public float lifeTime;
    [Range(0, double.MaxValue)]
    public float slideTime;
    [Range(0, double.MaxValue)]
    public float fadeTime;
    public float slideDistance;
    public Color warningColor;

    private List<Tip>? visible;
    private SoundManager? soundManager;

    /// <summary>
    /// A constant that does not count the visible list, so it can be read while that list is null.
    /// </summary>
    public int VisibleCount => 0;
    public void Initialize() { }
    public void BindAudio(SoundManager? audio) { }
    public void ShowLocalized(string? key, bool warning, bool playSound) { }
    public void ShowDeviceLocalized(string? keyboardKey, string? gamepadKey) { }
    private void DeviceChanged(bool gamepad) { }
    private static void SetDeviceText(Label? text, string? message, bool gamepad) { }
    public void Show(string? message, bool warning) { }
    /// <summary>
    /// The shorter overload does not forward to this one; a change made here has no effect on calls
    /// that pass two arguments.
    /// </summary>
    public void Show(string? message, bool warning, string? keyboardKey, string? gamepadKey, bool playSound) { }
    private void Resize(Tip? instance, Label? text, string? message) { }
    private void Remove(Tip? tip) { }
    public void Clear() { }
    /// <summary>
    /// Returns null, not an empty sequence, so stepping through the result without a null check
    /// would throw.
    /// </summary>
    private IEnumerator? Animate(Tip? tip, CanvasGroup? group, float duration) => null;
}

public static class VellixFrameRateSettings
{
    private static bool initialized;
    private static int frameRateLimit;

    public static bool SavedVSync => false;
    /// <summary>
    /// Does not record the limit: after Initialize(60), frameRateLimit is still 0 and initialized
    /// still false, so repeating the call is harmless.
    /// </summary>
    public static void Initialize(int limit) { }
    public static void SetVSync(bool value) { }
}
