using System.Numerics;

namespace Engine;

/// <summary>
/// Runs a world headless on a fake clock: a screen canvas of a given size, frames stepped on demand, and
/// pointer and keyboard input fed into the same <see cref="InputState"/> a desktop backend feeds. Input
/// given between steps takes effect in the next frame. Callback exceptions are collected in
/// <see cref="Exceptions"/>; with <see cref="FailOnException"/> (the default) the step that saw them throws.
/// Screen positions are y-up window pixels.
/// </summary>
public sealed class EngineTestHost : IDisposable
{
    private readonly List<Exception> exceptions = new();

    public EngineTestHost(int width = 1280, int height = 720, string? contentRoot = null, bool createCanvas = true,
        Vector2? referenceResolution = null)
    {
        Clock = new ManualClock();
        World = new World(Clock, width, height);
        if (contentRoot is not null)
        {
            World.Resources = new ResourceStore(contentRoot);
        }

        World.ExceptionSink = (ex, _) => exceptions.Add(ex);
        if (createCanvas)
        {
            CanvasNode = new Node("Canvas");
            Canvas = CanvasNode.AddComponent<Canvas>();
            if (referenceResolution is { } reference)
            {
                var scaler = CanvasNode.AddComponent<CanvasScaler>();
                scaler.referenceResolution = reference;
            }
            World.ForceLayout();
        }
    }

    public World World { get; }
    public ManualClock Clock { get; }
    public InputState Input => World.Input;

    /// <summary>The screen canvas created with the host (null when asked for none).</summary>
    public Canvas? Canvas { get; }
    public Node? CanvasNode { get; }

    public IReadOnlyList<Exception> Exceptions => exceptions;
    public bool FailOnException { get; set; } = true;
    public void ClearExceptions() => exceptions.Clear();

    /// <summary>Seconds the clock advances per stepped frame.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Runs <paramref name="frames"/> frames, advancing the clock by <see cref="FrameSeconds"/> before each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.MakeCurrent();
            Clock.Advance(FrameSeconds);
            World.Tick();
            ThrowCollected();
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of clock time passed.</summary>
    public void AdvanceSeconds(double seconds)
    {
        var end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end)
        {
            Step();
        }
    }

    /// <summary>Runs one frame after moving the clock by exactly <paramref name="seconds"/>.</summary>
    public void StepWithDelta(double seconds)
    {
        World.MakeCurrent();
        Clock.Advance(seconds);
        World.Tick();
        ThrowCollected();
    }

    private void ThrowCollected()
    {
        if (!FailOnException || exceptions.Count == 0)
        {
            return;
        }

        var copy = exceptions.ToArray();
        exceptions.Clear();
        throw copy.Length == 1
            ? new InvalidOperationException($"A callback threw: {copy[0].Message}", copy[0])
            : new AggregateException("Callbacks threw.", copy);
    }

    public void SetScreenSize(int width, int height) => World.SetScreenSize(width, height);

    // ---- pointer ---------------------------------------------------------------------------------

    public void PointerDown(Vector2 position, int pointerId = InputState.MousePointerId, PointerButton button = PointerButton.Left) =>
        Input.QueuePointerDown(pointerId, position, button);

    public void PointerMove(Vector2 position, int pointerId = InputState.MousePointerId) =>
        Input.QueuePointerMove(pointerId, position);

    public void PointerUp(Vector2 position, int pointerId = InputState.MousePointerId, PointerButton button = PointerButton.Left) =>
        Input.QueuePointerUp(pointerId, position, button);

    public void Scroll(Vector2 position, Vector2 delta) => Input.QueueScroll(position, delta);

    /// <summary>Press and release at one point: a frame with the press, then a frame with the release.</summary>
    public void Click(Vector2 position, int pointerId = InputState.MousePointerId)
    {
        PointerMove(position, pointerId);
        PointerDown(position, pointerId);
        Step();
        PointerUp(position, pointerId);
        Step();
    }

    /// <summary>
    /// A settled frame, then a click at the centre of a node that is shown; a hidden node throws, as a
    /// player could not press it.
    /// </summary>
    public void Click(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Step();
        if (!node.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"{node.PathName} is not shown");
        }

        var rect = node.Rect;
        Click(rect.LocalToWorld(rect.LocalRect.Center));
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="moves"/> frames to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 5, int pointerId = InputState.MousePointerId)
    {
        PointerMove(from, pointerId);
        PointerDown(from, pointerId);
        Step();
        for (var i = 1; i <= moves; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)moves), pointerId);
            Step();
        }
        PointerUp(to, pointerId);
        Step();
    }

    // ---- keyboard --------------------------------------------------------------------------------

    public void KeyDown(Key key) => Input.QueueKeyDown(key);
    public void KeyUp(Key key) => Input.QueueKeyUp(key);
    public void TypeText(string text) => Input.QueueText(text);

    /// <summary>A frame with the key going down, then a frame with it going up.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    // ---- systems ---------------------------------------------------------------------------------

    /// <summary>The drawing of the last frame (null until an interface component has run).</summary>
    public DrawList? DrawList => World.GetSystem<UiSystem>()?.DrawList;

    /// <summary>A registered frame system.</summary>
    public T? GetSystem<T>() where T : class => World.GetSystem<T>();

    public void Dispose() => World.Dispose();
}
