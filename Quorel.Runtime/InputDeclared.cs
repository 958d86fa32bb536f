/*
 * Gives the pointer, shortcut, glyph, text-composition and navigation types their signatures
 * without any behaviour behind them. Methods are empty or return null, false or zero, and the Bind
 * methods keep neither the views nor the delegates passed to them, so nothing links the pointer or
 * the shortcuts to the desk tools. Methods that answer through an out value set it to zero and
 * return false, so the boolean has to be checked first. No state changes between calls, which
 * leaves them free of any required order.
 */
#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.Numerics;
using Engine;

namespace Quorel;

// The declared keyboard and gamepad layer. The shell polls its own shortcuts and pointer input reaches
// the editing surface directly, so none of this runs.

/// <summary>Gamepad-driven pointer that snaps to buttons and draws on the sheet.</summary>
public class VellixGamepadPointer : Behaviour
{
    /// <summary>
    /// No method here compares a stick value with either snap threshold. They leave a gap between
    /// 0.2 and 0.7, so code that uses them should keep the rearm value below the exit value.
    /// </summary>
    public const float SnapRearmThreshold = 0.2f;
    public const float SnapExitThreshold = 0.7f;
    public const float DrawingTapMaxDuration = 0.25f;

    /// <summary>
    /// Null rather than an empty list, since there is no initializer and no static constructor.
    /// Reading its Count would throw.
    /// </summary>
    public static readonly IReadOnlyList<Vector2>? SnapDirections;
    internal static bool IsInUse { get; private set; }
    internal static bool IsCursorHidden { get; private set; }

    [Stored] private InputActionSet? inputActions;
    [Stored] private float speed;
    [Stored] private float snapRadius;
    [Stored] private List<Button>? excludedSnapButtons;
    [Stored] private float drawingAxisTolerance;

    private List<RaycastHit>? hits;
    private List<Button>? navigationButtons;
    private List<TextInputField>? navigationInputs;
    private List<VellixRequirementRoomView>? navigationRooms;
    private InputActionSet? runtimeInput;
    private InputActionMap? actions;
    private InputAction? move;
    private InputAction? confirm;
    private InputAction? extra;
    private Canvas? canvas;
    private PointerEventData? pointer;
    private EventSystem? events;
    private Func<bool>? phoneDialogOpen;
    private Func<RectTransform>? phoneInputScope;
    private Action<Button>? phoneButtonSound;
    private Func<ScrollView>? phoneScroll;
    private Func<bool>? toolCursorVisible;
    private VellixStartScreen? startScreen;
    private VellixTutorialOverlay? tutorialOverlay;
    private VellixGridView? drawingView;
    private VellixDeskTools? deskTools;
    private VellixRequirementSummaryScroll? requirementScroll;
    private Vector2 position;
    private Vector2 movementPosition;
    private Vector2 warpTarget;
    private Vector2 lastDrawingPosition;
    /// <summary>
    /// Vector2Int is an alias for an (int X, int Y) tuple, so it compares by value and starts as
    /// (0, 0). That equals a genuine cell at 0, 0, so the value alone cannot say that no cell has
    /// been recorded.
    /// </summary>
    private Vector2Int lastDrawingCell;
    private Vector2 gestureLastPosition;
    private float drawingPressedAt;
    private bool drawingGesture;
    private bool gestureExtra;
    private bool gestureMoved;
    private bool hasDrawingHover;
    private bool grabStartedEmpty;
    private PointerEventData? drawingPointer;
    /// <summary>
    /// Typed as Component, like the results of NavigateDirection and SnapTo, because the navigation
    /// lists also hold text inputs and requirement rooms. Code must not assume that the target is a
    /// Button.
    /// </summary>
    private Component? snappedButton;
    private Button? hoveredButton;
    private VellixButtonMotion? hoveredMotion;
    private bool navigationReady;
    private bool warpPending;
    /// <summary>
    /// InputDevice is an alias for object, so the compiler accepts any reference here and in
    /// UseGamepad. A wrong argument would not be caught at build time.
    /// </summary>
    private InputDevice? owner;

    public void Bind(Func<bool>? phoneDialogOpen, VellixStartScreen? startScreen, VellixTutorialOverlay? tutorialOverlay,
        Func<bool>? toolCursorVisible, VellixGridView? drawingView, VellixDeskTools? deskTools,
        VellixRequirementSummaryScroll? requirementScroll, Func<RectTransform>? phoneInputScope,
        Action<Button>? phoneButtonSound, Func<ScrollView>? phoneScroll) { }
    /// <summary>
    /// The zero point is only there to satisfy the out parameter. The false result is what tells a
    /// caller that there is no pointer position to use.
    /// </summary>
    public bool TryGetPosition(out Vector2 screenPosition)
    {
        screenPosition = Vector2.Zero;
        return false;
    }
    public void UseGamepad(InputDevice? device) { }
    private void EndDrawingGesture(bool overDrawing) { }
    public void CancelDrawingGesture() { }
    private Component? MovePointer(Vector2 stick) => null;
    /// <summary>
    /// Returns zero instead of passing the stick through, so even a full push of (1, 0) gives no
    /// direction.
    /// </summary>
    private Vector2 ConstrainDrawingDirection(Vector2 stick) => Vector2.Zero;
    private bool IsDrawingPosition(Vector2 point, Camera? camera) => false;
    private Component? NavigateDirection(Vector2 direction, Camera? camera, Rect bounds, bool includeDrawing) => null;
    private bool TryRevealPhoneButton(ScrollView? scroll, Button? button, Camera? camera, Rect bounds, out Vector2 anchor)
    {
        anchor = Vector2.Zero;
        return false;
    }
    private bool TryAnchor(Button? button, Vector2 visiblePoint, Camera? camera, Rect bounds, out Vector2 anchor)
    {
        anchor = Vector2.Zero;
        return false;
    }
    private static RectTransform? SnapRect(Component? target) => null;
    private void ClearSnap() { }
    private void UpdateButtonHover(Button? button) { }
    private bool CanShowPointer => false;
    private void UpdateCursorVisibility() { }
    private Component? FindButton(Vector2 point) => null;
    private bool IsSnapExcluded(Button? button) => false;
    /// <summary>
    /// Ignores the bounds, so the result can lie outside them: for a rectangle spanning 100 to 500
    /// on both axes, the point (300, 300) comes back as (0, 0).
    /// </summary>
    private static Vector2 Clamp(Vector2 point, Rect bounds) => Vector2.Zero;
    public void Hide() { }
    private Component? SnapTo(Component? target) => null;
    private void Consider(Component? candidate) { }
    /// <summary>
    /// Every candidate gets 0, so scores cannot rank one target above another.
    /// </summary>
    private float Score(Component? candidate) => 0f;
}

/// <summary>Keyboard and gamepad shortcuts of the desk tools.</summary>
public class VellixToolShortcuts : Behaviour
{
    public const float StickThreshold = 0.4f;

    internal static bool GamepadHintsVisible { get; private set; }
    /// <summary>
    /// The accessors are empty, so this static event holds no subscribers and keeps no listener
    /// alive. A listener learns nothing through it and gets false if it reads GamepadHintsVisible
    /// instead.
    /// </summary>
    public static event Action<bool>? GamepadHintsChanged { add { } remove { } }

    public InputActionSet? inputActions;
    [Stored] private Image? previousChoiceHint;
    [Stored] private Image? nextChoiceHint;
    [Stored] private Sprite? gamepadPreviousChoiceSprite;
    [Stored] private Sprite? gamepadNextChoiceSprite;
    [Stored] private List<Image>? paperGamepadHints;
    [Stored] private List<RectTransform>? mainToolGroups;
    [Stored] private float gamepadMainToolOffset;

    private InputActionSet? runtimeInput;
    private InputActionMap? actions;
    private InputDevice? hintGamepad;
    private VellixDeskTools? tools;
    private Func<bool>? canUse;
    private Func<Node, bool>? canUseControl;
    private int requestedTool;
    private int requestedToolStep;
    private int requestedStep;
    private bool gamepadToolStep;
    private bool gamepadChoiceStep;

    public void Bind(VellixDeskTools? deskTools, Func<bool>? allowed, Func<Node, bool>? controlAllowed) { }
    private void EnableInput() { }
    private void OnInputEvent(object? inputEvent, InputDevice? device) { }
    /// <summary>
    /// StickThreshold is not consulted: a stick at (1, 0), well past 0.4, still gives false.
    /// </summary>
    private static bool PushedStick(Vector2 stick, object? inputEvent) => false;
    private void OnDeviceChange(InputDevice? device, int change) { }
    private void SetHintGamepad(InputDevice? gamepad) { }
    private bool CanUse => false;
    /// <summary>
    /// InputCallbackContext is an alias for the input action itself, not a record of one event, so
    /// a body added here would see the action's current state rather than a snapshot.
    /// </summary>
    private void Request(InputCallbackContext context) { }
    private void ClearRequests() { }
}

/// <summary>Which confirm, cancel and navigation presses were already consumed this frame.</summary>
public static class VellixUIShortcutState
{
    /// <summary>
    /// The three frame marks stay 0, because the TryConsume methods do not write them and the
    /// Consumed properties do not read them.
    /// </summary>
    private static int confirmFrame;
    private static int cancelFrame;
    private static int navigationFrame;

    /// <summary>Start-up hook of the earliest stage; inert.</summary>
    private static void Reset() { }

    public static bool SteamNameInputOwnsInput => false;
    public static bool CancelConsumed => false;
    public static bool ConfirmConsumed => false;
    public static bool IsEditingText => false;
    public static bool IsComposingText => false;
    /// <summary>
    /// False means that the press was not claimed, so a branch guarded by this call does not run.
    /// Calling it again in the same frame gives the same answer.
    /// </summary>
    public static bool TryConsumeCancel() => false;
    public static bool TryConsumeConfirm() => false;
    public static bool TryConsumeNavigation() => false;
    public static void CycleFocus(RectTransform? scope, RectTransform? excluded, List<Selectable>? controls, bool reverse,
        Func<Selectable, bool>? allowed, Comparison<Selectable>? order) { }
    /// <summary>
    /// The list is neither cleared nor filled. Entries from an earlier use remain in it, so its
    /// contents say nothing about the controls in the scope.
    /// </summary>
    public static void CollectControls(RectTransform? scope, RectTransform? excluded, List<Selectable>? controls,
        Func<Selectable, bool>? allowed) { }
    public static void SelectControl(Selectable? control) { }
    public static void Navigate(RectTransform? scope, RectTransform? excluded, List<Selectable>? controls, Vector2 direction,
        Selectable? initial, Func<Selectable, bool>? allowed) { }
    public static Vector2 Center(RectTransform? scope, Selectable? control) => Vector2.Zero;
}

/// <summary>Controller button images in one fixed slot order, by physical position.</summary>
public class VellixControllerGlyphCatalog : Asset
{
    /// <summary>
    /// A slot index must mean the same physical button in both lists. Inserting or removing an
    /// entry in only one of them shifts every later slot of that list out of step.
    /// </summary>
    public List<Sprite>? playStation;
    public List<Sprite>? switchPro;
}

public static class VellixControllerGlyphs
{
    public enum Family
    {
        /// <summary>
        /// Xbox is the zero value, so the family field starts there, and SetDevice does not move
        /// it. The catalog has sprite lists only for the other two families.
        /// </summary>
        Xbox = 0,
        PlayStation = 1,
        Switch = 2,
    }

    private static Family family;
    private static readonly IReadOnlyList<string>? xbox;
    private static VellixControllerGlyphCatalog? catalog;
    private static bool catalogLoadAttempted;

    public static string? TutorialGlyphName(string? name) => null;
    public static void SetDevice(InputDevice? device) { }
    /// <summary>
    /// Returns null, not the sprite it was given, so a caller that wants a fallback must keep the
    /// input itself. Apply, in contrast, leaves the image as it is.
    /// </summary>
    public static Sprite? Resolve(Sprite? sprite) => null;
    public static void Apply(Image? image) { }
}

/// <summary>The interface's input source, extended with keyboard text composition.</summary>
public class VellixTextInputBridge : Behaviour
{
    /// <summary>How the platform's input method composes text.</summary>
    public enum CompositionMode
    {
        Auto = 0,
        On = 1,
        Off = 2,
    }

    private InputDevice? keyboard;
    private string? composition;
    private CompositionMode mode;
    private CompositionMode previousNativeMode;
    private Vector2 cursor;

    public void BindKeyboard() { }
    private void ApplyMode() { }
    private void CompositionChanged(string? value) { }

    public string? CompositionString => null;
    /// <summary>
    /// The setter discards its value: after assigning On, a read still gives Auto.
    /// CompositionCursorPosition does the same and reads back as zero.
    /// </summary>
    public CompositionMode ImeCompositionMode { get => CompositionMode.Auto; set { } }
    public Vector2 CompositionCursorPosition { get => Vector2.Zero; set { } }
    public bool TouchSupported => false;
    public bool MousePresent => false;
    public Vector2 MousePosition => Vector2.Zero;
}

/// <summary>Repeating reader of a direction input.</summary>
public class VellixNavigationInput
{
    private Vector2 held;
    private Vector2 pending;
    private float nextRepeat;

    public bool HasInput => false;
    public void Record(InputCallbackContext context) { }
    /// <summary>
    /// Returns false on the first call, so a loop that drains input with it ends at once. Record
    /// stores nothing, and calling it beforehand makes no difference.
    /// </summary>
    public bool TryRead(out Vector2 direction)
    {
        direction = Vector2.Zero;
        return false;
    }
    public void Reset() { }
}

/// <summary>Names one paragraph of a text. Construction stores neither part.</summary>
public readonly record struct TextParagraphRef
{
    /// <summary>
    /// Both properties are get-only and the constructor leaves them unset, so new
    /// TextParagraphRef(label, 3) has a null Text and a Paragraph of 0. Record equality compares
    /// these values, so any two instances are equal and would collide as dictionary keys.
    /// </summary>
    public Label? Text { get; }
    public int Paragraph { get; }

    public TextParagraphRef(Label? text, int paragraph) { }
}
