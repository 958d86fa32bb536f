/*
 * Covers the node tree: the order and filtering of component searches, lookup by path, sibling
 * order, and what a change of parent does to activity and scene membership. Most lookups share the
 * tree built by Tree, whose markers carry short keys, so an expected list of keys states both
 * which components were found and in what order. LeavingTheSceneTests follows one component out of
 * the scene and back by counting its callbacks.
 */
namespace Engine.Tests.Core;

public class HierarchyTests
{
    private sealed class Marker : Behaviour
    {
        public string key = "";
    }

    private static Node Tree(EngineTestHost host)
    {
        //   Root(m:root)
        //   ├─ A(m:a) ─ A1(m:a1, inactive) ─ A1x(m:a1x)
        //   └─ B(inactive)(m:b1, m:b2) ─ B1(m:b11)
        var root = new Node("Root", host.CanvasNode);
        Mark(root, "root");
        var a = new Node("A", root); Mark(a, "a");
        var a1 = new Node("A1", a); Mark(a1, "a1"); a1.SetActive(false);
        var a1x = new Node("A1x", a1); Mark(a1x, "a1x");
        var b = new Node("B", root); Mark(b, "b1"); Mark(b, "b2"); b.SetActive(false);
        var b1 = new Node("B1", b); Mark(b1, "b11");
        return root;
    }

    private static void Mark(Node n, string key) => n.AddComponent<Marker>().key = key;

    [Fact]
    public void components_in_children_come_in_depth_first_pre_order()
    {
        using var host = new EngineTestHost();
        var root = Tree(host);
        Assert.Equal(["root", "a", "a1", "a1x", "b1", "b2", "b11"],
            root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.key));
        // A1x is active itself but drops out because its parent A1 is not; what counts is activity
        // through all ancestors.
        Assert.Equal(["root", "a"], root.GetComponentsInChildren<Marker>(includeInactive: false).Select(m => m.key));
        // The search includes the starting node, so A1 finds its own marker. Without inactive
        // nodes it finds nothing, as A1 and all below it are off.
        Assert.Equal("a1", root.Find("A/A1")!.GetComponentInChildren<Marker>(true)!.key);
        Assert.Null(root.Find("A/A1")!.GetComponentInChildren<Marker>(false));
        Assert.Equal("a1x", root.Find("A/A1/A1x")!.GetComponentInParent<Marker>(true)!.key);
        // The climb passes over A1x and A1, both inactive in the hierarchy, and stops at A.
        Assert.Equal("a", root.Find("A/A1/A1x")!.GetComponentInParent<Marker>(false)!.key);
        // Interfaces and base types are found too.
        Assert.Equal(7, root.GetComponentsInChildren<Behaviour>(true).Count);
    }

    /// <summary>
    /// Each name is matched among the direct children of the node reached so far. A1 alone
    /// therefore finds nothing from the root, although the node exists further down.
    /// </summary>
    [Theory]
    [InlineData("A", "A")]
    [InlineData("A/A1/A1x", "A1x")]
    [InlineData("B/B1", "B1")]
    [InlineData("", "Root")]
    [InlineData("A/Missing", null)]
    [InlineData("A1", null)]
    public void find_follows_name_paths(string path, string? expected)
    {
        using var host = new EngineTestHost();
        var root = Tree(host);
        Assert.Equal(expected, root.Find(path)?.name);
    }

    [Fact]
    public void find_takes_the_first_child_of_a_name()
    {
        using var host = new EngineTestHost();
        var root = new Node("Root");
        var first = new Node("Same", root);
        _ = new Node("Same", root);
        Assert.Same(first, root.FindChild("Same"));
        Assert.Same(first, root.Find("Same"));
        // Same exists but has no child Nope; the message must carry the whole path, not just the
        // part that failed.
        var ex = Assert.Throws<InvalidOperationException>(() => root.FindRequired("Same/Nope"));
        Assert.Contains("Same/Nope", ex.Message);
    }

    [Fact]
    public void sibling_order_can_be_changed()
    {
        using var host = new EngineTestHost();
        var root = new Node("Root");
        var a = new Node("a", root);
        var b = new Node("b", root);
        var c = new Node("c", root);
        a.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], root.Children.Select(n => n.name));
        // From b, c, a the node moves from index 2 to 1, which pushes c to index 2.
        a.SetSiblingIndex(1);
        Assert.Equal(["b", "a", "c"], root.Children.Select(n => n.name));
        Assert.Equal(2, c.SiblingIndex);
        c.SetAsFirstSibling();
        Assert.Equal(["c", "b", "a"], root.Children.Select(n => n.name));
    }

    [Fact]
    public void reparenting_updates_activity_and_rejects_cycles()
    {
        using var host = new EngineTestHost();
        var on = new Node("On");
        var off = new Node("Off");
        off.SetActive(false);
        var n = new Node("N", on);
        var m = n.AddComponent<Marker>();
        Assert.True(m.IsActiveAndEnabled);
        // The node's own active flag is untouched; it is off only because its new parent is. That
        // is why it comes back on below as soon as it leaves that parent.
        n.SetParent(off);
        Assert.False(n.ActiveInHierarchy);
        Assert.False(m.IsActiveAndEnabled);
        Assert.Same(off, n.Parent);
        Assert.Empty(on.Children);
        n.SetParent(null);
        Assert.True(n.ActiveInHierarchy);
        Assert.Contains(n, host.World.ActiveScene.RootNodes);
        // The argument is built first, so Below is already a child of On when On is asked to move
        // under it.
        Assert.Throws<InvalidOperationException>(() => on.SetParent(new Node("Below", on)));
    }
}

public class LeavingTheSceneTests
{
    /// <summary>
    /// Counts callbacks, so a frame in which the component did not run shows up as a missing
    /// update.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates, Disables;
        protected override void Update() => Updates++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void moving_a_node_into_a_template_disables_it_and_back_enables_it()
    {
        using var host = new EngineTestHost();
        var node = new Node("N");
        var c = node.AddComponent<Counter>();
        host.Step();
        var template = Node.CreateTemplate("T");
        node.SetParent(template);
        Assert.Equal(1, c.Disables);
        Assert.Null(node.Scene);
        host.Step(2);
        Assert.Equal(1, c.Updates);
        node.SetParent(null);
        Assert.Null(node.Scene); // a template root stays a template
        EngineObject.Instantiate(template);
        // Only a parent inside a scene brings the node back. One update before the template and
        // two after it make the 3 expected below; the two frames spent in the template add none.
        node.SetParent(host.CanvasNode);
        host.Step(2);
        Assert.Equal(3, c.Updates);
    }
}
