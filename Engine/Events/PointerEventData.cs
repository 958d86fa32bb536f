using System.Numerics;

namespace Engine;

/// <summary>
/// State of one pointer for the events it raises. One instance lives per pointer id for as long as
/// that pointer is tracked; handlers may keep a reference during a gesture but should copy what they
/// need to keep beyond it.
/// Positions are screen pixels, y-up from the window's lower-left corner (the space of the canvas).
/// Pointer ids: a touch keeps its finger id (0, 1, …); mouse buttons have their own negative ids,
/// <see cref="MouseLeftId"/>, <see cref="MouseRightId"/> and <see cref="MouseMiddleId"/>.
/// </summary>
public sealed class PointerEventData
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    public PointerEventData(EventSystem? eventSystem, int pointerId, PointerButton button)
    {
        this.eventSystem = eventSystem;
        this.pointerId = pointerId;
        this.button = button;
    }

    public EventSystem? eventSystem { get; }

    public int pointerId { get; internal set; }

    public PointerButton button { get; internal set; }

    /// <summary>Current position.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>Wheel movement of this frame (scroll events only).</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>
    /// Whether the drag waits for the system's drag threshold before it begins. Reset to true at every
    /// press, before the drag handler's initialize-potential-drag callback runs, which may switch it off.
    /// </summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Whether a drag has begun for the current press.</summary>
    public bool dragging { get; set; }

    /// <summary>Whether releasing now would click <see cref="pointerPress"/>.</summary>
    public bool eligibleForClick { get; set; }

    public int clickCount { get; set; }

    public float clickTime { get; set; }

    /// <summary>The node that took the press (the press or click handler found from the hit).</summary>
    public Node? pointerPress { get; set; }

    /// <summary>The node hit at press time, before bubbling.</summary>
    public Node? rawPointerPress { get; set; }

    /// <summary>The node that handles the drag of the current press.</summary>
    public Node? pointerDrag { get; set; }

    /// <summary>The node under the pointer that received the last enter.</summary>
    public Node? pointerEnter { get; set; }

    /// <summary>The graphic hit under the pointer at the latest move.</summary>
    public RaycastHit pointerCurrentRaycast { get; set; }

    /// <summary>The graphic hit when the press began.</summary>
    public RaycastHit pointerPressRaycast { get; set; }

    /// <summary>Always null: the interface is drawn without a camera; kept for local-point conversions.</summary>
    public Camera? pressEventCamera => null;

    public Camera? enterEventCamera => null;

    /// <summary>Whether this pointer is held down right now.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} {button} at {position} delta {delta} press {pointerPress?.name} drag {pointerDrag?.name} dragging {dragging}";
}
