/*
 * Builds a node tree in code to exercise the engine's drawing and input. Build creates the canvas
 * and the event system, then hangs everything visible under one desk image through two small
 * helpers that make a box or a label. DemoSheet computes its mesh from its own rectangle each time
 * it is asked to populate, and DemoKeys, attached to the desk, logs a key press. The click count
 * and its label are static, so they outlive a single Build call and refer to the latest scene
 * built.
 */
using System.Numerics;
using Engine;

namespace Quorel.Game;

/// <summary>
/// A small scene that shows what the engine draws in the window: a squared sheet as one coloured mesh,
/// Chinese labels, a clipped text panel, a half-transparent group, and a button that counts its clicks.
/// The game's own start-up replaces it.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Null until Build has run; a later Build replaces it with the new button's caption.
    /// </summary>
    public static Label? ClickLabel { get; private set; }
    /// <summary>
    /// Starts at 0 in each process and is not reset by Build, which also does not read the stored
    /// count back.
    /// </summary>
    public static int Clicks { get; private set; }

    public static void Build(FontAsset font)
    {
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        var scaler = canvasNode.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        new Node("EventSystem").AddComponent<EventSystem>();

        // Anchors from zero to one with no offsets make the desk fill the canvas, so the fractions
        // given to its children are fractions of the whole canvas.
        var desk = Box(canvasNode, "Desk", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.55f, 0.41f, 0.29f));

        var sheetNode = new Node("Sheet", desk.Node);
        sheetNode.Rect.SetAnchorsAndOffsets(new Vector2(0.04f, 0.08f), new Vector2(0.62f, 0.84f), Vector2.Zero, Vector2.Zero);
        sheetNode.AddComponent<DemoSheet>();

        Text(desk.Node, "Title", "Quorel · 建筑师的图纸", 40, new Vector2(0.04f, 0.86f), new Vector2(0.96f, 0.98f), font, new Color(1f, 0.97f, 0.9f));

        // A note whose text runs past its frame: the mask clips it.
        var note = Box(desk.Node, "Note", new Vector2(0.66f, 0.52f), new Vector2(0.96f, 0.82f), Vector2.Zero, Vector2.Zero, new Color(0.98f, 0.96f, 0.88f));
        note.Node.AddComponent<RectMask>();
        // The lower anchor of -0.8 makes this label 1.8 times as tall as the note, reaching below
        // it so that there is text to clip.
        var brief = Text(note.Node, "Brief",
            "设计任务：请为一对年轻夫妇画一套小住宅。需要一间卧室、一间浴室和一条走廊，入口朝南。每个房间都要有门，卧室需要一扇窗。" +
            "画好以后，从手机把图纸发给主管审阅。这段说明故意写得很长，超出便签的部分会被遮罩裁掉。",
            24, new Vector2(0f, -0.8f), Vector2.One, font, new Color(0.18f, 0.2f, 0.24f));
        // Set after the Text call because that helper zeroes both offsets. The result is a margin
        // of 14 at the left and right and 12 at the top.
        brief.Node.Rect.OffsetMin = new Vector2(14, 0);
        brief.Node.Rect.OffsetMax = new Vector2(-14, -12);

        // A half-transparent panel: its group alpha applies to everything inside.
        var stamp = Box(desk.Node, "Stamp", new Vector2(0.66f, 0.30f), new Vector2(0.96f, 0.43f), Vector2.Zero, Vector2.Zero, new Color(0.75f, 0.18f, 0.16f));
        stamp.Node.AddComponent<CanvasGroup>().Alpha = 0.55f;
        Text(stamp.Node, "StampText", "待审 · 半透明", 28, Vector2.Zero, Vector2.One, font, Color.White).Alignment = TextAlignment.MiddleCenter;

        var buttonImage = Box(desk.Node, "Button", new Vector2(0.66f, 0.10f), new Vector2(0.96f, 0.26f), Vector2.Zero, Vector2.Zero, new Color(0.2f, 0.42f, 0.3f));
        var button = buttonImage.Node.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        // Assigned before the listener is added, since the listener writes to this property and
        // not to a captured local.
        ClickLabel = Text(buttonImage.Node, "Caption", "点我", 30, Vector2.Zero, Vector2.One, font, Color.White);
        ClickLabel.Alignment = TextAlignment.MiddleCenter;
        button.OnClick.AddListener(() =>
        {
            Clicks++;
            ClickLabel.Text = $"已点击 {Clicks} 次";
            Log.Info($"Demo button clicked count={Clicks}");
            // Kept in memory only: closing the window flushes the store.
            Prefs.Default.SetInt("Quorel.Demo.Clicks", Clicks);
        });
        desk.Node.AddComponent<DemoKeys>();
    }

    private static Image Box(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Color color)
    {
        var node = new Node(name, parent);
        node.Rect.SetAnchorsAndOffsets(anchorMin, anchorMax, offsetMin, offsetMax);
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Label Text(Node parent, string name, string text, float size, Vector2 anchorMin, Vector2 anchorMax, FontAsset font, Color color)
    {
        var node = new Node(name, parent);
        node.Rect.SetAnchorsAndOffsets(anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var label = node.AddComponent<Label>();
        label.Font = font;
        label.FontSize = size;
        label.Color = color;
        // Labels take no raycasts, so the button's caption does not stand between a click and the
        // image below it.
        label.RaycastTarget = false;
        label.Text = text;
        return label;
    }
}

/// <summary>A squared sheet with a few rooms and walls, as one mesh of coloured quads.</summary>
public sealed class DemoSheet : MeshGraphic
{
    private static readonly Color32 Paper = new(246, 244, 236);
    private static readonly Color32 Grid = new(170, 190, 205);
    private static readonly Color32 Ink = new(38, 44, 56);
    private static readonly Color32[] Rooms = [new(232, 190, 150), new(160, 200, 220), new(190, 215, 160)];

    /// <summary>
    /// Adds the boxes from back to front: paper, room fills, grid, walls, then the door, so that
    /// the grid shows over the fills and the walls cover the grid.
    /// </summary>
    protected override void OnPopulateMesh(MeshBuilder b)
    {
        var r = Node.Rect.LocalRect;
        b.AddBox(r.XMin, r.YMin, r.XMax, r.YMax, Paper);
        // The side of one square when 10 by 8 squares must fit. A rectangle of 800 by 480 gives
        // min(80, 60) = 60, a drawing 600 wide, and the next lines centre it with 100 left on each
        // side.
        float s = MathF.Min(r.Width / 10f, r.Height / 8f);
        // A rectangle with no width or height gets only the paper box.
        if (s <= 0) return;
        float bx = r.XMin + (r.Width - 10 * s) / 2, by = r.YMin + (r.Height - 8 * s) / 2;
        (int X, int Y, int W, int H, int Room)[] rooms = [(1, 1, 4, 3, 0), (5, 1, 4, 3, 1), (1, 4, 8, 3, 2)];
        foreach (var (x, y, w, h, room) in rooms)
            b.AddBox(bx + x * s, by + y * s, bx + (x + w) * s, by + (y + h) * s, Rooms[room]);
        // Line thickness follows the square within limits: a side of 60 gives 0.72, while 40 would
        // give 0.48 and is raised to 0.65.
        float g = Math.Clamp(0.012f * s, 0.65f, 1.25f);
        // Inclusive bounds, because 10 columns need 11 lines and 8 rows need 9.
        for (int i = 0; i <= 10; i++) b.AddBox(bx + i * s, by, bx + i * s + g, by + 8 * s, Grid);
        for (int j = 0; j <= 8; j++) b.AddBox(bx, by + j * s, bx + 10 * s, by + j * s + g, Grid);
        // Half the wall thickness, as walls are centred on the grid line: a side of 60 gives 8.1 /
        // 2 = 4.05, and the full thickness never drops below 2.
        float w2 = MathF.Max(2, s * 0.135f) / 2;
        foreach (var (x, y, w, h, _) in rooms)
        {
            // Each wall runs on by half its thickness at both ends, which closes the corners.
            // Neighbouring rooms draw their shared wall twice in the same place and the same ink.
            b.AddBox(bx + x * s - w2, by + y * s - w2, bx + (x + w) * s + w2, by + y * s + w2, Ink);
            b.AddBox(bx + x * s - w2, by + (y + h) * s - w2, bx + (x + w) * s + w2, by + (y + h) * s + w2, Ink);
            b.AddBox(bx + x * s - w2, by + y * s - w2, bx + x * s + w2, by + (y + h) * s + w2, Ink);
            b.AddBox(bx + (x + w) * s - w2, by + y * s - w2, bx + (x + w) * s + w2, by + (y + h) * s + w2, Ink);
        }
        // A door swing: a quarter circle in twelve strokes.
        var hinge = new Vector2(bx + 3 * s, by + 4 * s);
        for (int i = 1; i <= 12; i++)
        {
            // Each stroke spans π/24, or 7.5 degrees, so twelve of them sweep from the X direction
            // to 12π/24 = 90 degrees. Each starts where the last one ended.
            float a0 = (i - 1) * MathF.PI / 24, a1 = i * MathF.PI / 24;
            Stroke(b, hinge + 0.85f * s * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), hinge + 0.85f * s * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), MathF.Max(0.8f, 0.02f * s), Ink);
        }
    }

    private static void Stroke(MeshBuilder b, Vector2 start, Vector2 end, float width, Color32 color)
    {
        // The two points must differ, since a zero vector has no direction to normalise. The arc
        // meets this because the side of a square is above zero by then.
        var d = Vector2.Normalize(end - start);
        // The direction turned by 90 degrees and scaled to half the width: a stroke along X with
        // width 2 gets (0, 1), so the quad reaches 1 to either side of the line.
        var n = new Vector2(-d.Y, d.X) * (width / 2);
        b.AddQuad(start - n, start + n, end + n, end - n, color);
    }
}

/// <summary>Logs the keys the demo reacts to, so a driver outside the process can see them arrive.</summary>
public sealed class DemoKeys : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) Log.Info("Demo key pressed key=Space");
    }
}
