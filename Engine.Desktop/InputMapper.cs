using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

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
    private readonly List<KeyboardKey> keyPresses = new();
    private readonly HashSet<KeyboardKey> heldKeys = new();
    private readonly System.Text.StringBuilder typed = new();
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private int heldButtons;
    private bool focused = true;

    /// <summary>Queues this frame's input into <paramref name="input"/>; call once per frame before the tick.</summary>
    public void Map(IRawInput raw, InputState input, float canvasHeight, float pixelScale)
    {
        var nowFocused = raw.Focused;
        if (focused && !nowFocused)
        {
            input.QueueReleaseAll();
            heldButtons = 0;
            heldKeys.Clear();
            touches.Clear();
        }
        focused = nowFocused;

        var mouse = ScreenSpace.WindowToCanvas(raw.MousePosition, canvasHeight, pixelScale);
        buttonEvents.Clear();
        if (raw.TakeButtonEvents(buttonEvents))
        {
            MapButtonEvents(raw, input, mouse, canvasHeight, pixelScale);
        }
        else
        {
            MapButtonStates(raw, input, mouse);
        }

        var wheel = raw.WheelMove;
        if (wheel != Vector2.Zero)
        {
            input.QueueScroll(mouse, wheel);
        }

        MapTouches(raw, input, mouse, canvasHeight, pixelScale);

        keyPresses.Clear();
        if (raw.TakeKeyPresses(keyPresses))
        {
            MapKeyPresses(raw, input);
        }
        else
        {
            MapKeyStates(raw, input);
        }

        typed.Clear();
        for (int ch = raw.NextChar(), guard = 0; ch > 0 && guard < 256; ch = raw.NextChar(), guard++)
        {
            if (ch < 0x20 || ch == 0x7F || ch > 0x10FFFF || (ch >= 0xD800 && ch <= 0xDFFF))
            {
                continue;
            }

            typed.Append(char.ConvertFromUtf32(ch));
        }
        if (typed.Length > 0)
        {
            input.QueueText(typed.ToString());
        }
    }

    /// <summary>Keys from the polled edges: what the source reports as pressed or released this frame.</summary>
    private static void MapKeyStates(IRawInput raw, InputState input)
    {
        foreach (var (rawKey, key) in KeyMap.Pairs)
        {
            if (raw.IsKeyPressed(rawKey))
            {
                input.QueueKeyDown(key);
            }
            else if (raw.IsKeyPressedRepeat(rawKey))
            {
                input.QueueKeyDown(key, repeat: true);
            }

            if (raw.IsKeyReleased(rawKey))
            {
                input.QueueKeyUp(key);
            }
        }
    }

    /// <summary>
    /// Keys from every press of the frame: a key pressed and let go within one frame still goes down (and
    /// then up) in it, and a key pressed twice goes down twice.
    /// </summary>
    private void MapKeyPresses(IRawInput raw, InputState input)
    {
        foreach (var rawKey in keyPresses)
        {
            if (KeyMap.ToEngine(rawKey) is not { } key)
            {
                continue;
            }

            if (!heldKeys.Add(rawKey))
            {
                input.QueueKeyUp(key);
            }

            input.QueueKeyDown(key);
        }
        foreach (var (rawKey, key) in KeyMap.Pairs)
        {
            if (raw.IsKeyPressedRepeat(rawKey) && !keyPresses.Contains(rawKey))
            {
                input.QueueKeyDown(key, repeat: true);
            }

            if (heldKeys.Contains(rawKey) && (raw.IsKeyReleased(rawKey) || !raw.IsKeyDown(rawKey)))
            {
                input.QueueKeyUp(key);
                heldKeys.Remove(rawKey);
            }
        }
    }

    private void MoveMouse(InputState input, Vector2 to)
    {
        if (to == lastMouse)
        {
            return;
        }

        input.QueuePointerMove(InputState.MousePointerId, to);
        lastMouse = to;
    }

    /// <summary>Buttons from raylib's polled state: what it reports as pressed or released this frame.</summary>
    private void MapButtonStates(IRawInput raw, InputState input, Vector2 mouse)
    {
        MoveMouse(input, mouse);
        foreach (var (rawButton, button) in Buttons)
        {
            var bit = 1 << (int)button;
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
            var index = Array.FindIndex(Buttons, b => b.Raw == e.Button);
            if (index < 0)
            {
                continue;
            }

            var button = Buttons[index].Engine;
            var bit = 1 << (int)button;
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
            var bit = 1 << (int)button;
            if ((heldButtons & bit) != 0 && !raw.IsMouseButtonDown(rawButton))
            {
                input.QueuePointerUp(InputState.MousePointerId, mouse, button);
                heldButtons &= ~bit;
            }
        }
    }

    private void MapTouches(IRawInput raw, InputState input, Vector2 mouse, float canvasHeight, float pixelScale)
    {
        var count = raw.TouchCount;
        lifted.Clear();
        lifted.AddRange(touches.Keys);
        for (var i = 0; i < count; i++)
        {
            var id = raw.TouchId(i);
            var p = ScreenSpace.WindowToCanvas(raw.TouchPosition(i), canvasHeight, pixelScale);
            // GLFW reports the held mouse as touch point 0 at the mouse position; that one is the mouse.
            if (count == 1 && heldButtons != 0 && Vector2.DistanceSquared(p, mouse) < 1f)
            {
                continue;
            }

            id = Math.Max(0, id);
            lifted.Remove(id);
            if (touches.TryGetValue(id, out var old))
            {
                if (old != p)
                {
                    input.QueuePointerMove(id, p);
                }
            }
            else
            {
                input.QueuePointerDown(id, p);
            }

            touches[id] = p;
        }
        foreach (var id in lifted)
        {
            input.QueuePointerUp(id, touches[id]);
            touches.Remove(id);
        }
    }
}
