using System.Numerics;

namespace Engine;

/// <summary>The current state of one pointer (the mouse, or one finger while it touches).</summary>
public struct PointerState
{
    public int PointerId;
    public PointerKind Kind;
    public Vector2 Position;
    /// <summary>Bit i set while button i (see <see cref="PointerButton"/>) is held.</summary>
    public int ButtonMask;

    public readonly bool IsDown => ButtonMask != 0;
    public readonly bool IsHeld(PointerButton button) => (ButtonMask & (1 << (int)button)) != 0;
}
