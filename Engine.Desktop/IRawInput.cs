using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The raw input edge of the backend: what raylib reports after polling the window's events, in
/// window coordinates (y-down). <see cref="RaylibInput"/> reads raylib; a test driver substitutes its
/// own script here, so injected input runs through exactly the mapping that real input does.
/// </summary>
public interface IRawInput
{
    public Vector2 MousePosition { get; }
    public bool IsMouseButtonPressed(MouseButton button);
    public bool IsMouseButtonReleased(MouseButton button);
    public bool IsMouseButtonDown(MouseButton button);
    public Vector2 WheelMove { get; }
    public bool IsKeyPressed(KeyboardKey key);
    public bool IsKeyPressedRepeat(KeyboardKey key);
    public bool IsKeyReleased(KeyboardKey key);
    /// <summary>Next typed character of the frame, 0 when none is left.</summary>
    public int NextChar();
    public int TouchCount { get; }
    public int TouchId(int index);
    public Vector2 TouchPosition(int index);
    public bool Focused { get; }

    /// <summary>
    /// Moves the mouse button presses and releases delivered since the last frame, in order, into
    /// <paramref name="into"/> and answers true, when the source sees single events; then they, not the
    /// polled edges, drive the buttons. False when it sees only the polled state.
    /// </summary>
    public bool TakeButtonEvents(List<RawButtonEvent> into) => false;
}
