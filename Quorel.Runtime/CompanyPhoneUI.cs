#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.Collections;
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel;

/// <summary>
/// The company phone as the scene declares it. The live phone works on the template's phone nodes
/// and never calls this component or reads its fields.
/// </summary>
public class CompanyPhoneUI : Behaviour
{
    public enum Page
    {
        /// <summary>
        /// Zero, so a Page field that was never assigned reads as Inbox; there is no member for no
        /// page.
        /// </summary>
        Inbox = 0,
        Chat = 1,
        Document = 2,
        Profile = 3,
        StageProjects = 4,
        PerfectLayouts = 5,
    }

    public enum ProjectSwitchAction
    {
        /// <summary>
        /// Zero is a real action, so a fresh pendingProjectAction already reads Replay. Whether a
        /// switch is pending has to be told from other state.
        /// </summary>
        Replay = 0,
        ResumeChoice = 1,
        Assignment = 2,
        Abandon = 3,
        AbandonAndReplay = 4,
        ViewPerfectLayout = 5,
        ReplacePerfectLayout = 6,
    }

    public enum ChatScrollRequest
    {
        /// <summary>
        /// Here zero does mean no request, so an unset chatScrollRequest asks for nothing.
        /// </summary>
        None = 0,
        Latest = 1,
        Restore = 2,
    }

    /// <summary>
    /// The compiler copies a public constant into the assemblies that use it, so after a change
    /// they have to be rebuilt too.
    /// </summary>
    public const float RestingScale = 0.42f;

    /// <summary>
    /// This event and those below have empty accessors: a handler can be added or removed without
    /// error but is not kept, so it never runs. No backing delegate exists, so the class cannot
    /// raise them by name.
    /// </summary>
    public event Action<VellixPerfectLayout>? PerfectLayoutOpened { add { } remove { } }
    public event Action<OfficeMessage>? RequirementsOpened { add { } remove { } }
    public event Action? SendRequested { add { } remove { } }
    public event Action? HelpRequested { add { } remove { } }
    public event Action? NextTaskRequested { add { } remove { } }
    public event Action? MessagesRead { add { } remove { } }
    public event Action? DeskContact { add { } remove { } }
    /// <summary>
    /// The argument is a bare string, as in the other string events below, so the compiler cannot
    /// catch a handler wired to the wrong one.
    /// </summary>
    public event Action<string>? ReplayRequested { add { } remove { } }
    public event Action<string>? ResumeRequested { add { } remove { } }
    public event Action<string>? AbandonReplayRequested { add { } remove { } }
    public event Action<string>? ProjectOpened { add { } remove { } }
    public event Action<string>? NameChanged { add { } remove { } }
    public event Action<bool>? FoldChanged { add { } remove { } }

    /// <summary>
    /// Stays null after BindWorkspace, which does not keep its argument.
    /// </summary>
    internal VellixDeskWorkspace? DeskWorkspace { get; private set; }
    /// <summary>
    /// The auto-properties from here to TutorialContact can be set only inside this class. No
    /// method here assigns them, so they read null and a caller that points at such a node must
    /// handle its absence.
    /// </summary>
    public RectTransform? RequirementsContent { get; private set; }
    public RectTransform? TutorialFile { get; private set; }
    public RectTransform? TutorialNextFile { get; private set; }
    public RectTransform? TutorialIntern { get; private set; }
    public RectTransform? TutorialNextProject { get; private set; }
    public RectTransform? TutorialPlus { get; private set; }
    public RectTransform? TutorialContact { get; private set; }
    /// <summary>
    /// Reads false even after SetFolded(true), because that method does not write it.
    /// </summary>
    public bool IsFolded { get; private set; }

    /// <summary>
    /// The state properties from here on are constants, not views of the fields below. A caller can
    /// branch on them, but must not loop until one turns true.
    /// </summary>
    public bool IsPreparingTextInput => false;
    public bool HasModalInput => false;
    /// <summary>
    /// False together with IsOnDesk, so false here does not mean that the phone has arrived on the
    /// desk.
    /// </summary>
    public bool IsReturningToDesk => false;
    public bool IsOnDesk => false;
    public bool TutorialSendMenuOpen => false;
    public bool IsEditingName => false;
    public bool IsConfirmingProjectSwitch => false;
    internal bool HasGamepadConfirmation => false;
    internal bool TutorialPhoneIsMoving => false;
    internal bool HasPendingIncomingMessage => false;
    internal RectTransform? GamepadNameInputScope => null;
    internal RectTransform? TutorialMessageTab => null;
    internal RectTransform? TutorialProjectsPage => null;
    /// <summary>
    /// Null, like the other node properties around it, so positions and sizes cannot be read
    /// through it without a check.
    /// </summary>
    public RectTransform? DeviceRect => null;
    public RectTransform? TutorialPutDown => null;
    public RectTransform? TutorialBack => null;
    public RectTransform? TutorialProfile => null;
    public RectTransform? TutorialName => null;
    public RectTransform? TutorialSend => null;
    public RectTransform? TutorialPickup => null;
    /// <summary>
    /// Null, not an empty string or a page name; comparing it with any page name gives false.
    /// </summary>
    public string? TutorialPage => null;
    public string? TutorialDocumentId => null;
    /// <summary>
    /// Fixed to Inbox and independent of the page field, so opening a chat or document does not
    /// show here.
    /// </summary>
    internal Page CurrentPage => Page.Inbox;
    /// <summary>
    /// The colours down to RequirementMuted are the default value of Color, so they are equal to
    /// one another and cannot be used to tell states apart.
    /// </summary>
    private static Color Screen => default;
    private static Color Dark => default;
    private static Color Quiet => default;
    private static Color Green => default;
    private static Color NeutralButton => default;
    private static Color PlayerMessage => default;
    private static Color PlayerFile => default;
    private static Color Attachment => default;
    private static Color Frame => default;
    private static Color Surface => default;
    internal static Color RequirementBackground => default;
    internal static Color RequirementInk => default;
    internal static Color RequirementMuted => default;

    // Perfect layouts
    private Func<IReadOnlyList<VellixPerfectLayout>>? getPerfectLayouts;
    private RectTransform? perfectLayoutsContent;
    private RectTransform? perfectLayoutsSection;
    private Label? perfectLayoutsCount;
    private string? pendingPerfectTitle;
    private int pendingPerfectSlot;
    /// <summary>
    /// A delegate, not a stored flag, so that validity can be asked at the moment of confirming;
    /// null until set.
    /// </summary>
    private Func<bool>? pendingPerfectValid;
    private bool viewingPerfectLayout;
    // Phone input and modals
    private InputActionSet? phoneInput;
    private InputActionMap? phoneActions;
    private VellixPanelMotion? nameMotion;
    private VellixPanelMotion? projectMotion;
    private VellixPanelMotion? actionsMotion;
    private Button? closeNameShortcut;
    private Button? closeProjectShortcut;
    /// <summary>
    /// Readonly, with neither an initialiser nor a constructor to fill it, so it stays null for the
    /// life of the component. Code that starts using it has to create the list at its declaration.
    /// </summary>
    private readonly List<Selectable>? phoneFocusControls;
    private readonly VellixNavigationInput? phoneNavigation;
    private RectTransform? pendingPhoneModal;
    private string? pendingPhoneAction;
    private bool reversePhoneFocus;
    private int phoneModalFrame;
    private Func<Selectable, bool>? phoneControlAllowed;
    /// <summary>
    /// Has the shape that CompareModalControls fits, so that method can be assigned here once and
    /// reused for sorting.
    /// </summary>
    private Comparison<Selectable>? phoneModalOrder;
    private bool nameFocusPending;
    private bool phoneToggleRequested;
    private Image? phoneToggleHint;
    // Pages and structure
    private readonly Dictionary<Page, RectTransform>? pages;
    /// <summary>
    /// Null, not empty, like the other readonly collections of this class; iterating over it
    /// without a check would throw.
    /// </summary>
    private readonly List<Button>? tabs;
    private RectTransform? phone;
    private RectTransform? screen;
    private RectTransform? chatContent;
    private RectTransform? actionMenu;
    private RectTransform? profileFill;
    private RectTransform? pagesBody;
    private VellixDeskItemMotion? deviceFeedback;
    // Name editor
    private RectTransform? nameDialog;
    private TextInputField? nameInput;
    private Button? saveName;
    private Label? playerName;
    private Label? nameError;
    // Project switch
    private RectTransform? projectSwitchDialog;
    private Label? projectSwitchMessage;
    private Button? confirmProjectSwitch;
    private Button? cancelProjectSwitch;
    private Button? projectSwitchBackdrop;
    private string? pendingProjectId;
    private string? pendingCurrentId;
    /// <summary>
    /// Meaningful only together with the other pending fields, because its starting value is the
    /// real action Replay.
    /// </summary>
    private ProjectSwitchAction pendingProjectAction;
    private int pendingAttemptNumber;
    private Action? pendingAssignmentSwitch;
    private readonly IReadOnlyList<LevelData>? projectDefinitions;
    // Buttons and labels
    private Button? back;
    private Button? sendFile;
    private Button? help;
    private Button? receiveAssignment;
    private Button? foldButton;
    private Button? restartProject;
    private RectTransform? historyContent;
    private RectTransform? profileContent;
    private RectTransform? stageProjectsContent;
    private Label? stageProjectsHeading;
    private RectTransform? sleepCover;
    private Label? heading;
    private Label? inboxPreview;
    private Label? inboxBadge;
    private Label? documentTitle;
    private Label? chatStatus;
    private Label? rank;
    private Label? nextRank;
    private Label? lifetime;
    private Label? profileProgress;
    // Scrolling
    private ScrollView? chatScroll;
    private ScrollView? profileScroll;
    private ScrollView? documentScroll;
    private ScrollView? stageProjectsScroll;
    private ScrollView? perfectLayoutsScroll;
    private VellixContentExtent? profileExtent;
    private bool profileToTop;
    private Vector2 rememberedChatOffset;
    private Vector2 rememberedDocumentOffset;
    /// <summary>
    /// Starts at None, so a newly created component has no scroll waiting to be applied.
    /// </summary>
    private ChatScrollRequest chatScrollRequest;
    private bool restoreDocumentOffset;
    private bool resetDocumentOffset;
    // Office state and availability
    private FontAsset? font;
    private CompanyOfficeState? state;
    private Func<CareerStatus>? career;
    private Func<bool>? canSend;
    private Func<bool>? hasNext;
    private Func<bool>? canReceiveAssignment;
    private Func<bool>? canHelp;
    private Func<int>? helpUsed;
    /// <summary>
    /// This field and the two below start at Inbox, the zero member, so a return to a remembered
    /// page leads there by default.
    /// </summary>
    private Page page;
    private Page lastMessagePage;
    private Page documentReturnPage;
    private string? documentLevelId;
    private string? renderedLevelId;
    /// <summary>
    /// Starts at 0, the same value that LatestMessageId returns.
    /// </summary>
    private int renderedMessageId;
    private int renderedMessageCount;
    private int notifiedMessageId;
    private readonly List<Button>? chatAssignmentButtons;
    private CareerStage? selectedCareerStage;
    // Device pose on the desk
    private Vector2 expandedPosition;
    private Vector2 motionStart;
    private Vector2 restingPosition;
    private Vector2 landingPosition;
    private float motionStartScale;
    private float motionStartAngle;
    private float restingAngle;
    private float landingAngle;
    private float motionTime;
    private float restingTop;
    private bool movingPhone;
    private bool devicePoseDirty;
    private bool busy;
    private bool hasShownPage;
    private bool phoneLandingPending;
    private SoundManager? soundManager;
    private readonly List<RaycastHit>? clickHits;

    // Building
    public void Build(RectTransform? root, FontAsset? uiFont, CompanyOfficeState? office, Func<CareerStatus>? getCareer,
        Func<bool>? sendAvailable, Func<bool>? nextAvailable, Func<int>? getHelpUsed, Func<bool>? helpAvailable,
        IReadOnlyList<LevelData>? projects, Func<bool>? receiveAvailable) { }
    /// <summary>
    /// The workspace is neither stored nor called, so binding creates no tie between the lifetimes
    /// of the two objects.
    /// </summary>
    internal void BindWorkspace(VellixDeskWorkspace? workspace) { }
    public void RememberLayoutPose() { }
    private void BuildStandbyPhone() { }
    private void BuildInbox(RectTransform? parent) { }
    private void BuildChat(RectTransform? parent) { }
    private void BuildDocument(RectTransform? parent) { }
    private void BuildProfile(RectTransform? parent) { }
    private void BuildStageProjects(RectTransform? parent) { }
    private void BuildNameEditor() { }
    private void BuildProjectSwitchDialog() { }
    private void BuildPerfectLayouts() { }
    // Widget building
    private Label? Label(RectTransform? rect, string? text, int size, Color color, TextAlignment alignment) => null;
    /// <summary>
    /// Shares its name with the type it returns. In a type position the compiler takes the type,
    /// but inside this class an expression such as Button.Something finds this method first, so
    /// static members of the type need a qualified name.
    /// </summary>
    private Button? Button(RectTransform? rect, string? text, Action? action, Color color, int size) => null;
    /// <summary>
    /// A null topPosition is a separate case from the zero vector, which is why the parameter is
    /// nullable.
    /// </summary>
    private void Avatar(Node? parent, bool player, Vector2? topPosition, float size) { }
    private static void Spacer(RectTransform? parent) { }
    private static void Stack(RectTransform? rect, float spacing, int padding, bool fit) { }
    /// <summary>
    /// Hands back two results, the content node as return value and the view through the out
    /// parameter; both are null, so callers check each before use.
    /// </summary>
    private static RectTransform? Scroll(RectTransform? parent, string? name, Vector2 minimum, Vector2 maximum, out ScrollView? scroll)
    {
        // An out parameter must be assigned before the method returns, even when there is no view
        // to give.
        scroll = null;
        return null;
    }
    internal static Image? FillPanel(RectTransform? rect, Color color, bool raycast) => null;
    /// <summary>
    /// Gives the default colour for every key, null included, so a misspelt key cannot be noticed
    /// from the result.
    /// </summary>
    private static Color AuthoredPanelColor(string? key) => default;
    // Perfect layouts
    public void BindPerfectLayouts(Func<IReadOnlyList<VellixPerfectLayout>>? source) { }
    public void NotifyPerfectLayoutsChanged() { }
    public void SetViewingPerfectLayout(bool value) { }
    /// <summary>
    /// Neither delegate is invoked: valid is not asked and confirmed does not run, so work that
    /// must happen cannot be left to the callback.
    /// </summary>
    public void ConfirmPerfectLayout(VellixPerfectLayout? layout, bool replacement, bool numbered, Func<bool>? valid,
        Action? confirmed) { }
    private void RefreshPerfectLayoutCount() { }
    private void RenderPerfectLayouts() { }
    /// <summary>
    /// Always false; it compares neither documentLevelId nor the office state.
    /// </summary>
    private bool ViewingCurrentUnfinishedDocument() => false;
    private void RefreshPerfectConfirmation(bool replacement) { }
    // Input and navigation
    public void BindShortcuts(InputActionSet? source, Func<Selectable, bool>? allowed) { }
    /// <summary>
    /// Null means no view to scroll, and ScrollWithGamepad accepts any direction without effect.
    /// </summary>
    internal ScrollView? GamepadScroll() => null;
    internal void ScrollWithGamepad(float direction) { }
    private static bool ModalActive(VellixPanelMotion? motion) => false;
    /// <summary>
    /// Null stands for no open dialog, the answer given whatever the three motion fields hold.
    /// </summary>
    private RectTransform? TopPhoneModal() => null;
    private void PhoneModalShown(RectTransform? modal) { }
    private void RequestPhoneShortcut(InputCallbackContext context) { }
    private void ProcessPhoneShortcuts() { }
    private void ProcessPhoneNavigation() { }
    private void CyclePhoneFocus(RectTransform? scope, bool reverse) { }
    /// <summary>
    /// Zero for every pair declares all controls equal. List.Sort is not stable, so sorting with
    /// this comparison guarantees no particular order among them.
    /// </summary>
    private int CompareModalControls(Selectable? a, Selectable? b) => 0;
    private void InvokePhoneButton(Button? button, bool cancel) { }
    private static void ReleasePhoneInput() { }
    private void DestroyPhoneShortcuts() { }
    private void RefreshPhoneToggleHint(bool gamepad) { }
    // Sounds
    public void PlayClickAt(Vector2 position) { }
    internal void PlayPhoneButton(Button? button) { }
    private void PlayPhoneTouch(Node? hit) { }
    // Name editor
    public void NotifyPlayerNameChanged() { }
    private void OpenNameEditor() { }
    private void OpenSteamNameInput() { }
    private void OnSteamNameInput(string? value) { }
    /// <summary>
    /// Returns null instead of an empty sequence, so it cannot be stepped through or started as a
    /// routine without a check.
    /// </summary>
    private IEnumerator? FocusNameEditor() => null;
    private void RefreshNameValidation(string? value) { }
    private void SetNameDialog(bool visible) { }
    // Pages and chat
    public void OpenChat() { }
    /// <summary>
    /// The single string is a title, not a level id; the overload below takes the id first.
    /// </summary>
    public void OpenDocument(string? title) { }
    /// <summary>
    /// Both strings are nullable and adjacent, so swapping id and title compiles without a warning;
    /// keep the order id, title.
    /// </summary>
    public void OpenDocument(string? levelId, string? title, bool fromCareer) { }
    public void NotifyMessagesChanged() { }
    public void RefreshLanguage() { }
    public void SetBusy(bool value) { }
    public void ToggleSendMenu() { }
    private void Show(Page selected, bool resume) { }
    private void GoBack() { }
    private void RefreshHeadingLayout() { }
    private void RefreshTabSelection() { }
    private void RefreshHeading() { }
    /// <summary>
    /// Null for every stage, so the caller has to decide what to show in place of a title.
    /// </summary>
    private string? VisibleCareerTitle(CareerStage? stage) => null;
    private void UpdateSendState() { }
    private void MarkSeen() { }
    private void RefreshInbox() { }
    private void RefreshProfile() { }
    private void OpenStageProjects(CareerStageProgress? entry) { }
    private void RenderStageProjects(CareerStageProgress? entry) { }
    /// <summary>
    /// Equals the starting value of notifiedMessageId and renderedMessageId, so comparing it with
    /// either of them finds no newer message.
    /// </summary>
    private int LatestMessageId() => 0;
    private void RenderConversation(bool jumpToLatest, bool rebuild) { }
    private void AddChatAssignmentButton(RectTransform? parent) { }
    private void SetActionMenu(bool visible) { }
    // Project switch
    public void ConfirmAssignmentSwitch(string? id, Action? confirmed) { }
    private void RequestProjectSwitch() { }
    /// <summary>
    /// Takes the id, the action and the callback together, matching the pending fields above, but
    /// leaves those fields as they are.
    /// </summary>
    private void PresentProjectSwitch(string? id, ProjectSwitchAction action, Action? assignmentSwitch) { }
    private void RefreshProjectSwitchMessage() { }
    /// <summary>
    /// False whatever the pending fields hold, so a caller that tests it first does not go on to
    /// switch projects.
    /// </summary>
    private bool PendingProjectSwitchIsValid() => false;
    private void CancelOrDiscardReplay() { }
    private void CancelProjectSwitch() { }
    private void ConfirmProjectSwitch() { }
    // Device on the desk
    public void RestOnDeskImmediately() { }
    public void PushOnDesk(Vector2 offset, float rotation) { }
    /// <summary>
    /// Raises no FoldChanged and leaves IsFolded false, so a caller that needs the folded state
    /// must keep it itself.
    /// </summary>
    public void SetFolded(bool folded) { }
    private void InvalidateDevicePose() { }
    /// <summary>
    /// Does not clear devicePoseDirty, nor does InvalidateDevicePose set it, so the order of these
    /// two calls makes no difference.
    /// </summary>
    private void ApplyDevicePose() { }
    private void AnimatePhone() { }
    // Tutorial hooks
    public void TutorialRestoreDocument(string? id) { }
    public void TutorialRestoreProfile() { }
    public void TutorialRestoreProjects() { }
    /// <summary>
    /// Accepts null like any other target and scrolls nothing, so it does not ensure that the node
    /// can be seen afterwards.
    /// </summary>
    public void TutorialEnsureTargetVisible(RectTransform? target) { }
}
