#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.ComponentModel;
using System.Numerics;
using Engine;

namespace Quorel;

// The requirement summary on the plan paper as the template carries it. The live checklist builds
// its own nodes under the paper and does not use these.

/// <summary>The scrollable requirement summary.</summary>
public class VellixRequirementSummaryScroll : Behaviour, IScrollHandler
{
    public const string TextKey = "Design workbench/Vellix paper/Requirement summary";
    public const string AreaKey = "Design workbench/Vellix paper/Requirements scroll area";
    public const string TitleKey = "Design workbench/Vellix paper/Requirements scroll area/Level title";

    public VellixRequirementRoomView? roomTemplate;
    [Description("图纸条件显示切换按钮。")]
    public VellixRequirementEyeGraphic? visibilityEye;

    public ScrollView? Scroll { get; private set; }
    public Label? LevelTitle { get; private set; }
    public Func<bool>? CanToggle { get; set; }

    private SoundManager? soundManager;
    private readonly Dictionary<int, bool>? expansion;
    private readonly List<VellixRequirementRoomView>? generatedRooms;

    public void Build(RectTransform? paper, FontAsset? font, bool hideTemplate) { }
    public void BindAudio(SoundManager? audio) { }
    public void SetVisible(bool visible) { }
    public void Rebuild(string? title, bool preserveExpansion) { }
    public VellixRequirementRoomView? AddRoom(string? name, int groupId) => null;
    public bool TryScroll(PointerEventData? data) => false;
    internal VellixRequirementRoomView? GamepadNeighbor(VellixRequirementRoomView? current, int direction) => null;
    public void CollapseAll() { }
    public void ExpandAll() { }
    public void ExpandIncomplete() { }
    public void ResetToTop() { }
    public static void EnsureVisible(RectTransform? target, Rect? localArea) { }
    private void ToggleVisibility() { }
    private void SetAllExpanded(bool expanded, bool onlyIncomplete) { }

    public void OnScroll(PointerEventData eventData) { }
}

/// <summary>One foldable requirement group; it swallows every pointer hit on its row.</summary>
public class VellixRequirementRoomView : Behaviour, IPointerClickHandler, IRaycastFilter
{
    public Label? roomName;
    public Label? details;
    [Description("标题前方的展开方向标记，直接在正式样例调整大小与位置。")]
    public VellixRequirementFoldGraphic? foldIndicator;
    public Color completedColor;

    public Func<bool>? CanToggle { private get; set; }
    public int GroupId { get; set; }
    public bool Expanded => false;
    internal bool CanGamepadToggle => false;
    public bool RequirementsCompleted => false;

    private readonly Vector3[]? indicatorCorners;
    private Color originalTitleColor;
    private bool titleColorCaptured;
    private bool completionCaptured;
    private bool lastCompleted;
    private string? baseTitle;
    private int lastSatisfied;
    private int lastTotal;
    private bool[]? requirementStates;

    public void SetExpanded(bool expanded, bool updateLayout) { }
    public void PrepareRequirements(int count) { }
    public void SetRequirementState(int index, bool satisfied) { }
    public int DisplayIndex(int originalIndex) => 0;
    public void SetProgress(int satisfied, int total) { }
    public void SetCompleted(bool completed) { }
    internal Rect GamepadHitBounds() => default;

    /// <summary>Refuses every point, so the row and everything under it are never hit.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) => false;
    public void OnPointerClick(PointerEventData eventData) { }
}

/// <summary>The eye button that shows or hides the paper's conditions; draws nothing.</summary>
public class VellixRequirementEyeGraphic : MeshGraphic, IPointerClickHandler
{
    public Action? Clicked { get; set; }

    private bool open;

    public void SetOpen(bool value) { }
    private void Line(MeshBuilder? mesh, Vector2 a, Vector2 b, float width) { }

    public void OnPointerClick(PointerEventData eventData) { }
}

/// <summary>The fold marker in front of a group title; draws nothing.</summary>
public class VellixRequirementFoldGraphic : MeshGraphic
{
    private bool expanded;

    public void SetExpanded(bool value) { }
}
