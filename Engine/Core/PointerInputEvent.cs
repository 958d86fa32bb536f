using System.Numerics;

namespace Engine;

/// <summary>
/// One raw pointer event of the frame. Positions are window pixels in y-up screen space (origin at the
/// window's lower-left corner), which is also the world space of screen canvases.
/// </summary>
public readonly record struct PointerInputEvent(
    PointerEventType Type,
    int PointerId,
    PointerKind Kind,
    Vector2 Position,
    PointerButton Button,
    Vector2 ScrollDelta);
