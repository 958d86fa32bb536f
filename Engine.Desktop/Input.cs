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
}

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
    public int NextChar() => Raylib.GetCharPressed();
    public int TouchCount => Raylib.GetTouchPointCount();
    public int TouchId(int index) => Raylib.GetTouchPointId(index);
    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);
    public bool Focused => Raylib.IsWindowFocused();

    public bool TakeButtonEvents(List<RawButtonEvent> into)
    {
        if (!GlfwButtonTap.Installed) return false;
        GlfwButtonTap.Drain(into);
        return true;
    }
}

/// <summary>
/// Turns one frame of raw input into the engine's queued events and polling state: mouse buttons,
/// moves and wheel, touches, keys (with repeats) and typed characters, with window points mapped to
/// canvas pixels by <see cref="ScreenSpace"/>.
/// </summary>
public sealed class InputMapper
{
    private static readonly (MouseButton Raw, PointerButton Engine)[] Buttons =
        [(MouseButton.Left, PointerButton.Left), (MouseButton.Right, PointerButton.Right), (MouseButton.Middle, PointerButton.Middle)];

    private readonly Dictionary<int, Vector2> touches = new();
    private readonly List<int> lifted = new();
    private readonly List<RawButtonEvent> buttonEvents = new();
    private readonly System.Text.StringBuilder typed = new();
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private int heldButtons;
    private bool focused = true;

    /// <summary>Queues this frame's input into <paramref name="input"/>; call once per frame before the tick.</summary>
    public void Map(IRawInput raw, InputState input, float canvasHeight, float pixelScale)
    {
        bool nowFocused = raw.Focused;
        if (focused && !nowFocused)
        {
            input.QueueReleaseAll();
            heldButtons = 0;
            touches.Clear();
        }
        focused = nowFocused;

        var mouse = ScreenSpace.WindowToCanvas(raw.MousePosition, canvasHeight, pixelScale);
        buttonEvents.Clear();
        if (raw.TakeButtonEvents(buttonEvents)) MapButtonEvents(raw, input, mouse, canvasHeight, pixelScale);
        else MapButtonStates(raw, input, mouse);
        var wheel = raw.WheelMove;
        if (wheel != Vector2.Zero) input.QueueScroll(mouse, wheel);

        MapTouches(raw, input, mouse, canvasHeight, pixelScale);

        foreach (var (rawKey, key) in KeyMap.Pairs)
        {
            if (raw.IsKeyPressed(rawKey)) input.QueueKeyDown(key);
            else if (raw.IsKeyPressedRepeat(rawKey)) input.QueueKeyDown(key, repeat: true);
            if (raw.IsKeyReleased(rawKey)) input.QueueKeyUp(key);
        }

        typed.Clear();
        for (int ch = raw.NextChar(), guard = 0; ch > 0 && guard < 256; ch = raw.NextChar(), guard++)
        {
            if (ch < 0x20 || ch == 0x7F || ch > 0x10FFFF || (ch >= 0xD800 && ch <= 0xDFFF)) continue;
            typed.Append(char.ConvertFromUtf32(ch));
        }
        if (typed.Length > 0) input.QueueText(typed.ToString());
    }

    private void MoveMouse(InputState input, Vector2 to)
    {
        if (to == lastMouse) return;
        input.QueuePointerMove(InputState.MousePointerId, to);
        lastMouse = to;
    }

    /// <summary>Buttons from raylib's polled state: what it reports as pressed or released this frame.</summary>
    private void MapButtonStates(IRawInput raw, InputState input, Vector2 mouse)
    {
        MoveMouse(input, mouse);
        foreach (var (rawButton, button) in Buttons)
        {
            int bit = 1 << (int)button;
            if (raw.IsMouseButtonPressed(rawButton) && (heldButtons & bit) == 0)
            {
                input.QueuePointerDown(InputState.MousePointerId, mouse, button);
                heldButtons |= bit;
            }
            if ((heldButtons & bit) != 0 && (raw.IsMouseButtonReleased(rawButton) || !raw.IsMouseButtonDown(rawButton)))
            {
                input.QueuePointerUp(InputState.MousePointerId, mouse, button);
                heldButtons &= ~bit;
            }
        }
    }

    /// <summary>
    /// Buttons from the single events of the frame, each where the pointer was: a press and a release
    /// delivered in the same frame count as a click, and two clicks as two.
    /// </summary>
    private void MapButtonEvents(IRawInput raw, InputState input, Vector2 mouse, float canvasHeight, float pixelScale)
    {
        foreach (var e in buttonEvents)
        {
            int index = Array.FindIndex(Buttons, b => b.Raw == e.Button);
            if (index < 0) continue;
            var button = Buttons[index].Engine;
            int bit = 1 << (int)button;
            var at = ScreenSpace.WindowToCanvas(e.Position, canvasHeight, pixelScale);
            if (e.Pressed && (heldButtons & bit) == 0)
            {
                MoveMouse(input, at);
                input.QueuePointerDown(InputState.MousePointerId, at, button);
                heldButtons |= bit;
            }
            else if (!e.Pressed && (heldButtons & bit) != 0)
            {
                MoveMouse(input, at);
                input.QueuePointerUp(InputState.MousePointerId, at, button);
                heldButtons &= ~bit;
            }
        }
        MoveMouse(input, mouse);
        // A release the window never delivered (the button let go outside it): raylib's state has it up.
        foreach (var (rawButton, button) in Buttons)
        {
            int bit = 1 << (int)button;
            if ((heldButtons & bit) != 0 && !raw.IsMouseButtonDown(rawButton))
            {
                input.QueuePointerUp(InputState.MousePointerId, mouse, button);
                heldButtons &= ~bit;
            }
        }
    }

    private void MapTouches(IRawInput raw, InputState input, Vector2 mouse, float canvasHeight, float pixelScale)
    {
        int count = raw.TouchCount;
        lifted.Clear();
        lifted.AddRange(touches.Keys);
        for (int i = 0; i < count; i++)
        {
            int id = raw.TouchId(i);
            var p = ScreenSpace.WindowToCanvas(raw.TouchPosition(i), canvasHeight, pixelScale);
            // GLFW reports the held mouse as touch point 0 at the mouse position; that one is the mouse.
            if (count == 1 && heldButtons != 0 && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            id = Math.Max(0, id);
            lifted.Remove(id);
            if (touches.TryGetValue(id, out var old))
            {
                if (old != p) input.QueuePointerMove(id, p);
            }
            else input.QueuePointerDown(id, p);
            touches[id] = p;
        }
        foreach (var id in lifted)
        {
            input.QueuePointerUp(id, touches[id]);
            touches.Remove(id);
        }
    }
}

/// <summary>The engine's keys and raylib's.</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey Raw, Key Engine)[] Pairs = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange([
            (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
            (KeyboardKey.KpMultiply, Key.KeypadMultiply), (KeyboardKey.KpDivide, Key.KeypadDivide),
            (KeyboardKey.KpDecimal, Key.KeypadPeriod), (KeyboardKey.KpEnter, Key.KeypadEnter),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftCtrl), (KeyboardKey.RightControl, Key.RightCtrl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightSuper, Key.RightSuper),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Grave, Key.Grave),
        ]);
        return list.ToArray();
    }

    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (raw, k) in Pairs)
            if (k == key) return raw;
        return KeyboardKey.Null;
    }
}
