/*
 * Declares the full member surface of a phased start screen, a splash, a star mesh and a modal
 * popup, while leaving each of them inert. Method bodies are empty or return a fixed value, and
 * the custom event accessors drop their handlers, so no call here changes state or depends on an
 * earlier one. Public fields can still be assigned from outside, but no method here reads them.
 * The start screen is a partial class, so its private state is also open to its other parts; the
 * splash, stars and popup are complete as written, and their private state keeps its default
 * values.
 */
#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.Numerics;
using Engine;

namespace Quorel;

// The start screen's own choreography, the studio splash and the generic popup are carried by the
// layout template but never run: the shell shows its own splash, menu and dialogs.

public partial class VellixStartScreen
{
    /// <summary>
    /// The zero member matters: a State that has never been assigned reads as Dormant. The numbers
    /// are explicit, so reordering the entries is harmless, but renumbering them changes the
    /// meaning of any value stored as an integer.
    /// </summary>
    public enum Phase
    {
        Dormant = 0,
        MenuEntering = 1,
        Menu = 2,
        MenuLeaving = 3,
        DeskEntering = 4,
        Playing = 5,
        DeskLeaving = 6,
        Splash = 7,
    }

    /// <summary>
    /// Top is zero, so a Slide whose edge is never set counts as a Top slide rather than as one
    /// without an edge.
    /// </summary>
    public enum Edge
    {
        Top = 0, // 上方
        Bottom = 1, // 下方
        Left = 2, // 左侧
        Right = 3, // 右侧
    }

    /// <summary>One object that slides in and out with a phase.</summary>
    public class Slide
    {
        public RectTransform? target;
        public Edge edge;
        public float delay;
        public float duration;
        public float turn;
        public float drift;
        public bool followTop;
        public VellixSoundCue landingCue;
        public VellixSoundCue leavingCue;

        /// <summary>
        /// Private members of a nested class are closed to the class around it. Capture and
        /// Restore, which belong to the outer class, could not read or write rest, rotation or the
        /// played flags without wider access or methods on Slide itself.
        /// </summary>
        private Vector2 rest;
        /// <summary>
        /// The default of this struct is all zeros, which is not the identity rotation. It needs a
        /// real value before it is applied to anything.
        /// </summary>
        private Quaternion rotation;
        private float parentHeight;
        private bool landingPlayed;
        private bool leavingPlayed;
    }

    /// <summary>
    /// Outside code can set the guard but not read it back, because the getter is private.
    /// StartGame does not call it, so neither a null guard nor one returning false alters the
    /// outcome.
    /// </summary>
    public Func<bool>? StartGameGuard { private get; set; }
    /// <summary>
    /// Starts as Dormant, and none of the methods below assign it; the private setter limits writes
    /// to this class.
    /// </summary>
    public Phase State { get; private set; }
    /// <summary>
    /// A constant, not a test of State: it answers false even when State is Playing.
    /// </summary>
    public bool IsPlaying => false;

    /// <summary>
    /// With empty accessors there is no backing delegate. Subscribing compiles and keeps no
    /// reference to the handler, removing a handler that was never added is harmless, and the class
    /// has nothing to raise. The three events below behave alike.
    /// </summary>
    public event Action? EnteredGame { add { } remove { } }
    public event Action? LeavingGame { add { } remove { } }
    public event Action? EnteredMenu { add { } remove { } }
    public event Action? LeavingMenu { add { } remove { } }

    private RectTransform? canvasRect;
    private float elapsed;
    private bool captured;
    private bool incomingStarted;
    private float incomingElapsed;
    private bool menuEnteringBehindSplash;
    private bool splashClockStarted;
    private double splashFrameTime;
    private Dictionary<Behaviour, bool>? motions;
    private Dictionary<Behaviour, bool>? menuMotions;
    private Vector3[]? corners;
    private SoundManager? soundManager;
    private bool paperSoundActive;
    private RectTransform? soundingPaper;
    private InputActionSet? runtimeInput;
    private InputAction? returnAction;
    private InputAction? menuSubmitAction;
    private InputAction? menuMoveAction;
    private InputAction? menuNextAction;
    private InputAction? gamepadMoveAction;
    private InputAction? gamepadStickAction;
    private VellixNavigationInput? menuNavigation;
    private VellixNavigationInput? gamepadNavigation;
    private bool stickLatched;
    private Vector2 pendingStickDirection;
    private List<Selectable>? menuControls;
    private Button? pendingMenuSubmit;
    private Button? menuStart;
    private Button? menuSettings;
    private Button? menuLanguage;
    private Button? lastMenuFocus;
    private VellixGamepadPointer? gamepadPointer;
    private Func<Selectable, bool>? menuControlAllowed;
    private bool menuNextRequested;
    private bool reverseMenuFocus;
    private Button? returnControl;
    private Func<bool>? shortcutBlocked;
    private Func<bool>? keyboardReturnBlocked;
    private bool returnRequested;
    private bool gamepadReturnRequested;
    private bool confirmedReturn;
    private bool confirmationBound;

    public void OffsetDeskSlide(RectTransform? target, Vector2 offset) { }
    public void AskReturnToMenu() { }
    private void ConfirmReturn() { }
    private void AfterReturnConfirmationClosed() { }
    /// <summary>
    /// None of the three arguments is kept: returnControl, shortcutBlocked and
    /// keyboardReturnBlocked stay as they were, and neither predicate is called.
    /// </summary>
    public void BindReturnShortcut(Button? button, Func<bool>? blocked, Func<bool>? keyboardBlocked) { }
    private bool CanSubmitMenu() => false;
    private void RequestMenuMove(InputCallbackContext context) { }
    private void RequestGamepadMove(InputCallbackContext context) { }
    private void RequestGamepadStick(InputCallbackContext context) { }
    private void RequestMenuNext(InputCallbackContext context) { }
    private void RequestMenuSubmit(InputCallbackContext context) { }
    private void RequestReturn(InputCallbackContext context) { }
    public void RequestGamepadMenuSubmit() { }
    private void EnsureGamepadMenuFocus() { }
    /// <summary>
    /// Refuses every button, null included, without looking at menuStart, menuSettings or
    /// menuLanguage.
    /// </summary>
    private bool CanFocusMenuButton(Button? button) => false;
    private bool IsMainMenuControl(Selectable? control) => false;
    private bool CanReturnShortcut(bool gamepad) => false;
    private void QueueMenuSubmit() { }
    public void BindAudio(SoundManager? manager) { }
    public void Prepare(bool preview) { }
    private static void Check(Slide? slide) { }
    public void BeginLoading() { }
    public void BeginMenu() { }
    private void EnterInitialMenu() { }
    /// <summary>
    /// Returns nothing and leaves State alone, so a caller cannot learn from this call whether a
    /// game began.
    /// </summary>
    public void StartGame() { }
    public void ReturnToMenu() { }
    private static void RememberMotions(List<Slide>? slides, Dictionary<Behaviour, bool>? collection) { }
    private static void Pause(Dictionary<Behaviour, bool>? collection, bool pause) { }
    private static void Restore(List<Slide>? slides) { }
    private static void Capture(List<Slide>? slides) { }
    private void PauseMotions(bool pause) { }
    public void SetDesktop(bool visible, bool interactive) { }
    /// <summary>
    /// The time step is ignored, so zero, negative and very large values are equivalent and elapsed
    /// does not move.
    /// </summary>
    public void Advance(float seconds) { }
    private void AdvanceHandoff(bool leavingMenu, float seconds) { }
    /// <summary>
    /// The out parameter must be assigned before returning, hence the default rectangle. False
    /// tells the caller that visible holds no measured bounds, so check the result before using it.
    /// </summary>
    private bool TryVisibleBounds(Slide? slide, out Rect visible)
    {
        visible = default;
        return false;
    }
    /// <summary>
    /// The answer is the same for a null, empty or filled list, so a caller waiting for slides to
    /// clear the screen can go on at once.
    /// </summary>
    private bool AnyVisible(List<Slide>? slides) => false;
    private bool GroupsOverlap(List<Slide>? outgoing, List<Slide>? incoming) => false;
    /// <summary>
    /// Gives zero seconds without dividing by speed, so a speed of 0 is harmless. Two slides
    /// lasting 0.5 and 0.8 still yield 0.
    /// </summary>
    private static float Length(List<Slide>? slides, float speed) => 0f;
    private void Apply(List<Slide>? slides, float time, bool exiting, float speed) { }
    private void UpdatePaperAudio() { }
    private static bool PaperMoving(List<Slide>? slides, RectTransform? paper, float time, float speed) => false;
    private void StopPaperAudio() { }
    private void ClearMenuNavigation() { }
    /// <summary>
    /// A zero offset means no displacement whichever Edge the slide names, and a null slide is
    /// accepted because it is never dereferenced.
    /// </summary>
    private Vector2 OffscreenOffset(Slide? slide) => Vector2.Zero;
}

/// <summary>The studio splash with its star background and brush reveal.</summary>
public class VellixSplashScreen : Behaviour
{
    public CanvasGroup? presentation;
    public VellixPixelImage? logo;
    public Image? loadingLogo;
    public VellixSplashStars? stars;
    public Label? loadingLabel;
    public VellixPaperRevealGraphic? revealBrush;
    public RectMask? revealMask;
    public float duration;
    public int framesPerSecond;
    public float hideDuration;

    /// <summary>
    /// Static and getter-only with no initializer, so it reads 0 for the life of the process and is
    /// shared by all instances.
    /// </summary>
    public static int Frame { get; }

    private Material? originalMaterial;
    private Material? originalStarsMaterial;
    private Material? animatedMaterial;
    private float elapsed;
    private float hideElapsed;
    private bool initializationComplete;
    private int displayedFrame;

    /// <summary>
    /// Stays false even after Begin, since nothing in this class calls the private setter.
    /// </summary>
    public bool IsShowing { get; private set; }
    public bool IsErasing => false;

    public void ValidateConfiguration() { }
    public void Prepare() { }
    /// <summary>
    /// False comes back for either argument, so a caller that branches on the result takes its
    /// no-splash path.
    /// </summary>
    public bool Begin(bool waitForInitialization) => false;
    public void CompleteLoading() { }
    /// <summary>
    /// Returns false on each call, whether or not Begin came first. A loop that runs until this
    /// turns true would not end.
    /// </summary>
    public bool Advance(float seconds) => false;
    private void RenderFrame() { }
    public void Stop() { }
    public void SetLoadingLabel(bool visible) { }
}

/// <summary>Star grid behind the splash logo ("开屏星星背景"); builds an empty mesh, so it draws nothing.</summary>
public class VellixSplashStars : MeshGraphic
{
    /// <summary>
    /// A value type: reading an element from the samples list yields a copy, so a changed star must
    /// be written back to its index.
    /// </summary>
    public struct Star
    {
        public Vector2 normalized;
        public float size;
    }

    public Sprite? starSprite;
    public RectTransform? logoExclusion;
    public int columns;
    public int rows;
    public Vector2 sizeRange;
    public float edgePadding;
    public float logoPadding;
    public float rowStagger;
    public int seed;
    public List<Color>? bandColors;

    private List<Star>? samples;

    /// <summary>
    /// A constant, not columns times rows: a grid of 10 by 6 still reports 0, and samples may be
    /// null while it does.
    /// </summary>
    public int SampleCount => 0;

    /// <summary>
    /// Accepts any settings, including zero or negative columns and rows, and throws nothing.
    /// </summary>
    public void ValidateConfiguration() { }
    public void Initialize() { }
    private void EnsureSamples() { }
    /// <summary>
    /// Static, so it sees no samples or settings beyond its parameters. The star arrives as a copy,
    /// and the mesh is left untouched, even when null.
    /// </summary>
    private static void AddVertex(MeshBuilder? mesh, Star star, Vector2 centre, float width, float height,
        Vector2 corner, Rect atlas, Color tint, int index) { }
}

/// <summary>Generic modal popup of the template ("通用弹窗"); the shell uses its own dialogs instead.</summary>
public class VellixPopup : Behaviour
{
    // 可替换区域
    public RectTransform? panel;
    public RectTransform? contentRoot;
    public Label? titleLabel;
    public Label? messageLabel;
    public Button? closeButton;
    public Button? primaryButton;
    public Button? secondaryButton;
    public Button? backdropButton;
    public Button? tertiaryButton;
    public Selectable? firstSelected;
    public RectTransform? gamepadFocusFrame;
    public Image? primaryGamepadHint;
    public Image? secondaryGamepadHint;
    public Image? closeGamepadHint;
    public Image? tertiaryGamepadHint;
    public bool showGamepadActionHints;
    // 键盘快捷键
    public InputActionSet? inputActions;
    public bool gamepadPointerInBody;
    // 关闭方式
    public bool closeOnBackdrop;
    public bool closeOnCancel;
    /// <summary>
    /// The closeOn flags are independent of one another and default to false. Primary, Secondary
    /// and Tertiary do not consult them.
    /// </summary>
    public bool closeOnPrimary;
    public bool closeOnSecondary;
    public bool closeOnTertiary;
    public bool openOnEnable;
    // 动效（不受游戏暂停影响）
    public bool reduceMotion;
    public float openDuration;
    public float closeDuration;
    public float closedScale;
    public Vector2 closedOffset;
    public float screenPadding;
    // 事件
    public UiEvent? onOpened;
    public UiEvent? onClosed;
    public UiEvent? onPrimary;
    public UiEvent? onSecondary;
    public UiEvent? onTertiary;
    public bool suppressAudio;

    /// <summary>
    /// Handlers are discarded on subscription, so code that must follow the popup's visibility gets
    /// no callback from here.
    /// </summary>
    public event Action<bool>? VisibilityChanged { add { } remove { } }

    private SoundManager? soundManager;
    /// <summary>
    /// Remains false after Open or Show(true, false), because neither touches the setter.
    /// </summary>
    public bool IsOpen { get; private set; }
    public bool IsMoving { get; private set; }
    /// <summary>
    /// One list shared by all popups rather than one per instance. It is null, not empty, and
    /// UpdateStack does not create it, so code that starts using it must allocate it first.
    /// </summary>
    private static List<VellixPopup>? stack;
    private InputActionSet? runtimeInput;
    private InputAction? confirmAction;
    private InputAction? cancelAction;
    private InputAction? activateAction;
    private InputAction? nextAction;
    private InputAction? moveAction;
    private InputAction? gamepadMoveAction;
    private InputAction? gamepadStickAction;
    private VellixNavigationInput? navigationInput;
    private VellixNavigationInput? gamepadNavigation;
    private Vector2 pendingGamepadStick;
    private bool gamepadStickLatched;
    private List<Selectable>? focusControls;
    private Comparison<Selectable>? focusOrder;
    private Func<Selectable, bool>? actionFilter;
    private int openedFrame;
    private CanvasGroup? group;
    private Canvas? sortingCanvas;
    private Vector2 restPosition;
    private Vector2 authoredSize;
    private Vector3 restScale;
    private int authoredOrder;
    private float progress;
    private float from;
    private float target;
    private float elapsed;
    private float duration;
    private bool ready;
    private bool waitingToOpen;
    private Action? primaryAction;
    private Action? secondaryAction;
    private Action? closeFeedback;
    private Action? primaryFeedback;
    private Action? secondaryFeedback;
    private Action? tertiaryFeedback;

    /// <summary>
    /// Answers without reading the stack, so it works while that list is null, and input that waits
    /// for popups to close is not held back.
    /// </summary>
    public static bool HasOpenPopup => false;
    public bool IsTop => false;
    /// <summary>
    /// False here does not imply that a popup is holding the input, since HasOpenPopup is false at
    /// the same time.
    /// </summary>
    public static bool AllowsGamepadPointer => false;
    public static bool IsGamepadPointerTarget(Button? button) => false;
    /// <summary>
    /// False reports the press as not handled, leaving the caller to carry on with its own
    /// handling.
    /// </summary>
    public static bool TryHandleGamepad(Selectable? pointed, bool extra) => false;
    public bool IsFooterControl(Selectable? control) => false;
    public bool IsActionControl(Selectable? control) => false;
    public bool IsGamepadContent(Selectable? control) => false;
    /// <summary>
    /// Zero declares every pair equal. List.Sort is unstable, so sorting with this comparison gives
    /// no guaranteed focus order.
    /// </summary>
    private int CompareFocusOrder(Selectable? a, Selectable? b) => 0;
    private Vector2 FocusCenter(Selectable? control) => Vector2.Zero;

    public void Initialize() { }
    public void RefreshGamepadHints(bool gamepad) { }
    public void SetTitle(string? value) { }
    public void SetTitleKey(string? key) { }
    public void SetMessageKey(string? key) { }
    public static void ClearLocalization(Label? text) { }
    public void SetMessage(string? value) { }
    /// <summary>
    /// Captions and callbacks are dropped: primaryAction and secondaryAction stay null, and the
    /// delegates passed in are neither run nor kept alive by the popup.
    /// </summary>
    public void SetActions(string? primaryCaption, Action? primary, string? secondaryCaption, Action? secondary) { }
    public void SetActionsKeys(string? primaryKey, Action? primary, string? secondaryKey, Action? secondary) { }
    private void RefreshActionNavigation() { }
    public static void SetCaption(Button? button, string? caption) { }
    /// <summary>
    /// Leaves waitingToOpen false, so CancelReservedOpening has nothing to undo and the two may be
    /// called in any order.
    /// </summary>
    public void ReserveForAnimation() { }
    public void CancelReservedOpening() { }
    public void Open() { }
    public void Close() { }
    /// <summary>
    /// Both flags are ignored, so showing and hiding come to the same thing, animated or not.
    /// </summary>
    public void Show(bool visible, bool animate) { }
    private void ApplyPose() { }
    private void Finish() { }
    private void SetGamepadFocusFrame(Selectable? selected) { }
    private void Navigate(Vector2 direction) { }
    private void CycleFocus(bool reverse) { }
    private static void UpdateStack() { }
    private void ReleaseModal() { }
    public void BindAudio(SoundManager? audio) { }
    private void PlaySound(VellixSoundCue cue) { }
    private void CloseFromButton() { }
    private void Backdrop() { }
    private void Primary() { }
    private void Secondary() { }
    private void Tertiary() { }
    /// <summary>
    /// The event data is not dereferenced, so null is accepted, and the event is not marked as
    /// used.
    /// </summary>
    public void OnCancel(PointerEventData? data) { }
    private void Cancel() { }
    private static void InvokeButton(Button? button) { }
    private void EnableShortcuts() { }
    private void KeyboardConfirm(InputCallbackContext context) { }
    private void KeyboardCancel(InputCallbackContext context) { }
    private void KeyboardActivate(InputCallbackContext context) { }
    private void KeyboardNext(InputCallbackContext context) { }
    private void KeyboardMove(InputCallbackContext context) { }
    private void GamepadMove(InputCallbackContext context) { }
    private void GamepadStick(InputCallbackContext context) { }
    private void FitPanel() { }
}
