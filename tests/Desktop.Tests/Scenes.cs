/*
 * Builds the scenes that the window tests draw. Canvas comes first and creates the root with an
 * event system and a plain background; Box and Text then hang nodes below it, both positioned by
 * Place. TestMesh draws fixed shapes through the engine's mesh builder, and KeyProbe notes frame
 * by frame what Input reports.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>Small scenes at known canvas positions (no scaler: canvas units are window pixels).</summary>
internal static class Scenes
{
    public static readonly Color32 Background = new(240, 240, 240);

    public static FontAsset Font { get; } = FontAsset.FromFile(Path.Combine(TestPaths.Content, "fonts", "NotoSansSC-Regular.otf"));

    public static Node Canvas()
    {
        var node = new Node("Canvas");
        node.AddComponent<Canvas>();
        new Node("EventSystem").AddComponent<EventSystem>();
        // The empty rectangle is only a start value, since stretching to the parent on the next
        // line sets the real extent.
        var back = Box(node, "Background", new Rect(0, 0, 0, 0), ToColor(Background));
        back.Node.Rect.StretchToParent();
        // Keeps the full-size background from taking pointer hits.
        back.RaycastTarget = false;
        return node;
    }

    /// <summary>An image at a fixed rectangle of its parent (anchored at the parent's lower left).</summary>
    public static Image Box(Node parent, string name, Rect rect, Color color)
    {
        var node = new Node(name, parent);
        Place(node, rect);
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Both anchors sit at one point, so the size does not follow the parent's, and the zero pivot
    /// makes the position that of the node's lower left corner.
    /// </summary>
    public static void Place(Node node, Rect rect)
    {
        node.Rect.AnchorMin = Vector2.Zero;
        node.Rect.AnchorMax = Vector2.Zero;
        node.Rect.Pivot = Vector2.Zero;
        node.Rect.AnchoredPosition = new Vector2(rect.X, rect.Y);
        node.Rect.SizeDelta = new Vector2(rect.Width, rect.Height);
    }

    public static Label Text(Node parent, string name, Rect rect, string text, float size, Color color)
    {
        var node = new Node(name, parent);
        Place(node, rect);
        var label = node.AddComponent<Label>();
        label.Font = Font;
        label.FontSize = size;
        label.Color = color;
        // Lets pointer hits pass through the text to what lies beneath, such as a button.
        label.RaycastTarget = false;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// The float divisor maps 0…255 to 0…1 without integer division: 220 becomes about 0.863, not
    /// 0.
    /// </summary>
    public static Color ToColor(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}

/// <summary>Two boxes and a triangle in fixed colours, drawn as one custom mesh.</summary>
internal sealed class TestMesh : MeshGraphic
{
    public static readonly Color32 Red = new(220, 30, 40);
    public static readonly Color32 Blue = new(30, 60, 200);
    public static readonly Color32 Green = new(20, 160, 60);

    /// <summary>
    /// Red fills the left half and blue the lower right quarter. The triangle leaves the upper
    /// corners of its quarter uncovered: in a 200 × 200 rectangle its base runs from (100, 100) to
    /// (200, 100) and its tip is at (150, 200), measured from the lower left.
    /// </summary>
    protected override void OnPopulateMesh(MeshBuilder b)
    {
        var r = Node.Rect.LocalRect;
        b.AddBox(r.XMin, r.YMin, r.XMin + r.Width / 2, r.YMax, Red);
        b.AddBox(r.XMin + r.Width / 2, r.YMin, r.XMax, r.YMin + r.Height / 2, Blue);
        // A triangle in the upper right quarter, tip at the top.
        var v0 = b.AddVertex(new Vector2(r.XMin + r.Width / 2, r.YMin + r.Height / 2), Green);
        var v1 = b.AddVertex(new Vector2(r.XMax, r.YMin + r.Height / 2), Green);
        var v2 = b.AddVertex(new Vector2(r.XMin + r.Width * 0.75f, r.YMax), Green);
        b.AddTriangle(v0, v1, v2);
    }
}

/// <summary>Records what the engine's polling sees of the keyboard and typed text.</summary>
internal sealed class KeyProbe : Behaviour
{
    public readonly List<string> Seen = new();

    /// <summary>
    /// The checks are independent, so one frame can add several entries, in the order written here:
    /// a key pressed and released within one frame can give both "A down" and "A up".
    /// </summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.A))
        {
            Seen.Add("A down");
        }

        if (Input.GetKeyUp(Key.A))
        {
            Seen.Add("A up");
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            Seen.Add("Escape down");
        }

        if (Input.TypedText.Length > 0)
        {
            Seen.Add("typed " + Input.TypedText);
        }

        if (Input.ScrollDelta != Vector2.Zero)
        {
            Seen.Add($"scroll {Input.ScrollDelta.Y}");
        }
    }
}
