using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Input as raylib reports it for the current frame.</summary>
public sealed class RaylibInput : IRawInput
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool IsMouseButtonPressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);
    public bool IsMouseButtonReleased(MouseButton button) => Raylib.IsMouseButtonReleased(button);
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public Vector2 WheelMove => Raylib.GetMouseWheelMoveV();
    public bool IsKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public bool IsKeyPressedRepeat(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
    public bool IsKeyReleased(KeyboardKey key) => Raylib.IsKeyReleased(key);
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public int NextChar() => Raylib.GetCharPressed();
    public int TouchCount => Raylib.GetTouchPointCount();
    public int TouchId(int index) => Raylib.GetTouchPointId(index);
    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);
    public bool Focused => Raylib.IsWindowFocused();

    /// <summary>
    /// False leaves the list untouched and means there is no tap; true can still come with no
    /// events added.
    /// </summary>
    public bool TakeButtonEvents(List<RawButtonEvent> into)
    {
        if (!GlfwButtonTap.Installed)
        {
            return false;
        }

        GlfwButtonTap.Drain(into);
        return true;
    }

    // raylib keeps a key's state per poll, so a press and its release in one poll leave no edge; its queue
    // of pressed keys keeps each press.
    public bool TakeKeyPresses(List<KeyboardKey> into)
    {
        for (int key = Raylib.GetKeyPressed(), guard = 0; key != 0 && guard < 64; key = Raylib.GetKeyPressed(), guard++)
        {
            into.Add((KeyboardKey)key);
        }

        return true;
    }
}
