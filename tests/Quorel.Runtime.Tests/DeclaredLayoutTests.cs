/*
 * Casts pointer rays at an image carrying VellixUILayout, with a child on its left strip and a
 * larger image behind. The hit must be the child or the layout root, never the image behind, so
 * the component must not filter out any tested point.
 */
using System.Numerics;
using Engine;

namespace Quorel.Runtime.Tests;

/// <summary>The declared layout applier sits on the root of an authored layout, in the pointer's path.</summary>
public class DeclaredLayoutTests
{
    /// <summary>
    /// Zero anchors and pivot make x and y offsets from the parent's lower-left corner.
    /// </summary>
    private static Image Box(Node parent, string name, float x, float y, float width, float height)
    {
        var node = new Node(name, parent);
        var rect = node.Rect;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return node.AddComponent<Image>();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(150, 100)]
    [InlineData(299, 199)]
    [InlineData(40, 150)]
    public void a_layout_root_and_its_children_are_hit_at_every_point(float x, float y)
    {
        using var host = new EngineTestHost();
        host.World.MakeCurrent();
        var events = new Node("EventSystem").AddComponent<EventSystem>();
        var behind = Box(host.CanvasNode!, "behind", 0, 0, 400, 400);
        var layout = Box(host.CanvasNode!, "layout", 0, 0, 300, 200);
        var child = Box(layout.Node, "child", 0, 0, 80, 200);
        layout.Node.AddComponent<VellixUILayout>();
        host.Step();
        host.World.ForceLayout();

        var hit = events.Raycast(new Vector2(x, y)).graphic;
        Assert.NotSame(behind, hit);
        // The child spans x from 0 to 80: (40, 150) hits it, while (150, 100) hits the root.
        Assert.Same(x < 80 ? child : layout, hit);
    }
}
