/*
 * Keeps input state in plain collections and properties that a driver writes and the backend reads
 * back through IRawInput. Each frame needs the same order: set the state, run the frame, then call
 * EndFrame, as WindowDriver.Step does. Held buttons, touches, the mouse position and focus carry
 * over to the next frame, while edges do not.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Scripted raw input for a test driver: the state raylib would report, changed between frames. Edges
/// (presses, releases, wheel turns, typed characters) last for one frame, like raylib's own.
/// </summary>
public sealed class ScriptedInput : IRawInput
{
    /// <summary>
    /// A level rather than an edge: EndFrame leaves it alone, so a button stays held over many
    /// frames until ReleaseButton.
    /// </summary>
    private readonly HashSet<MouseButton> buttonsDown = new();
    private readonly HashSet<MouseButton> pressed = new();
    private readonly HashSet<MouseButton> released = new();
    private readonly HashSet<KeyboardKey> keysPressed = new();
    private readonly HashSet<KeyboardKey> keysReleased = new();
    private readonly HashSet<KeyboardKey> keysRepeated = new();
    private readonly Queue<int> chars = new();
    private readonly List<(int Id, Vector2 Position)> touches = new();

    public Vector2 MousePosition { get; set; }
    public Vector2 WheelMove { get; set; }
    public bool Focused { get; set; } = true;

    public void PressButton(MouseButton b) { buttonsDown.Add(b); pressed.Add(b); }
    /// <summary>
    /// Leaves an earlier press of the same frame in place, so that frame sees both edges with the
    /// button already up.
    /// </summary>
    public void ReleaseButton(MouseButton b) { buttonsDown.Remove(b); released.Add(b); }
    public void PressKey(KeyboardKey k) => keysPressed.Add(k);
    public void RepeatKey(KeyboardKey k) => keysRepeated.Add(k);
    public void ReleaseKey(KeyboardKey k) => keysReleased.Add(k);
    public void TypeChar(int codepoint) => chars.Enqueue(codepoint);
    /// <summary>
    /// Replaces the whole list, so an empty sequence lifts every finger. Touch indices follow the
    /// order given here.
    /// </summary>
    public void SetTouches(IEnumerable<(int Id, Vector2 Position)> points) { touches.Clear(); touches.AddRange(points); }

    public bool IsMouseButtonPressed(MouseButton button) => pressed.Contains(button);
    public bool IsMouseButtonReleased(MouseButton button) => released.Contains(button);
    public bool IsMouseButtonDown(MouseButton button) => buttonsDown.Contains(button);
    public bool IsKeyPressed(KeyboardKey key) => keysPressed.Contains(key);
    public bool IsKeyPressedRepeat(KeyboardKey key) => keysRepeated.Contains(key);
    public bool IsKeyReleased(KeyboardKey key) => keysReleased.Contains(key);
    /// <summary>
    /// Reading consumes: after typing "ab" the calls give 97, 98, then 0 for empty.
    /// </summary>
    public int NextChar() => chars.Count > 0 ? chars.Dequeue() : 0;
    public int TouchCount => touches.Count;
    public int TouchId(int index) => touches[index].Id;
    public Vector2 TouchPosition(int index) => touches[index].Position;

    /// <summary>Ends the frame's edges (the driver calls it after each frame).</summary>
    public void EndFrame()
    {
        pressed.Clear();
        released.Clear();
        keysPressed.Clear();
        keysReleased.Clear();
        keysRepeated.Clear();
        // Characters the frame did not read are dropped, so they cannot leak into a later one.
        chars.Clear();
        WheelMove = Vector2.Zero;
    }
}
