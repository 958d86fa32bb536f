using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Input of one world. A backend (or the test host) queues raw events between frames with the
/// <c>Queue…</c> methods; at the start of each frame they become the frame's events, the key and pointer
/// states are updated, and the event system and the <see cref="Input"/> polling read them during that frame.
/// </summary>
public sealed class InputState
{
    /// <summary>The mouse's pointer id; touches use ids 0 and up.</summary>
    public const int MousePointerId = -1;

    private readonly List<PointerInputEvent> queuedPointer = new();
    private readonly List<KeyInputEvent> queuedKeys = new();
    private readonly StringBuilder queuedText = new();

    private readonly List<PointerInputEvent> framePointer = new();
    private readonly List<KeyInputEvent> frameKeys = new();
    private readonly List<PointerState> pointers = new();
    private readonly bool[] held = new bool[KeyTable.Size];
    private readonly int[] downFrame = new int[KeyTable.Size];
    private readonly int[] upFrame = new int[KeyTable.Size];
    private int frame;
    private string frameText = "";

    public InputState()
    {
        pointers.Add(new PointerState { PointerId = MousePointerId, Kind = PointerKind.Mouse });
    }

    // ---- feeding (backend, test host) ------------------------------------------------------------

    public void QueuePointerDown(int pointerId, Vector2 position, PointerButton button = PointerButton.Left) =>
        queuedPointer.Add(new(PointerEventType.Down, pointerId, KindOf(pointerId), position, button, default));

    public void QueuePointerMove(int pointerId, Vector2 position) =>
        queuedPointer.Add(new(PointerEventType.Move, pointerId, KindOf(pointerId), position, PointerButton.Left, default));

    public void QueuePointerUp(int pointerId, Vector2 position, PointerButton button = PointerButton.Left) =>
        queuedPointer.Add(new(PointerEventType.Up, pointerId, KindOf(pointerId), position, button, default));

    public void QueuePointerCancel(int pointerId) =>
        queuedPointer.Add(new(PointerEventType.Cancel, pointerId, KindOf(pointerId), PositionOf(pointerId), PointerButton.Left, default));

    /// <summary>A wheel turn at <paramref name="position"/> (the mouse moves there first).</summary>
    public void QueueScroll(Vector2 position, Vector2 delta) =>
        queuedPointer.Add(new(PointerEventType.Scroll, MousePointerId, PointerKind.Mouse, position, PointerButton.Left, delta));

    public void QueueKeyDown(Key key, bool repeat = false) => queuedKeys.Add(new(key, true, repeat));
    public void QueueKeyUp(Key key) => queuedKeys.Add(new(key, false, false));
    public void QueueText(string text) => queuedText.Append(text);
    public void QueueText(char c) => queuedText.Append(c);

    private static PointerKind KindOf(int pointerId) => pointerId == MousePointerId ? PointerKind.Mouse : PointerKind.Touch;

    private Vector2 PositionOf(int pointerId)
    {
        foreach (var p in pointers)
        {
            if (p.PointerId == pointerId)
            {
                return p.Position;
            }
        }

        return default;
    }

    // ---- frame -----------------------------------------------------------------------------------

    internal void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        framePointer.Clear();
        frameKeys.Clear();
        // Lifted fingers stay listed for the frame of their Up event; drop them now.
        for (var i = pointers.Count - 1; i >= 0; i--)
        {
            if (pointers[i].Kind == PointerKind.Touch && !pointers[i].IsDown)
            {
                pointers.RemoveAt(i);
            }
        }

        foreach (var e in queuedPointer)
        {
            framePointer.Add(e);
            Apply(e);
        }
        queuedPointer.Clear();

        foreach (var k in queuedKeys)
        {
            frameKeys.Add(k);
            var i = (int)k.Key;
            if ((uint)i >= KeyTable.Size || k.Key == Key.None)
            {
                continue;
            }

            if (k.Down)
            {
                if (!held[i])
                {
                    downFrame[i] = frame;
                }

                held[i] = true;
            }
            else if (held[i])
            {
                held[i] = false;
                upFrame[i] = frame;
            }
        }
        queuedKeys.Clear();

        frameText = queuedText.Length == 0 ? "" : queuedText.ToString();
        queuedText.Clear();
    }

    private void Apply(in PointerInputEvent e)
    {
        var index = -1;
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].PointerId == e.PointerId) { index = i; break; }
        }

        if (index < 0)
        {
            pointers.Add(new PointerState { PointerId = e.PointerId, Kind = e.Kind, Position = e.Position });
            index = pointers.Count - 1;
        }
        var p = pointers[index];
        p.Position = e.Position;
        var bit = 1 << (int)e.Button;
        switch (e.Type)
        {
            case PointerEventType.Down: p.ButtonMask |= bit; break;
            case PointerEventType.Up: p.ButtonMask &= ~bit; break;
            case PointerEventType.Cancel: p.ButtonMask = 0; break;
        }
        pointers[index] = p;
    }

    /// <summary>Releases every key and pointer (the window lost focus); queued as ordinary events.</summary>
    public void QueueReleaseAll()
    {
        for (var i = 0; i < KeyTable.Size; i++)
        {
            if (held[i])
            {
                QueueKeyUp((Key)i);
            }
        }

        foreach (var p in pointers)
        {
            if (p.IsDown)
            {
                QueuePointerCancel(p.PointerId);
            }
        }
    }

    // ---- reading ---------------------------------------------------------------------------------

    /// <summary>This frame's pointer events in arrival order.</summary>
    public IReadOnlyList<PointerInputEvent> PointerEvents => framePointer;

    /// <summary>This frame's key events in arrival order (key repeats included, flagged).</summary>
    public IReadOnlyList<KeyInputEvent> KeyEvents => frameKeys;

    /// <summary>Text typed this frame (empty when none).</summary>
    public string TypedText => frameText;

    /// <summary>The mouse and every finger that touches (or lifted this frame).</summary>
    public IReadOnlyList<PointerState> Pointers => pointers;

    public Vector2 MousePosition => pointers[0].Position;

    /// <summary>Fingers currently touching.</summary>
    public int TouchCount
    {
        get
        {
            var n = 0;
            foreach (var p in pointers)
            {
                if (p.Kind == PointerKind.Touch && p.IsDown)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Sum of this frame's wheel turns.</summary>
    public Vector2 ScrollDelta
    {
        get
        {
            Vector2 sum = default;
            foreach (var e in framePointer)
            {
                if (e.Type == PointerEventType.Scroll)
                {
                    sum += e.ScrollDelta;
                }
            }

            return sum;
        }
    }

    public bool GetKey(Key key) => Valid(key) && held[(int)key];
    public bool GetKeyDown(Key key) => Valid(key) && downFrame[(int)key] == frame && frame != 0;
    public bool GetKeyUp(Key key) => Valid(key) && upFrame[(int)key] == frame && frame != 0;

    private static bool Valid(Key key) => key != Key.None && (uint)key < KeyTable.Size;
}
