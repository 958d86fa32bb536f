#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel;

// The interface layout as authored data and the difficulty asset. The running game finds layout nodes
// through their markers and has no difficulty rating, so these only carry their data.

/// <summary>Layout applier on the root of an authored layout; its hit filter accepts every point.</summary>
public class VellixUILayout : Behaviour, IRaycastFilter
{
    private Dictionary<string, VellixUILayoutElement>? templates;
    private RectTransform? root;
    private HashSet<Node>? authoredNodes;
    private bool reuseAuthored;

    public bool ReuseAuthoredHierarchy { get => false; set { } }

    public RectTransform? FindNode(string? key) => null;
    public RectTransform? FindChild(RectTransform? parent, string? name) => null;
    public bool IsAuthored(Node? target) => false;
    public void Bind(Node? template) { }
    public void Apply(RectTransform? subtree) { }
    public void ApplyNode(RectTransform? target) { }
    public static VellixUILayoutElement? Mark(Node? target, string? key) => null;
    public static string? Key(Node? target, Node? root) => null;
    public static void CopyLayoutComponents(Node? source, Node? target) { }

    /// <summary>Accepts every point: the layout root and its children are hit as usual.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) => true;
}

/// <summary>Authoring preview of the layout.</summary>
public class VellixUILayoutPreview : Behaviour
{
    public enum PhonePage
    {
        Inbox = 0,
        Chat = 1,
        Document = 2,
        Profile = 3,
        StageProjects = 5,
        PerfectLayouts = 6,
    }

    public static readonly IReadOnlyList<PhonePage>? Pages;
    public static readonly IReadOnlyList<string>? PageNames;

    public PhonePage phonePage;
    public bool showPhone;
    public bool eraserOptions;

    public void ScheduleRefresh() { }
    private void DeferredRefresh() { }
    public void ApplyPage() { }
    public static string? SourceName(Node? item) => null;
}

/// <summary>Static interface-building functions of the authored layout.</summary>
public static class VellixUI
{
    public static bool IsAuthored(Node? target) => false;
    public static RectTransform? Node(RectTransform? parent, string? role) => null;
    public static RectTransform? Rect(string? name, RectTransform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 min,
        Vector2 max) => null;
    public static RectTransform? Box(string? name, RectTransform? parent, float x, float y, float width, float height) => null;
    public static string? RoleName(Node? target) => null;
    /// <summary>Answers transparent black, not the fallback.</summary>
    public static Color TemplateColor(string? key, Color fallback) => default;
    public static FontAsset? TemplateFont => null;
    public static T? Component<T>(Node? target) => default;
    public static Image? Fill(RectTransform? rect, Color color, bool raycast) => null;
    public static Label? Label(RectTransform? rect, FontAsset? font, string? value, float size, TextAlignment alignment) => null;
    public static Button? Button(RectTransform? rect, FontAsset? font, string? value, Action? action, bool createCaption,
        bool immediateAction) => null;
    public static Slider? Slider(RectTransform? rect, Action<float>? onChanged, bool vertical) => null;
    public static void ClearChildren(RectTransform? parent) { }
    public static void BindButtonAudio(Button? button, VellixSoundCue cue, VellixSoundCue hoverCue) { }
}

/// <summary>
/// Difficulty asset (create entry "难度评估配置", a new one named "VellixDifficultySettings"). Its
/// authoring defaults (thresholds 0, 5, 10, 17, 25, 36, 50, 68; spatial weight 0.15) belong to the asset
/// data, not to construction. Authors see the visible fields under the names in the comments.
/// </summary>
public class VellixDifficultySettings : Asset
{
    public LevelDefinition? baseline;
    public DifficultyMetrics? baselineMetrics;
    public List<DifficultyTierReference>? references; // 1–8级参考关卡
    public bool playtested; // 已通过试玩校准
    public List<float>? thresholds; // 缺少参考时的等级间距
    public float spatialWeight; // 面积辅助权重
    public float roomWeight; // 房间数权重
    public float shapeWeight; // 轮廓权重
    public float openingWeight; // 有效门窗条件权重
    public float furnitureWeight; // 家具数量权重
    public float packingWeight; // 家具空间紧张权重
    public float relationWeight; // 关系权重
    public float gapWeight; // 精确间隔权重
    public float crossRoomWeight; // 跨房间关系权重
    public float dependencyWeight; // 依赖关系权重
    public int probeFreeCellLimit;
    public int probeCanvasCellLimit;
    public int probeNodeBudget;
    public float probeSeconds;

    public DifficultyTuning? Tuning => null;
    public List<DifficultyReference>? CapturedReferences() => null;
    public List<string>? Errors() => null;
    public static List<DifficultyReference>? EmptyReferences() => null;
}

/// <summary>One tier's reference level of the difficulty asset.</summary>
public class DifficultyTierReference
{
    public LevelDefinition? level; // 参考关卡
    public string? capturedLevelId;
    public int modelVersion;
    public DifficultyMetrics? metrics;

    public bool IsCaptured => false;
}
