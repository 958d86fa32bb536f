using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the frame's pointer input into pointer events on the interface: hit tests find the topmost
/// pointer-target graphic (canvas groups that block no rays, masks, inactive nodes and disabled
/// graphics are skipped), and each event goes to the nearest node up the tree from the hit that
/// handles it.
/// <para>Per press: pointer down; initialize-potential-drag on the nearest drag handler (which may switch
/// the drag threshold off); begin drag once the pointer moved at least <see cref="PixelDragThreshold"/>
/// pixels from the press (or at its first movement without threshold); drag with position and delta;
/// pointer up; click when released over the object that took the press; end drag. When the drag is
/// handled by another object than the press (a card inside a scroll view), the press is cancelled:
/// it gets its pointer up at the start of the drag and no click.</para>
/// <para>Pointer ids: touches keep their finger id; the mouse's buttons are separate pointers,
/// <see cref="PointerEventData.MouseLeftId"/> (-1), <see cref="PointerEventData.MouseRightId"/> (-2)
/// and <see cref="PointerEventData.MouseMiddleId"/> (-3); every touch is the left button.</para>
/// </summary>
public sealed class EventSystem : Behaviour
{
    [Stored] private int pixelDragThreshold = 10;

    private readonly PointerEventData[] mouse = new PointerEventData[3];
    private readonly Dictionary<int, PointerEventData> touches = new();
    private readonly List<int> endedTouches = new();
    private readonly Stack<PointerEventData> spareTouches = new();
    private Node? selected;
    private Vector2 mousePosition;
    private bool mouseSeen;

    public EventSystem()
    {
        mouse[0] = new PointerEventData(this, PointerEventData.MouseLeftId, PointerButton.Left);
        mouse[1] = new PointerEventData(this, PointerEventData.MouseRightId, PointerButton.Right);
        mouse[2] = new PointerEventData(this, PointerEventData.MouseMiddleId, PointerButton.Middle);
    }

    /// <summary>The first live event system of the running world, if any.</summary>
    public static EventSystem? Current
    {
        get
        {
            var state = UiState.Of(World.Current);
            return state is { EventSystems.Count: > 0 } ? state.EventSystems[0] : null;
        }
    }

    /// <summary>Pixels a press must travel before its drag begins (unless the drag switched the threshold off).</summary>
    public int PixelDragThreshold
    {
        get => pixelDragThreshold;
        set => pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>The node holding the keyboard focus (a text input field), or null.</summary>
    public Node? CurrentSelected => selected.Alive() ? selected : null;

    /// <summary>Moves the focus; the node that had it is told it lost it.</summary>
    public void SetSelected(Node? node)
    {
        if (node is not null && !node.Alive())
        {
            node = null;
        }

        var previous = CurrentSelected;
        if (ReferenceEquals(previous, node))
        {
            return;
        }

        selected = node;
        if (previous is not null)
        {
            Notify<IFocusHandler>(previous, static h => h.OnFocusLost());
        }

        if (node is not null)
        {
            Notify<IFocusHandler>(node, static h => h.OnFocusGained());
        }
    }

    /// <summary>The pointer state of a mouse button or of a finger that is touching; null when untracked.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        return pointerId switch
        {
            PointerEventData.MouseLeftId => mouse[0],
            PointerEventData.MouseRightId => mouse[1],
            PointerEventData.MouseMiddleId => mouse[2],
            _ => touches.GetValueOrDefault(pointerId),
        };
    }

    /// <summary>Whether any pointer is over a pointer-target graphic (the mouse, or a finger that is down).</summary>
    public bool IsPointerOverUi()
    {
        if (mouse[0].pointerEnter.Alive())
        {
            return true;
        }

        foreach (var t in touches.Values)
        {
            if (t.pointerEnter.Alive())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The topmost pointer-target graphic under a screen point (y-up pixels).</summary>
    public RaycastHit Raycast(Vector2 screenPosition) => UiRaycaster.Raycast(Node.World, screenPosition);

    protected override void OnEnable()
    {
        base.OnEnable();
        var state = UiSystem.Ensure(Node.World);
        if (state is not null && !state.EventSystems.Contains(this))
        {
            state.EventSystems.Add(this);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CancelAll();
        UiState.Of(Node.World)?.EventSystems.Remove(this);
    }

    // ---- frame processing -----------------------------------------------------------------------

    internal void Process(InputState input)
    {
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == PointerKind.Mouse)
            {
                ProcessMouse(e);
            }
            else
            {
                ProcessTouch(e);
            }
        }
        // Keep hover current when the interface moves under a still mouse.
        if (mouseSeen)
        {
            UpdateHover(mouse[0], Raycast(mousePosition));
        }

        if (endedTouches.Count > 0)
        {
            foreach (var id in endedTouches)
            {
                if (touches.Remove(id, out var pd))
                {
                    spareTouches.Push(pd);
                }
            }
            endedTouches.Clear();
        }
    }

    private void ProcessMouse(in PointerInputEvent e)
    {
        mouseSeen = true;
        switch (e.Type)
        {
            case PointerEventType.Move:
                MoveMouse(e.Position);
                break;
            case PointerEventType.Down:
                MoveMouse(e.Position);
                Press(MouseButton(e.Button), e.Position);
                break;
            case PointerEventType.Up:
                MoveMouse(e.Position);
                Release(MouseButton(e.Button), e.Position, click: true);
                break;
            case PointerEventType.Scroll:
                MoveMouse(e.Position);
                Scroll(e.Position, e.ScrollDelta);
                break;
            case PointerEventType.Cancel:
                foreach (var pd in mouse)
                {
                    if (pd.IsPressed)
                    {
                        Release(pd, pd.position, click: false);
                    }
                }

                break;
        }
    }

    private PointerEventData MouseButton(PointerButton button) => mouse[Math.Clamp((int)button, 0, 2)];

    private void MoveMouse(Vector2 position)
    {
        if (mousePosition == position && mouse[0].position == position)
        {
            return;
        }

        mousePosition = position;
        foreach (var pd in mouse)
        {
            Move(pd, position);
        }
        UpdateHover(mouse[0], Raycast(position));
    }

    private void ProcessTouch(in PointerInputEvent e)
    {
        switch (e.Type)
        {
            case PointerEventType.Down:
            {
                if (!touches.TryGetValue(e.PointerId, out var pd))
                {
                    // Fingers come and go all the time; their state objects are reused.
                    if (spareTouches.TryPop(out var spare))
                    {
                        spare.pointerId = e.PointerId;
                        pd = spare;
                    }
                    else
                    {
                        pd = new PointerEventData(this, e.PointerId, PointerButton.Left);
                    }
                    touches[e.PointerId] = pd;
                }
                endedTouches.Remove(e.PointerId);
                pd.position = e.Position;
                Press(pd, e.Position);
                break;
            }
            case PointerEventType.Move:
                if (touches.TryGetValue(e.PointerId, out var moving))
                {
                    Move(moving, e.Position);
                }

                break;
            case PointerEventType.Up:
            case PointerEventType.Cancel:
                if (touches.TryGetValue(e.PointerId, out var lifted))
                {
                    var at = e.Type == PointerEventType.Up ? e.Position : lifted.position;
                    Move(lifted, at);
                    Release(lifted, at, click: e.Type == PointerEventType.Up);
                    UpdateHover(lifted, default);
                    endedTouches.Add(e.PointerId);
                }
                break;
        }
    }

    private void Press(PointerEventData pd, Vector2 position)
    {
        if (pd.IsPressed)
        {
            Release(pd, position, click: false);
        }

        pd.position = position;
        pd.delta = Vector2.Zero;
        pd.pressPosition = position;
        pd.scrollDelta = Vector2.Zero;
        pd.useDragThreshold = true;
        pd.dragging = false;
        pd.eligibleForClick = true;
        pd.IsPressed = true;

        var hit = Raycast(position);
        pd.pointerCurrentRaycast = hit;
        pd.pointerPressRaycast = hit;
        var target = hit.node;
        if (pd.pointerId >= 0 || pd.button == PointerButton.Left)
        {
            UpdateHover(pd, hit);
        }

        var press = ExecuteHierarchy<IPointerDownHandler>(target, pd, static (h, d) => h.OnPointerDown(d));
        press ??= GetEventHandler<IPointerClickHandler>(target);

        // A press elsewhere takes the keyboard focus away from a text field.
        var focus = CurrentSelected;
        if (focus is not null && !ReferenceEquals(focus, press))
        {
            SetSelected(null);
        }

        var now = NowSeconds();
        if (ReferenceEquals(press, pd.pointerPress) && now - pd.clickTime < 0.3f)
        {
            pd.clickCount++;
        }
        else
        {
            pd.clickCount = 1;
        }

        pd.clickTime = now;

        pd.pointerPress = press;
        pd.rawPointerPress = target;
        pd.pointerDrag = GetEventHandler<IDragHandler>(target);
        if (pd.pointerDrag is not null)
        {
            Execute<IInitializePotentialDragHandler>(pd.pointerDrag, pd, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Move(PointerEventData pd, Vector2 position)
    {
        pd.delta = position - pd.position;
        pd.position = position;
        if (!pd.IsPressed || pd.delta == Vector2.Zero)
        {
            return;
        }

        var drag = pd.pointerDrag;
        if (!drag.Alive())
        {
            pd.pointerDrag = null;
            return;
        }
        if (!pd.dragging)
        {
            float threshold = pixelDragThreshold;
            if (pd.useDragThreshold && (pd.position - pd.pressPosition).LengthSquared() < threshold * threshold)
            {
                return;
            }

            Execute<IBeginDragHandler>(drag, pd, static (h, d) => h.OnBeginDrag(d));
            pd.dragging = true;
        }
        if (pd.pointerPress is not null && !ReferenceEquals(pd.pointerPress, pd.pointerDrag))
        {
            // Another object took the drag: the press is over without a click.
            Execute<IPointerUpHandler>(pd.pointerPress, pd, static (h, d) => h.OnPointerUp(d));
            pd.eligibleForClick = false;
            pd.pointerPress = null;
            pd.rawPointerPress = null;
        }
        if (pd.pointerDrag.Alive())
        {
            Execute<IDragHandler>(pd.pointerDrag, pd, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(PointerEventData pd, Vector2 position, bool click)
    {
        if (!pd.IsPressed)
        {
            return;
        }

        pd.position = position;
        var hit = Raycast(position);
        pd.pointerCurrentRaycast = hit;
        pd.IsPressed = false;

        var press = pd.pointerPress;
        if (press.Alive())
        {
            Execute<IPointerUpHandler>(press, pd, static (h, d) => h.OnPointerUp(d));
            var clickTarget = GetEventHandler<IPointerClickHandler>(hit.node);
            if (click && pd.eligibleForClick && ReferenceEquals(press, clickTarget))
            {
                Execute<IPointerClickHandler>(press, pd, static (h, d) => h.OnPointerClick(d));
            }
        }
        if (pd.dragging && pd.pointerDrag.Alive())
        {
            Execute<IEndDragHandler>(pd.pointerDrag, pd, static (h, d) => h.OnEndDrag(d));
        }

        pd.eligibleForClick = false;
        pd.pointerPress = null;
        pd.rawPointerPress = null;
        pd.pointerDrag = null;
        pd.dragging = false;
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        var pd = mouse[0];
        var hit = Raycast(position);
        pd.scrollDelta = delta;
        ExecuteHierarchy<IScrollHandler>(hit.node, pd, static (h, d) => h.OnScroll(d));
        pd.scrollDelta = Vector2.Zero;
    }

    private static void UpdateHover(PointerEventData pd, RaycastHit hit)
    {
        var target = hit.node;
        pd.pointerCurrentRaycast = hit;
        var old = pd.pointerEnter.Alive() ? pd.pointerEnter : null;
        if (ReferenceEquals(old, target))
        {
            return;
        }

        var common = CommonAncestor(old, target);
        for (var n = old; n is not null && !ReferenceEquals(n, common); n = n.Parent)
        {
            Execute<IPointerExitHandler>(n, pd, static (h, d) => h.OnPointerExit(d));
        }

        pd.pointerEnter = target;
        for (var n = target; n is not null && !ReferenceEquals(n, common); n = n.Parent)
        {
            Execute<IPointerEnterHandler>(n, pd, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static Node? CommonAncestor(Node? a, Node? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (var x = a; x is not null; x = x.Parent)
        {
            for (var y = b; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x;
                }
            }
        }

        return null;
    }

    /// <summary>Ends every gesture without clicks (the system was disabled).</summary>
    private void CancelAll()
    {
        foreach (var pd in mouse)
        {
            if (pd.IsPressed)
            {
                Release(pd, pd.position, click: false);
            }

            UpdateHover(pd, default);
        }
        foreach (var pd in touches.Values)
        {
            if (pd.IsPressed)
            {
                Release(pd, pd.position, click: false);
            }

            UpdateHover(pd, default);
        }
        touches.Clear();
        SetSelected(null);
    }

    private float NowSeconds()
    {
        var world = Node.World;
        return world is null ? 0f : (float)world.FrameStartTime;
    }

    // ---- dispatch -------------------------------------------------------------------------------

    /// <summary>The nearest node from <paramref name="start"/> up the tree with a live handler of type T.</summary>
    public static Node? GetEventHandler<T>(Node? start) where T : class, IEventSystemHandler
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            if (HasHandler<T>(n))
            {
                return n;
            }
        }

        return null;
    }

    /// <summary>Sends the event to the nearest handler up the tree; returns its node.</summary>
    public static Node? ExecuteHierarchy<T>(Node? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var node = GetEventHandler<T>(start);
        if (node is not null)
        {
            Execute(node, data, call);
        }

        return node;
    }

    /// <summary>Sends the event to every live handler of type T on the node itself; false when it has none.</summary>
    public static bool Execute<T>(Node node, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        if (!node.Alive())
        {
            return false;
        }

        var any = false;
        var components = node.Components;
        // Handlers may add or remove components; walk by index over the count at the start.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i]))
            {
                continue;
            }

            any = true;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                UiSystem.ReportHandlerFailure(components[i], ex);
            }
        }
        return any;
    }

    private static void Notify<T>(Node node, Action<T> call) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i]))
            {
                continue;
            }

            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                UiSystem.ReportHandlerFailure(components[i], ex);
            }
        }
    }

    private static bool HasHandler<T>(Node node) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLive(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;
}
