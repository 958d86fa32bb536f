/*
 * Gives scene data and other types a desk controller to refer to: the tool numbering,
 * configuration fields, state fields and methods whose bodies are empty or return a neutral value.
 * Nothing flows between these parts, since the methods touch no field and the computed properties
 * return constants instead of reading the state they resemble. The stored properties have private
 * setters that are not called here, so they read null. The members whose names begin with Tutorial
 * are internal, which limits them to the same assembly. Calls may come in any order and be
 * repeated, as none changes the result of another.
 */
#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.Collections;
using System.ComponentModel;
using System.Numerics;
using Engine;
using Quorel.Core;
using RangeAttribute = System.ComponentModel.DataAnnotations.RangeAttribute;

namespace Quorel;

/// <summary>Plan tools of the declared desk; <see cref="None"/> and <see cref="Grab"/> follow the plan tools.</summary>
public enum VellixTool
{
    /// <summary>
    /// Zero is Rooms, not None, so a field or array element left unset selects the room tool. Code
    /// that means no tool has to assign None, which is 6.
    /// </summary>
    Rooms = 0,
    Door = 1,
    Window = 2,
    RemoveOpening = 3,
    Furniture = 4,
    OpenPassage = 5,
    None = 6,
    Grab = 7,
}

/// <summary>
/// The desk scene's declared controller. It names the desk's configuration and its whole vocabulary,
/// but the desk flow is the shell's: nothing calls into this component or reads its fields.
/// </summary>
public class VellixGameController : Behaviour
{
    /// <summary>
    /// Public constants are copied into the assemblies that use them, so those must be rebuilt
    /// after a change. Counted from the same start, the delay leaves 1.5 - 0.25 = 1.25 of the hold.
    /// </summary>
    public const float ClearHoldDuration = 1.5f;
    public const float ClearHoldIndicatorDelay = 0.25f;

    /// <summary>
    /// Each member is one bit, so several requests fit in one value: Undo | Redo is 2 + 4 = 6, and
    /// 6 &amp; Redo is 4, which is not None. A new member must take the next free bit, 16.
    /// </summary>
    [Flags]
    public enum DrawingShortcut
    {
        None = 0,
        Rotate = 1,
        Undo = 2,
        Redo = 4,
        CancelDrawing = 8,
    }

    /// <summary>
    /// A struct, so reading an element of requirementBodies gives a copy. To change roomId, edit
    /// the copy and store it back by index; the lines list is shared by reference between copies.
    /// </summary>
    private struct RequirementBody
    {
        public List<RequirementLine>? lines;
        public int roomId;
        public VellixRequirementRoomView? desktop;
    }

    /// <summary>
    /// Also copied on each read from documentBodies, though a copy still points to the same label
    /// and the same list.
    /// </summary>
    private struct DocumentBody
    {
        public Label? body;
        public List<RequirementLine>? lines;
    }

    /// <summary>
    /// Can be null or have length zero, and a reader has to treat both as empty.
    /// </summary>
    [Description("Optional. If empty, load all levels under Resources/VellixLevels.")]
    public LevelDefinition[]? levels;
    public CareerDefinition? careerDefinition;
    public RequirementTextDefinition? requirementText;
    public VellixInterfaceDefinition? interfaceDefinition;
    /// <summary>
    /// Frames per second. By its description it counts only in a standalone build with vertical
    /// sync off, and leaves the editor and previews alone. The range is metadata and does not check
    /// assignments.
    /// </summary>
    [Description("独立包关闭垂直同步时的帧率上限，帧/秒；默认开启同步并跟随屏幕刷新率，不影响编辑器与作者预览。")]
    [Range(1, int.MaxValue)]
    public int frameRateLimit;

    /// <summary>
    /// Handlers are dropped by the empty accessors, so subscribing has no effect and a later
    /// unsubscribe is harmless. The same holds for the next two events.
    /// </summary>
    public event Action<CareerStatus>? CareerProgressChanged { add { } remove { } }
    public event Action<ProjectResult>? ProjectReviewed { add { } remove { } }
    public event Action<string>? PlayerNameChanged { add { } remove { } }

    public RectTransform? InterfaceRoot { get; private set; }
    public SoundManager? Audio { get; private set; }
    internal RectTransform? TutorialNorth { get; private set; }

    /// <summary>
    /// A constant null that does not choose among grid, documentGrid and perfectLayoutGrid.
    /// </summary>
    private VellixGrid? DisplayedGrid => null;
    private bool PaperInputLocked => false;
    public bool IsViewingPerfectLayout => false;
    /// <summary>
    /// Null and not an empty list, so looping over it directly throws; CompletedProjects and
    /// PromotionPath behave alike.
    /// </summary>
    public IReadOnlyList<VellixPerfectLayout>? PerfectLayouts => null;
    private bool TutorialActive => false;
    internal VellixTutorialProgress? TutorialProgress => null;
    /// <summary>
    /// Computed, not a view of the grid field: assigning grid would leave this null. TutorialPhone,
    /// TutorialView and TutorialTools stand in the same relation to phone, view and deskTools.
    /// </summary>
    internal VellixGrid? TutorialGrid => null;
    internal CompanyPhoneUI? TutorialPhone => null;
    internal VellixGridView? TutorialView => null;
    internal VellixDeskTools? TutorialTools => null;
    internal RectTransform? TutorialViewport => null;
    internal RectTransform? TutorialZoom => null;
    internal RectTransform? TutorialUndo => null;
    internal RectTransform? TutorialRedo => null;
    internal RectTransform? TutorialClear => null;
    internal RectTransform? TutorialMainMenu => null;
    internal RectTransform? TutorialRequirementsViewport => null;
    internal bool TutorialPlaying => false;
    internal bool TutorialPaperReady => false;
    internal bool TutorialApproved => false;
    internal bool TutorialSending => false;
    /// <summary>
    /// Returns 0 without reading selectedRoom.
    /// </summary>
    internal int TutorialSelectedRoom => 0;
    internal FurnitureRelationRequirement? TutorialRelation => null;
    public string? PlayerDisplayName => null;
    public IReadOnlyList<ProjectResult>? CompletedProjects => null;
    public IReadOnlyList<CareerStageProgress>? PromotionPath => null;
    public int CurrentHelpUses => 0;
    public int CurrentStars => 0;

    // Perfect-layout view and paper switch
    private VellixGrid? perfectLayoutGrid;
    private bool switchingPaper;
    private bool perfectLayoutDuplicatePending;
    private Routine? paperSwitchRoutine;
    private Routine? perfectLayoutPromptRoutine;
    /// <summary>
    /// Readonly with no initializer, so it is null and not an empty queue; calling Enqueue or Count
    /// on it would throw.
    /// </summary>
    private readonly Queue<VellixPerfectLayout>? pendingPerfectLayouts;
    private Vector2 workingPaperOffset;
    private Vector2 workingRequirementsOffset;
    // Drawing shortcuts and gamepad
    private InputActionSet? drawingInput;
    private InputActionMap? drawingActions;
    /// <summary>
    /// A flags value that can hold several waiting requests at once; it starts as None.
    /// </summary>
    private DrawingShortcut pendingDrawing;
    private DrawingShortcut pendingGamepadHistory;
    private Vector2 panDirection;
    private Vector2 gamepadPanDirection;
    private Vector2 gamepadCanvasDirection;
    private InputAction? panAction;
    private VellixViewportPan? keyboardPan;
    private VellixSliderAudio? gamepadZoomAudio;
    // Clear hold
    private Image? clearHoldProgress;
    private Image? clearGamepadHint;
    /// <summary>
    /// Press and release have a flag each, so both can be recorded at the same time.
    /// </summary>
    private bool gamepadUndoPressed;
    private bool gamepadUndoReleased;
    private bool clearHoldActive;
    private bool clearHoldCompleted;
    /// <summary>
    /// A value of 0 does not show whether a hold has begun; clearHoldActive is the separate flag
    /// for that.
    /// </summary>
    private float clearHoldStarted;
    // Tutorial
    private VellixTutorial? tutorial;
    // Interface
    private VellixUILayout? interfaceLayout;
    private bool previewMode;
    // Level, plan and paper
    private LevelData[]? definitions;
    private VellixGrid? grid;
    private VellixGrid? documentGrid;
    private LayoutHistory? history;
    private VellixGridView? view;
    private FontAsset? font;
    private Label? zoomLabel;
    private VellixTips? tips;
    private VellixRequirementSummaryScroll? requirementScroll;
    /// <summary>
    /// Has three states: null means no earlier result, which differs from an earlier result of
    /// false.
    /// </summary>
    private bool? previousRequirementsComplete;
    private bool requirementsLockedForTutorial;
    private RectTransform? roomList;
    private RectTransform? workbench;
    private RectTransform? roomSelectorContent;
    private VellixPaperReveal? paperReveal;
    // Desk and office
    private VellixStartScreen? startScreen;
    private readonly IReadOnlyList<Node>? loadingContent;
    private VellixDemoMenu? demoMenu;
    private bool demoCompletionQueued;
    private VellixDeskCollision? deskCollision;
    private CompanyPhoneUI? phone;
    private VellixAudioSettings? audioSettings;
    private VellixDeskTools? deskTools;
    private VellixEraseTarget eraseTarget;
    private CompanyOfficeState? office;
    // Cards and controls
    private readonly List<Button>? roomButtons;
    private readonly List<Label>? roomLabels;
    private readonly List<RequirementBody>? requirementBodies;
    private readonly List<DocumentBody>? documentBodies;
    private readonly List<Label>? documentTitles;
    private readonly List<Button>? roomPickers;
    // Controls
    private Button? undo;
    private Button? redo;
    private Button? clear;
    private ScrollView? boardScroll;
    private Slider? zoom;
    // Current project and services
    private int levelIndex;
    private int selectedRoom;
    private bool eraser;
    private bool approved;
    private bool sending;
    /// <summary>
    /// Starts false, so a configuration nobody has checked counts as not valid.
    /// </summary>
    private bool levelConfigurationValid;
    private float targetZoom;
    private VellixSaveService? saveService;
    private VellixSteamService? steam;
    private string? lastSaveError;
    private bool startAfterSaveReplacement;

    /// <summary>Runs once after the first scene has loaded; inert.</summary>
    [AfterFirstSceneLoad]
    private static void StartPrototype() { }

    // Interface building
    private void CreateInterface() { }
    private void BindInterface() { }
    /// <summary>
    /// Returns null, not an empty sequence; a caller must test it before calling MoveNext or
    /// starting it as a routine.
    /// </summary>
    private IEnumerator? BindInterfaceSteps() => null;
    private void PrepareInterfaceDefinition() { }
    private RectTransform? BuildAuthoringPreview(LevelDefinition? sample, VellixInterfaceDefinition? skin) => null;
    private static void BuildDesktopSurface(RectTransform? root) { }
    private void RefreshLanguage() { }
    private void BindTutorial() { }
    // Start screen and desk
    private void RequestStartGame() { }
    private void ConfirmSaveReplacement() { }
    private void AfterSaveReplacementClosed() { }
    private void EnterDesktop() { }
    private void LeaveDesktop() { }
    private void HideDesktopContent() { }
    // Levels and requirement cards
    private void LoadLevel(int index, bool restore) { }
    private void RebuildRequirementCards() { }
    private void BuildRequirementCards(bool preserveExpansion) { }
    private void RebuildDocumentCards() { }
    private RectTransform? CreateRequirementCard(string? name) => null;
    private void AddCardRequirements(RectTransform? card, List<RequirementLine>? details, Label? title) { }
    private void AddDesktopRequirements(List<RequirementLine>? details, int roomId) { }
    private void RefreshDocumentCards() { }
    private void RefreshDocumentSelection() { }
    /// <summary>
    /// Accepts null and leaves requirementText and the cards as they are.
    /// </summary>
    public void ApplyRequirementTextCatalog(RequirementTextCatalog? catalog) { }
    // Tools and editing
    private void SelectRoom(int id) { }
    private void SelectTool(VellixTool tool) { }
    private void SelectEraser(VellixEraseTarget target) { }
    /// <summary>
    /// Reads neither the edge nor the flag, so grid and history are untouched; the other editing
    /// methods in this group leave them alone too.
    /// </summary>
    private void PlaceOpening(EdgePosition edge, bool remove) { }
    private void RotateDoor(EdgePosition edge) { }
    private void PlaceFurniture(int x, int y, bool rotate) { }
    private void ShowGrabToolTip() { }
    private void MoveOpening(OpeningData? source, OpeningData? destination) { }
    private void MoveFurniture(FurnitureData? source, FurnitureData? destination) { }
    private void PaintSelection(VellixSelection? selection, bool eraseSelection) { }
    private void EraseSelection(VellixEraseSelection? selection) { }
    private void MarkEdited() { }
    private void Undo() { }
    private void Redo() { }
    private void Clear() { }
    private void ResetClearHold() { }
    // View and paper
    private void RefreshPaperVisibility() { }
    private void RefreshPaperInteraction() { }
    private void Refresh() { }
    private void RefreshVisuals(bool furnitureOnly) { }
    private void RefreshSelection() { }
    /// <summary>
    /// Does not store its value: after SetZoom(2f), targetZoom is still 0. Nor does it call
    /// OnZoomChanged.
    /// </summary>
    private void SetZoom(float value) { }
    private void OnZoomChanged(float value) { }
    // Drawing shortcuts
    private void BindDrawingShortcuts(InputActionSet? source) { }
    private void RequestDrawingShortcut(InputCallbackContext context) { }
    private void ProcessKeyboardPan() { }
    private void ProcessDrawingShortcuts() { }
    private void ResetPanInput() { }
    private void DestroyDrawingShortcuts() { }
    // Perfect layouts and paper switch
    private OfficeMessage? ReviewSubmission(OfficeMessage? submission, ValidationResult? validation, LevelData? recoveredDefinition) => null;
    private void StartPerfectLayoutPrompts() { }
    private IEnumerator? ShowPerfectLayoutPrompts() => null;
    private void OpenPerfectLayout(VellixPerfectLayout? layout) { }
    /// <summary>
    /// False even for a layout that was just passed to OpenPerfectLayout, as nothing is looked up.
    /// </summary>
    private bool PerfectLayoutStillExists(VellixPerfectLayout? layout) => false;
    private void ShowPerfectLayout(VellixPerfectLayout? layout) { }
    private void RestoreWorkingPaper() { }
    private void EndPerfectLayoutView() { }
    /// <summary>
    /// Returns false without invoking startProject, so a caller must not count on the action having
    /// run. BeginPaperSwitch and SwitchPaper do not invoke theirs either.
    /// </summary>
    private bool SwitchFromPerfectLayout(Action? startProject) => false;
    private void BeginPaperSwitch(Action? changePaper) { }
    private IEnumerator? SwitchPaper(Action? changePaper) => null;
    private void CancelPaperSwitch() { }
    // Office and projects
    public CareerStatus? GetCareerStatus() => null;
    /// <summary>
    /// Returns false for each value, null included. PlayerDisplayName remains null and
    /// PlayerNameChanged is not raised.
    /// </summary>
    public bool SetPlayerDisplayName(string? value) => false;
    private int FirstUnfinished() => 0;
    private void OpenRequirements(string? id) { }
    private void OpenRequirementsFile(OfficeMessage? message) { }
    private void AcceptRequirementsFile(OfficeMessage? message, bool abandonReplay) { }
    private void OpenCompletedProject(string? id) { }
    private void OpenProjectDocument(string? id, bool fromCareer) { }
    private void RestartProject(string? id) { }
    private void AbandonReplay(string? id) { }
    private void ResumeProject(string? id) { }
    /// <summary>
    /// False, while NextAssignment does not ask this method and simply returns.
    /// </summary>
    private bool CanRequestNextAssignment() => false;
    private void NextAssignment() { }
    private void ReceiveNextAssignment(string? id, bool abandonReplay) { }
    private void SendDesign() { }
    private IEnumerator? FinishReview(OfficeMessage? submission, ValidationResult? validation) => null;
    private void RequestHelp() { }
    /// <summary>
    /// False means nothing was restored; office stays null.
    /// </summary>
    private bool RestoreOffice() => false;
    private bool RecoverPendingReviews() => false;
    private void OfficeStateChanged() { }
    // Drafts and saving
    private void CaptureDraft() { }
    private void SaveDraft() { }
    /// <summary>
    /// Returns false with lastSaveError still null, so a failed result does not come with an error
    /// text. The showTip flag has no effect.
    /// </summary>
    private bool SaveProgress(bool showTip) => false;
    private void QueueDemoCompletion() { }
    private IEnumerator? ShowDemoCompletion() => null;
    private void RestoreDraft() { }
    /// <summary>
    /// False for each pair, even when both arguments are null, so a caller takes its mismatch path.
    /// </summary>
    private static bool DefinitionMatches(string? fingerprint, LevelData? definition) => false;
    // Tutorial hooks
    internal void TutorialSave() { }
    internal void TutorialRefresh() { }
    /// <summary>
    /// Because of params, a bare null literal makes values itself null, and a string array is
    /// passed as the whole list of values, not as one value.
    /// </summary>
    internal void TutorialTip(string? key, params object?[]? values) { }
    internal RectTransform? TutorialRelationDetails() => null;
    internal void TutorialFrameRelations() { }
    internal void TutorialRestoreTool(VellixTool tool, int roomId) { }
    /// <summary>
    /// Null for each room id, so a caller needs a path for having no rectangle.
    /// </summary>
    internal RectTransform? TutorialRequirements(int roomId) => null;
    /// <summary>
    /// Returns a default value where the method above returns null, so a null test cannot detect
    /// that there is no paragraph.
    /// </summary>
    internal TextParagraphRef TutorialOpenRequirement() => default;
}
