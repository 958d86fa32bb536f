/*
 * Declares the shapes that scene and template data fill for the tutorial: a presenter, the overlay
 * it refers to, two mesh graphics the overlay refers to, a placement enumeration and a text
 * helper. State enters only through the public fields and the overlay's few stored properties,
 * since the methods have empty bodies or return a fixed neutral value. No order of calls is
 * needed, because no method call changes what a later one returns. The answer with a visible
 * effect is the overlay's hit filter, which is false for each point.
 */
#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel;

// The record-based tutorial's presentation as the scene and template carry it. The live first-level
// tutorial has its own overlay; it only removes this overlay component from the "tutorial.overlay"
// node, because the component's hit filter swallows every click on the node and its children.

public enum VellixTutorialPlacement
{
    /// <summary>
    /// The numbers are written out so that reordering the members does not change their values.
    /// Zero is what an unset placement field holds, so such a field reads as Center.
    /// </summary>
    Center = 0,
    Phone = 1,
    Paper = 2,
    PaperTopRight = 3,
    AboveHighlight = 4,
    BesideHighlight = 5,
    PaperBottomRight = 6,
    PhoneTop = 7,
    NearArrow = 8,
    KeepPrevious = 9,
}

/// <summary>Presenter of the record-based tutorial steps.</summary>
public class VellixTutorial : Behaviour
{
    public VellixTutorialOverlay? overlay;
    /// <summary>
    /// The description asks that each tutorial instance switch its input on and off by itself and
    /// leave the asset's bindings unmodified; runtimeInput below is a separate field of the same
    /// type.
    /// </summary>
    [Description("正式教程输入配置；每个教程实例独立启停，不修改资源中的绑定。")]
    public InputActionSet? inputActions;
    /// <summary>
    /// In seconds, and by its description not affected by pausing. HintRevealed does not consult
    /// it.
    /// </summary>
    [Description("独立绘图步骤停留多久后显示可选的位置提示，秒（不受暂停影响）。")]
    public float hintDelay;

    /// <summary>
    /// Readonly with no initializer and no static constructor, so both arrays are null for the life
    /// of the process; test for null before looping over them.
    /// </summary>
    public static readonly string[]? TextArgumentKeys;
    public static readonly string[]? GamepadTextKeys;

    // Relation step
    private Label? relationDetails;
    private string? relationDetailsText;
    private Rect relationLine;
    private Vector2 relationDetailsSize;
    private Vector2 relationViewportSize;
    private FontAsset? relationDetailsFont;
    private FurnitureData? relationFurniture;
    private Rect relationBuildingCells;
    // Links
    private VellixGameController? game;
    private VellixTutorialProgress? progress;
    // Step display
    private bool preview;
    private bool entered;
    private bool ready;
    private float elapsed;
    private VellixTutorialStep displayedStep;
    private VellixTutorialStep announcedStep;
    private RectTransform? displayedTarget;
    private CompanyPhoneUI.Page displayedPage;
    private bool displayedHint;
    private bool displayedFolded;
    private bool displayedSendMenu;
    private bool hintShown;
    private string? announcedKey;
    // Open step
    private EdgePosition? highlightedOpenEdge;
    private Label? cachedOpenDetails;
    private string? cachedOpenText;
    private int cachedOpenParagraph;
    /// <summary>
    /// Null means that no line is held; Vector2's own default, (0, 0), could not say that because
    /// it is also a usable position.
    /// </summary>
    private Vector2? cachedOpenLine;
    // Input
    private InputActionSet? runtimeInput;
    private InputAction? continueAction;
    private InputAction? skipAction;
    private InputAction? hintAction;

    /// <summary>
    /// A constant, so code that asks this first takes its path for no running tutorial. The flags
    /// below are constants too and do not read entered, ready or progress.
    /// </summary>
    public bool IsActive => false;
    public bool IsRoomDrawing => false;
    public bool IsBedPlacement => false;
    public bool IsFinalRepair => false;
    public bool CanDraw => false;
    /// <summary>
    /// Returns Welcome even though IsActive is false, so the step alone does not show that a
    /// tutorial has begun; check IsActive first.
    /// </summary>
    public VellixTutorialStep CurrentStep => VellixTutorialStep.Welcome;
    private int DrawingRoom => 0;
    /// <summary>
    /// Null without going through the game field. Anything that uses these three links has to
    /// handle null.
    /// </summary>
    private CompanyPhoneUI? Phone => null;
    private VellixGrid? Grid => null;
    private VellixDeskTools? Tools => null;
    private bool CanUseShortcuts => false;
    private bool HintRevealed => false;

    // Set-up and flow
    public void Initialize(VellixGameController? controller, bool authoringPreview) { }
    public void EnterDesktop() { }
    public void Suspend() { }
    public void RequirementsOpened(string? levelId) { }
    public void DesignChanged() { }
    public void NextAssignmentReceived() { }
    private void Continue() { }
    private void Advance() { }
    private void ConfirmSkip() { }
    private void RevealHint() { }
    private void Repair(VellixTutorialStep returnStep) { }
    private void BlockedClick(Vector2 point) { }
    private void Render(bool force) { }
    /// <summary>
    /// Returns null for each key, not the key itself, so the result cannot be shown as a fallback
    /// text.
    /// </summary>
    private string? Text(string? key) => null;
    private void LanguageChanged() { }
    private void DeviceChanged(bool gamepad) { }
    private void RequestContinue(InputCallbackContext context) { }
    private void RequestSkip(InputCallbackContext context) { }
    private void RequestHint(InputCallbackContext context) { }
    private static void InvokeTutorialButton(Button? button) { }
    private static bool Manual(VellixTutorialStep step) => false;
    // Permissions
    public bool AllowRoom(int id) => false;
    public bool AllowTool(VellixTool tool) => false;
    public bool AllowEraser() => false;
    public bool AllowFurniture(int x, int y) => false;
    public bool AllowPaint(VellixSelection? selection, bool erase) => false;
    public bool AllowErasure(VellixEraseSelection? selection) => false;
    public bool AllowOpening(EdgePosition edge, bool remove) => false;
    public bool AllowSubmit() => false;
    // Step checks
    private bool RoomDone(int id) => false;
    private bool WindowAdded() => false;
    private bool OpenDone() => false;
    private bool DoorDone() => false;
    // Geometry
    private RectTransform? NavigationTarget() => null;
    private VellixTutorialPlacement Placement() => VellixTutorialPlacement.Center;
    /// <summary>
    /// The edges are not read: Region(0, 0, 100, 50) returns the default Rect, not one that is 100
    /// wide and 50 high.
    /// </summary>
    private Rect Region(float left, float bottom, float right, float top) => default;
    private Rect RawRegion(float left, float bottom, float right, float top) => default;
    /// <summary>
    /// Null tells the caller there is no rectangle, whereas the Rect methods further down return a
    /// default value that cannot be told from a real empty one.
    /// </summary>
    private Rect? OpenWallRect() => null;
    private Rect? OpenRequirementRect() => null;
    private Rect? RelationRequirementRect() => null;
    private Rect? RelationGuideFocusRect() => null;
    private Rect RelationLineLocal() => default;
    private Rect RelationSourceRect() => default;
    private Rect RelationBounds() => default;
    private void PrepareRelationView() { }
    private void RefreshRelationView() { }
    private void EnsureRelationRequirementVisible() { }
    private void ShowRelationGuides() { }
}

/// <summary>
/// The tutorial's on-screen overlay. Its hit filter refuses every point, so while it is present the
/// overlay node and everything under it receive no pointer events.
/// </summary>
public class VellixTutorialOverlay : Behaviour, IPointerClickHandler, IRaycastFilter
{
    public RectTransform? bubble;
    public RectTransform? placementRoot;
    public VellixPanelMotion? dialogueMotion;
    public Label? speaker;
    public Label? body;
    public Button? continueButton;
    public Button? skipButton;
    public Button? hintButton;
    public Button? dialogueButton;
    /// <summary>
    /// One description is shared by three hints. This field is the A hint for continuing; the next
    /// two are B for skipping and X for the position hint.
    /// </summary>
    [Description("教程按钮右下角的手柄快捷键提示，分别对应继续 A、跳过 B、位置提示 X。")]
    public Image? continueGamepadHint;
    [Description("教程按钮右下角的手柄快捷键提示，分别对应继续 A、跳过 B、位置提示 X。")]
    public Image? skipGamepadHint;
    [Description("教程按钮右下角的手柄快捷键提示，分别对应继续 A、跳过 B、位置提示 X。")]
    public Image? hintGamepadHint;
    public VellixTutorialMarker? highlight;
    public VellixTutorialMarker? arrow;
    public VellixTutorialRelationGraphic? relationGuides;
    public VellixPopup? skipConfirmation;
    [Description("对话框与屏幕边缘的最小间距，画布像素。")]
    public float screenPadding;
    /// <summary>
    /// Measured in canvas pixels, not screen pixels, from the outer edge of the phone.
    /// </summary>
    [Description("手机相关步骤的对话框与手机外缘间距，画布像素；空间不足时自动避让。")]
    public float phoneGap;
    [Description("目标周围的高亮留白，画布像素。")]
    public float highlightPadding;
    /// <summary>
    /// By its description the gap includes the range of the entry animation, so it has to be
    /// weighed together with dialogueOffset and dialogueScale.
    /// </summary>
    [Description("方位说明弹窗与高亮框上缘的最小间距，画布像素；包含出现动画的范围。")]
    public float highlightGap;
    /// <summary>
    /// The description is shared with arrowPeriod: this field is the travel in canvas pixels, the
    /// other the time in seconds.
    /// </summary>
    [Description("箭头往返幅度与周期，画布像素 / 秒。")]
    public float arrowDistance;
    [Description("箭头往返幅度与周期，画布像素 / 秒。")]
    public float arrowPeriod;
    /// <summary>
    /// The description covers this field and the two after it: shift, scale and duration of the
    /// dialogue's entry.
    /// </summary>
    [Description("对话框出现时的位移、缩放和时长，沿用通用面板动效。")]
    public Vector2 dialogueOffset;
    public float dialogueScale;
    public float dialogueDuration;

    /// <summary>
    /// Stored, unlike BottomTools below; other types may set it, but only this class can read it
    /// back.
    /// </summary>
    public RectTransform? BottomToolViewport { private get; set; }
    public RectTransform? AlwaysAllowed { get; set; }
    public Func<bool>? PhoneIsMoving { private get; set; }
    /// <summary>
    /// The setter drops its value and the getter returns null. After an assignment the bottomTools
    /// field is still null; DrawingViewport and ProtectedRequirements work the same way.
    /// </summary>
    public Func<IEnumerable<RectTransform>>? BottomTools { private get => null; set { } }
    public RectTransform? DrawingViewport { private get => null; set { } }
    public Func<Rect?>? ProtectedRequirements { private get => null; set { } }
    private bool IsPhonePlacement => false;
    private bool IsPaperPlacement => false;
    /// <summary>
    /// False from the start, so a caller that waits for preparation to end goes on at once.
    /// </summary>
    public bool IsPreparing => false;

    /// <summary>
    /// The empty accessors keep no handler: subscribing does not hold the subscriber in memory, and
    /// unsubscribing one that was not added does no harm.
    /// </summary>
    public event Action? ContinueRequested { add { } remove { } }
    public event Action? SkipRequested { add { } remove { } }
    public event Action? HintRequested { add { } remove { } }
    public event Action<Vector2>? BlockedClick { add { } remove { } }

    // Targets and areas
    private Func<Rect?>? protectedRequirements;
    private Func<IEnumerable<RectTransform>>? bottomTools;
    private RectTransform? drawingViewport;
    /// <summary>
    /// Readonly and set by no constructor, so this list, the three after it and the corners array
    /// stay null. Code that fills them must first give them an initializer.
    /// </summary>
    private readonly List<RectTransform>? allowed;
    private readonly List<Vector2>? candidates;
    private readonly List<Rect>? obstacles;
    private readonly List<Rect>? operationAreas;
    private readonly Vector3[]? corners;
    private RectTransform? root;
    private RectTransform? target;
    private RectTransform? phoneAnchor;
    private VellixTutorialPlacement placement;
    private Func<Rect?>? area;
    // Showing and preparation
    private bool showing;
    private bool waitingForPaper;
    private bool highlightFrame;
    private bool preparingDialogue;
    private bool preparationSampled;
    private int stablePreparationFrames;
    private Rect preparationScreen;
    private Rect? preparationFocus;
    private Rect? preparationPhone;
    private Rect? preparationRequirements;
    private FontAsset? preparationFont;
    // Layout
    private bool layoutDirty;
    private bool guidesReady;
    private Rect layoutScreen;
    private Rect guideScreen;
    private Rect? layoutFocus;
    private Rect? layoutPhone;
    private Rect? layoutRequirements;
    private Rect? guideFocus;
    private Rect? arrowTravelBounds;
    private Vector2 arrowRestPosition;
    private float arrowMinX;
    private float arrowMaxX;
    private bool arrowFromRight;
    private int layoutVersion;
    private Vector2 authoredSize;
    private Vector2 previousPosition;
    /// <summary>
    /// Needed beside previousPosition because (0, 0) is a valid position and cannot mean that none
    /// was recorded.
    /// </summary>
    private bool hasPreviousPosition;
    // Text measuring
    private string? measuredText;
    private string? sourceText;
    private FontAsset? measuredFont;
    private float measuredWidth;
    private float measuredHeight;
    // Button feedback
    private Action? continueFeedback;
    private Action? skipFeedback;
    private Action? hintFeedback;

    public void Initialize() { }
    public void Hide() { }
    public void WaitForPaper() { }
    /// <summary>
    /// Ignores its arguments, so null text or targets are accepted. With params, leaving out the
    /// last argument passes an empty array, while a bare null literal passes a null array; a body
    /// that loops over it must handle both.
    /// </summary>
    public void Show(string? text, bool manual, RectTransform? visualTarget, Func<Rect?>? visualArea,
        VellixTutorialPlacement preferredPlacement, RectTransform? phone, bool showHighlightFrame,
        params RectTransform?[]? interactive) { }
    public void SetHintAvailable(bool value) { }
    public Rect InOverlay(RectTransform? rect) => default;
    /// <summary>
    /// False for each control, including one at or under AlwaysAllowed, which is not consulted.
    /// </summary>
    public bool AllowsKeyboardControl(Node? control) => false;
    internal bool IsGamepadShortcutButton(Button? button) => false;
    private void RefreshGamepadHints(bool visible) { }
    private void Continue() { }
    private void Skip() { }
    private void Hint() { }
    private Rect? TargetRect() => null;
    private void PrepareDialogue() { }
    private void RefreshLayout() { }
    private bool TargetIsTransitioning() => false;
    private void UpdateMarkers(Rect screen, Rect? focus) { }
    /// <summary>
    /// Reports no change even when one side is null and the other is not.
    /// </summary>
    private static bool BoundsChanged(Rect? current, Rect? previous) => false;
    private void Layout(Rect screen, Rect? focus, Rect? phoneBounds, Rect? requirements) { }
    private void Protect(Rect rect, bool operation) { }
    private static Vector2 Clamp(Vector2 point, Vector2 min, Vector2 max) => Vector2.Zero;
    private static float Overlap(Rect a, Rect b) => 0f;
    private static void Pose(RectTransform? rect, Vector2 position, Vector2 size) { }

    /// <summary>Refuses every point, so the overlay and everything under it are never hit.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) => false;
    /// <summary>
    /// Required by IPointerClickHandler. The hit filter above already refuses each point, so a
    /// pointer hit does not lead here.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) { }
}

/// <summary>Highlight frame and arrow of the tutorial overlay; draws nothing.</summary>
public class VellixTutorialMarker : MeshGraphic
{
    /// <summary>
    /// The overlay uses this one type for both its highlight and its arrow field; the flag tells
    /// the two apart.
    /// </summary>
    public bool isArrow;
    [Description("高亮线宽，画布像素。")]
    public float thickness;

    private static void Stroke(MeshBuilder? mesh, Vector2 a, Vector2 b, float width) { }
}

/// <summary>Direction guides of the tutorial's relation steps; draws nothing.</summary>
public class VellixTutorialRelationGraphic : MeshGraphic
{
    [Description("方位边界线宽，画布像素。")]
    public float thickness;
    [Description("参考带内部斜线的间距，画布像素。")]
    public float hatchSpacing;
    /// <summary>
    /// A multiplier on opacity, from 0 to 1. The attribute is only metadata and does not clamp a
    /// value assigned in code.
    /// </summary>
    [Description("参考带内部斜线的不透明度倍率。")]
    [Range(0.0, 1.0)]
    public float hatchAlpha;

    private Func<Rect>? sourceProvider;
    private Func<Rect>? boundsProvider;
    private Rect source;
    private Rect bounds;
    private bool southOnly;

    /// <summary>
    /// Takes functions, not rectangles, so a caller can hand over areas that move. They are neither
    /// called nor stored here.
    /// </summary>
    public void Show(Func<Rect>? sourceRect, Func<Rect>? rangeRect, bool onlySouth) { }
    private void RefreshGeometry() { }
    private static void Stroke(MeshBuilder? mesh, Vector2 a, Vector2 b, Color ink, float width) { }
    private static void Outline(MeshBuilder? mesh, Rect r) { }
    private static void Band(MeshBuilder? mesh, Rect r) { }
}

public static class VellixTutorialGlyphs
{
    /// <summary>
    /// Null, like AtlasNames, since nothing initializes them; Render uses neither and returns null
    /// even for non-null text.
    /// </summary>
    public static readonly string[]? Names;
    public static readonly string[]? AtlasNames;

    public static string? Render(string? text, InlineSpriteAsset? sprites) => null;
}
