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
    Vector2 MousePosition { get; }
    bool IsMouseButtonPressed(MouseButton button);
    bool IsMouseButtonReleased(MouseButton button);
    bool IsMouseButtonDown(MouseButton button);
    Vector2 WheelMove { get; }
    bool IsKeyPressed(KeyboardKey key);
    bool IsKeyPressedRepeat(KeyboardKey key);
    bool IsKeyReleased(KeyboardKey key);
    /// <summary>Next typed character of the frame, 0 when none is left.</summary>
    int NextChar();
    int TouchCount { get; }
    int TouchId(int index);
    Vector2 TouchPosition(int index);
    bool Focused { get; }

    /// <summary>
    /// Moves the mouse button presses and releases delivered since the last frame, in order, into
    /// <paramref name="into"/> and answers true, when the source sees single events; then they, not the
    /// polled edges, drive the buttons. False when it sees only the polled state.
    /// </summary>
    bool TakeButtonEvents(List<RawButtonEvent> into) => false;

    /// <summary>
    /// Moves the keys pressed since the last frame, in order, into <paramref name="into"/> and answers
    /// true, when the source sees every press; then they, with <see cref="IsKeyDown"/> for the releases,
    /// drive the keys. False when it sees only the polled edges.
    /// </summary>
    bool TakeKeyPresses(List<KeyboardKey> into) => false;

    /// <summary>Whether the key is down now (read only from a source that takes key presses).</summary>
    bool IsKeyDown(KeyboardKey key) => false;
}
