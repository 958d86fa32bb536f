/*
 * Holds the types of a drawn plan sheet: mesh graphics, the paper reveal, viewport panning,
 * drawing helpers and the grid view. They refer to one another by field: the grid view has a slot
 * for the pan component, which has slots for the scroll view and the grid view, and the paper
 * reveal points at its brush graphic. Control does not travel along those links, because methods
 * are empty or return a default and events drop their subscribers. The parts with an effect of
 * their own are overrides that leave out inherited behaviour, such as the outline's mesh step and
 * the scroll view's drag handlers. Auto-properties with a public setter keep what they are given;
 * properties with an empty setter do not.
 */
#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.Collections;
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel;

// Component and utility types of the plan sheet's declared view. The live sheet is drawn and edited
// by the editing surface; these only carry their scene data.

/// <summary>Outline effect that outlines nothing.</summary>
[DisplayName("仅本体描边")]
public class VellixBodyOutline : Outline
{
    /// <summary>Passes the mesh on unchanged.</summary>
    public override void ModifyMesh(MeshBuilder mesh) { }
    /// <summary>
    /// Gives 0 rings for any distance and is not called by ModifyMesh, so the outline's distance
    /// has no influence on the mesh.
    /// </summary>
    private static int Rings(float distance) => 0;
    private static int CopyCount(int rings) => 0;
}

/// <summary>
/// DefaultMaterial is hidden with new and not overridden, so the null answer belongs to references
/// typed as this class; code that holds the graphic as its base type does not reach it.
/// </summary>
public class VellixCompassGraphic : MeshGraphic
{
    /// <summary>No material of its own: drawn with the interface default.</summary>
    public new Material? DefaultMaterial => null;
}

/// <summary>
/// The same hiding rule as in the compass graphic applies: which DefaultMaterial is read depends on
/// the type of the reference, not on the object.
/// </summary>
public class VellixGridScaleGraphic : MeshGraphic
{
    /// <summary>No material of its own: drawn with the interface default.</summary>
    public new Material? DefaultMaterial => null;
}

public class VellixHatchGraphic : MeshGraphic
{
    /// <summary>
    /// A zero vector has no direction: normalising it divides 0 by 0 and gives NaN components, so
    /// use it only where zero is acceptable.
    /// </summary>
    public static Vector2 Direction => Vector2.Zero;
}

public class VellixOpeningIcon : MeshGraphic
{
    private bool window;
    private bool openPassage;

    /// <summary>
    /// Not backed by the window field: assigning true changes nothing and the next read is false.
    /// OpenPassage below behaves the same way.
    /// </summary>
    public bool Window { get => false; set { } }
    public bool OpenPassage { get => false; set { } }
}

public class VellixFurnitureGraphic : MeshGraphic
{
    /// <summary>One stroke of a furniture symbol.</summary>
    public class Shape
    {
        public readonly Vector2[]? points;
        public readonly bool closed;
        public readonly bool fill;

        /// <summary>
        /// The parameters hide the fields of the same names and the body assigns nothing, so a
        /// shape built with points, true and true has null points and both flags false. The fields
        /// are readonly, so they can be set only during construction.
        /// </summary>
        public Shape(Vector2[]? points, bool closed, bool fill) { }
    }

    /// <summary>
    /// Readonly without an initialiser, so the table is null and a lookup by kind needs a null
    /// check first.
    /// </summary>
    private static readonly IReadOnlyDictionary<FurnitureKind, IReadOnlyList<Shape>>? symbols;

    public FurnitureKind Kind { get; private set; }
    public int QuarterTurns { get; private set; }
    private bool footprint;
    private Color? symbolFillColor;

    /// <summary>
    /// Null means that no colour is set, which differs from a default Color value; the setter
    /// discards its argument, so the answer stays null.
    /// </summary>
    public Color? SymbolFillColor { get => null; set { } }

    /// <summary>
    /// Adds nothing to the mesh and returns null, so the mesh may itself be null.
    /// </summary>
    public Shape? Draw(MeshBuilder? mesh) => null;
}

public class VellixHintOutlineGraphic : MeshGraphic
{
    private List<(Vector2 from, Vector2 to)>? strokes;
    private Routine? pulse;
    private float thickness;

    /// <summary>
    /// Stores neither the lines nor the width and does not start Pulse, so the pulse handle stays
    /// null and Stop has nothing to end.
    /// </summary>
    public void Play(List<(Vector2 from, Vector2 to)>? lines, float width) { }
    public void Stop() { }
    private IEnumerator? Pulse(float period) => null;
}

public class VellixPaperGridGraphic : MeshGraphic
{
    private VellixGridView? view;
    private Vector2 origin;
    private Vector2 spacing;
    private Vector2 pixelScale;
    private Rect bounds;
    private bool visible;

    /// <summary>
    /// Both vectors are filled because out parameters must be assigned. With the false result, a
    /// step of (0, 0) is no spacing: a float division by it would give infinity or NaN.
    /// </summary>
    private bool ReadGeometry(out Vector2 start, out Vector2 step)
    {
        start = Vector2.Zero;
        step = Vector2.Zero;
        return false;
    }

    private Vector2 PixelsPerUnit() => Vector2.Zero;
}

public class VellixPaperRevealGraphic : MeshGraphic
{
    /// <summary>
    /// The explicit numbers fix the meaning of any value stored as a number, so renumbering would
    /// change existing data. BrushStrokes is 0 and therefore also what an unassigned field holds.
    /// </summary>
    public enum EraseDirection
    {
        [Description("原有交错笔触")]
        BrushStrokes = 0,
        [Description("从上往下擦除")]
        FromTop = 1,
        [Description("左上至右下 45° 擦除")]
        FromUpperLeft = 2,
    }

    [Description("擦除方向；原有交错笔触保留户型图效果。45° 按局部实际宽高计算，不受画面长宽比影响。")]
    public EraseDirection eraseDirection;
    [Description("刷毛前缘起伏，占单次横向涂抹宽度的比例。0 关闭噪波毛边。")]
    [Range(0, 0.15)]
    public float edgeNoise;
    /// <summary>
    /// The range starts at 1, but the attribute does not clamp: a newly constructed graphic holds 0
    /// until data or code assigns a value. The same goes for strokeCount.
    /// </summary>
    [Description("整张纸的刷毛噪波密度；越大越细密，纹理固定附着于纸张 UV。")]
    [Range(1, double.MaxValue)]
    public float noiseScale;
    [Description("由上往下交错扫过的宽笔触数量；相邻笔触轻微重叠。")]
    [Range(1, 8)]
    public int strokeCount;
    [Description("固定噪波种子；不会随时间闪动。")]
    public float seed;

    private float progress;

    /// <summary>
    /// Reads 0 whatever was assigned, and leaves the progress field untouched.
    /// </summary>
    public float Progress { get => 0f; set { } }
    /// <summary>
    /// Independent of eraseDirection: with that field set to FromTop this still reads BrushStrokes,
    /// so read the field to get the authored choice.
    /// </summary>
    public EraseDirection Direction { get => EraseDirection.BrushStrokes; set { } }
}

[DisplayName("材质 Image")]
public class VellixPixelImage : Image
{
    [Description("本物体的手绘强度；0 保留原始图形，1 使用材质完整效果。文字不受影响。")]
    [Range(0.0, 1.0)]
    public float handDrawnStrength;
    [Description("是否扰动物体轮廓；整格房间填色关闭此项，仍共享整张图纸的颜料颗粒。")]
    public bool distortOutline;
    [Description("显式标记纸张 / 弹窗底板。折痕不用于手机本体、耳机仓、文具、头像或物品图标。")]
    public bool paperSurface;

    /// <summary>
    /// Static, so one slot would serve all images of this type; SharedMaterial returns null without
    /// reading it.
    /// </summary>
    private static Material? sharedMaterial;

    /// <summary>
    /// Not linked to the paperSurface field: with the field true this reads false, and assigning
    /// here does not alter the field. The outline and strength properties below are split from
    /// their fields in the same way.
    /// </summary>
    public bool PaperSurface { get => false; set { } }
    public bool DistortOutline { get => false; set { } }
    public float HandDrawnStrength { get => 0f; set { } }
    public static Material? SharedMaterial => null;
    /// <summary>No material of its own: drawn with the interface default.</summary>
    public new Material? DefaultMaterial => null;
}

public class VellixDrawingStyle : Behaviour
{
    public Color wallColor;
    public Color gridColor;
    public Color fixedColor;
    public Color warningColor;
    [Range(0.0, 1.0)]
    public float roomOpacity;
    [Description("求助实际更新房间后的手绘轮廓颜色。")]
    public Color hintOutlineColor;
    [Description("提示轮廓在64像素格子下的线宽，随图纸缩放。")]
    [Range(0.5, double.MaxValue)]
    public float hintOutlineWidth;
    [Description("提示轮廓每次淡入淡出的秒数，慢闪三次后隐藏。")]
    [Range(0.1, double.MaxValue)]
    public float hintPulsePeriod;

    /// <summary>
    /// Returns null even when a component of this type exists, so a caller must have colours of its
    /// own to fall back on.
    /// </summary>
    public static VellixDrawingStyle? Current => null;
}

public class VellixPaperReveal : Behaviour
{
    [Description("正式布局的纸上内容根节点；纸张本体不属于此根节点。")]
    public RectTransform? contentRoot;
    [Description("内容根节点上用于写入 stencil 的笔刷图形。")]
    public VellixPaperRevealGraphic? brush;
    public RectMask? contentMask;
    [Description("内容根节点的输入开关；过渡期间禁止编辑或拖动纸上控件。")]
    public CanvasGroup? contentGroup;
    [Description("纸上内容涂抹显现时长，秒（未缩放时间）；0 为立即显示。")]
    [Range(0, double.MaxValue)]
    public float revealDuration;
    [Description("纸上内容擦除时长，秒（未缩放时间）；0 为立即隐藏。")]
    [Range(0, double.MaxValue)]
    public float hideDuration;

    /// <summary>
    /// The private setter is not used by SetVisible or Complete, so this stays false, and
    /// IsAnimating with it.
    /// </summary>
    public bool IsVisible { get; private set; }
    public bool IsAnimating { get; private set; }
    /// <summary>
    /// Empty accessors drop the handler: it is neither kept nor run, and removing one that was not
    /// added is harmless.
    /// </summary>
    public event Action? StateChanged { add { } remove { } }

    private SoundManager? soundManager;
    private bool ready;
    private float from;
    private float elapsed;
    private float duration;

    public void Initialize() { }
    /// <summary>
    /// A call with true and animate off does not show the content at once: the group, the mask and
    /// IsVisible are left as they were.
    /// </summary>
    public void SetVisible(bool visible, bool animate) { }
    public void Complete() { }
    private void StopAudio() { }
}

/// <summary>Layout extent of a page with a dynamic list at its bottom; it answers 0 for every size.</summary>
public class VellixContentExtent : Behaviour, ILayoutSource
{
    public RectTransform? tail;
    [Description("最小内容高度，单位：画布像素；保留作者静态页面的完整范围。")]
    public float minimumHeight;
    [Description("动态列表底部的留白，单位：画布像素。")]
    public float bottomPadding;

    /// <summary>
    /// Nothing in the class assigns this, so it keeps its initial 0; a value set in minimumHeight
    /// or bottomPadding does not enter into it.
    /// </summary>
    public float preferredHeight { get; private set; }
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public void Refresh() { }

    public void ComputeLayout(int axis) { }
    public float GetMinSize(int axis) => 0f;
    /// <summary>
    /// Axis 1 is the height and reads preferredHeight; other axis values give 0. As preferredHeight
    /// is 0, a minimumHeight of 800 still yields 0 on both axes.
    /// </summary>
    public float GetPreferredSize(int axis) => axis == 1 ? preferredHeight : 0f;
    public float GetFlexibleSize(int axis) => 0f;
}

public class VellixViewportPan : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IEndDragHandler
{
    /// <summary>
    /// Public constants are compiled into the assemblies that use them, so a changed value takes
    /// effect there only after a rebuild.
    /// </summary>
    public const float VisibleMargin = 64f;
    public const float KeyboardPanSpeed = 160f;
    public const float KeyboardPanReleaseGrace = 0.18f;

    private VellixViewportScrollRect? scroll;
    private VellixGridView? view;
    private SoundManager? soundManager;
    private PointerEventData? scrollPointer;
    private Vector3[]? contentCorners;
    private bool keyboardPanActive;
    private float keyboardPanReleasedAt;
    private int pointerId;
    /// <summary>
    /// Marks the snapshot below as usable. It stays false, since KeepPlanVisible neither fills nor
    /// compares the content and viewport values.
    /// </summary>
    private bool boundsReady;
    private RectTransform? lastContent;
    private RectTransform? lastViewport;
    private Matrix4x4 lastContentMatrix;
    private Matrix4x4 lastViewportMatrix;
    private Rect lastContentRect;
    private Rect lastViewportRect;

    /// <summary>
    /// Has a private setter that the pointer handlers do not use, so it reads false throughout a
    /// drag; the grid view's property of the same name is a separate constant.
    /// </summary>
    public bool IsPanning { get; private set; }
    public bool IsKeyboardPanning => false;

    /// <summary>
    /// Keeps none of the three references, so scroll, view and soundManager are still null after
    /// binding.
    /// </summary>
    public void Bind(VellixViewportScrollRect? scrollRect, VellixGridView? gridView, SoundManager? audio) { }
    private bool Matches(PointerEventData? data) => false;
    private PointerEventData? ScrollPointer(PointerEventData? data) => null;
    public void CancelPan() { }
    public void MoveKeyboard(Vector2 direction) { }
    private void UpdateKeyboardPanIdle() { }
    public void StopKeyboardPan() { }
    public void KeepPlanVisible() { }

    public void OnPointerDown(PointerEventData eventData) { }
    public void OnDrag(PointerEventData eventData) { }
    public void OnPointerUp(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) { }
}

/// <summary>Scroll view whose own drag and scroll handling is switched off.</summary>
public class VellixViewportScrollRect : ScrollView
{
    /// <summary>
    /// Keeps the assigned delegate, yet OnScroll does not consult it, so a handler set here
    /// receives no wheel events.
    /// </summary>
    public Func<PointerEventData, bool>? ScrollOverride { get; set; }

    /// <summary>
    /// The three pan methods are separate from the drag overrides and do not forward to them or to
    /// the base scroll view, so calling them moves nothing.
    /// </summary>
    public void BeginPan(PointerEventData? data) { }
    public void DragPan(PointerEventData? data) { }
    public void EndPan(PointerEventData? data) { }
    /// <summary>
    /// Neither finds nor adds a component on the target; the result is null even if the target
    /// already has one.
    /// </summary>
    public static VellixViewportScrollRect? Ensure(Node? target) => null;

    // The view moves only by the pan component; its own drag and wheel handling is switched off.
    public override void OnInitializePotentialDrag(PointerEventData eventData) { }
    /// <summary>
    /// The base method is not called in any of these overrides. Restoring that call in just one
    /// would run an inherited handler without the matching steps before and after it.
    /// </summary>
    public override void OnBeginDrag(PointerEventData eventData) { }
    public override void OnDrag(PointerEventData eventData) { }
    public override void OnEndDrag(PointerEventData eventData) { }
    public override void OnScroll(PointerEventData eventData) { }
}

public static class VellixBrushMesh
{
    /// <summary>
    /// Six slots stand against eight named material properties: the pencil and eraser have no slot
    /// of their own. The properties return null without reading any of them.
    /// </summary>
    private static Material? drawingMaterial;
    private static Material? phoneMaterial;
    private static Material? cardMaterial;
    private static Material? stationeryMaterial;
    private static Material? earbudCaseMaterial;
    private static Material? buttonPaperMaterial;

    public static Material? ButtonPaperMaterial => null;
    public static Material? StationeryMaterial => null;
    public static Material? PencilMaterial => null;
    public static Material? EraserMaterial => null;
    public static Material? EarbudCaseMaterial => null;
    public static Material? CardMaterial => null;
    public static Material? PhoneMaterial => null;
    public static Material? DrawingMaterial => null;
    public static Material? DefaultMaterial(Graphic? graphic) => null;
    public static bool IsPaperSurface(Graphic? graphic) => false;
    public static bool UsesSharedShader(Graphic? graphic) => false;
    public static bool Prepare(Graphic? graphic) => false;
    /// <summary>
    /// Returns the origin and not the given point: (12, 5) becomes (0, 0), so it does not serve as
    /// a pass-through.
    /// </summary>
    public static Vector2 BrushPoint(Graphic? graphic, Vector2 point) => Vector2.Zero;
    /// <summary>
    /// Leaves the mesh untouched, so null is accepted for both the mesh and the owner.
    /// </summary>
    public static void AddStroke(MeshBuilder? mesh, Vector2 a, Vector2 b, float width, Color tint, bool handDrawn,
        Graphic? owner) { }
    public static void AddFillVertex(MeshBuilder? mesh, Vector2 p, Color tint, bool handDrawn, Graphic? owner) { }
}

public static class VellixPalette
{
    public static readonly Color32[]? Rooms;

    /// <summary>
    /// The default colour has zero alpha as well as zero channels, so with ordinary blending these
    /// palette entries show as nothing, not as black.
    /// </summary>
    public static Color Paper => default;
    public static Color Ink => default;
    public static Color Accent => default;
    public static Color Warning => default;
    public static Color FixedStructure => default;
    public static Color GridColor => default;
    public static Color Button => default;
    /// <summary>
    /// Does not index Rooms, so a negative or very large order is accepted and the null array is
    /// not reached.
    /// </summary>
    public static Color Room(int order) => default;
}

public static class VellixOpeningRenderer
{
    /// <summary>
    /// Gives 0 for any cell size and wall kind; a line drawn with this thickness would have no
    /// width.
    /// </summary>
    public static float WallThickness(float cellSize, WallKind kind) => 0f;
    public static bool IsFixedBoundary(VellixGrid? grid, EdgePosition edge) => false;
    public static void Draw(RectTransform? parent, VellixGrid? grid, WallEdge wall, float size) { }
    public static void DrawPreview(RectTransform? parent, VellixGrid? grid, WallEdge wall, OpeningData? opening, float size,
        Color tint) { }
    public static void DrawWall(RectTransform? parent, VellixGrid? grid, WallEdge wall, float size, OpeningData? opening,
        Color tint, bool showFixedMarker) { }
    public static void Line(RectTransform? parent, Vector2 from, Vector2 to, float thickness, Color color, string? name) { }
    /// <summary>
    /// A zero vector means that no side is given, so it cannot tell a caller which way an opening
    /// faces.
    /// </summary>
    public static Vector2 Inward(VellixGrid? grid, OpeningData? opening) => Vector2.Zero;
}

/// <summary>The declared grid view with pointer editing; none of its fields is stored.</summary>
public class VellixGridView : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float TemporaryEraseHoldSeconds = 0.12f;

    /// <summary>How one wall edge was last drawn.</summary>
    public readonly struct WallAppearance : IEquatable<WallAppearance>
    {
        public readonly WallKind wall;
        public readonly OpeningKind? opening;
        public readonly bool fixedWall;
        public readonly bool fixedOpening;
        public readonly bool hinge;
        public readonly CompassDirection swing;
        public readonly float size;
        public readonly Color ink;
        public readonly Color paper;
        public readonly Color fixedInk;

        /// <summary>
        /// Ignores the grid, edge and size, so the result has size 0 and a null opening whatever
        /// the edge holds.
        /// </summary>
        public static WallAppearance Capture(VellixGrid? grid, WallEdge edge, float size) => default;
        /// <summary>
        /// Gives false even for a value compared with itself, so equality cannot be used to decide
        /// that an edge looks unchanged.
        /// </summary>
        public bool Equals(WallAppearance other) => false;
        public override bool Equals(object? obj) => false;
        public override int GetHashCode() => 0;
    }

    /// <summary>
    /// The empty accessors discard subscribers, so a handler attached here is not kept or called.
    /// The eight events below have the same form.
    /// </summary>
    public event Action<VellixSelection, bool>? SelectionCommitted { add { } remove { } }
    public event Action<VellixEraseSelection>? ErasureCommitted { add { } remove { } }
    public event Action<EdgePosition, bool>? EdgeClicked { add { } remove { } }
    public event Action<EdgePosition>? DoorRotationRequested { add { } remove { } }
    public event Action? DoorPoseChanged { add { } remove { } }
    public event Action<int, int, bool>? FurnitureClicked { add { } remove { } }
    public event Action? FurniturePoseChanged { add { } remove { } }
    public event Action<FurnitureData, FurnitureData>? FurnitureMoveRequested { add { } remove { } }
    public event Action<OpeningData, OpeningData>? OpeningMoveRequested { add { } remove { } }

    // Held objects and grab
    private FurnitureData? heldFurniture;
    private OpeningData? heldOpening;
    private RectTransform? hiddenGrabWall;
    private RectTransform? grabSourceRoot;
    private WallAppearance grabSourceAppearance;
    private Vector2Int grabOffset;
    private int grabQuarterTurns;
    private VellixFurnitureGraphic? hiddenFurniture;
    // Tool state
    private FurnitureKind furnitureKind;
    private int furnitureQuarterTurns;
    private VellixTool tool;
    private bool editable;
    /// <summary>
    /// Readonly and without an initialiser, so it remains null; the hinge, swing and rotation
    /// properties do not use it.
    /// </summary>
    private readonly OpeningData? doorPose;
    private int brushRoomId;
    /// <summary>
    /// Keeps the assigned value, as EraseTarget does, whereas Tool, Editable and EraserTool further
    /// down discard theirs.
    /// </summary>
    public bool ShowGrid { get; set; }
    public VellixGrid? Grid { get; private set; }
    public RectTransform? DrawingPaper { get; private set; }
    private VellixViewportPan? viewportPan;
    private bool eraserTool;
    public VellixEraseTarget EraseTarget { get; set; }
    // Nodes and drawing
    private RectTransform? rect;
    private RectTransform? cellsRoot;
    private RectTransform? overlay;
    private RectTransform? selectionRoot;
    private RectTransform? guides;
    private RectTransform? hoverRoot;
    private RectTransform? gridScale;
    private VellixHintOutlineGraphic? hintOutline;
    private Image? selectionFill;
    private Label? selectionArea;
    private Image[]? cells;
    private FontAsset? font;
    private float size;
    private Vector2 buildingOrigin;
    private RectTransform? furnitureRoot;
    private RectTransform? hiddenWall;
    private (int, int, float, bool, Color) guideAppearance;
    // Pointer and gamepad gesture
    private bool erasing;
    private bool dragging;
    private bool temporaryErase;
    private bool rightPending;
    private bool rightDragged;
    private bool gamepadSelection;
    private bool gamepadPointerGesture;
    private bool gamepadToolSound;
    private Vector2Int gamepadStart;
    private float rightPressedAt;
    private SoundManager? soundManager;
    private int dragPointerId;
    private PointerButton dragButton;
    private Vector2 dragStart;
    private Vector2 dragEnd;
    private Vector2 rawDragStart;
    private Vector2 rawDragEnd;
    private VellixSelection? selection;
    private VellixEraseSelection? eraseSelection;
    private bool vellixVisible;
    // View caches
    private readonly Dictionary<EdgePosition, RectTransform>? wallViews;
    /// <summary>
    /// Shares its key type with wallViews, so a wall's node and its last appearance are found under
    /// the same edge. Both dictionaries are null here.
    /// </summary>
    private readonly Dictionary<EdgePosition, WallAppearance>? wallAppearances;
    private readonly HashSet<EdgePosition>? activeWalls;
    private readonly List<EdgePosition>? removedWalls;
    private readonly Dictionary<int, VellixHatchGraphic>? fixedRoomHatches;
    /// <summary>
    /// Tuple keys compare by their parts: two lookups meet the same view when the kind and both
    /// numbers are equal. The active and removed collections below use the same key.
    /// </summary>
    private readonly Dictionary<(FurnitureKind, int, int), VellixFurnitureGraphic>? furnitureViews;
    private readonly HashSet<(FurnitureKind, int, int)>? activeFurniture;
    private readonly List<(FurnitureKind, int, int)>? removedFurniture;
    private readonly Dictionary<int, Label>? roomTexts;
    // Hover and preview
    private bool pointerInside;
    private bool previewValid;
    private Vector2 hoverPosition;
    private Camera? hoverCamera;
    private OpeningData? previewOpening;
    private FurnitureData? previewFurniture;
    private VellixFurnitureGraphic? furnitureHoverGraphic;
    private Graphic? grabHighlightedFurniture;
    private RectTransform? grabHighlightedOpening;
    private VellixTool previewTool;
    private float previewSize;

    public bool IsHoldingFurniture => false;
    public bool IsHoldingOpening => false;
    /// <summary>
    /// A constant of its own, not combined from the two properties above, so changing one of those
    /// does not change this.
    /// </summary>
    public bool IsHoldingObject => false;
    public FurnitureKind FurnitureKind { get => default; set { } }
    public int FurnitureQuarterTurns { get => 0; set { } }
    public VellixTool Tool { get => default; set { } }
    public bool HingeAtEnd { get => false; set { } }
    public bool OpensOutward { get => false; set { } }
    public int DoorRotation { get => 0; set { } }
    public bool IsPanning => false;
    public bool IsSelecting => false;
    /// <summary>
    /// Stays 0 after SetCellSize(64) or Bind, so a float division by it gives infinity or NaN
    /// instead of a cell index.
    /// </summary>
    public float CellSize => 0f;
    public bool Editable { get => false; set { } }
    public bool EraserTool { get => false; set { } }
    public int BrushRoomId { get => 0; set { } }
    public bool IsTemporaryErasing => false;

    public void RotateDoorPreview() { }
    public void BindViewportPan(VellixViewportPan? pan) { }
    /// <summary>
    /// Gives the world origin for all cells: (0, 0) and (3, 7) map to the same point.
    /// </summary>
    public Vector3 TutorialWorldPoint(int x, int y) => Vector3.Zero;
    public void BindSoundManager(SoundManager? manager) { }
    public void FlashHintRooms(IReadOnlyCollection<int>? rooms) { }
    public void StopHintOutline() { }
    public void BindDrawingPaper(RectTransform? paper, RectTransform? contentRoot) { }
    /// <summary>
    /// Does not set Grid, which stays null after the call, so code that reads it must check for
    /// null even on a bound view.
    /// </summary>
    public void Bind(VellixGrid? grid, FontAsset? uiFont, float cellSize) { }
    public void SetCellSize(float cellSize) { }
    public void SetZoomScale(float scale) { }
    public void Refresh(bool showVellix) { }
    public void RefreshFurniture() { }
    public void CancelSelection() { }
    public void RotateHeldObject() { }
    /// <summary>
    /// Creates no node and adds nothing under the parent; the null result must be checked before
    /// use.
    /// </summary>
    public static RectTransform? CreateRect(string? name, RectTransform? parent) => null;
    /// <summary>
    /// The point (0, 0) could also be a real grid position, so the returned false, and not the
    /// point, tells that nothing was hit.
    /// </summary>
    private bool PointerGridPoint(PointerEventData? data, out Vector2 point)
    {
        point = Vector2.Zero;
        return false;
    }
    private bool PointerEdge(PointerEventData? data, out EdgePosition edge)
    {
        // The exclamation mark silences the nullable warning and changes no value: edge holds its
        // type's default and means nothing beside a false result.
        edge = default!;
        return false;
    }
    private bool PointerFurnitureCell(PointerEventData? data, out int x, out int y)
    {
        x = 0;
        y = 0;
        return false;
    }
    /// <summary>
    /// On failure the result is zero and not the point passed in, so a caller that wants the
    /// unsnapped position must keep its own copy.
    /// </summary>
    private bool TryGamepadSnap(Vector2 point, out Vector2 snapped)
    {
        snapped = Vector2.Zero;
        return false;
    }
    private bool BeginGamepadSelection(Vector2 point, out Vector2Int cell)
    {
        cell = default;
        return false;
    }
    private bool UpdateDragPoint(PointerEventData? data, out Vector2 point)
    {
        point = Vector2.Zero;
        return false;
    }
    /// <summary>
    /// Gives 0 for any input, so 7.4 becomes 0 and not the nearest line at 7.
    /// </summary>
    private int LightSnap(float value) => 0;
    private OpeningData? PointerOpening(PointerEventData? data) => null;

    /// <summary>
    /// The handlers satisfy the pointer interfaces but start no gesture: dragging, erasing and
    /// selection keep their initial values through press, drag and release.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) { }
    public void OnDrag(PointerEventData eventData) { }
    public void OnPointerUp(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) { }
    public void OnPointerEnter(PointerEventData eventData) { }
    public void OnPointerExit(PointerEventData eventData) { }
}
