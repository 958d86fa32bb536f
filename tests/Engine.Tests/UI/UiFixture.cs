/*
 * Builds a small headless UI scene and records which pointer events reach a node. The fixture's
 * constructor sets up the host, makes its world current, adds an event system and runs one step,
 * so a test starts from a settled frame. Tests then add boxes under the canvas, attach a recorder
 * or widget, and drive input through the host. Queries bring their own data up to date: a hit test
 * forces layout first, and a draw runs a step first.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A headless world with a 1280 × 720 screen canvas and an event system.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new EngineTestHost(width, height);
        // The event system's node below is created without a parent or a world argument, so the
        // current world has to be set first.
        Host.World.MakeCurrent();
        Canvas = Host.CanvasNode!;
        Events = new Node("EventSystem").AddComponent<EventSystem>();
        Host.Step();
    }

    public EngineTestHost Host { get; }

    public Node Canvas { get; }

    public EventSystem Events { get; }

    /// <summary>A node whose rectangle spans (x, y)–(x + w, y + h) in its parent's lower-left-based space.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var node = new Node(name, parent);
        var r = node.Rect;
        // Equal anchors take the parent's size out of the result, so SizeDelta is the whole size,
        // and the zero pivot makes AnchoredPosition the lower-left corner. Box(p, "zoom", 100,
        // 100, 200, 20) spans (100, 100) to (300, 120).
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return node;
    }

    public static Image ImageBox(Node parent, string name, float x, float y, float w, float h)
    {
        var node = Box(parent, name, x, y, w, h);
        return node.AddComponent<Image>();
    }

    public RaycastHit Hit(float x, float y)
    {
        // Lets a test raycast right after moving or adding nodes, without a step in between.
        Host.World.ForceLayout();
        return Events.Raycast(new Vector2(x, y));
    }

    public DrawList Draw()
    {
        Host.Step();
        return UiSystem.For(Host.World).DrawList;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every pointer event its node receives, as "kind:pointerId".</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events = new();
    public readonly List<PointerButton> Buttons = new();
    public readonly List<Vector2> DragDeltas = new();
    /// <summary>
    /// Takes effect only at the start of a potential drag, so set it before the press.
    /// </summary>
    public bool SwitchOffThreshold;

    /// <summary>
    /// Events and Buttons grow together, so the same index in both describes one event; DragDeltas
    /// grows on drags alone and has its own indexes.
    /// </summary>
    private void Add(string kind, PointerEventData e)
    {
        Events.Add($"{kind}:{e.pointerId}");
        Buttons.Add(e.button);
    }

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        Add("init", e);
        if (SwitchOffThreshold)
        {
            e.useDragThreshold = false;
        }
    }

    public void OnBeginDrag(PointerEventData e) => Add("begin", e);

    public void OnDrag(PointerEventData e)
    {
        Add("drag", e);
        DragDeltas.Add(e.delta);
    }

    public void OnEndDrag(PointerEventData e) => Add("end", e);
    public void OnScroll(PointerEventData e) => Add("scroll", e);
    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);

    /// <summary>
    /// The colon makes the kind match whole: Count("e") is 0 even when "end:0" was recorded.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));
}

/// <summary>Takes presses and clicks only (no drag handler), like a button.</summary>
internal sealed class ClickRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add($"down:{e.pointerId}");
    public void OnPointerUp(PointerEventData e) => Events.Add($"up:{e.pointerId}");
    public void OnPointerClick(PointerEventData e) => Events.Add($"click:{e.pointerId}");
}
