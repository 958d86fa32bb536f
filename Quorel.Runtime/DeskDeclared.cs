#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.Collections;
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel;

// Declared desk components: stationery and tool cards, desk-item pose feedback, the workspace, the
// phone and earbud-case contact, the desk image, cursors and panel and button motion. The live desk
// builds its own cards and controls, so all of this stays still.

/// <summary>Stationery and tool-card panel.</summary>
public class VellixDeskTools : Behaviour
{
    /// <summary>
    /// Both hint counts are compile-time constants, so another assembly that uses them copies the
    /// number when it is built and must be rebuilt after a change here.
    /// </summary>
    public const int NumberHintCount = 3;
    public const int MainToolHintCount = 5;

    /// <summary>
    /// A static readonly field can be set only by an initializer or a static constructor. These
    /// four have neither, so they are null for the whole run, and code that starts to index them
    /// needs to give them contents first.
    /// </summary>
    private static readonly string[]? shortcutHintKeys;
    private static readonly VellixTool[]? openingTools;
    private static readonly VellixEraseTarget[]? eraseTargets;
    private static readonly string[]? eraseCaptionKeys;

    // Tool art and buttons
    private Sprite? closedHandSprite;
    private VellixGridView? view;
    private VellixGamepadPointer? gamepadPointer;
    private RectTransform? root;
    private RectTransform? pickerViewport;
    private RectTransform? cursor;
    private RectTransform? pencilArt;
    private RectTransform? eraserArt;
    private RectTransform? grabArt;
    private Color pencilTint;
    private Color eraserTint;
    private Color grabTint;
    private Image? pencilImage;
    private Image? eraserImage;
    private Image? grabImage;
    private Image? cursorImage;
    private VellixDeskItemMotion? pencilMotion;
    private VellixDeskItemMotion? eraserMotion;
    private VellixDeskItemMotion? grabMotion;
    private RectTransform? cursorShadow;
    private Image? cursorShadowImage;
    private Button? pencil;
    private Button? eraser;
    private Button? grab;
    // Shortcut hints
    private readonly Image[]? shortcutIcons;
    /// <summary>
    /// The readonly collections from here to the hit list have no initializer, and the class has no
    /// constructor, so each is null rather than empty. Adding an entry or reading a count would
    /// throw until the declaration creates the collection.
    /// </summary>
    private readonly Color[]? shortcutTints;
    // Cards
    private readonly List<Button>? choices;
    private readonly List<Button>? planOpenings;
    private readonly Dictionary<FurnitureKind, Button>? furnitureChoices;
    private readonly Dictionary<int, Button>? roomChoices;
    // Pointer hit test
    private readonly List<RaycastHit>? hits;
    private EventSystem? raycastEvents;
    private PointerEventData? raycastPointer;
    private Canvas? pointerCanvas;
    private Canvas? paperCanvas;
    private RectTransform? cachedPaper;
    // Selection state
    private bool usingEraser;
    private bool usingGrab;
    private bool enabledTools;
    /// <summary>
    /// Stays false, because no method here takes over the cursor. RestoreCursor and HideToolCursor
    /// are empty as well, so there is nothing for them to hand back.
    /// </summary>
    private bool ownsCursor;
    private VellixEraseTarget eraseTarget;
    private Action<VellixTool>? choosePlan;
    private Action<VellixEraseTarget>? chooseErase;
    private VellixTool lastPencilTool;
    private ScrollView? cardsScroll;
    private float pencilScrollPosition;
    private float eraserScrollPosition;
    private FontAsset? font;

    /// <summary>
    /// The setter is private and no method of the class uses it, so outside readers get null even
    /// after Build or BeginRoomChoices has been called.
    /// </summary>
    public RectTransform? RoomSelectorContent { get; private set; }
    internal bool IsToolCursorVisible => false;
    public RectTransform? TutorialPencil => null;
    public RectTransform? TutorialEraser => null;
    public RectTransform? TutorialGrab => null;
    public RectTransform? TutorialBed => null;
    public RectTransform? TutorialCardsViewport => null;
    /// <summary>
    /// This and TutorialBottomTools give null, not an empty sequence. A foreach over the result
    /// throws, so a caller has to test for null before looping.
    /// </summary>
    public IEnumerable<RectTransform>? TutorialEraseChoices => null;
    public IEnumerable<RectTransform>? TutorialBottomTools => null;

    // Building
    public void Build(RectTransform? desk, FontAsset? font, VellixGridView? gridView, Action<VellixTool>? plan,
        Action<VellixEraseTarget>? erase) { }
    internal void BindGamepadPointer(VellixGamepadPointer? pointer) { }
    public void RememberLayoutPose() { }
    public void RebuildPlanOpeningOptions(LevelData? level) { }
    public void BeginRoomChoices() { }
    /// <summary>
    /// Drops the id, caption and action and returns null. The action is not kept anywhere, so no
    /// later click can reach it, and the caller must check the result before using it as a button.
    /// </summary>
    public Button? CreateRoomChoice(int id, string? caption, Action? action) => null;
    private Button? MakeCard(string? name, string? caption, Action? action) => null;
    private static void ConfigureSymbolCard(Button? button) { }
    private static void MarkCard(Button? button, string? key) { }
    private void RememberChoicePoses() { }
    // Choosing
    public void SelectMainTool(int index, Func<Node, bool>? allowed) { }
    public void CycleMainTool(int direction, Func<Node, bool>? allowed, bool gamepad) { }
    /// <summary>
    /// Answers false without calling the predicate. Even a button for which allowed would return
    /// true counts as not selectable, and any side effect of the predicate does not happen.
    /// </summary>
    private static bool CanSelectTool(Button? button, Func<Node, bool>? allowed) => false;
    public void CycleChoice(int direction, Func<Node, bool>? allowed, bool gamepad) { }
    internal void SetGamepadMainToolHints(bool showGamepad) { }
    public void Refresh(bool rubber, VellixTool tool, VellixEraseTarget target, bool editable) { }
    private void RefreshToolTint() { }
    private void RefreshPointerAppearance() { }
    // Pointer
    public bool IsPointerOverPaper(Vector2 position) => false;
    /// <summary>
    /// A separate overload, not a helper of the public one: a call with one argument binds to the
    /// public method, which returns its own false and does not forward here. A change to one leaves
    /// the other as it is.
    /// </summary>
    private bool IsPointerOverPaper(Vector2 position, bool reuseInputHit) => false;
    private bool IsPaperHit(Node? hit, RectTransform? paper) => false;
    private void UpdatePointerShadow(Vector2 position, bool drawing, float ease) { }
    private void RestoreCursor() { }
    public void HideToolCursor() { }
    // Tutorial read-outs
    public RectTransform? TutorialRoom(int id) => null;
    public RectTransform? TutorialTool(VellixTool tool) => null;
}

/// <summary>Pose feedback of a desk item (pencil, eraser, hand, phone, paper buttons).</summary>
public class VellixDeskItemMotion : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IFocusHandler
{
    [Description("反馈作用的视觉节点；普通纸按钮留空使用自身，设备直接绑定本体。")]
    public RectTransform? visualTarget;
    [Description("设备由拿起 / 放下控制器传入基础姿态，再叠加共用反馈，避免两个动画同时写位置。")]
    public bool externallyDriven;
    /// <summary>
    /// There is no initializer, so a newly constructed instance holds 0. The value is a multiplier
    /// on the authored size, which makes 1 the neutral setting, and the same goes for selectedScale
    /// and pressScale.
    /// </summary>
    [Description("鼠标悬停和选中时相对作者姿态的缩放倍数；工具卡片宜保持轻微抬起。")]
    public float hoverScale;
    [Description("鼠标悬停和选中时相对作者姿态的缩放倍数；工具卡片宜保持轻微抬起。")]
    public float selectedScale;
    [Description("悬停角度偏移，单位：度。开启随机时取绝对值作为最大角度，范围为负最大值至正最大值。")]
    public float hoverTilt;
    [Description("每次鼠标进入时随机一次悬停角度；停留期间不重抽。")]
    public bool randomizeHoverTilt;
    [Description("选中时相对作者姿态的角度偏移，单位：度。")]
    public float selectedTilt;
    [Description("悬停与选中时的垂直抬起距离，单位：画布像素；布局组内卡片保持 0。")]
    public float hoverLift;
    [Description("悬停与选中时的垂直抬起距离，单位：画布像素；布局组内卡片保持 0。")]
    public float selectedLift;
    [Description("姿态追随速度，单位：每秒；数值越大响应越快。")]
    public float response;
    [Description("是否显示鼠标或确认操作的按压缩放、抬升和描边反馈；关闭后仍保留悬停与选中反馈。")]
    public bool pressFeedback;
    [Description("按住时相对于当前姿态的缩放倍数。")]
    public float pressScale;
    /// <summary>
    /// The range is metadata for a validator or an editor that reads it. Assigning the field from
    /// code checks nothing, so -1 would be stored as -1. The upper bound is beyond what a float can
    /// hold, so in effect only the lower bound of 0 restricts anything.
    /// </summary>
    [Description("点击后让短促按压可见，再执行业务回调的时间，秒（未缩放时间）；0 为立即执行。")]
    [Range(0, double.MaxValue)]
    public float clickFeedbackDuration;
    public Color selectionOutlineColor;
    public bool stationery;
    public Vector2 pointerSize;
    public Vector2 pointerTip;
    public float pointerAngle;

    private bool hovered;
    private bool ready;
    private bool pressed;
    private bool focused;
    private float pressure;
    private float pressureVelocity;
    private float submitUntil;
    private float poseScale;
    private float poseTilt;
    private float poseLift;
    private float sampledHoverTilt;
    private Routine? pendingClick;
    private PointerEventData? pressEvent;
    private RectTransform? rect;
    private Button? button;
    /// <summary>
    /// Shadow is a project-wide alias for Engine.Outline, so this field and the outline field below
    /// have the same static type. A lookup by type alone could not tell the two effects apart.
    /// </summary>
    private Shadow? shadow;
    private Outline? outline;
    private Vector2 restPosition;
    private Vector2 restShadow;
    private Vector3 restScale;
    private Quaternion restRotation;
    private Color restOutline;
    private VellixPhoneShadow? projection;
    private bool externalPoseReady;
    private bool externalFeedbackAllowed;
    private bool externalFeedbackDirty;
    private bool lastFeedbackActive;
    private int feedbackFrame;

    /// <summary>
    /// SetSelected has an empty body, so this reads false even straight after SetSelected(true).
    /// </summary>
    public bool Selected { get; private set; }

    public void ConfigureStationery(bool eraser) { }
    public void CopyStyleFrom(VellixDeskItemMotion? source) { }
    public void EnsureRestPose() { }
    public void CaptureRestPose() { }
    public void SetSelected(bool selected) { }
    private void SampleHoverTilt() { }
    /// <summary>
    /// The action is neither run nor queued, at once or after clickFeedbackDuration. Work that has
    /// to happen on a click must not depend on being passed through here.
    /// </summary>
    public void InvokeAfterPress(Action? action) { }
    /// <summary>
    /// Returns a plain null. With no yield in it, this is not an iterator, so there is no
    /// enumerator object to step through or to stop.
    /// </summary>
    private IEnumerator? CompleteClick(Action? action) => null;
    private void CancelClick() { }
    /// <summary>
    /// The position, scale and rotation are discarded and visualTarget is left where it is. Whoever
    /// drives the pose from outside has to write it to the transform itself.
    /// </summary>
    public void ApplyExternalPose(Vector2 position, Vector3 scale, Quaternion rotation, bool allowFeedback) { }
    public void RestoreExternalPose() { }
    private void UpdateFeedback(bool active) { }
    private void SetOutlineColor(Color tint) { }

    /// <summary>
    /// The class lists the pointer and focus interfaces, so these handlers must exist for it to
    /// compile. Being empty, they leave hovered, pressed and focused false whatever events arrive.
    /// </summary>
    public void OnPointerEnter(PointerEventData eventData) { }
    public void OnPointerExit(PointerEventData eventData) { }
    public void OnPointerDown(PointerEventData eventData) { }
    public void OnPointerUp(PointerEventData eventData) { }
    // Selection by keyboard or gamepad focus.
    public void OnFocusGained() { }
    public void OnFocusLost() { }
}

/// <summary>The workspace that makes room for the phone.</summary>
public class VellixDeskWorkspace : Behaviour
{
    [Description("正式工作台；画纸与工具栏共用此父节点的左右边界。")]
    public RectTransform? workbench;
    [Description("正式返回按钮外层；设备落位避开其上方的安全留白。")]
    public RectTransform? returnButton;
    [Description("手机打开时工作台距画布左边的距离，单位：画布像素。")]
    public float phoneOpenLeft;
    [Description("手机收起时工作台距画布左边的距离，单位：画布像素。")]
    public float phoneClosedLeft;
    [Description("桌面设备距画布左边、图纸左边、画布顶部及返回按钮的留白，单位：画布像素。")]
    public Vector4 devicePadding;
    [Description("切换工作区宽度的时长，单位：未缩放秒；0 为立即切换。")]
    [Range(0, double.MaxValue)]
    public float transitionDuration;

    private CompanyPhoneUI? phone;
    private VellixStartScreen? startScreen;
    private RectTransform? canvasRect;
    private float fromLeft;
    private float targetLeft;
    private float elapsed;
    private bool moving;
    private readonly Vector3[]? corners;

    /// <summary>
    /// The empty accessors throw subscribers away, and no delegate field stands behind the event.
    /// Subscribing therefore keeps no listener alive, and the class could not raise the event
    /// without first gaining a field to store handlers.
    /// </summary>
    public event Action? BoundsChanged { add { } remove { } }

    public void Initialize(CompanyPhoneUI? device) { }
    private void SnapToPhoneState() { }
    private void PhoneFoldChanged(bool folded) { }
    private void SetLeft(float left) { }
    /// <summary>
    /// Returns the origin for any input rather than the position it was given: a request for (300,
    /// 120) yields (0, 0). A caller that applied the result would move the item to the origin.
    /// </summary>
    public Vector2 ClampDevicePosition(RectTransform? item, Vector2 position, Vector3 scale, float angle) => Vector2.Zero;
    /// <summary>
    /// Gives 0 whatever the two intervals are. With min 5, max 15, low 10 and high 100 the first
    /// interval starts 5 below the second, and the answer is still 0.
    /// </summary>
    private static float Correction(float min, float max, float low, float high) => 0f;
}

/// <summary>Contact between the phone and the earbud case on the desk.</summary>
public class VellixDeskCollision : Behaviour
{
    public float responseDuration;
    public float maximumDisplacement;

    private CompanyPhoneUI? phone;
    private VellixAudioSettings? settings;
    private bool pending;
    private bool responding;
    private bool movePhone;
    private bool moveCase;
    private float responseTime;
    private float previousProgress;
    private float phoneTurn;
    private float caseTurn;
    private Vector2 phoneTravel;
    private Vector2 caseTravel;
    /// <summary>
    /// The three corner buffers are null, and ReadCorners does not allocate its result array, so a
    /// body added there must be handed an array that already exists.
    /// </summary>
    private readonly Vector3[]? worldCorners;
    private readonly Vector2[]? phoneCorners;
    private readonly Vector2[]? caseCorners;

    public void Bind(CompanyPhoneUI? device, VellixAudioSettings? audioSettings) { }
    private void Contact() { }
    private void ReadCorners(RectTransform? item, Vector2[]? result) { }
    /// <summary>
    /// C# requires both out values to be set before returning, which is the only reason for the
    /// assignments. The points are not read, so a null array is accepted and the projection is the
    /// single value 0.
    /// </summary>
    private static void Project(Vector2[]? points, Vector2 axis, out float min, out float max)
    {
        min = 0f;
        max = 0f;
    }
    /// <summary>
    /// The out values are placeholders that mean something only with a true result. As the answer
    /// is false, a caller should skip BeginResponse rather than pass it a zero normal, which has no
    /// direction.
    /// </summary>
    private bool TryContact(out Vector2 normal, out float depth)
    {
        normal = Vector2.Zero;
        depth = 0f;
        return false;
    }
    /// <summary>
    /// Returns zero, not the unchanged delta, so a displacement converted through here is lost:
    /// (12, 0) becomes (0, 0).
    /// </summary>
    private Vector2 InParent(RectTransform? item, Vector2 delta) => Vector2.Zero;
    private void BeginResponse(Vector2 normal, float depth) { }
}

/// <summary>Wood-grain desk image; its shared material is never created.</summary>
[DisplayName("木纹桌面 Image")]
public class VellixDeskImage : VellixPixelImage
{
    /// <summary>
    /// SharedDeskMaterial returns null by itself and does not read this field, so filling the field
    /// alone would change nothing for users of the property.
    /// </summary>
    private static Material? deskMaterial;

    public static Material? SharedDeskMaterial => null;
    /// <summary>The wood material is never built, so the image keeps the interface default.</summary>
    public new Material? DefaultMaterial => null;
}

/// <summary>Closed-hand look of the grab tool.</summary>
public class VellixGrabAppearance : Behaviour
{
    /// <summary>
    /// VellixDeskTools has a private field of the same name, and nothing here copies one to the
    /// other. Setting the sprite on this component leaves that field untouched.
    /// </summary>
    [Description("抓住家具时的手势 Sprite；张开手掌使用本节点 Image 的 Sprite、颜色和材质。")]
    public Sprite? closedHandSprite;
}

/// <summary>The phone's desk shadow while picked up; adds no vertices, so no shadow is drawn.</summary>
[DisplayName("手机阴影")]
public class VellixPhoneShadow : Shadow
{
    public const float RestingScale = 0.42f;

    /// <summary>
    /// The attribute does not clamp. A new instance starts at 0, which is below the stated minimum
    /// of 0.1, until something assigns a value. RestingScale, at 0.42, lies inside the range but is
    /// not used as the default.
    /// </summary>
    [Category("拿起时的桌面投影")]
    [Display(Name = "阴影大小比例")]
    [Range(0.1, 1.0)]
    public float heldScale;
    [Display(Name = "阴影位置偏移")]
    [Description("相对手机中心，单位为 UI 单位；X 正数向右，Y 负数向下。")]
    public Vector2 heldOffset;
    [Display(Name = "拿起后的透明度倍率")]
    [Range(0.0, 1.0)]
    public float heldOpacity;

    private Vector3 lastScale;
    private Quaternion lastRotation;

    /// <summary>
    /// Returns null and leaves the target alone, adding no component and removing none, despite
    /// what the name suggests. The result must be checked before use.
    /// </summary>
    public static VellixPhoneShadow? EnsureSingleProjection(Node? target) => null;
    private void DisableLegacyShadows() { }
    public void RefreshProjection() { }

    /// <summary>Passes the mesh on unchanged, so no shadow copy is drawn.</summary>
    public override void ModifyMesh(MeshBuilder mesh) { }
}

/// <summary>System cursor styles.</summary>
public class VellixSystemCursor : Behaviour
{
    [Description("普通光标，热点沿用 Sprite 锚点。")]
    public Sprite? normal;
    [Description("可交互按钮的手势光标，热点沿用 Sprite 锚点。")]
    public Sprite? pointing;
    [Description("普通光标的原始纹理；不能使用 Sprite 图集纹理。")]
    public Texture2D? normalTexture;
    [Description("按钮光标的原始纹理；不能使用 Sprite 图集纹理。")]
    public Texture2D? pointingTexture;

    /// <summary>
    /// SetStyle does not record its sprite here, so this stays null and repeated calls cannot be
    /// compared with an earlier style.
    /// </summary>
    private Sprite? current;

    public void SetStyle(Sprite? sprite) { }
}

/// <summary>Show-and-hide motion of a panel.</summary>
public class VellixPanelMotion : Behaviour
{
    /// <summary>
    /// Present is empty, so this and IsMoving remain false. Code that waits for the panel to become
    /// visible would wait forever, while code that waits for movement to end carries on at once.
    /// </summary>
    public bool IsVisible { get; private set; }
    public bool IsMoving { get; private set; }

    private RectTransform? visual;
    private CanvasGroup? group;
    private Vector2 restPosition;
    private Vector2 fromPosition;
    private Vector2 toPosition;
    private Vector3 restScale;
    private Vector3 fromScale;
    private Vector3 toScale;
    private float fromAlpha;
    private float toAlpha;
    private float elapsed;
    private float duration;
    private bool ready;

    public void Configure(RectTransform? content) { }
    public void CaptureRestPose() { }
    /// <summary>
    /// No path applies the target state: with animate false or seconds 0 the panel is not snapped
    /// into place either. Its position, scale and alpha stay as the caller left them.
    /// </summary>
    public void Present(bool visible, Vector2 offset, float smallScale, float seconds, bool animate) { }
}

/// <summary>Press and hover motion of a button.</summary>
public class VellixButtonMotion : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IFocusHandler
{
    [Description("手机内控件：不缩放、不响应鼠标悬停；按住时仅轻微降低透明度。")]
    public bool phoneStyle;
    public bool animatePose;
    [Description("仅用于手机内控件的选中 / 键盘焦点短线。静态控件直接绑定；动态手机控件复制正式样例。")]
    public RectTransform? selectionIndicator;

    /// <summary>
    /// Independent of the Selected property on VellixDeskItemMotion. Neither SetSelected stores its
    /// argument or forwards it through deskMotion, so both properties read false.
    /// </summary>
    public bool Selected { get; private set; }

    private Button? button;
    private RectTransform? rect;
    private RectTransform? marker;
    private CanvasGroup? group;
    private VellixDeskItemMotion? deskMotion;
    private Vector3 restScale;
    private Vector3 markerRestScale;
    private float restAlpha;
    private float scale;
    private float velocity;
    private float markerScale;
    private float markerFrom;
    private float markerTarget;
    private float markerElapsed;
    private float submitUntil;
    private bool ready;
    private bool hovered;
    private bool pressed;
    private bool focused;
    private bool gamepadFocused;
    private PointerEventData? pressEvent;

    public void CaptureRestPose() { }
    public void SetSelected(bool value) { }
    /// <summary>
    /// Differs from OnFocusGained and OnFocusLost in having its own field, gamepadFocused, beside
    /// focused. Neither field is written, so a caller sees no change from any of the three.
    /// </summary>
    internal void SetGamepadFocus(bool value) { }
    private void EnsureMarker() { }
    private void ApplyMarkerScale() { }

    public void OnPointerEnter(PointerEventData eventData) { }
    public void OnPointerExit(PointerEventData eventData) { }
    public void OnPointerDown(PointerEventData eventData) { }
    public void OnPointerUp(PointerEventData eventData) { }
    // Selection by keyboard or gamepad focus.
    public void OnFocusGained() { }
    public void OnFocusLost() { }
}

/// <summary>
/// BindAction returns null instead of the action it was given, so assigning its result to a
/// callback clears that callback. A caller that needs the action to run must keep its own
/// reference.
/// </summary>
public static class VellixButtonFeedback
{
    /// <summary>Answers no callback: the feedback binding is inert.</summary>
    public static Action? BindAction(Button? button, Action? action) => null;
}
