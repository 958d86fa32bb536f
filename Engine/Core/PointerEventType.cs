namespace Engine;

public enum PointerEventType
{
    /// <summary>A button press (mouse) or a finger touching down (touch).</summary>
    Down,
    /// <summary>The pointer moved (with or without buttons held).</summary>
    Move,
    /// <summary>A button release or a finger lifting.</summary>
    Up,
    /// <summary>A wheel turn; <see cref="PointerInputEvent.ScrollDelta"/> is in wheel notches, +y away from the user.</summary>
    Scroll,
    /// <summary>The platform took the pointer away (touch cancelled, window lost focus).</summary>
    Cancel,
}
